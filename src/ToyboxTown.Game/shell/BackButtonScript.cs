using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The device's back key (Escape) loads a named scene, once per scene; not while a popup is open (the key closes
/// the popup then, <see cref="BackKey"/>).
/// </summary>
public sealed class BackButtonScript : Behaviour
{
    public string goToSceneName = "";
    private bool stop;

    protected override void OnFrame()
    {
        if (!BackKey.ScreenBackPressed() || stop) return;
        stop = true;
        SceneLoader.LoadAsync(goToSceneName);
    }
}
