using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A garment lying in the scene: one dress or shoes variant (tag "Dress" or "Shoes"). Carried, it shows its
/// unfolded picture; dropped on a character it dresses the character in its variant, takes the one the character
/// wore in exchange, folds and falls to the ground; dropped in a placing area it lies there folded or unfolded,
/// as the area wants; dropped on the floor it folds and stays. Replaces both the drop resolution and the ground
/// search of <see cref="Interactable"/>.
/// </summary>
public class ClothAttacherObjects : Interactable
{
    private const float PlaceDuration = 0.25f;
    private const float GroundTouchRadius = 0.1f;

    /// <summary>The placing-area colliders in which the garment lies folded; elsewhere it keeps its unfolded picture.</summary>
    public Collider[] myFoldedArea = Array.Empty<Collider>();

    /// <summary>Folded picture of each variant, indexed like the character's dresses or shoes.</summary>
    public Sprite[] arrayOfFoldedTextures = Array.Empty<Sprite>();

    /// <summary>Unfolded picture of each variant, same indexing.</summary>
    public Sprite[] arrayofUnFoldedTexture = Array.Empty<Sprite>();

    /// <summary>The variant the garment stands for now; changes only by an exchange with a character.</summary>
    public int currentIndexHolding;

    /// <summary>Tag of the nodes the garment can dress (the characters).</summary>
    public string targetObjectTag = "Character";

    /// <summary>
    /// The name of the one character whose variants the pictures show (empty: any character): another character's
    /// dresses are drawn differently, so a garment drawn for the girl does not dress the father.
    /// </summary>
    public string fitsCharacter = "";

