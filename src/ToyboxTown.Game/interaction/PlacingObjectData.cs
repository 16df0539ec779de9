using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A region objects can be dropped into: a shelf with slots, a plate, a chair, a hand, a bin. Its points are nodes;
/// a point is occupied exactly while it has a child. An area without points adopts what is dropped where it lies.
/// </summary>
public class PlacingObjectData : Behaviour
{
    public delegate void ObjectPlacedTo(Node objectPlacingPoint);

    /// <summary>An object placed into a point shrinks to nothing and is then reset (eaten food, thrown rubbish).</summary>
    public bool isTouchedObjectReset;

    /// <summary>When false and <see cref="objectForReference_SP"/> is set, the placing order and layer follow it.</summary>
    public bool isManualMode;

    public SpriteView? objectForReference_SP;
    public int sortingOrderOfPlacingObject;
    public string sortingLayerNameOfPlacingObject = "Default";

    /// <summary>When enabled, the points are rebuilt from the node's direct children in child order.</summary>
    public bool isAutoGet;

    public Node[] arrayOfPoints = Array.Empty<Node>();

    /// <summary>Read by the character drop resolution: empty the character's hands when it is placed here.</summary>
    public bool ResetHandItemsOnPlace;

    /// <summary>Re-sort the placed object only when its move to the point has completed.</summary>
    public bool SetMeAfterPlacing;

    /// <summary>Placing here plays <see cref="clipToPlay"/> on <see cref="MyParent"/> instead of on the placed object.</summary>
    public bool UseAnimattorOfParent;

    public Animator? MyParent;
    public AnimationClip? clipToPlay;
    public AudioClip[] arrayOfObjectPlacedSounds = Array.Empty<AudioClip>();

    /// <summary>The area has its own looping source; placed sounds loop on it.</summary>
    public bool isLoopType;

    public float ClipVolume = 0.5f;

    /// <summary>Raised when an object has arrived at a point.</summary>
    public event ObjectPlacedTo? OnObjectPlaced;

    public AudioSource? myAudioSource;

    /// <summary>The area's own collider; disabled while the area is carried inside a dragged object.</summary>
    public Collider? myCollider2D;

    public bool ForOnceTimeCalling = true;

    /// <summary>The sorting order for a placed object's lowest sprite view.</summary>
    public int getSortingOrderToPlace
    {
        get
        {
            if (!isManualMode && objectForReference_SP != null)
                sortingOrderOfPlacingObject = objectForReference_SP.sortingOrder + 1;
            return sortingOrderOfPlacingObject;
        }
    }

    public string getSortingLayerNameToPlace
    {
        get
        {
            if (!isManualMode && objectForReference_SP != null)
                sortingLayerNameOfPlacingObject = objectForReference_SP.sortingLayer;
            return sortingLayerNameOfPlacingObject;
        }
    }

    protected override void OnEnable()
    {
        if (isAutoGet && !IsChildren(arrayOfPoints)) arrayOfPoints = Node.Children.ToArray();
        if (!isManualMode && objectForReference_SP != null)
            sortingOrderOfPlacingObject = objectForReference_SP.sortingOrder + 1;
        if (UseAnimattorOfParent && FirstPointHolds())
        {
            Log.Info("here");
            ForOnceTimeCalling = false;
            SetParentAnimationAllowed(false);
            if (clipToPlay != null) MyParent?.Play(clipToPlay.name);
        }
    }

    // An area shown again (a locker opened) keeps its point list when its children are still the points, rather
    // than making a new one at every opening.
    private bool IsChildren(Node[] points)
    {
        var children = Node.Children;
        if (points.Length != children.Count) return false;
        for (var i = 0; i < points.Length; i++)
            if (points[i] != children[i]) return false;
        return true;
    }

    protected override void OnFirstFrame()
    {
        myCollider2D = GetComponent<Collider>();
        if (myCollider2D != null) myCollider2D.isTrigger = true;
        ForOnceTimeCalling = true;
        if (isLoopType)
            myAudioSource = Node.AddComponent<AudioSource>(s =>
            {
                s.playOnCreate = false;
                s.loop = true;
                s.volume = ClipVolume;
            });
    }

    protected override void OnFrame()
    {
        if (!UseAnimattorOfParent || FirstPointHolds() || ForOnceTimeCalling) return;
        Log.Info("Calling From Placing Area");
        ForOnceTimeCalling = true;
        SetParentAnimationAllowed(true);
        if (MyParent == null || MyParent.clips.Count == 0) return;
        var rest = MyParent.clips[0];
        MyParent.Play(rest.name);
        MyParent.Node.GetComponent<Interactable>()?.RestingPoseChanged(rest);
    }

    private bool FirstPointHolds() => arrayOfPoints.Length > 0 && arrayOfPoints[0] is { ChildCount: > 0 };

    private void SetParentAnimationAllowed(bool allowed)
    {
        var owner = MyParent?.Node.GetComponent<Interactable>();
        if (owner != null) owner.isAllowToChangeAnimation = allowed;
    }

    /// <summary>Tells the listeners that <paramref name="pointObject"/> was filled.</summary>
    public void PlayObjectPlacedEvent(Node pointObject) => OnObjectPlaced?.Invoke(pointObject);

    public void StopLoopSound()
    {
        if (myAudioSource == null) return;
        myAudioSource.Stop();
        myAudioSource.clip = null;
    }
}
