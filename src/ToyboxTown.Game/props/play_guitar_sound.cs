using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The guitar seat: while someone sits in it (a child of this node) the guitar (slot 16) fades in over 2 s and the
/// music fades out over 1.5 s; when the seat empties the guitar fades out and the music comes back.
/// </summary>
public partial class play_guitar_sound : Behaviour
{
    /// <summary>The guitar is playing (the music is faded out around it).</summary>
    public static bool isplayingguitar;

    public bool run_one_time;

    protected override void OnFirstFrame()
    {
        isplayingguitar = false;
        SlotFades.SetVolume(SlotFades.Slot(SoundSlot.Guitar), 0f);
    }

    protected override void OnFrame()
    {
        var taken = Node.ChildCount > 0;
        if (taken && !run_one_time) StartPlaying();
        else if (!taken && run_one_time) StopPlaying();
    }

    /// <summary>The scene is left while the guitar plays: the music must not stay faded out in the next one.</summary>
    protected override void OnDestroyed()
    {
        if (!isplayingguitar) return;
        isplayingguitar = false;
        SlotFades.RestoreMusic();
    }

    private void StartPlaying()
    {
        isplayingguitar = true;
        SlotFades.Play(SoundSlot.Guitar);
        var guitar = SlotFades.Slot(SoundSlot.Guitar);
        SlotFades.Pause(guitar);
        SlotFades.Pause(SlotFades.Music);
        SlotFades.FadeTo(guitar, 1f, 2f);
        SlotFades.FadeTo(SlotFades.Music, 0f, 1.5f);
        run_one_time = true;
    }

    private void StopPlaying()
    {
        var guitar = SlotFades.Slot(SoundSlot.Guitar);
        SlotFades.Pause(guitar);
        SlotFades.Pause(SlotFades.Music);
        SlotFades.FadeTo(guitar, 0f, 0.5f)?.OnComplete(() => SlotFades.Stop(SoundSlot.Guitar));
        var back = SlotFades.FadeTo(SlotFades.Music, 1f, 1.2f);
        if (back == null) isplayingguitar = false;
        else back.Value.OnComplete(() => isplayingguitar = false);
        run_one_time = false;
    }
}
