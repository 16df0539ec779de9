using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The cash machine: every tap on its collider pushes a note out of its slot with the machine's sound (slot 44).
/// From the third tap on, each new note takes the place of an older one, so two notes of its making are about at a
/// time.
/// </summary>
public class atm_machine : Behaviour, IContentRequirements
{
    private const string BillName = "bill(Clone)";
    private const int BillOrder = 13;
    private const float PushOutY = -2.77f;
    private const float PushOutSeconds = 0.2f;

    /// <summary>The note template; its copies are named "bill(Clone)".</summary>
    public Node? bill;

    /// <summary>-1 at the start; one more per tap, up to 1.</summary>
    public int count = -1;

    /// <summary>Parent of the notes handed out.</summary>
    public Node? hold_temp_bill;

    /// <summary>Where a note is created.</summary>
    public Node? point;

    public void CheckContent(ContentProblems problems)
    {
        problems.Require(bill != null, "atm_machine.bill must be set");
        problems.Require(bill == null || bill.Name == "bill", $"atm_machine.bill must be named \"bill\" so its copies are \"{BillName}\"");
        problems.Require(hold_temp_bill != null && point != null, "atm_machine.hold_temp_bill and atm_machine.point must be set");
    }

    protected override void OnFirstFrame() => count = -1;

    protected override void OnPointerDown()
    {
        if (bill == null) return;
        sound_controller.instance?.playsound(SoundSlot.Atm);
        count++;
        var at = point?.Position ?? Node.Position;
        var note = Node.Instantiate(bill, at, hold_temp_bill);
        note.SetActive(true);
        note.Rotation = bill.Rotation;
        var view = note.GetComponentInChildren<SpriteView>();
        if (view != null) view.sortingOrder = BillOrder;
        note.TweenLocalPositionY(PushOutY, PushOutSeconds).SetEase(Ease.Linear);
        if (count < 2) return;
        count = 1;
        RemoveAnOlderBill(note);
    }

    /// <summary>
    /// The first note of the scene named "bill(Clone)" other than the one just pushed out: a tap always leaves the new
    /// note in the slot, wherever the older ones have been carried.
    /// </summary>
    private static void RemoveAnOlderBill(Node fresh)
    {
        var scene = fresh.Scene;
        if (scene == null) return;
        foreach (var root in scene.Roots)
        {
            var old = FindBill(root, fresh);
            if (old == null) continue;
            Node.Destroy(old);
            return;
        }
    }

    private static Node? FindBill(Node n, Node fresh)
    {
        if (n != fresh && n.Name == BillName && !n.IsDestroyed && n.ActiveInHierarchy) return n;
        for (var i = 0; i < n.ChildCount; i++)
            if (FindBill(n.GetChild(i), fresh) is { } found) return found;
        return null;
    }
}
