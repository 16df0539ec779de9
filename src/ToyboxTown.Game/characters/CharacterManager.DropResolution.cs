using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Where a released character ends up: a free point of an allowed area (a chair, a bed), an allowed area without
// points, the ground line under it, or back where its drag began or in the character bar.
public partial class CharacterManager
{
    private const float CharacterNearRadius = 0.15f;
    private const float GroundTouchRadius = 0.1f;
    private const float SeatGlide = 0.25f;
    private const float DownGlide = 0.5f;

    /// <summary>A drag that began at or below this height began in the character bar.</summary>
    public const float BarLineY = -5.14f;

    private static readonly Vector2 Down = new(0, -3);

    public override void InteractedWith()
    {
        Node.Layer = Layers.NameToLayer("InteractableObject");
        isInCharacterBar = false;
        if (GetComponent<PlacingObjectData>() is { } ownArea) ownArea.enabled = true;

        if (!isAllowToChangeAnimation)
        {
            DetectNearestGround(true);
            return;
        }

        var at = FlatPosition();
        using var near = ScratchList<Collider>.Rent();
        Physics.OverlapCircle(at, CharacterNearRadius, near.Items);
        var groundIndex = -1;
        for (var i = 0; i < near.Count; i++)
        {
            var c = near[i];
            var area = c.Node.GetComponent<PlacingObjectData>();
            if (area == null)
            {
                if (c.Node.Tag == "Ground") groundIndex = i;
                continue;
            }
            if (TryAreaEntries(area, c, attachBelow: false)) return;
        }

        if (groundIndex >= 0)
        {
            Log.Info("OnGround");
            Node.SetParent(near[groundIndex].Node.Parent, keepWorld: true);
            ChangeMySortingOrderAccordingToWorld();
            SwitchMyPlacingAreas(true);
            ItemMover.stop = false;
            return;
        }

        using var below = ScratchList<RaycastHit>.Rent();
        Physics.RaycastAll(at, Down, below.Items);
        for (var i = 0; i < below.Count; i++)
        {
            var h = below[i];
            var area = h.Node.GetComponent<PlacingObjectData>();
            if (area == null)
            {
                if (h.Node.Tag == "Ground") groundIndex = i;
                continue;
            }
            if (TryAreaEntries(area, h.collider, attachBelow: true)) return;
        }

        if (groundIndex >= 0)
        {
            Node.SetParent(below[groundIndex].Node.Parent, keepWorld: true);
            DetectNearestGround(false);
            SwitchMyPlacingAreas(true);
            return;
        }

        ResetMyCharacter();
    }

    /// <summary>Every entry of the allowed areas that is this very collider, in order; true once placed.</summary>
    private bool TryAreaEntries(PlacingObjectData area, Collider collider, bool attachBelow)
    {
        for (var index = 0; index < arrayOfAreasToCollideWith.Length; index++)
        {
            if (arrayOfAreasToCollideWith[index] != collider) continue;
            if (area.arrayOfPoints.Length == 0)
            {
                AttachToArea(area, attachBelow);
                return true;
            }
            ItemMover.stop = true;
            var k = FindNearestAvailableChildPointInArea(index);
            if (k == -1) continue;
            TakePlace(area, area.arrayOfPoints[k]);
            return true;
        }
        return false;
    }

    /// <summary>An area without points adopts the character where it is, or (found below) lets it glide down to it.</summary>
    private void AttachToArea(PlacingObjectData area, bool glideDown)
    {
        Node.SetParent(area.Node, keepWorld: true);
        Node.LocalScale = originalScale;
        ChangeMySortingOrderAccordingToWorld();
        if (glideDown)
            Node.TweenPosition(new Vector3(Node.Position.X, area.Node.Position.Y, 0), DownGlide).OnComplete(ClearDragStop);
        else ItemMover.stop = false;
        lastInteractedWithObject = area.Node;
    }

    private static void ClearDragStop() => ItemMover.stop = false;

    /// <summary>The character takes point <paramref name="point"/> of <paramref name="area"/>: a seat, a bed.</summary>
    private void TakePlace(PlacingObjectData area, Node point)
    {
        PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
        Node.SetParent(point, keepWorld: true);
        ChildOfPAO = true;
        Node.LocalScale = originalScale;
        if (!area.SetMeAfterPlacing) ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
        // A seated or placed character does not take objects into its hands.
        SwitchMyPlacingAreas(false);
        if (area.ResetHandItemsOnPlace) DropWhatTheHandsHold();

        Node.TweenLocalPosition(Vector3.Zero, SeatGlide).OnComplete(() =>
        {
            if (area.SetMeAfterPlacing) ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
            SortWhatStandsInFront();
            ItemMover.stop = false;
            area.PlayObjectPlacedEvent(point);
        });

        if (area.clipToPlay != null)
        {
            GetComponent<Animator>()?.Play(area.clipToPlay.name);
            MyClipOnDisable = area.clipToPlay.name;
        }
        lastInteractedWithObject = area.Node;
    }

    /// <summary>
    /// Sorts again the free-standing things that stand in front of the seat and overlap the character now seated
    /// there, so they come in front of it (the world sort draws them above a seated character behind them).
    /// </summary>
    private void SortWhatStandsInFront()
    {
        var box = GetComponent<BoxCollider>();
        if (box == null || !box.IsQueryable) return;
        using var touching = ScratchList<Collider>.Rent();
        Physics.OverlapCollider(box, touching.Items);
        foreach (var c in touching)
        {
            var n = c.Node;
            if (n == Node || n == ItemMover.selectedItem || Carries(n)) continue;
            if (n.GetComponent<Interactable>() is { } thing && thing.SortsIntoWorld() &&
                n.Position.Y < Node.Position.Y)
                thing.SortWorldGroup();
        }
    }

