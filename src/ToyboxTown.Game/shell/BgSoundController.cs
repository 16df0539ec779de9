using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The background music player: one for the whole process, on a node kept across scene loads, so the music plays
/// on from scene to scene. The music source is authored to start by itself and loop; its volume and its two ignore
/// flags change (by <see cref="sound_controller"/> and the instruments), and a scene's <see cref="SceneMusic"/>
/// chooses its tune (the menus' or the play scenes').
/// </summary>
public sealed class BgSoundController : Behaviour
{
    public static BgSoundController? instance;
    public AudioSource? audioSource;

    public static BgSoundController? Instance => instance;

    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            // A scene entered a second time brings a second music node: it goes before it is heard.
            audioSource?.Stop();
            Node.Destroy(Node);
            return;
        }
        instance = this;
        Node.KeepAcrossLoads();
    }

    /// <summary>Switches the music to <paramref name="tune"/> from its start; the tune already playing plays on.</summary>
    public void PlayTune(AudioClip tune)
    {
        if (audioSource == null || (audioSource.clip?.name == tune.name && audioSource.isPlaying)) return;
        audioSource.clip = tune;
        audioSource.loop = true;
        audioSource.Play();
    }

    public void play1() { }

    public void play2() { }
}
