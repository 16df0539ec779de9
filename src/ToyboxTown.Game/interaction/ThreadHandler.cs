using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// On the part of a string-held object the child grabs: while the finger is on it, every string of the scene (the
/// nodes tagged "Thread") is drawn on the drag layer just below this part, so a carried balloon's string is not hidden
/// behind the shop; after the release the strings go back to "Default", and once more 0.25 s later, when the drop has
/// re-sorted the object.
/// </summary>
public class ThreadHandler : Behaviour
{
    private const string ThreadTag = "Thread";
    private const float ResortDelay = 0.25f;

    protected override void OnPointerDown() => SetThreads("Drag_Layer");

    protected override void OnPointerUp()
    {
        SetThreads("Default");
        StartRoutine(RoutineSteps.After(ResortDelay, static h => h.SetThreads("Default"), this));
    }

    private void SetThreads(string layer)
    {
        var order = (GetComponent<SpriteView>()?.sortingOrder ?? 0) - 1;
        using var threads = ScratchList<Node>.Rent();
        SceneLoader.FindAllWithTag(ThreadTag, threads.Items);
        foreach (var thread in threads)
        {
            var line = thread.GetComponent<LineView>();
            if (line == null) continue;
            line.sortingLayer = layer;
            line.sortingOrder = order;
        }
    }
}