    private SpriteView? mySpriteRenderer;
    private readonly GarmentDropLines overlapLines = new();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        mySpriteRenderer = GetComponent<SpriteView>();
    }

    /// <summary>Picked up: the unfolded picture, with a collider that fits it.</summary>
    protected internal override void ShowCarriedLook() => ShowPicture(arrayofUnFoldedTexture);

    /// <summary>A reset keeps the picture it has and fits its collider to it again.</summary>
    protected internal override void RefitAfterReset() => RebuildCollider();

    // ---- drop resolution -----------------------------------------------------------------------------------------

    public override void InteractedWith()
    {
        var at = FlatPosition();
        var r = 0.25f * (mySpriteRenderer?.bounds.size.X ?? 0f);
        using var near = ScratchList<Collider>.Rent();
        Physics.OverlapCircle(at, r, near.Items);
        foreach (var c in near)
        {
            if (c.Node.Tag == targetObjectTag)
            {
                // A character that may not be dressed now is passed over.
                if (Wearer(c) is not { } m) continue;
                Dress(m);
                return;
            }
            if (c.Node.GetComponent<PlacingObjectData>() is { } area)
            {
                if (TryNearArea(area, c)) return;
                continue;
            }
            if (c.Node.Tag == "Ground")
            {
                Log.Info("Ground Detected");
                Fold();
                HideFirstChild();
                ChangeMySortingOrderAccordingToWorld();
                ItemMover.stop = false;
                return;
            }
        }

        using var hits = ScratchList<RaycastHit>.Rent();
        Physics.RaycastAll(at, new Vector2(0, -3), hits.Items);
        Log.Info(GarmentDropLines.RaycastCount(hits.Count));
        foreach (var h in hits)
        {
            Log.Info(overlapLines.Of(h));
            if (h.Node.GetComponent<PlacingObjectData>() is { } area)
            {
                if (TryAreaBelow(area, h.collider)) return;
                continue;
            }
            if (h.Node.Tag == "Ground")
            {
                DetectNearestGround(false);
                return;
            }
        }
        ResetMe();
    }

    /// <summary>The character on a collider when it may be dressed in this garment now; null to pass it over.</summary>
    private CharacterManager? Wearer(Collider c)
    {
        var m = c.Node.GetComponent<CharacterManager>();
        if (m == null || !m.willChangeDress || m.isInCharacterBar) return null;
        if (fitsCharacter.Length > 0 && m.Node.Name != fitsCharacter) return null;
        var (worn, variants) = Node.Tag switch
        {
            "Dress" => (m.currentDressNumber, m.arrayOfDress.Length),
            "Shoes" => (m.currentShoesNumber, m.arrayOfShoes.Length),
            _ => (0, int.MaxValue), // nothing is exchanged; the garment only folds and falls
        };
        if (worn < 0)
        {
            // Nothing known to hand back: the garment would stand for variant -1 and have no picture.
            Log.Warning($"ClothAttacherObjects on {Node.Path}: {m.Node.Path} wears no known {Node.Tag.ToLowerInvariant()}; it keeps its clothes");
            return null;
        }
        if (currentIndexHolding < 0 || currentIndexHolding >= variants)
        {
            Log.Warning($"ClothAttacherObjects on {Node.Path}: {m.Node.Path} has no variant {currentIndexHolding}");
            return null;
        }
        return m;
    }

    /// <summary>The character puts the garment's variant on and hands the one it wore to the garment.</summary>
    private void Dress(CharacterManager m)
    {
        Log.Info("Changing Clothes");
        if (Node.Tag == "Dress")
        {
            (m.currentDressNumber, currentIndexHolding) = (currentIndexHolding, m.currentDressNumber);
            m.ChangeMyDressTo(m.currentDressNumber);
        }
        else if (Node.Tag == "Shoes")
        {
            (m.currentShoesNumber, currentIndexHolding) = (currentIndexHolding, m.currentShoesNumber);
            m.ChangeMyShoesTo(m.currentShoesNumber);
        }
        // Handed back at its own size: at the size the drag gave it, a folded shirt would hide the wearer's legs.
        Node.LocalScale = originalScale;
        Fold();
        HideFirstChild();
        DetectNearestGround(false);
    }

    private bool TryNearArea(PlacingObjectData area, Collider c)
    {
        for (var index = 0; index < arrayOfAreasToCollideWith.Length; index++)
        {
            if (arrayOfAreasToCollideWith[index] != c) continue;
            Log.Info("Object is dragged inside an area");
            if (area.arrayOfPoints.Length == 0)
            {
                SettleUnder(area.Node, area, index);
                ChildOfPAO = true;
                ItemMover.stop = false;
                return true;
            }
            var k = FindNearestAvailableChildPointInArea(index);
            if (k == -1) continue;
            PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
            GlideInto(area, area.arrayOfPoints[k], index);
            if (area.isTouchedObjectReset) PopBackHome();
            PlayAreaClip(area);
            return true;
        }
        return false;
    }

    private bool TryAreaBelow(PlacingObjectData area, Collider c)
    {
        for (var index = 0; index < arrayOfAreasToCollideWith.Length; index++)
        {
            if (arrayOfAreasToCollideWith[index] != c) continue;
            Log.Info("We raycasted and get an area with points or nor..");
            if (area.arrayOfPoints.Length == 0)
            {
                SettleUnder(area.Node, area, index);
                ChildOfPAO = true;
                Node.TweenPosition(new Vector3(Node.Position.X, area.Node.Position.Y, 0), GroundGlideDuration)
                    .OnComplete(ReleaseFinger);
                return true;
            }
            var k = FindNearestAvailableChildPointInArea(index);
            if (k == -1) continue;
            GlideInto(area, area.arrayOfPoints[k], index);
            PlayAreaClip(area);
            return true;
        }
        return false;
    }

    /// <summary>Hung from an area (or one of its points) at its own size, folded as the area wants, sorted at once.</summary>
    private void SettleUnder(Node parent, PlacingObjectData area, int index)
    {
        Node.SetParent(parent, keepWorld: true);
        Node.LocalScale = originalScale;
        FoldedCheck(index);
        ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, "Default");
    }

    /// <summary>Into a point of an area, sorted at once (garments ignore the area's sort-after-placing).</summary>
    private void GlideInto(PlacingObjectData area, Node point, int index)
    {
        SettleUnder(point, area, index);
        // Towards the point's own origin, so a point that moves during the glide still receives it.
        Node.TweenLocalPosition(Vector3.Zero, PlaceDuration).OnComplete(PlacedInPoint, this);
    }

    private static readonly Action ReleaseFinger = static () => ItemMover.stop = false;

    private static readonly Action<ClothAttacherObjects> PlacedInPoint = static g =>
    {
        g.ChildOfPAO = true;
        ItemMover.stop = false;
    };

    /// <summary>Shrinks into the point, then reappears at its start and grows back.</summary>
    private void PopBackHome()
    {
        Node.TweenScale(Vector3.Zero, PlaceDuration).OnComplete(ReappearAtHome, this);
    }

    private static readonly Action<ClothAttacherObjects> ReappearAtHome = static g =>
    {
        g.Node.SetParent(null, keepWorld: true);
        g.Node.Position = g.originalPosition;
        g.Node.TweenScale(g.originalScale, 1f);
    };

    private void PlayAreaClip(PlacingObjectData area)
    {
        if (area.clipToPlay == null) return;
        if (area.UseAnimattorOfParent)
        {
            area.MyParent?.Play(area.clipToPlay.name);
            area.ForOnceTimeCalling = false;
        }
        else GetComponent<Animator>()?.Play(area.clipToPlay.name);
    }

    // ---- ground --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Settles the garment on a ground line without re-parenting it: in place on one it touches, or gliding down
    /// to the nearest one below. With no ground below it goes back to its initial place rather than hang in the air.
    /// </summary>
    public override void DetectNearestGround(bool onGround)
    {
        if (onGround)
        {
            if (GroundTouching(GroundTouchRadius) != null)
            {
                Fold();
                ChangeMySortingOrderAccordingToWorld();
                ItemMover.stop = false;
                return;
            }
            DetectNearestGround(false);
            return;
        }

        var ground = NearestGroundBelow();
        Fold();
        if (ground == null)
        {
            Log.Warning($"ClothAttacherObjects on {Node.Path}: no ground below; it goes back to its place");
            ResetMe();
            return;
        }
        // Sorted into the room at once, so a pause that freezes the glide never leaves it on the drag layer.
        ChangeMySortingOrderAccordingToWorld();
        Node.TweenPositionY(ground.Position.Y, GroundGlideDuration).OnComplete(LandedOnGround, this);
    }

    private static readonly Action<ClothAttacherObjects> LandedOnGround = static g =>
    {
        g.ChangeMySortingOrderAccordingToWorld();
        ItemMover.stop = false;
    };

    /// <summary>Falls onto the nearest node tagged "Ground" in the scene, however far; scene data may bind it.</summary>
    public void GoToGround()
    {
        Log.Info("ground");
        Node? best = null;
        var bestDistance = float.MaxValue;
        foreach (var g in SceneLoader.FindAllWithTag("Ground"))
        {
            var d = Vector3.Distance(Node.Position, g.Position);
            if (d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        Fold();
        HideFirstChild();
        if (best == null) return;
        Node.TweenPositionY(best.Position.Y, GroundGlideDuration).OnComplete(ChangeMySortingOrderAccordingToWorld);
    }

    // ---- pictures ------------------------------------------------------------------------------------------------

    /// <summary>Shows the folded picture of the variant held, with a collider that fits it.</summary>
    public void Fold() => ShowPicture(arrayOfFoldedTextures);

    /// <summary>Folds when the area of <paramref name="Index"/> is one of the folding areas.</summary>
    private void FoldedCheck(int Index)
    {
        if (Array.IndexOf(myFoldedArea, arrayOfAreasToCollideWith[Index]) >= 0) Fold();
    }

    private void ShowPicture(Sprite[] pictures)
    {
        mySpriteRenderer ??= GetComponent<SpriteView>();
        if (mySpriteRenderer == null) return;
        if (currentIndexHolding < 0 || currentIndexHolding >= pictures.Length)
        {
            Log.Warning($"ClothAttacherObjects on {Node.Path}: no picture for variant {currentIndexHolding}");
            return;
        }
        mySpriteRenderer.sprite = pictures[currentIndexHolding];
        RebuildCollider();
    }

    /// <summary>The box collider is fitted again to the picture shown now, as a new one would fit it.</summary>
    private void RebuildCollider()
    {
        if (GetComponent<BoxCollider>() is not { } box) return;
        box.offset = Vector2.Zero;
        box.FitToSprite();
    }

    private void HideFirstChild()
    {
        if (Node.ChildCount > 0) Node.GetChild(0).SetActive(false);
    }
}
