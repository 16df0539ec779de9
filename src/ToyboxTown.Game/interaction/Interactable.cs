using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Makes a scene node a draggable object. Captures on creation and on its first frame the state a reset returns to,
/// raises its pick-up and release events, reads and rewrites the sorting of all its sprite views as one block, and
/// resolves where it lands when it is let go (<see cref="InteractedWith"/>, <see cref="DetectNearestGround"/>).
/// The node needs a box collider and at least one sprite view on itself or below.
/// </summary>
public partial class Interactable : Behaviour
{
    public delegate void OnTocuhStart();
    public delegate void OnTocuhEnded();

    /// <summary>Colliders of the placing areas this object may be dropped into, in order of preference.</summary>
    public Collider[] arrayOfAreasToCollideWith = Array.Empty<Collider>();

    public bool onlyplay_sound;
    public bool check_drinking_or_eating;

    /// <summary>The drag controller may pick the object; lockers, doors and generators switch it; reset restores it.</summary>
    public bool isAllowToDrag = true;

    /// <summary>A drop with no allowed area nearby stays on a ground line it touches or searches downwards (true),
    /// or glides straight to the nearest ground below (false).</summary>
    public bool isCheckDownwards = true;

    /// <summary>The object starts standing on a ground line: sorted into the world on its first frame and after a reset.</summary>
    public bool isAlreadyOnGround;

    /// <summary>On the first frame the allowed areas become the nodes "coal placing" and "coal placing2".</summary>
    public bool its_coals;

    public bool isAllowToChangeAnimation = true;

    /// <summary>Played by name on the object's animator when it is placed.</summary>
    public AnimationClip? animationToTrigger;

    /// <summary>Played once on the sound service's effect source when the object is picked up.</summary>
    public AudioClip? tappingSound;

    /// <summary>The object's own placed sounds, used when the placing area has none.</summary>
    public AudioClip[] arrayOfObjectPlacedSounds = Array.Empty<AudioClip>();

    /// <summary>The object has a looping sound of its own (an audio source is added on the first frame).</summary>
    public bool isLoopType;

    public float ClipVolume = 0.5f;
    public AudioSource? myAudioSource;

    public Vector3 originalScale;
    public Vector3 originalPosition;

    /// <summary>Local Euler angles on the first frame.</summary>
    public Vector3 originalRotation;

    internal Node? initParent;
    internal int initSortingOrder;
    internal bool initAllowToDrag;
    internal bool initChildOfPAO;
    internal Sprite? initSprite;

    /// <summary>The object sits in a placing area; such objects stay out of the world depth sort.</summary>
    public bool ChildOfPAO;

    /// <summary>A reset gives the sprite view on the object's own node back the sprite it had on the first frame.</summary>
    public bool setMySpriteOnReset;

    /// <summary>A reset destroys the object instead of returning it.</summary>
    public bool deleteOnReset;

    /// <summary>Raised when the drag controller picks the object up.</summary>
    public event OnTocuhStart? OnTouchDown;

    /// <summary>Raised when the object is released, before its drop resolution.</summary>
    public event OnTocuhEnded? OnTouchEnded;

    /// <summary>Activated at pick-up and deactivated after the drop resolution.</summary>
    public Node? ObjectToTurnOnTap;

    public ParticleEmitter? water;
    public bool if_it_catch;
    public bool if_it_water_tank;

    /// <summary>
    /// A draggable object takes the presses on its collider, so a prop behind it (a crate, a machine) does not react
    /// to the finger that picks it up.
    /// </summary>
    protected override bool TakesPresses => isAllowToDrag;

    // The initial place is taken once: by the object's own creation and first frame, or earlier by
    // TakeInitialPlaceNow when something is about to move it before its behaviours wake.
    private bool initialPlaceTaken;

    protected override void OnCreate()
    {
        TakeCreationPlaceOnce();
        Node.Layer = Layers.NameToLayer("InteractableObject");
        AddPressHooksIfUsed();
    }

    protected void TakeCreationPlaceOnce()
    {
        if (!initialPlaceTaken) TakeCreationPlace();
    }

