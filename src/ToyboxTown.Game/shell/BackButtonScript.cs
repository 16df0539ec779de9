using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>The device's back key (Escape) loads a named scene, once per scene.</summary>
public sealed class BackButtonScript : Behaviour
{
    public string goToSceneName = "";
    private bool stop;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape) || stop) return;
        stop = true;
        SceneLoader.LoadAsync(goToSceneName);
    }
}