    /// <summary>What each hand holds falls from it where it is and resolves its own landing.</summary>
    private void DropWhatTheHandsHold()
    {
        for (var slot = 0; slot < 2; slot++)
        {
            var held = HeldObject(slot);
            if (held?.GetComponent<Interactable>() is not { } item) continue;
            held.SetParent(null, keepWorld: true);
            held.LocalScale = item.originalScale;
            held.EulerAngles = item.originalRotation;
            item.InteractedWith();
        }
    }

    /// <summary>The first collider of every active placing area of the character (its hands) goes on or off.</summary>
    internal void SwitchMyPlacingAreas(bool on)
    {
        using var areas = ScratchList<PlacingObjectData>.Rent();
        Node.GetComponentsInChildren(areas.Items);
        foreach (var area in areas)
            if (area.Node.GetComponent<Collider>() is { } collider) collider.enabled = on;
    }

    /// <summary>
    /// The character's own ground search: with <paramref name="onGround"/>, a ground line it touches adopts it;
    /// otherwise it glides down to the ground line below whose node is nearest, or returns when there is none.
    /// </summary>
    public new void DetectNearestGround(bool onGround)
    {
        if (onGround)
        {
            if (GroundTouching(GroundTouchRadius) is { } touched)
            {
                Node.SetParent(touched, keepWorld: true);
                ChangeMySortingOrderAccordingToWorld();
                ItemMover.stop = false;
                return;
            }
            DetectNearestGround(false);
            return;
        }

        var best = NearestGroundBelow();
        if (best == null)
        {
            ResetMyCharacter();
            ItemMover.stop = false;
            return;
        }

        SwitchMyPlacingAreas(true);
        // Off the drag layer as the fall begins, not only when it lands: the settings popup can freeze the glide
        // with the clock, and the character must not stay drawn as if still held for as long as play is paused.
        ChangeMySortingOrderAccordingToWorld();
        Node.TweenPositionY(best.Position.Y, DownGlide).OnComplete(() =>
        {
            Node.SetParent(best, keepWorld: true);
            ChangeMySortingOrderAccordingToWorld();
            ItemMover.stop = false;
        });
    }

    /// <summary>
    /// After a drop that found nothing: a drag that began in the bar goes back onto a free standing point; any other
    /// goes back to where it began and tries the drop once more from there.
    /// </summary>
    public void ResetMyCharacter()
    {
        Node.EulerAngles = originalRotation;
        var bar = CharacterBarController.instance;
        if (ItemMover.previousPosition.Y <= BarLineY)
        {
            var i = bar != null ? bar.FindTheNearestChild_WithoutParent(Node) : -1;
            if (i >= 0) StandOnBarPoint(bar!.arrayOfStandingPoints[i]);
            // Every standing point taken (or no bar in this scene): rather than hang below the scene, it stands on
            // the nearest ground line.
            else SettleOnNearestGround();
        }
        else
        {
            Node.SetParent(null, keepWorld: true);
            Node.Position = ItemMover.previousPosition;
            if (!stopRecursion)
            {
                stopRecursion = true;
                InteractedWith();
            }
            // The second failure in a row: its start point has nothing under it either, so it would float there.
            else SettleOnNearestGround();
            stopRecursion = false;
        }
        Node.LocalScale = UniformScale(bar != null ? bar.CharacterScalingUpFactor : CharacterBarController.DefaultScalingUp);
        ItemMover.stop = false;
    }

    private void StandOnBarPoint(Node point)
    {
        Node.SetParent(point, keepWorld: true);
        Node.LocalPosition = Vector3.Zero;
        isInCharacterBar = true;
        ChangeMySortingOrderAccordingToPlace(initSortingOrder, "Character_Layer");
        // Back in the bar with something in its hands, the held things would be hidden with the bar: they go home.
        GiveBackHeldObjects();
        ResetObjectsInMyAreas();
        if (GetComponent<PlacingObjectData>() is { } ownArea) ownArea.enabled = false;
    }

    /// <summary>
    /// Stands the character on the ground line nearest to it (within the ground search's 100 units), at the nearest
    /// place along that line; with none it stays where it is.
    /// </summary>
    private void SettleOnNearestGround()
    {
        Node? best = null;
        var bestSpot = Vector3.Zero;
        var bestDistance = float.PositiveInfinity;
        var at = Node.Position;
        foreach (var ground in SceneLoader.FindAllWithTag("Ground"))
        {
            if (ground.GetComponent<Collider>() is not { IsQueryable: true } line) continue;
            var b = line.bounds;
            var spot = new Vector3(Math.Clamp(at.X, b.min.X, b.max.X), ground.Position.Y, 0);
            var d = Vector3.Distance(at, spot);
            if (d < bestDistance && d < GroundSearchLimit)
            {
                best = ground;
                bestSpot = spot;
                bestDistance = d;
            }
        }
        if (best == null)
        {
            Log.Warning($"CharacterManager on {Node.Path}: no ground line to stand on; it stays where it is");
            return;
        }
        Node.SetParent(best.Parent, keepWorld: true);
        Node.Position = bestSpot;
        isInCharacterBar = false;
        SwitchMyPlacingAreas(true);
        ChangeMySortingOrderAccordingToWorld();
    }
}