    /// <summary>Takes the scale and local position a reset returns to (at creation, or in <see cref="TakeInitialPlaceNow"/>).</summary>
    protected virtual void TakeCreationPlace()
    {
        originalScale = Node.LocalScale;
        originalPosition = Node.LocalPosition;
    }

    private void TakeFirstFramePlace()
    {
        initParent = Node.Parent;
        initChildOfPAO = ChildOfPAO;
        originalRotation = Node.LocalEulerAngles;
        initAllowToDrag = isAllowToDrag;
        if (setMySpriteOnReset) initSprite = GetComponent<SpriteView>()?.sprite;
        initSortingOrder = GetLowesetSortingOrder();
        initialPlaceTaken = true;
    }

    /// <summary>
    /// Takes the object's initial place now, unless it has one already. For an object whose behaviours have not
    /// woken yet (one authored hidden): whatever moves it before it is first shown (a saved world put back) must not
    /// become the place a reset sends it to.
    /// </summary>
    internal void TakeInitialPlaceNow()
    {
        if (initialPlaceTaken) return;
        TakeCreationPlace();
        TakeFirstFramePlace();
    }

    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        initialPlaceTaken = false; // a copy takes the place it is made at
    }

    protected override void OnFirstFrame()
    {
        if (its_coals) arrayOfAreasToCollideWith = CoalPlacings();
        if (!initialPlaceTaken) TakeFirstFramePlace();
        if (isLoopType)
            myAudioSource = Node.AddComponent<AudioSource>(s =>
            {
                s.playOnCreate = false;
                s.loop = true;
                s.volume = ClipVolume;
            });
        if (isAlreadyOnGround) ChangeMySortingOrderAccordingToWorld();
    }

    private Collider[] CoalPlacings()
    {
        var found = new List<Collider>();
        foreach (var name in new[] { "coal placing", "coal placing2" })
        {
            var collider = SceneLoader.Find(name)?.GetComponent<Collider>();
            if (collider != null) found.Add(collider);
            else Log.Warning($"Interactable on {Node.Path}: its_coals needs a node \"{name}\" with a collider");
        }
        return found.ToArray();
    }

    // ---- events ----------------------------------------------------------------------------------------------

    /// <summary>Raises <see cref="OnTouchDown"/>.</summary>
    public void StartAction() => OnTouchDown?.Invoke();

    /// <summary>Raises <see cref="OnTouchEnded"/>.</summary>
    public void EndAction() => OnTouchEnded?.Invoke();

    // ---- hooks for the kinds of object that extend the drag ---------------------------------------------------

    /// <summary>Runs at pick-up before the tapping sound (a character remembers its pose here).</summary>
    protected internal virtual void PrepareForDrag() { }

    /// <summary>Runs at pick-up once the object is detached and raised (a garment shows its unfolded look here).</summary>
    protected internal virtual void ShowCarriedLook() { }

    /// <summary>Runs at reset once the first collider is enabled again (a garment refits its collider here).</summary>
    protected internal virtual void RefitAfterReset() { }

    /// <summary>A placing area that drives this object's animator went back to the animator's first clip.</summary>
    protected internal virtual void RestingPoseChanged(AnimationClip restingClip) { }

    /// <summary>A character standing in the scene rather than in the character bar; characters override it.</summary>
    protected internal virtual bool IsCharacterOutsideBar => false;

    // ---- sounds ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A placing area's placed sound (looping on the area's own source when <paramref name="isLoop"/>), or else one
    /// of the object's own placed sounds.
    /// </summary>
    public void PlayARandomPlaceOrItemSound(AudioClip[]? PODSounds, bool isLoop, AudioSource? mySource)
    {
        if (PODSounds is { Length: > 0 })
        {
            var c = PODSounds[Rng.Range(0, PODSounds.Length)];
            if (isLoop)
            {
                if (mySource == null) return;
                mySource.clip = c;
                mySource.Play();
            }
            else SoundManager.instance?.PlayEffect(c);
            return;
        }
        if (arrayOfObjectPlacedSounds.Length == 0) return;
        if (isLoopType) PlayLoopSound();
        else SoundManager.instance?.PlayEffect(arrayOfObjectPlacedSounds[Rng.Range(0, arrayOfObjectPlacedSounds.Length)]);
    }

    /// <summary>The object's own looping source plays one of its placed sounds.</summary>
    public void PlayLoopSound()
    {
        if (myAudioSource == null || arrayOfObjectPlacedSounds.Length == 0) return;
        myAudioSource.clip = arrayOfObjectPlacedSounds[Rng.Range(0, arrayOfObjectPlacedSounds.Length)];
        myAudioSource.Play();
    }

    /// <summary>The object's own looping source stops and forgets its clip.</summary>
    public void StopLoopSound()
    {
        if (myAudioSource == null) return;
        myAudioSource.Stop();
        myAudioSource.clip = null;
    }

    // ---- sorting ---------------------------------------------------------------------------------------------

    /// <summary>Every sprite view on the node and below, active or not, depth-first from the node (lent: dispose it).</summary>
    protected ScratchList<SpriteView> SpriteViews()
    {
        var views = ScratchList<SpriteView>.Rent();
        Node.GetComponentsInChildren(views.Items, includeInactive: true);
        return views;
    }

    public int GetLowesetSortingOrder()
    {
        using var views = SpriteViews();
        return LowestOrder(views.Items);
    }

    public int GetHighestSortingOrder()
    {
        using var views = SpriteViews();
        if (views.Count == 0) return 0;
        var high = int.MinValue;
        foreach (var v in views) high = Math.Max(high, v.sortingOrder);
        return high;
    }

    private static int LowestOrder(List<SpriteView> views)
    {
        if (views.Count == 0) return 0;
        var low = int.MaxValue;
        foreach (var v in views) low = Math.Min(low, v.sortingOrder);
        return low;
    }

    /// <summary>
    /// The order a tap compares: the object's own view, raised by its visible parts, so things placed inside it and
    /// invisible parts do not count. A part belongs to the nearest object above it: the picture of a cookie on a
    /// tray is drawn by a child of the cookie, and must not lift the tray's order to the cookie's.
    /// </summary>
    public int GetHighestSortingOrderTapping()
    {
        using var views = SpriteViews();
        if (views.Count == 0) return 0;
        var order = views[0].sortingOrder;
        foreach (var v in views)
            if (v.color.a > 0 && v.Node.GetComponentInParent<Interactable>() == this) order = Math.Max(order, v.sortingOrder);
        return order;
    }

    /// <summary>The sorting-layer rank: 0 for "Default", 1 for "Character_Layer", -1 for neither; the last view decides.</summary>
    public int returnSortingLayer()
    {
        var rank = -1;
        using var views = SpriteViews();
        foreach (var v in views)
        {
            if (v.sortingLayer == "Default")
            {
                rank = 0;
                Log.Info("DefaultLayer");
            }
            else if (v.sortingLayer == "Character_Layer")
            {
                rank = 1;
                Log.Info("CharacterLayer");
            }
        }
        return rank;
    }

    /// <summary>Moves the block of sprite views so its lowest part lands on <paramref name="l"/>; not while dragged.</summary>
    public void ChangeMySortingOrderAccordingToPlace(int l, string sortingOrderLayer)
    {
        if (ItemMover.selectedItem == Node) return;
        ChangeMySortingOrderAccordingToGround(l, sortingOrderLayer);
    }

    /// <summary>Moves the block of sprite views so its lowest part lands on <paramref name="l"/>.</summary>
    public void ChangeMySortingOrderAccordingToGround(int l, string sortingOrderLayer)
    {
        using var views = SpriteViews();
        if (views.Count == 0) return;
        var low = LowestOrder(views.Items);
        foreach (var v in views)
        {
            v.sortingLayer = sortingOrderLayer;
            v.sortingOrder = l + (v.sortingOrder - low);
        }
    }

    /// <summary>Every sprite view on the node and its active descendants goes to a sorting layer.</summary>
    internal void MoveSpritesToLayer(string layer)
    {
        using var views = ScratchList<SpriteView>.Rent();
        Node.GetComponentsInChildren(views.Items);
        foreach (var v in views) v.sortingLayer = layer;
    }
}
