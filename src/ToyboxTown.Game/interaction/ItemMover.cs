using System.Collections;
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The drag controller of a play scene: picks the topmost draggable object under a touch that begins, moves it with
/// the finger, scales it by its height, and hands it to its own drop resolution 0.05 s after the touch ends. Its
/// static fields are the process-wide drag state other behaviours read.
/// </summary>
public class ItemMover : Behaviour
{
    private const float PickRadius = 0.1f;
    private const float ReleaseDelay = 0.05f;

    public static ItemMover? instance;

    /// <summary>Layers the pick sees; must include "InteractableObject".</summary>
    public int interactableLayer;

    public bool isScalingEffectUse = true;
    public float TopYLimit;

    /// <summary>World height at which the drag scale reaches <see cref="maxScaling"/>.</summary>
    public float BottomYLimit = -2f;

    public float minScaling = 0.4f;
    public float maxScaling = 1f;

    private Camera? myCamera;
    private Vector3 location;

    /// <summary>The node being dragged; null when nothing is dragged.</summary>
    public static Node? selectedItem;

    /// <summary>World position of the dragged node when it was picked up.</summary>
    public static Vector3 previousPosition;

    /// <summary>While true a touch that begins picks nothing.</summary>
    public static bool stop;

    private Vector3 offset;
    private Vector3 curScreenPoint;
    private Vector3 curPosition;
    private float screenMaxHeight;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        MainScript.OnMouseDown += OnTouchBeganOnScene;
        MainScript.OnMouseMoved += OnTouchMoved;
        MainScript.OnMouseEnded += OnTouchEnded;
    }

    protected override void OnDisable()
    {
        MainScript.OnMouseDown -= OnTouchBeganOnScene;
        MainScript.OnMouseMoved -= OnTouchMoved;
        MainScript.OnMouseEnded -= OnTouchEnded;
    }

    protected override void OnFirstFrame()
    {
        myCamera = Camera.main;
        screenMaxHeight = MainScript.maxHeightFromCenter;
    }

    /// <summary>
    /// The touch router's touch began: the normal pick, unless the press went to a prop drawn in front (a crate, a
    /// machine, the trolley), which answers it alone. A prop that hands an object to the finger calls
    /// <see cref="OnTouchBegin"/> itself.
    /// </summary>
    private void OnTouchBeganOnScene(Vector3 mosPos)
    {
        if (!PressTakenByProp()) OnTouchBegin(mosPos);
    }

    /// <summary>The press went to a node that is neither a draggable object nor part of one.</summary>
    private static bool PressTakenByProp()
    {
        var target = Input.PressTarget;
        for (var n = target; n != null; n = n.Parent)
            if (n.GetComponent<Interactable>() is { isAllowToDrag: true }) return false;
        return target != null;
    }

    /// <summary>Picks the draggable object under <paramref name="mosPos"/> (pixels), if any.</summary>
    public void OnTouchBegin(Vector3 mosPos)
    {
        var flags = GameManager.Instance;
        if (flags.ForUI || flags.ForMiniGame || selectedItem != null) return;
        myCamera ??= Camera.main;
        if (myCamera == null) return;
        location = myCamera.ScreenToWorldPoint(mosPos) with { Z = 0 };
        if (stop) return;

        Interactable? chosen;
        using (var hits = ScratchList<Collider>.Rent())
        {
            Physics.OverlapCircle(new Vector2(location.X, location.Y), PickRadius, hits.Items, interactableLayer);
            chosen = ChooseCandidate(hits.Items);
        }
        if (chosen != null) PickUp(chosen);
    }

    /// <summary>The highest sorting-layer rank wins, then the highest tapping order; ties keep the earlier hit.</summary>
    private static Interactable? ChooseCandidate(List<Collider> hits)
    {
        Interactable? chosen = null;
        var bestRank = 0;
        var bestOrder = -100;
        foreach (var c in hits)
        {
            var candidate = c.Node.GetComponent<Interactable>();
            if (candidate is not { isAllowToDrag: true }) continue;
            var rank = candidate.returnSortingLayer();
            if (rank > bestRank)
            {
                chosen = candidate;
                bestRank = rank;
                bestOrder = candidate.GetHighestSortingOrderTapping();
            }
            else if (rank == bestRank)
            {
                var order = candidate.GetHighestSortingOrderTapping();
                if (order > bestOrder)
                {
                    chosen = candidate;
                    bestOrder = order;
                }
            }
        }
        return chosen;
    }

    private void PickUp(Interactable item)
    {
        var node = item.Node;
        item.PrepareForDrag();
        if (node.Tag != "Character" && item.tappingSound != null)
            SoundManager.instance?.effectSource?.PlayOneShot(item.tappingSound);
        CameraController.stop = true;
        stop = true;
        selectedItem = node;
        picks++;

        // A glide or shrink left from the object's last drop would pull it out of the finger.
        Tweens.Kill(node);
        node.SetParent(null, keepWorld: true);
        node.LocalScale = item.originalScale;
        node.LocalEulerAngles = item.originalRotation;
        item.ObjectToTurnOnTap?.SetActive(true);
        previousPosition = node.Position;
        item.StartAction();
        item.ChildOfPAO = false;
        item.ShowCarriedLook();
        item.MoveSpritesToLayer("Drag_Layer");

        var pointer = Input.MousePosition;
        offset = node.Position - myCamera!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0));

        // Nothing can be dropped into an object while it is carried.
        using (var areas = ScratchList<PlacingObjectData>.Rent())
        {
            node.GetComponentsInChildren(areas.Items, includeInactive: true);
            foreach (var area in areas)
                if (area.myCollider2D != null) area.myCollider2D.enabled = false;
        }

        var animator = node.GetComponent<Animator>();
        if (item.isAllowToChangeAnimation && animator is { clips.Count: > 0 }) animator.Play(animator.clips[0].name);
        item.StopLoopSound();
    }

    /// <summary>Moves the dragged object with the finger, keeping the grab offset.</summary>
    public void OnTouchMoved()
    {
        if (selectedItem == null || myCamera == null) return;
        var pointer = Input.MousePosition;
        curScreenPoint = new Vector3(pointer.X, pointer.Y, 0);
        curPosition = myCamera.ScreenToWorldPoint(curScreenPoint) + offset;
        var camY = myCamera.Node.Position.Y;
        var low = camY - screenMaxHeight;
        var high = camY + screenMaxHeight;
        if (curPosition.Y < low) curPosition.Y = low;
        else if (curPosition.Y > high) curPosition.Y = high;
        selectedItem.Position = curPosition;
        if (isScalingEffectUse) ChangeMyScaleAccordingToWorld(selectedItem);
        KeepBelowBanner(selectedItem);
    }

    /// <summary>Nothing a child carries goes under the ad banner: the carried picture's top stays below its strip.</summary>
    private void KeepBelowBanner(Node item)
    {
        var strip = MobAdsNetwork.BannerHeightOnScreen;
        if (strip <= 0 || myCamera == null) return;
        var top = float.MinValue;
        using (var views = ScratchList<SpriteView>.Rent())
        {
            item.GetComponentsInChildren(views.Items);
            foreach (var view in views)
                if (view.sprite != null) top = MathF.Max(top, view.bounds.max.Y);
        }
        if (top == float.MinValue) return;
        var limit = myCamera.ScreenToWorldPoint(new Vector3(0, Screen.Height - strip, 0)).Y;
        if (top > limit) item.Position -= new Vector3(0, top - limit, 0);
    }

    /// <summary>Starts the release routine; every touch that ends starts one, whether or not something is dragged.</summary>
    public void OnTouchEnded() => StartRoutine(x());

    /// <summary>The release: 0.05 s later the dragged object resolves its drop, then the two stop flags clear.</summary>
    public IEnumerator x() => RoutineSteps.After(ReleaseDelay, ReleaseUnlessPickedAgain, picks);

    // Counts the picks, so that a release routine knows whether the drag in hand is still the one it was started for.
    private static int picks;

    /// <summary>
    /// A pick made during the wait (after a tap that picked nothing, or after the object was let go early by the back
    /// key or taken back by the character bar) is a drag of its own: its own release resolves it and clears the
    /// flags, so this routine leaves it alone.
    /// </summary>
    private static void ReleaseUnlessPickedAgain(int picksAtRelease)
    {
        if (picks == picksAtRelease) Release();
    }

    /// <summary>
    /// Lets go of what is carried at once, as a lifted finger would after its wait (the back key does this before
    /// it closes a popup or leaves the scene, so no drag outlives its scene with the stop flags set).
    /// </summary>
    public static void LetGoNow()
    {
        if (selectedItem != null) Release();
    }

    private static void Release()
    {
        if (selectedItem != null)
        {
            // An object destroyed while it was carried has nothing left to resolve.
            var o = selectedItem.IsDestroyed ? null : selectedItem.GetComponent<Interactable>();
            selectedItem = null;
            if (o != null)
            {
                KeepInsideBackground(o.Node);
                o.EndAction();
                o.InteractedWith();
                o.ObjectToTurnOnTap?.SetActive(false);
            }
        }
        CameraController.stop = false;
        stop = false;
    }

    /// <summary>
    /// Dragging does not limit x, so a finger can let go of an object past the end of the background, where it
    /// would stay half lost beyond the camera's reach. Before its drop resolves it is moved back in just far enough
    /// for its picture to lie within the background's width.
    /// </summary>
    public static void KeepInsideBackground(Node item)
    {
        var background = MainScript.instance?.bgTransform?.GetComponent<SpriteView>();
        if (background == null || !TryPictureBounds(item, out var min, out var max)) return;
        var b = background.bounds;
        float left = b.min.X, right = b.max.X, shift = 0;
        if (max - min >= right - left) shift = (left + right) / 2 - (min + max) / 2;
        else if (min < left) shift = left - min;
        else if (max > right) shift = right - max;
        if (shift != 0) item.Position += new Vector3(shift, 0, 0);
    }

    private static bool TryPictureBounds(Node item, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        using var views = ScratchList<SpriteView>.Rent();
        item.GetComponentsInChildren(views.Items);
        foreach (var view in views)
        {
            if (view.sprite == null) continue;
            var b = view.bounds;
            min = MathF.Min(min, b.min.X);
            max = MathF.Max(max, b.max.X);
        }
        return min <= max;
    }

    /// <summary>Uniform scale from <see cref="minScaling"/> at height 0 to <see cref="maxScaling"/> at <see cref="BottomYLimit"/>.</summary>
    public void ChangeMyScaleAccordingToWorld(Node objectToScale)
    {
        var y = objectToScale.Position.Y;
        var t = Math.Clamp((TopYLimit + y - TopYLimit) / BottomYLimit, 0f, 1f);
        var s = minScaling + (maxScaling - minScaling) * t;
        objectToScale.LocalScale = new Vector3(s, s, s);
    }
}
