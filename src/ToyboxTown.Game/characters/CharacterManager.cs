using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Makes a scene node a character: a draggable object with dress and shoes variants, two hands that hold things,
/// and an animation state that is resumed when the character is hidden and shown again. It resolves its own drops
/// (<see cref="InteractedWith"/>) and goes back to where its drag began, or into the character bar, when a drop
/// finds nothing (<see cref="ResetMyCharacter"/>). The node is tagged "Character" and carries a collider, an animator
/// with at least one clip, and sprite views below it.
/// </summary>
public partial class CharacterManager : Interactable
{
    private const string LeftHandName = "PlacingObjectForLeftHand";
    private const string RightHandName = "PlacingObjectForRightHand";

    /// <summary>The character stands on a standing point of the character bar.</summary>
    public bool isInCharacterBar = true;

    /// <summary>Clothes dropped on the character may change its dress or shoes.</summary>
    public bool willChangeDress = true;

    /// <summary>One node per dress variant; exactly one is active.</summary>
    public Node[] arrayOfDress = Array.Empty<Node>();

    /// <summary>One node per shoes variant; exactly one is active.</summary>
    public Node[] arrayOfShoes = Array.Empty<Node>();

    /// <summary>Find the two hand nodes by name ("PlacingObjectForLeftHand", "...RightHand") on the first frame.</summary>
    public bool AutoGetParts;

    /// <summary>Slot 0 the left hand, slot 1 the right; each carries a placing area whose first child is its point.</summary>
    public Node?[] arrayOfHands = new Node?[2];

    private bool stopRecursion;
    private bool stopAnimationEvent;

    /// <summary>Index into <see cref="arrayOfDress"/> of the dress worn; -1 when none is known.</summary>
    public int currentDressNumber = -1;

    /// <summary>Index into <see cref="arrayOfShoes"/> of the shoes worn; -1 when none is known.</summary>
    public int currentShoesNumber = -1;

    private string MyClipOnDisable = "";

    /// <summary>
    /// The right foot's shoe of each variant of <see cref="arrayOfShoes"/>, by the same index: a pair of shoes sits on
    /// two legs that move apart, so each variant is one node per foot. Switched together with the left foot's.
    /// </summary>
    public Node[] arrayOfShoesOfRightFoot = Array.Empty<Node>();

    /// <summary>Replaces the object's creation step: no press hooks are added.</summary>
    protected override void OnCreate()
    {
        TakeCreationPlaceOnce();
        Node.Layer = Layers.NameToLayer("InteractableObject");
    }

    /// <summary>A character's position is not captured (it stays zero), only its scale.</summary>
    protected override void TakeCreationPlace() => originalScale = Node.LocalScale;

    /// <summary>A character shown again in the scene resumes the pose it had; one in the bar does nothing.</summary>
    protected override void OnEnable()
    {
        if (isInCharacterBar) return;
        if (MyClipOnDisable.Length > 0) GetComponent<Animator>()?.Play(MyClipOnDisable);
        Log.Info("Character " + MyClipOnDisable);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (AutoGetParts) FindHands();
        WarnAboutEmptyHandSlots();
        GetActiveDressNumber();
        GetActiveShoesNumber();
        if (isAlreadyOnGround) InteractedWith();
    }

    /// <summary>A scene left while this character is carried would leave the drag state pointing at nothing.</summary>
    protected override void OnDestroyed()
    {
        if (ItemMover.selectedItem != Node) return;
        ItemMover.selectedItem = null;
        ItemMover.stop = false;
        CameraController.stop = false;
    }

    private void FindHands()
    {
        if (arrayOfHands.Length < 2) Array.Resize(ref arrayOfHands, 2);
        VisitActive(Node);
    }

    private void VisitActive(Node node)
    {
        if (!node.ActiveSelf) return;
        if (node.Name == LeftHandName) arrayOfHands[0] = node;
        else if (node.Name == RightHandName) arrayOfHands[1] = node;
        for (var i = 0; i < node.ChildCount; i++) VisitActive(node.GetChild(i));
    }

    private void WarnAboutEmptyHandSlots()
    {
        for (var slot = 0; slot < 2; slot++)
            if (Hand(slot) == null)
                Log.Warning($"CharacterManager on {Node.Path}: hand slot {slot} is empty; that hand holds nothing");
    }

    /// <summary>The hand node of a slot, or null for a slot that scene data and the name search left empty.</summary>
    internal Node? Hand(int slot) =>
        slot < arrayOfHands.Length && arrayOfHands[slot] is { IsDestroyed: false } hand ? hand : null;

    /// <summary>The object a hand holds: the first child of the hand's first child.</summary>
    internal Node? HeldObject(int slot) =>
        Hand(slot) is { ChildCount: > 0 } hand && hand.GetChild(0) is { ChildCount: > 0 } point ? point.GetChild(0) : null;

