using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Where a released object lands: the nearest free point of an allowed area under it, an allowed area without
// points, a ground line it touches or the nearest one below, or back at its initial place.
public partial class Interactable
{
    private const float NearRadius = 0.1f;
    private const float PlaceDuration = 0.25f;
    private const float AttachBelowDuration = 0.5f;

    // An occupied point scores 100, so a free point nearer than that always wins and -1 means "all taken".
    private const float OccupiedPoint = 100f;

    /// <summary>The drop resolution, run 0.05 s after the release and by reset; kinds of object override it.</summary>
    public virtual void InteractedWith()
    {
        var at = FlatPosition();
        using var near = ScratchList<Collider>.Rent();
        Physics.OverlapCircle(at, NearRadius, near.Items);
        Collider? ground = null;
        foreach (var c in near)
        {
            var area = EnabledAreaOn(c);
            if (area != null)
            {
                if (TryArea(area, c, nearSearch: true)) return;
            }
            else if (c.Node.Tag == "Ground" && !Carries(c.Node)) ground = c;
        }

        if (!isCheckDownwards)
        {
            DetectNearestGround(false);
            return;
        }

        if (ground != null)
        {
            RestoreMyAreas();
            Node.SetParent(ground.Node.Parent, keepWorld: true);
            ChangeMySortingOrderAccordingToWorld();
            ItemMover.stop = false;
            return;
        }

        Node? groundBelow = null;
        using var below = ScratchList<RaycastHit>.Rent();
        Physics.RaycastAll(at, new Vector2(0, -1), below.Items);
        foreach (var h in below)
        {
            var area = EnabledAreaOn(h.collider);
            if (area != null)
            {
                if (TryArea(area, h.collider, nearSearch: false)) return;
            }
            else if (h.Node.Tag == "Ground" && !Carries(h.Node))
            {
                RestoreMyAreas();
                groundBelow = h.Node;
            }
        }

        if (groundBelow != null)
        {
            Node.SetParent(groundBelow.Parent, keepWorld: true);
            DetectNearestGround(false);
        }
        else ResetMe();
    }

    /// <summary>Tries every entry of the allowed areas that is this very collider; true when the object was placed.</summary>
    private bool TryArea(PlacingObjectData area, Collider collider, bool nearSearch)
    {
        if (area.Node == Node || Carries(area.Node)) return false;
        for (var index = 0; index < arrayOfAreasToCollideWith.Length; index++)
        {
            if (arrayOfAreasToCollideWith[index] != collider) continue;
            if (area.arrayOfPoints.Length == 0)
            {
                if (nearSearch) AttachInPlace(area);
                else AttachBelow(area);
                return true;
            }
            ItemMover.stop = true;
            var k = FindNearestAvailableChildPointInArea(index);
            if (k == -1) continue;
            PlaceAtPoint(area, k, nearSearch);
            return true;
        }
        return false;
    }

    private static PlacingObjectData? EnabledAreaOn(Collider c) =>
        c.Node.GetComponent<PlacingObjectData>() is { enabled: true } area ? area : null;

    /// <summary>
    /// Something below the object's node. An object never lands in an area or on a ground line it carries: its areas
    /// are off while it is carried, but a reset resolves it where it stands with them on.
    /// </summary>
    protected bool Carries(Node other) => other.IsChildOf(Node);

    /// <summary>
    /// The index of the nearest free point of the area <c>arrayOfAreasToCollideWith[Index]</c>, the lower index on
    /// equal distances, or -1 when every point is taken.
    /// </summary>
    public int FindNearestAvailableChildPointInArea(int Index)
    {
        if (Index < 0 || Index >= arrayOfAreasToCollideWith.Length) return -1;
        var area = arrayOfAreasToCollideWith[Index]?.Node.GetComponent<PlacingObjectData>();
        if (area == null || area.arrayOfPoints.Length == 0) return -1;
        var points = area.arrayOfPoints;
        var best = PointValue(points[0]);
        var result = IsTakenByAnother(points[0]) ? -1 : 0;
        for (var i = 1; i < points.Length; i++)
        {
            var d = PointValue(points[i]);
            if (d < best)
            {
                result = i;
                best = d;
            }
        }
        return result;
    }

    /// <summary>
    /// Distance to a free point; -1 for the point this object still sits on, so it keeps its place. A point held by
    /// anything else is occupied, also while this object hangs under some other parent (a generator holding it).
    /// </summary>
    private float PointValue(Node? point)
    {
        if (IsTakenByAnother(point)) return OccupiedPoint;
        return point!.ChildCount == 0 ? Vector3.Distance(Node.Position, point.Position) : -1f;
    }

