using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A small motion a thing plays when it is tapped: a press and a release close together in time and place, as the
/// touch selector reports them. Made for things that are also dragged: a drag is no tap, and the motion waits until
/// the drag controller has let the object settle. Hops and wiggles move only the picture, so the object stays where
/// it stands; a drive moves the object and settles it on the ground it reaches.
/// </summary>
public class TapMotion : Behaviour
{
    // A finger that moved further than this, or stayed down longer, dragged rather than tapped.
    private const float TapPixels = 24f;
    private const float TapSeconds = 0.6f;

    // Longer than the drag controller's release wait, so the drop has been resolved.
    private const float SettleSeconds = 0.1f;

    public TapMotionKind kind = TapMotionKind.Hop;

    /// <summary>The node that hops or wiggles; the first child with a sprite view when unset.</summary>
    public Node? picture;

    /// <summary>Hop: height in world units. Wiggle: angle in degrees. Drive: distance along x (negative is left).</summary>
    public float amount = 0.4f;

    public float seconds = 0.5f;

    /// <summary>Played once on the sound service's effect source on a tap; things that are dragged have their
    /// tapping sound already.</summary>
    public AudioClip? tapSound;

    private Vector2 pressedAt;
    private float pressedTime;
    private Vector3 pictureRest;
    private Vector3 pictureAngles;

    protected override void OnCreate()
    {
        var handler = GetComponent<ActionHandler>() ?? Node.AddComponent<ActionHandler>();
        handler.OnMouseDown = Pressed;
        handler.OnMouseUp = Released;
    }

    protected override void OnFirstFrame()
    {
        picture ??= Node.Children.FirstOrDefault(c => c.GetComponent<SpriteView>() != null) ?? Node;
        pictureRest = picture.LocalPosition;
        pictureAngles = picture.LocalEulerAngles;
    }

    private void Pressed()
    {
        var p = Input.MousePosition;
        pressedAt = new Vector2(p.X, p.Y);
        pressedTime = Time.UnscaledElapsed;
    }

    private void Released()
    {
        var p = Input.MousePosition;
        if (Vector2.Distance(pressedAt, new Vector2(p.X, p.Y)) > TapPixels || Time.UnscaledElapsed - pressedTime > TapSeconds)
            return;
        SoundManager.instance?.PlayEffect(tapSound);
        // the wait and every step after it pass this motion as state: a child taps again and again
        StartRoutine(RoutineSteps.After(SettleSeconds, static m => m.PlaySettled(), this));
    }

    private void PlaySettled()
    {
        if (ItemMover.selectedItem == Node || picture == null) return;
        switch (kind)
        {
            case TapMotionKind.Hop: Hop(picture); break;
            case TapMotionKind.Wiggle: Wiggle(picture); break;
            case TapMotionKind.Drive: Drive(); break;
        }
    }

    private void Hop(Node p)
    {
        Tweens.Kill(p);
        p.LocalPosition = pictureRest;
        p.TweenLocalPositionY(pictureRest.Y + amount, seconds / 2).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }

    private void Wiggle(Node p)
    {
        Tweens.Kill(p);
        p.LocalEulerAngles = pictureAngles;
        p.TweenLocalRotation(pictureAngles + new Vector3(0, 0, amount), seconds / 4)
            .OnComplete(static (m, p) => m.WiggleBack(p), this, p);
    }

    private void WiggleBack(Node p) =>
        p.TweenLocalRotation(pictureAngles - new Vector3(0, 0, amount), seconds / 4 * 2)
            .OnComplete(static (m, p) => m.WiggleHome(p), this, p);

    private void WiggleHome(Node p) => p.TweenLocalRotation(pictureAngles, seconds / 4);

    /// <summary>Rolls along x unless the object sits in a place (a shelf, a cupboard), then settles where it stops.</summary>
    private void Drive()
    {
        var item = GetComponent<Interactable>();
        if (item is { ChildOfPAO: true }) return;
        Node.TweenPositionX(Node.Position.X + amount, seconds).SetEase(Ease.OutQuad)
            .OnComplete(static (m, item) => m.Driven(item), this, item);
    }

    private void Driven(Interactable? item)
    {
        if (ItemMover.selectedItem == Node || item == null) return;
        ItemMover.KeepInsideBackground(Node);
        item.DetectNearestGround(true);
    }
}
