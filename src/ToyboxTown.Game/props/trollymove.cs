using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The shopping trolley: held by its collider, it rolls after the finger along the line y = -3.83, keeping
/// <see cref="minDistance"/> to the side of the finger it stands on, and never follows the finger past
/// x = -18.88 ... 8.55. While it is held it owns the pointer (<c>GameManager.ForUI</c> and <c>ForMiniGame</c>): the
/// camera, the drag controller and the fixtures stand still.
/// </summary>
public class trollymove : Behaviour
{
    private const float LineY = -3.83f;
    private const float MinFingerX = -18.88f;
    private const float MaxFingerX = 8.55f;

    /// <summary>World units per second.</summary>
    public float maxMoveSpeed = 10f;

    /// <summary>Seconds the smoothing takes to close most of the distance.</summary>
    public float smoothTime = 0.3f;

    /// <summary>World units kept between the finger and the trolley.</summary>
    public float minDistance = 2f;

    public Vector2 currentVelocity;

    private bool held;

    // The side of the finger the trolley stands on: +1 right, -1 left. Kept for the frame in which the finger is
    // exactly level with it, where no side can be read off their positions.
    private float side = 1f;

    protected override void OnPointerDown()
    {
        sound_controller.instance?.playsound(SoundSlot.Trolley);
        held = true;
        OwnPointer(true);
    }

    protected override void OnPointerHeld()
    {
        OwnPointer(true);
        Roll();
    }

    protected override void OnPointerUp() => LetGo();

    /// <summary>A trolley that goes away while held (a scene change by the back key) must not leave the pointer owned.</summary>
    protected override void OnDisable()
    {
        if (held) LetGo();
    }

    private void LetGo()
    {
        held = false;
        OwnPointer(false);
    }

    private static void OwnPointer(bool owned)
    {
        var flags = GameManager.Instance;
        flags.ForMiniGame = owned;
        flags.ForUI = owned;
    }

    /// <summary>
    /// One smoothing step towards the point <see cref="minDistance"/> beside the finger on the line. The goal is
    /// always on the line, so a trolley that stands off it rolls back onto it rather than circling the finger.
    /// </summary>
    private void Roll()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var finger = cam.ScreenToWorldPoint(Input.MousePosition);
        var fx = Math.Clamp(finger.X, MinFingerX, MaxFingerX);
        var at = new Vector2(Node.Position.X, Node.Position.Y);
        if (at.X > fx) side = 1f;
        else if (at.X < fx) side = -1f;
        var goal = new Vector2(fx + side * minDistance, LineY);
        var next = Mathx.SmoothDamp(at, goal, ref currentVelocity, smoothTime, maxMoveSpeed, Time.DeltaTime);
        Node.Position = new Vector3(next.X, next.Y, 0);
    }
}