    private bool IsTakenByAnother(Node? point) =>
        point == null || point.IsDestroyed || (point.ChildCount > 0 && Node.Parent != point);

    /// <summary>Adopted where it lies by an area without points found by the near search.</summary>
    private void AttachInPlace(PlacingObjectData area)
    {
        Node.SetParent(area.Node, keepWorld: true);
        Node.LocalScale = originalScale;
        ChildOfPAO = true;
        RestoreMyAreas();
        ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
        PlayOwnAnimation(animationToTrigger);
        ItemMover.stop = false;
        lastInteractedWithObject = area.Node;
    }

    /// <summary>Adopted by an area without points found below, gliding down to the area's height.</summary>
    private void AttachBelow(PlacingObjectData area)
    {
        Node.SetParent(area.Node, keepWorld: true);
        Node.LocalScale = originalScale;
        ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
        RestoreMyAreas();
        var target = new Vector3(Node.Position.X, area.Node.Position.Y, 0);
        Node.TweenPosition(target, AttachBelowDuration).OnComplete(BecomeChildOfPao, this);
        PlayOwnAnimation(animationToTrigger);
        ItemMover.stop = false;
        lastInteractedWithObject = area.Node;
    }

    /// <summary>Glides into point <paramref name="k"/> of an area: from where it was let go, or down from above.</summary>
    private void PlaceAtPoint(PlacingObjectData area, int k, bool nearSearch)
    {
        var point = area.arrayOfPoints[k];
        PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
        Node.SetParent(point, keepWorld: true);
        ChildOfPAO = true;
        Node.LocalScale = originalScale;
        Node.LocalEulerAngles = originalRotation;
        if (!area.SetMeAfterPlacing) ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
        RestoreMyAreas();

        // Towards the point's origin in its own space, whether let go beside it or above it: a point that moves
        // while the object glides (a hand that a holding pose raises) still receives it.
        Node.TweenLocalPosition(Vector3.Zero, PlaceDuration).OnComplete(Placed, this, area, point);

        PlacedAnimation(area, nearSearch);

        if (area.isTouchedObjectReset)
        {
            if (!nearSearch) Log.Info("Check 2");
            Node.TweenScale(Vector3.Zero, PlaceDuration).OnComplete(ResetWhenShrunk, this);
        }
        lastInteractedWithObject = area.Node;
    }

    // The ends of the glides are static, with the object (and the area and point) as the tween's state: their one
    // delegate serves every drop, so a glide allocates nothing.
    private protected static void BecomeChildOfPao(Interactable item) => item.ChildOfPAO = true;

    private static void ResetWhenShrunk(Interactable item) => item.ResetMe();

    private static void Placed(Interactable item, PlacingObjectData area, Node point)
    {
        if (area.SetMeAfterPlacing) item.ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
        area.PlayObjectPlacedEvent(point);
        ItemMover.stop = false;
    }

    private void PlacedAnimation(PlacingObjectData area, bool nearSearch)
    {
        if (area.clipToPlay != null)
        {
            if (!area.UseAnimattorOfParent)
            {
                PlayOwnAnimation(area.clipToPlay);
                return;
            }
            if (!nearSearch) return;
            Log.Info("Playing my Clip");
            area.MyParent?.Play(area.clipToPlay.name);
            area.ForOnceTimeCalling = false;
            var holder = area.MyParent?.Node.GetComponent<Interactable>();
            if (holder != null) holder.isAllowToChangeAnimation = false;
            return;
        }

        if (!nearSearch || animationToTrigger == null || !area.enabled || !isAllowToChangeAnimation) return;
        // The area's own animation takes the object from here: it sits on the point at once and its glide is
        // dropped (its completion steps never run).
        Tweens.Kill(Node);
        Node.LocalPosition = Vector3.Zero;
        area.Node.GetComponent<Animator>()?.Play(animationToTrigger.name);
        var areaObject = area.Node.GetComponent<Interactable>();
        if (areaObject != null) areaObject.isAllowToChangeAnimation = false;
    }

    private void PlayOwnAnimation(AnimationClip? clip)
    {
        if (clip != null) Node.GetComponent<Animator>()?.Play(clip.name);
    }

    /// <summary>The colliders of the placing areas this object carries (switched off at pick-up) take drops again.</summary>
    protected void RestoreMyAreas()
    {
        using var areas = ScratchList<PlacingObjectData>.Rent();
        Node.GetComponentsInChildren(areas.Items);
        foreach (var area in areas)
        {
            var collider = area.Node.GetComponent<Collider>();
            if (collider != null) collider.enabled = true;
        }
    }

    protected Vector2 FlatPosition() => new(Node.Position.X, Node.Position.Y);
}
