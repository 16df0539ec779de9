using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A simple selector beside the drag controller: a press selects the topmost sprite-drawn object under the finger
/// and calls the press, drag and release callbacks of its <see cref="ActionHandler"/>.
/// </summary>
public class TouchController : Behaviour
{
    public static TouchController? instance;

    public Camera? myCamera;

    /// <summary>While true the selector ignores all input, also the release of an earlier selection.</summary>
    public static bool IsStop;

    public Node? SelectedItem;

    /// <summary>Created once per process; nothing adds to it.</summary>
    public static List<TouchLocation> touches = new();

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        myCamera = Camera.main;
        IsStop = false;
    }

    protected override void OnFrame()
    {
        if (IsStop) return;
        if (Input.GetMouseButtonDown(0)) Press();
        else if (Input.GetMouseButton(0)) Hold();
        else if (Input.GetMouseButtonUp(0)) Release();
    }

    private void Press()
    {
        if (UiPointer.IsOverUi() || myCamera == null) return;
        var p = myCamera.ScreenToWorldPoint(Input.MousePosition);
        SelectedItem = gettingtheSelectedObject(new Vector2(p.X, p.Y));
        if (SelectedItem != null)
        {
            HandlerOf(SelectedItem)?.OnMouseDown?.Invoke();
            Log.Info(SelectedLine(SelectedItem));
        }
        else Log.Info("Nothing Selected ");
    }

    // "Object Selected PATH", kept for each node selected before so that pressing it again logs the very same text
    // without building it anew; it follows the node's path when a rename or a move changes it. A copy of the
    // selector keeps its own.
    private Dictionary<Node, (string path, string line)> selectedLines = new();

    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        selectedLines = new Dictionary<Node, (string path, string line)>();
    }

    private string SelectedLine(Node node)
    {
        var path = node.Path;
        if (selectedLines.TryGetValue(node, out var kept) && ReferenceEquals(kept.path, path)) return kept.line;
        var line = "Object Selected " + path;
        selectedLines[node] = (path, line);
        return line;
    }

    private void Hold()
    {
        if (SelectedItem == null) return;
        var handler = HandlerOf(SelectedItem);
        if (handler is { isDragable: true }) handler.OnMouseDrag?.Invoke();
    }

    private void Release()
    {
        if (SelectedItem == null) return;
        HandlerOf(SelectedItem)?.OnMouseUp?.Invoke();
        SelectedItem = null;
    }

    // An object picked without a handler, or one destroyed while selected, simply has no callbacks to call.
    private static ActionHandler? HandlerOf(Node item) => item.IsDestroyed ? null : item.GetComponent<ActionHandler>();

    /// <summary>The node under a world point whose highest sprite order is above 0 and highest of all hits.</summary>
    public Node? gettingtheSelectedObject(Vector2 location)
    {
        using var hits = ScratchList<Collider>.Rent();
        Physics.OverlapCircle(location, 0.1f, hits.Items);
        var best = 0;
        Node? choice = null;
        foreach (var c in hits)
        {
            var score = GetHighestSortingOrder(c.Node);
            if (score > best)
            {
                best = score;
                choice = c.Node;
            }
        }
        return choice;
    }

    /// <summary>The highest sorting order among the sprite views of a node and its descendants; -1 when none.</summary>
    public int GetHighestSortingOrder(Node ObjectToCheck)
    {
        var highest = -1;
        var any = false;
        using var views = ScratchList<SpriteView>.Rent();
        ObjectToCheck.GetComponentsInChildren(views.Items, includeInactive: true);
        foreach (var v in views)
        {
            highest = any ? Math.Max(highest, v.sortingOrder) : v.sortingOrder;
            any = true;
        }
        return highest;
    }
}
