using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The food truck's serving hatch: a tap on one of its five pictures ("food1" to "food5") serves that dish in the
/// hatch, growing in from half its size, with its sauce layer emptied, and hides the other four. The served dish
/// can be picked up once it has grown. <c>rect</c> k is the highlight of tap target k (its first child).
/// </summary>
public class truck_food_raycast : Behaviour
{
    private const float ServeSeconds = 0.3f;
    private static readonly Vector3 ServeStart = new(-1.45f, -0.62f, 0);
    private const float ServeY = -0.91f;
    private static readonly string[] TargetNames = ["food1", "food2", "food3", "food4", "food5"];

    public Node? rect1, rect2, rect3, rect4, rect5;
    public Node? food1, food2, food3, food4, food5;

    private Node?[] _rects = [];
    private Node?[] _dishes = [];
    private Node?[] _hatches = [];

    protected override void OnFirstFrame()
    {
        _rects = [rect1, rect2, rect3, rect4, rect5];
        _dishes = [food1, food2, food3, food4, food5];
        // Where each dish is served: a dish carried off to a table comes back to the hatch to be served again.
        _hatches = _dishes.Select(d => d?.Parent).ToArray();
        foreach (var dish in _dishes) EnableCollider(dish, false);
    }

    protected override void OnFrame()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        // A tap on a button or on an open popup above the truck is not a tap on the truck.
        if (UiPointer.IsOverUi() || Game_level_menu_controller.check_pause_is_true || PressWentToDraggable()) return;
        var camera = Camera.main;
        if (camera == null) return;
        var p = camera.ScreenToWorldPoint(Input.MousePosition);
        // The first tap target under the finger, so a floor or a wall collider registered earlier hides none.
        using var under = ScratchList<Collider>.Rent();
        Physics.OverlapPoint(new Vector2(p.X, p.Y), under.Items);
        foreach (var tapped in under)
        {
            var k = Array.IndexOf(TargetNames, tapped.Node.Name);
            if (k < 0) continue;
            Serve(k, tapped.Node);
            return;
        }
    }

    /// <summary>
    /// The press went to a thing a finger picks up (a dish set down in front of the pictures): it is that thing's.
    /// Serving on it too would take the dish the finger now holds back into the hatch, mid-drag.
    /// </summary>
    private static bool PressWentToDraggable()
    {
        for (var n = Input.PressTarget; n != null; n = n.Parent)
            if (n.GetComponent<Interactable>() is { isAllowToDrag: true }) return true;
        return false;
    }

    private void Serve(int k, Node target)
    {
        sound_controller.instance?.playsound(SoundSlot.FoodTruck);
        for (var i = 0; i < _dishes.Length; i++) BringHome(i);
        foreach (var d in _dishes) EnableCollider(d, false);

        var dish = _dishes[k];
        // Shown first: a dish's behaviours are created when it is first shown, and they must take its scene size and
        // place as its own, not the half size it grows in from.
        if (target.ChildCount > 0) target.GetChild(0).SetActive(true);
        dish?.SetActive(true);
        if (dish != null)
        {
            Tweens.Kill(dish);
            dish.LocalPosition = ServeStart;
            dish.LocalScale = new Vector3(0.5f, 0.5f, 0);
            if (dish.ChildCount > 0)
            {
                var holder = dish.GetChild(0);
                Tweens.Kill(holder); // a sauce still growing from the last serving
                holder.LocalScale = holder.LocalScale with { Y = 0f };
                if (holder.ChildCount > 0 && holder.GetChild(0).GetComponent<SpriteView>() is { } sauce)
                    sauce.color = Color.White with { a = 0f };
            }
        }

        if (dish != null)
        {
            var move = dish.TweenLocalPositionY(ServeY, ServeSeconds);
            var grow = dish.TweenScale(new Vector3(1, 1, 0), ServeSeconds);
            // Dishes 1 and 3 are ready at the end of the move, the others at the end of the growth; both last 0.3 s.
            (k == 0 || k == 2 ? move : grow).OnComplete(static d => EnableCollider(d, true), dish);
        }

        for (var i = 0; i < _rects.Length; i++)
        {
            if (i == k) continue;
            _rects[i]?.SetActive(false);
            if (_dishes[i] is not { } other) continue;
            Tweens.Kill(other); // a hidden dish is not made ready by the serving it was in the middle of
            other.SetActive(false);
        }
    }

    // A dish the child carried to a table or a hand goes back into the hatch before it is hidden or served again,
    // so the place it sat in is free and a hidden dish never fills a hand.
    private void BringHome(int i)
    {
        var dish = _dishes[i];
        if (dish == null || _hatches[i] is not { } hatch || dish.Parent == hatch) return;
        var item = dish.GetComponent<Interactable>();
        item?.ResetMe();
        if (dish.Parent == hatch) return;
        // Another dish still shown on this one's spot (a world restored out of step) made the reset place it anew;
        // the hatch is still where it is served from.
        dish.SetParent(hatch, keepWorld: false);
        if (item != null) item.ChildOfPAO = true;
    }

    private static void EnableCollider(Node? dish, bool on)
    {
        var c = dish?.GetComponent<Collider>();
        if (c != null) c.enabled = on;
    }
}
