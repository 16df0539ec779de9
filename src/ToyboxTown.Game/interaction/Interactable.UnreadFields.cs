using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Fields of a draggable object that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name. Placement still records lastInteractedWithObject, and
// a press and a release still write playonetime and ismousedone.
public partial class Interactable
{
    public bool character_eating;

#pragma warning disable CS0414 // assigned, never read
    private float screenHeightFromCenter = 0;
#pragma warning restore CS0414

    public bool isAllowToResetAnimationOnTouch = true;

    public bool HasTwoChilds;

    /// <summary>The placing area of the last placement.</summary>
    public Node? lastInteractedWithObject;

#pragma warning disable CS0414 // assigned, never read
    private float boundsArea = 0.25f;
#pragma warning restore CS0414

    public bool playonetime;
    public bool ismousedone;
}