    /// <summary>Remembers the state to resume when the character is shown again.</summary>
    public void SetMyAnimationName(AnimationClip anim) => MyClipOnDisable = anim.name;

    /// <summary>At pick-up: remembers the resting pose, and a thing on a string it holds goes back on its string.</summary>
    protected internal override void PrepareForDrag()
    {
        if (GetComponent<Animator>() is { clips.Count: > 0 } animator) SetMyAnimationName(animator.clips[0]);
        // A balloon in the character's hand goes back to its place rather than being carried off on its string.
        GetComponentInChildren<AttacherObjects>()?.ResetAttacherObject();
    }

    protected internal override void RestingPoseChanged(AnimationClip restingClip) => SetMyAnimationName(restingClip);

    protected internal override bool IsCharacterOutsideBar => !isInCharacterBar;

    // ---- dress and shoes ---------------------------------------------------------------------------------------

    /// <summary>The last active dress entry wins; none active leaves <see cref="currentDressNumber"/> as it was.</summary>
    public void GetActiveDressNumber() => currentDressNumber = LastActive(arrayOfDress, currentDressNumber);

    /// <summary>The last active shoes entry wins; none active leaves <see cref="currentShoesNumber"/> as it was.</summary>
    public void GetActiveShoesNumber() => currentShoesNumber = LastActive(arrayOfShoes, currentShoesNumber);

    private static int LastActive(Node[] variants, int current)
    {
        for (var i = 0; i < variants.Length; i++)
            if (variants[i] is { ActiveSelf: true }) current = i;
        return current;
    }

    /// <summary>Shows dress <paramref name="index"/> alone; the caller stores the index it chose.</summary>
    public void ChangeMyDressTo(int index) => ShowOnly(arrayOfDress, index, "dress");

    /// <summary>Shows shoes <paramref name="index"/> alone, on both feet; the caller stores the index it chose.</summary>
    public void ChangeMyShoesTo(int index)
    {
        if (!ShowOnly(arrayOfShoes, index, "shoes")) return;
        if (arrayOfShoesOfRightFoot.Length > 0) ShowOnly(arrayOfShoesOfRightFoot, index, "right shoe");
    }

    /// <summary>An index outside the variants changes nothing (and says so) rather than leave no variant shown.</summary>
    private bool ShowOnly(Node[] variants, int index, string what)
    {
        if (index < 0 || index >= variants.Length)
        {
            Log.Warning($"CharacterManager on {Node.Path}: no {what} variant {index} (it has {variants.Length})");
            return false;
        }
        foreach (var v in variants) v?.SetActive(false);
        variants[index]?.SetActive(true);
        return true;
    }

    // ---- animation events ----------------------------------------------------------------------------------------

    /// <summary>Animation event: latches until <see cref="ResetMyAnimatorEventValues"/>; the order changes nothing.</summary>
    public void ChangeLeftHandSorting(int orderNumber) => LatchHandSorting();

    /// <summary>Animation event: latches until <see cref="ResetMyAnimatorEventValues"/>; the order changes nothing.</summary>
    public void ChangeRightHandSorting(int orderNumber) => LatchHandSorting();

    private void LatchHandSorting()
    {
        if (stopAnimationEvent) return;
        stopAnimationEvent = true;
    }

    /// <summary>Animation event: the next hand-sorting event is accepted again.</summary>
    public void ResetMyAnimatorEventValues() => stopAnimationEvent = false;

    internal bool HandSortingLatched => stopAnimationEvent;

    internal string ClipToResume => MyClipOnDisable;

    // ---- hands -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Empties both hands for the bar: each held object stops its loop and goes back to its initial place, and the
    /// hand's box collider goes off so the hand takes nothing while the character stands in the bar.
    /// </summary>
    internal void GiveBackHeldObjects()
    {
        for (var slot = 0; slot < 2; slot++)
        {
            if (HeldObject(slot)?.GetComponent<Interactable>() is { } held)
            {
                held.StopLoopSound();
                held.ResetMe();
            }
            if (Hand(slot)?.GetComponent<BoxCollider>() is { } box) box.enabled = false;
        }
    }

    /// <summary>Every object in one of the character's active placing areas goes back to its initial place.</summary>
    internal void ResetObjectsInMyAreas()
    {
        using var areas = ScratchList<PlacingObjectData>.Rent();
        Node.GetComponentsInChildren(areas.Items);
        foreach (var area in areas)
        {
            if (!area.enabled) continue;
            foreach (var point in area.arrayOfPoints)
                if (point is { ChildCount: > 0 } && point.GetChild(0).GetComponent<Interactable>() is { } item)
                {
                    if (item is AttacherObjects onString) onString.ResetAttacherObject();
                    else item.ResetMe();
                }
        }
    }

    private static Vector3 UniformScale(float s) => new(s, s, 1);
}
