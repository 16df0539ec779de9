using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A ride seat that keeps its rider drawn one step above the seat's picture: the rider (the first child of this
/// node) gets a sorting group while it sits, and loses it when it leaves.
/// </summary>
public sealed class add_groups_thory : Behaviour
{
    /// <summary>The seat's picture.</summary>
    public Node? horse_no;
    public int sortorder;
    public Node? character_holder;
    public bool run_one_time;
    public bool start_sorting_order;

    private SortingGroup? _group;
    // A rider that brought a sorting group of its own keeps it, with its own order given back.
    private int? _ownOrder;

    protected override void OnFirstFrame() => sortorder = 0;

    protected override void OnFrame()
    {
        var taken = Node.ChildCount > 0;
        if (taken && !run_one_time) Seat(Node.GetChild(0));
        else if (!taken && run_one_time) Unseat();
    }

    private void Seat(Node rider)
    {
        sortorder = horse_no?.GetComponent<SpriteView>()?.sortingOrder ?? 0;
        character_holder = rider;
        var own = rider.GetComponent<SortingGroup>();
        _ownOrder = own?.sortingOrder;
        _group = own ?? rider.AddComponent<SortingGroup>();
        sortorder += 1;
        _group.sortingOrder = sortorder;
        run_one_time = true;
        start_sorting_order = true;
    }

    private void Unseat()
    {
        if (_group != null)
        {
            if (_ownOrder is { } order) _group.sortingOrder = order;
            else Component.Destroy(_group);
        }
        _group = null;
        _ownOrder = null;
        sortorder = 0;
        run_one_time = false;
        start_sorting_order = false;
    }
}
