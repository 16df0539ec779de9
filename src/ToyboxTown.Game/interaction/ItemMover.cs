using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The drag controller of a play scene: picks the topmost draggable object under a touch that begins, moves it with
/// the finger and hands it to its own drop resolution 0.05 s after the touch ends. Its static fields are the
/// process-wide drag state other behaviours read.
/// </summary>
public class ItemMover : Behaviour
{
    public static ItemMover? instance;

    /// <summary>The node being dragged; null when nothing is dragged.</summary>
    public static Node? selectedItem;

    /// <summary>World position of the dragged node when it was picked up.</summary>
    public static Vector3 previousPosition;

    /// <summary>While true a touch that begins picks nothing.</summary>
    public static bool stop;

    protected override void OnCreate() => instance = this;
}
