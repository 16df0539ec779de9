using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Switches the hand colliders of up to seven characters from the pointer: on while the pointer is held, for the
/// characters out of the character bar; off for characters in the bar, and off for everyone once a release has been
/// resolved. Slot K names character K's two hand colliders and its standing point in the bar (slots run 7 down to 1);
/// a slot left empty is skipped.
/// </summary>
public class character_pickup_fall_inbar : Behaviour
{
    public Collider? lefthand7;
    public Collider? righthand7;
    public bool its_in_bar7;
    public Node? ch7;
    public Collider? lefthand6;
    public Collider? righthand6;
    public bool its_in_bar6;
    public Node? ch6;
    public Collider? lefthand5;
    public Collider? righthand5;
    public bool its_in_bar5;
    public Node? ch5;
    public Collider? lefthand4;
    public Collider? righthand4;
    public bool its_in_bar4;
    public Node? ch4;
    public Collider? lefthand3;
    public Collider? righthand3;
    public bool its_in_bar3;
    public Node? ch3;
    public Collider? lefthand2;
    public Collider? righthand2;
    public bool its_in_bar2;
    public Node? ch2;
    public Collider? lefthand1;
    public Collider? righthand1;
    public bool its_in_bar1;
    public Node? ch1;

    private const int SlotCount = 7;

    // A release turns the hands off only once the drag controller has resolved the drop (0.05 s later), so an object
    // let go over a hand still finds it on.
    private bool releasePending;

    protected override void OnFrame()
    {
        for (var k = SlotCount; k >= 1; k--)
        {
            var inBar = StandsInBar(k);
            SetInBar(k, inBar);
            if (inBar) SetHands(k, false);
        }

        if (Input.GetMouseButton(0))
            for (var k = SlotCount; k >= 1; k--)
                if (!InBar(k)) SetHands(k, true);

        if (Input.GetMouseButtonUp(0)) releasePending = true;
        if (releasePending && !Input.GetMouseButton(0) && ItemMover.selectedItem == null)
        {
            releasePending = false;
            for (var k = SlotCount; k >= 1; k--) SetHands(k, false);
        }
    }

    /// <summary>
    /// Whether character K stands in the bar: it stands on one of the bar's standing points. The bar's make-room
    /// shuffle moves characters to other points, so point K may hold someone else while K is out in the scene, or be
    /// empty while K stands on its neighbour; without a character behind the hands, point K holding a child decides.
    /// </summary>
    private bool StandsInBar(int k)
    {
        var (left, right, _, point) = Slot(k);
        var hand = left ?? right;
        var bar = CharacterBarController.instance;
        if (bar != null && hand?.Node.GetComponentInParent<CharacterManager>() is { } character)
            return bar.IsStandingPoint(character.Node.Parent);
        return point is { ChildCount: > 0 };
    }

    private void SetHands(int k, bool on)
    {
        var (left, right, _, _) = Slot(k);
        if (left != null) left.enabled = on;
        if (right != null) right.enabled = on;
    }

    private (Collider? left, Collider? right, bool inBar, Node? point) Slot(int k) => k switch
    {
        7 => (lefthand7, righthand7, its_in_bar7, ch7),
        6 => (lefthand6, righthand6, its_in_bar6, ch6),
        5 => (lefthand5, righthand5, its_in_bar5, ch5),
        4 => (lefthand4, righthand4, its_in_bar4, ch4),
        3 => (lefthand3, righthand3, its_in_bar3, ch3),
        2 => (lefthand2, righthand2, its_in_bar2, ch2),
        1 => (lefthand1, righthand1, its_in_bar1, ch1),
        _ => (null, null, false, null),
    };

    private bool InBar(int k) => Slot(k).inBar;

    private void SetInBar(int k, bool inBar)
    {
        switch (k)
        {
            case 7: its_in_bar7 = inBar; break;
            case 6: its_in_bar6 = inBar; break;
            case 5: its_in_bar5 = inBar; break;
            case 4: its_in_bar4 = inBar; break;
            case 3: its_in_bar3 = inBar; break;
            case 2: its_in_bar2 = inBar; break;
            case 1: its_in_bar1 = inBar; break;
        }
    }
}
