using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A dispenser that answers taps on its own collider (a fruit crate, a bread basket, a drinks fridge): each tap takes
/// the next object of a pool the scene prepared and either drops it at <see cref="instantiationPoint"/>, from where
/// its drop resolution lets it fall into a placing area or onto the ground, or puts it under the finger to be dragged
/// away. Objects are never copied: the pool is a fixed set of scene objects, and one still out in the scene is taken
/// back when its turn comes again.
/// </summary>
public partial class ObjectGenerator : Behaviour, IContentRequirements
{
    /// <summary>The pool; each node carries an <see cref="Interactable"/>.</summary>
    public Node[] arrayOfObjectsHolding = Array.Empty<Node>();

    /// <summary>Hide every pooled object on the first frame.</summary>
    public bool isObjectToHideAutoAtStart;

    /// <summary>Index of the next pooled object to hand out.</summary>
    public int currentIndexToActive;

    /// <summary>Where objects that are dropped rather than handed to the finger appear.</summary>
    public Node? instantiationPoint;

    /// <summary>When the pool is used up, start again with its first object.</summary>
    public bool isGenerateInfinite = true;

    /// <summary>Hand the object to the finger instead of dropping it at the spawn point.</summary>
    public bool isObjectPickWhenClick;

    /// <summary>Played once on the sound service's effect source on every accepted tap.</summary>
    public AudioClip? tappingSound;

    public void CheckContent(ContentProblems problems)
    {
        for (var i = 0; i < arrayOfObjectsHolding.Length; i++)
            problems.Require(arrayOfObjectsHolding[i]?.GetComponent<Interactable>() != null,
                $"ObjectGenerator.arrayOfObjectsHolding[{i}] must be a node with an Interactable");
        problems.Require(isObjectPickWhenClick || instantiationPoint != null,
            "ObjectGenerator.instantiationPoint must be set on a generator that drops its objects");
    }

    protected override void OnFirstFrame()
    {
        if (arrayOfObjectsHolding.Length == 0)
            Log.Warning($"ObjectGenerator on {Node.Path}: the pool is empty; its taps hand out nothing");
        foreach (var pooled in arrayOfObjectsHolding)
        {
            var item = pooled?.GetComponent<Interactable>();
            if (item == null)
            {
                Log.Warning($"ObjectGenerator on {Node.Path}: pooled node {pooled?.Path ?? "(none)"} has no Interactable; it is skipped");
                continue;
            }
            item.isAllowToDrag = false;
            if (isObjectToHideAutoAtStart) pooled!.SetActive(false);
        }
    }

    protected override void OnPointerDown()
    {
        if (GameManager.Instance.ForUI || ItemMover.selectedItem != null) return;
        CameraController.stop = true;
        if (tappingSound != null) SoundManager.instance?.effectSource?.PlayOneShot(tappingSound);

        var next = NextPooledObject();
        if (next != null)
        {
            HandOut(next);
            currentIndexToActive++;
        }
        else DropSpareChild();
    }

    protected override void OnPointerUp()
    {
        if (!GameManager.Instance.ForUI) CameraController.stop = false;
    }

    /// <summary>
    /// The object whose turn it is, wrapping round when the pool is infinite; null once a finite pool is used up.
    /// An entry without an <see cref="Interactable"/> is passed over, and an empty pool, or one where no entry has
    /// one, counts as used up, so a tap never fails and never loops.
    /// </summary>
    private Interactable? NextPooledObject()
    {
        var size = arrayOfObjectsHolding.Length;
        for (var tries = 0; tries < size; tries++)
        {
            if (currentIndexToActive >= size)
            {
                if (!isGenerateInfinite) return null;
                currentIndexToActive = 0;
            }
            var pooled = arrayOfObjectsHolding[currentIndexToActive];
            if (pooled is { IsDestroyed: false } && pooled.GetComponent<Interactable>() is { } item) return item;
            currentIndexToActive++;
        }
        return null;
    }

    private void HandOut(Interactable o)
    {
        var node = o.Node;
        node.SetParent(null, keepWorld: true);
        // Taken back while it still glided somewhere: the old glide would carry it off again.
        Tweens.Kill(node);
        node.SetActive(true);
        o.isAllowToDrag = true;

        if (isObjectPickWhenClick)
        {
            var pointer = Input.MousePosition;
            var screen = new Vector3(pointer.X, pointer.Y, 0);
            var cam = Camera.main;
            if (cam != null) node.Position = cam.ScreenToWorldPoint(screen) with { Z = 0 };
            ItemMover.instance?.OnTouchBegin(screen);
            // The pick may refuse it (a mini-game holds the pointer, something else is on top there): it is not
            // left hanging in the air but lands like any object let go.
            if (ItemMover.selectedItem != node) o.InteractedWith();
            return;
        }

        node.Position = SpawnPosition();
        o.InteractedWith();
    }

    /// <summary>
    /// A used-up finite pool drops the generator's second child instead (a crate's spare contents), resolving it
    /// while it is still the generator's child. Afterwards it leaves the generator if the drop left it there; a
    /// spare that has taken its place stays for the next tap (taken out undropped, it would be lost, hidden or not).
    /// </summary>
    private void DropSpareChild()
    {
        if (Node.ChildCount < 2) return;
        var c = Node.GetChild(1);
        var item = c.GetComponent<Interactable>();
        if (item == null)
        {
            Log.Warning($"ObjectGenerator on {Node.Path}: spare child {c.Path} has no Interactable; it is left in place");
            return;
        }
        c.SetActive(true);
        c.Position = SpawnPosition();
        item.isAllowToDrag = true;
        item.InteractedWith();
        if (c.Parent == Node) c.SetParent(null, keepWorld: true);
    }

    private Vector3 SpawnPosition() => instantiationPoint?.Position ?? Node.Position;
}
