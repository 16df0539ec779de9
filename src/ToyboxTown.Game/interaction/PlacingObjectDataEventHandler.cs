using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// An instrument area: while a guitar ("Guitar") or a baja ("Baja") lies on the area's point (the first child of
/// this node), the character plays it; once the point is empty, the character goes back to its resting pose.
/// </summary>
public sealed class PlacingObjectDataEventHandler : Behaviour
{
    public const string RestingState = "Ideal Position";

    public Node? character;

    // True once the resting pose has been asked for an empty point; an empty point at the start asks nothing.
    private bool check = true;

    protected override void OnFrame()
    {
        if (Node.ChildCount == 0) return;
        var point = Node.GetChild(0);
        if (point.ChildCount == 0)
        {
            if (check) return;
            check = true;
            Animator()?.Play(RestingState);
            return;
        }
        var state = point.GetChild(0).Name switch
        {
            "Guitar" => "PlayGuitar",
            "Baja" => "PlayBaja",
            _ => null,
        };
        if (state == null) return;
        Animator()?.Play(state);
        check = false;
    }

    private Animator? Animator() => character?.GetComponent<Animator>();
}
