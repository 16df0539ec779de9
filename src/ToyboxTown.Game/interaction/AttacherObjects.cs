using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A draggable object on a string (a balloon, a toy on a cord). When enabled it makes its string from
/// <see cref="ThreadPrefab"/>, running from the fixed <see cref="startingStaticPoint"/> to
/// <see cref="endingMovingPoint"/> on the object, and keeps the string's end on it every frame. Let go, it is hung
/// into an allowed placing area under it, or else it glides back to where it started.
/// </summary>
public class AttacherObjects : Interactable, IContentRequirements
{
    private const float GlideSeconds = 0.25f;

    /// <summary>The fixed anchor of the string.</summary>
    public Node? startingStaticPoint;

    /// <summary>The point of the object where the string ends (usually a child).</summary>
    public Node? endingMovingPoint;

    /// <summary>The string: a template whose root carries a <see cref="ThreadRenderer"/> and a line view.</summary>
    public Node? ThreadPrefab;

    /// <summary>A picture drawn along the string instead of a plain line, tinted by <see cref="threadColor"/>.</summary>
    public Sprite? threadMaterial;

    /// <summary>Colour of the string, drawn opaque.</summary>
    public Color threadColor = Color.White;

    /// <summary>Width of the string in world units.</summary>
    public float threadWidth = 0.05f;

    private ThreadRenderer? threadUsing;
    private Node? endPoint;
    private Vector3 initialPosition;

    /// <summary>The string made when the object was last enabled.</summary>
    public ThreadRenderer? Thread => threadUsing;

    public void CheckContent(ContentProblems problems)
    {
        problems.Require(startingStaticPoint != null, "AttacherObjects.startingStaticPoint must be set");
        problems.Require(endingMovingPoint != null, "AttacherObjects.endingMovingPoint must be set");
        var renderer = ThreadPrefab?.GetComponent<ThreadRenderer>();
        problems.Require(renderer is { arrayOfThreadPoints.Length: > 0 } && ThreadPrefab!.GetComponent<LineView>() != null,
            "AttacherObjects.ThreadPrefab must carry a ThreadRenderer with at least one thread point and a LineView on its root");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MakeThread();
    }

    /// <summary>
    /// The string goes with the object: one left behind would hang from its anchor to wherever the object was last,
    /// and every enabling would add another.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (threadUsing != null && !threadUsing.IsDestroyed) Node.Destroy(threadUsing.Node);
        threadUsing = null;
        endPoint = null;
    }

    private void MakeThread()
    {
        if (ThreadPrefab == null) return;
        var copy = Node.Instantiate(ThreadPrefab);
        copy.SetActive(true);
        threadUsing = copy.GetComponent<ThreadRenderer>();
        var line = copy.GetComponent<LineView>();
        if (line != null)
        {
            if (threadMaterial != null) line.texture = threadMaterial;
            line.color = threadColor with { a = 1f };
            line.width = threadWidth;
        }
        var points = threadUsing?.arrayOfThreadPoints;
        if (points is not { Length: > 0 }) return;
        if (points[0] != null && startingStaticPoint != null) points[0].Position = startingStaticPoint.Position;
        endPoint = points[^1];
        FollowObject();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        initialPosition = Node.LocalPosition;
    }

    protected override void OnFrame() => FollowObject();

    private void FollowObject()
    {
        if (endPoint != null && endingMovingPoint != null) endPoint.Position = endingMovingPoint.Position;
    }

    /// <summary>Hung into an allowed placing area under the object, or back to its start.</summary>
    public override void InteractedWith()
    {
        using var near = ScratchList<Collider>.Rent();
        Physics.OverlapCircle(FlatPosition(), HangRadius(), near.Items);
        foreach (var c in near)
        {
            var area = c.Node.GetComponent<PlacingObjectData>();
            if (area != null && TryHang(area, c)) return;
        }
        ResetAttacherObject();
    }

    /// <summary>A quarter of the width of the object's own picture.</summary>
    private float HangRadius()
    {
        var view = GetComponent<SpriteView>();
        return view != null ? 0.25f * view.bounds.size.X : 0.1f;
    }

    private bool TryHang(PlacingObjectData area, Collider collider)
    {
        for (var index = 0; index < arrayOfAreasToCollideWith.Length; index++)
        {
            if (arrayOfAreasToCollideWith[index] != collider) continue;
            Log.Info("Object is dragged inside an area");
            if (area.arrayOfPoints.Length == 0)
            {
                Node.SetParent(area.Node, keepWorld: true);
                Node.LocalScale = originalScale;
                PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
                ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
                return true;
            }
            var k = FindNearestAvailableChildPointInArea(index);
            if (k == -1) continue;
            var point = area.arrayOfPoints[k];
            PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
            Node.SetParent(point, keepWorld: true);
            Node.LocalScale = originalScale;
            ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
            Node.TweenPosition(point.Position, GlideSeconds).OnComplete(BecomeChildOfPao, (Interactable)this);
            return true;
        }
        return false;
    }

    /// <summary>Back under its initial parent, gliding to the local position it had on its first frame.</summary>
    public void ResetAttacherObject()
    {
        ChangeMySortingOrderAccordingToPlace(initSortingOrder, "Default");
        Node.SetParent(initParent, keepWorld: true);
        Node.LocalScale = originalScale;
        Node.LocalEulerAngles = originalRotation;
        Node.TweenLocalPosition(initialPosition, GlideSeconds);
    }
}
