using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Volume fades of the scene's sound slots and of the background music, as the instruments and ride seats use
/// them: a fade is a volume tween with the default ease. Pausing a source's fades stops every tween on it where it
/// is for good (the instruments never resume a paused fade, and a paused fade's completion, a stop, must not run
/// later). Every call is a no-op for a slot or music source the scene does not have.
/// </summary>
public static class SlotFades
{
    /// <summary>Slot <paramref name="slot"/> of the scene's sound controller, or null.</summary>
    public static AudioSource? Slot(int slot) =>
        sound_controller.instance is { } sc && slot >= 0 && slot < sc.sounds.Length ? sc.sounds[slot] : null;

    /// <summary>The background music source, or null.</summary>
    public static AudioSource? Music => BgSoundController.Instance?.audioSource;

    public static void Pause(AudioSource? source)
    {
        if (source != null) Tweens.Kill(source);
    }

    public static Tween? FadeTo(AudioSource? source, float volume, float seconds) =>
        source?.TweenVolume(volume, seconds);

    public static void SetVolume(AudioSource? source, float volume)
    {
        if (source != null) source.volume = volume;
    }

    public static void Play(int slot) => sound_controller.instance?.playsound(slot);

    public static void Stop(int slot) => sound_controller.instance?.stopsound(slot);

    /// <summary>
    /// The music back as the player's setting wants it, its fades killed: for an instrument or ride that goes away
    /// (the scene is left) while it has the music faded out, so that no later scene is left silent.
    /// </summary>
    public static void RestoreMusic()
    {
        if (Music is not { } music) return;
        Tweens.Kill(music);
        music.volume = StoredSettings.GetString(sound_controller.MusicKey) == sound_controller.Off ? 0f : 1f;
    }
}
