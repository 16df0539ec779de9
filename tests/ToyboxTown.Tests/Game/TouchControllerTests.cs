/*
 * Checks how a press picks one object by drawing order and which callbacks that object then gets.
 * WithSelector starts a scene holding the controller, and AddProp puts square props into it that
 * write "down", "drag" and "up" into a list. Each test moves the finger, steps frames and compares
 * that list, the log or the controller's current selection.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class TouchControllerTests
{
    private sealed class Prop
    {
        public readonly List<string> Calls = new();
        public Node Node = null!;
    }

    /// <summary>
    /// The two flags give three kinds of prop: without a handler, with a handler whose callbacks
    /// are unset, and with callbacks that record. When handler is false, dragable and callbacks
    /// have no effect.
    /// </summary>
    private static Prop AddProp(PlayFixture f, string name, Vector3 at, int order, bool dragable = true,
        bool handler = true, bool callbacks = true)
    {
        var prop = new Prop { Node = f.Scene.CreateNode(name) };
        prop.Node.LocalPosition = at;
        prop.Node.AddComponent<SpriteView>(v => { v.sprite = f.Host.Sprites.Get("square"); v.sortingOrder = order; });
        prop.Node.AddComponent<BoxCollider>();
        if (!handler) return prop;
        prop.Node.AddComponent<ActionHandler>(h =>
        {
            h.isDragable = dragable;
            if (!callbacks) return;
            h.OnMouseDown = () => prop.Calls.Add("down");
            h.OnMouseDrag = () => prop.Calls.Add("drag");
            h.OnMouseUp = () => prop.Calls.Add("up");
        });
        return prop;
    }

    private static PlayFixture WithSelector()
    {
        var f = new PlayFixture();
        f.Scene.CreateNode("Selector").AddComponent<TouchController>();
        f.Host.Step();
        return f;
    }

    [Fact]
    public void A_press_selects_the_highest_order_then_drags_while_held_and_releases_once()
    {
        using var f = WithSelector();
        var low = AddProp(f, "Low", Vector3.Zero, 3);
        var high = AddProp(f, "High", Vector3.Zero, 7);
        f.Press(Vector3.Zero);
        // Each held frame adds one "drag", so two frames give two. The step after the release adds
        // nothing, which shows that "up" comes once.
        f.Host.StepFrames(2);
        f.Release();
        f.Host.Step();
        Assert.Empty(low.Calls);
        Assert.Equal(new[] { "down", "drag", "drag", "up" }, high.Calls);
        Assert.True(f.Host.Log.Contains("Object Selected /High"));
        Assert.Null(TouchController.instance!.SelectedItem);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    [InlineData(1, true)]
    public void Only_objects_drawn_above_order_zero_can_be_selected(int order, bool selected)
    {
        using var f = WithSelector();
        var prop = AddProp(f, "Prop", Vector3.Zero, order);
        f.Press(Vector3.Zero);
        Assert.Equal(selected, prop.Calls.Contains("down"));
        // The two outcomes exclude each other: the order 1 prop is pressed and logs no miss, while
        // orders 0 and -2 log the miss and get no "down".
        Assert.Equal(!selected, f.Host.Log.Contains("Nothing Selected "));
    }

    [Fact]
    public void Without_dragging_holding_calls_nothing_but_the_release_still_calls_up()
    {
        using var f = WithSelector();
        var prop = AddProp(f, "Prop", Vector3.Zero, 2, dragable: false);
        f.Press(Vector3.Zero);
        f.Host.StepFrames(3);
        f.Release();
        Assert.Equal(new[] { "down", "up" }, prop.Calls);
    }

    [Fact]
    public void While_stopped_presses_drags_and_the_release_of_an_earlier_selection_are_ignored()
    {
        using var f = WithSelector();
        var prop = AddProp(f, "Prop", Vector3.Zero, 2);
        f.Press(Vector3.Zero);
        // Set while the prop is already held. The list must stay at its one "down": the held frame
        // adds no "drag", the first release no "up", and the second press and release add nothing.
        TouchController.IsStop = true;
        f.Host.Step();
        f.Release();
        f.Press(Vector3.Zero);
        f.Release();
        Assert.Equal(new[] { "down" }, prop.Calls);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_picked_object_without_a_handler_or_without_callbacks_is_selected_and_released_quietly(
        bool handler, bool callbacks)
    {
        using var f = WithSelector();
        AddProp(f, "Bare", Vector3.Zero, 2, handler: handler, callbacks: callbacks);
        f.Press(Vector3.Zero);
        Assert.Equal("/Bare", TouchController.instance!.SelectedItem?.Path);
        f.Host.Step();
        f.Release();
        Assert.Null(TouchController.instance.SelectedItem);
        Assert.Empty(f.Host.Exceptions);
    }

    [Fact]
    public void The_score_is_the_highest_order_in_the_subtree_or_minus_one_without_sprites()
    {
        using var f = WithSelector();
        var prop = AddProp(f, "Prop", Vector3.Zero, 2);
        var child = f.Scene.CreateNode("Hidden", prop.Node);
        // The child is hidden and still counts: its 9 beats the prop's own 2. The empty node
        // scores -1, which is below the orders that can be selected.
        child.SetActive(false);
        child.AddComponent<SpriteView>(v => v.sortingOrder = 9);
        Assert.Equal(9, TouchController.instance!.GetHighestSortingOrder(prop.Node));
        Assert.Equal(-1, TouchController.instance.GetHighestSortingOrder(f.Scene.CreateNode("Empty")));
    }
}
