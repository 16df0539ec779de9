using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The tune a scene wants under it: on the scene's first frame the process's music player switches to
/// <see cref="tune"/>, or plays on without a break when that tune is already playing. A scene without one keeps
/// whatever plays (the loading screen between the menus and play).
/// </summary>
public sealed class SceneMusic : Behaviour
{
    public AudioClip? tune;

    protected override void OnFirstFrame()
    {
        if (tune != null) BgSoundController.Instance?.PlayTune(tune);
    }
}
