/*
 * Checks how objects are layered on the ground and where they land when let go. GroundSortTests
 * mostly calls the sorting and ground search directly on objects placed by hand, so their
 * positions and sizes are chosen for who touches whom. DropInTheAirTests plays whole drags and
 * looks at an object during its fall. A lower order is drawn further behind, and numbering starts
 * at the fixture's minimumOrder. ItemMover's selectedItem and stop and Time.Scale are static state
 * shared with the code under test.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class GroundSortTests
{
    /// <summary>An object whose own view has the first order and whose child parts have the rest.</summary>
    private static Interactable Block(PlayFixture f, string name, Vector3 at, float size, params int[] orders)
    {
        // The first order goes to the item's own view, so at least one must be passed; the loop
        // below starts at index 1 for the parts.
        var item = f.Item(name, at, orders[0], size);
        for (var i = 1; i < orders.Length; i++)
        {
            var part = f.Scene.CreateNode($"{name}{i}", item.Node);
            part.AddComponent<SpriteView>(v => v.sortingOrder = orders[i]);
        }
        return item;
    }

    [Fact]
    public void The_chain_of_touching_objects_is_drawn_from_the_highest_behind_to_the_lowest_in_front()
    {
        using var f = new PlayFixture(minimumOrder: 10);
        var a = Block(f, "A", new Vector3(0, 2, 0), 2f, 0, 1, 2, 3);
        var b = Block(f, "B", new Vector3(0.5f, 1, 0), 1.2f, 4, 5);
        var c = Block(f, "C", new Vector3(0, -1, 0), 3f, 0, 1, 2, 3, 4, 5);
        // Puts one view on another layer, so the last check can show that sorting moves it to
        // Default.
        a.GetComponent<SpriteView>()!.sortingLayer = "Character_Layer";
        // A and C must not touch, or the test would not show that C is reached through B.
        Assert.False(a.GetComponent<Collider>()!.Overlaps(c.GetComponent<Collider>()!));

        a.ChangeMySortingOrderAccordingToWorld();

        // Numbers run on from the minimum of 10 by falling height: A at y 2 takes 10 to 13 for its
        // four views, B at y 1 takes 14 and 15, and C at y -1 takes 16 to 21. Each object keeps
        // its parts in their own order.
        Assert.Equal(new[] { 10, 11, 12, 13 }, PlayFixture.Orders(a));
        Assert.Equal(new[] { 14, 15 }, PlayFixture.Orders(b));
        Assert.Equal(new[] { 16, 17, 18, 19, 20, 21 }, PlayFixture.Orders(c));
        Assert.All(new[] { a, b, c }.SelectMany(i => i.Node.GetComponentsInChildren<SpriteView>(true)),
            v => Assert.Equal("Default", v.sortingLayer));
    }

    [Fact]
    public void Objects_in_placing_areas_are_neither_sorted_nor_followed_and_the_dragged_one_is_left_alone()
    {
        using var f = new PlayFixture();
        var o = f.Item("O", Vector3.Zero, 50, 1f);
        // ChildOfPAO marks it as lying in a placing area. Beyond is further out on the same side,
        // so keeping its 40 shows that the chain does not pass through Placed.
        var placed = f.Item("Placed", new Vector3(0.8f, 0.5f, 0), 30, 1f, configure: i => i.ChildOfPAO = true);
        var beyond = f.Item("Beyond", new Vector3(1.6f, 0.6f, 0), 40, 1f);
        var dragged = f.Item("Dragged", new Vector3(-0.8f, -0.2f, 0), 60, 1f);
        f.Host.Step();
        // Set by hand in place of a real drag; without it this object would be near enough to be
        // sorted along with O.
        ItemMover.selectedItem = dragged.Node;

        o.ChangeMySortingOrderAccordingToWorld();

        // O drops from 50 to the minimum of 0, as it is the only one left to number.
        Assert.Equal(new[] { 0 }, PlayFixture.Orders(o));
        Assert.Equal(new[] { 30 }, PlayFixture.Orders(placed));
        Assert.Equal(new[] { 40 }, PlayFixture.Orders(beyond));
        Assert.Equal(new[] { 60 }, PlayFixture.Orders(dragged));
    }

    [Fact]
    public void Of_two_objects_at_the_same_height_the_one_put_down_last_is_drawn_in_front_and_objects_above_join()
    {
        using var f = new PlayFixture();
        var o = f.Item("O", Vector3.Zero, 9, 1f);
        var twin = f.Item("Twin", new Vector3(0.5f, 0, 0), 3, 1f);
        var above = f.Item("Above", new Vector3(0, 4, 0), 7, 1f);
        var aside = f.Item("Aside", new Vector3(5, 4, 0), 7, 1f);
        o.ChangeMySortingOrderAccordingToWorld();
        // Above comes first as the highest, although it is 4 up and far from touching. Twin and O
        // share y 0, and O is in front because the sort was called on it. Aside stands 5 to the
        // side and keeps its 7.
        Assert.Equal((0, 1, 2), (PlayFixture.Orders(above)[0], PlayFixture.Orders(twin)[0], PlayFixture.Orders(o)[0]));
        Assert.Equal(7, PlayFixture.Orders(aside)[0]);

        // A third object put down against the group later keeps O in front of its twin.
        var third = f.Item("Third", new Vector3(-0.6f, -0.5f, 0), 1, 1f);
        f.Host.Step();
        third.ChangeMySortingOrderAccordingToWorld();
        Assert.True(PlayFixture.Orders(twin)[0] < PlayFixture.Orders(o)[0]);
        Assert.True(PlayFixture.Orders(o)[0] < PlayFixture.Orders(third)[0]);
    }

    [Fact]
    public void A_small_object_put_down_a_little_behind_a_big_one_is_drawn_in_front_rather_than_hidden()
    {
        using var f = new PlayFixture();
        var big = f.Item("Big", new Vector3(0, 0, 0), 0, 2f);
        var peeking = f.Item("Peeking", new Vector3(1.5f, 0.5f, 0), 0, 1f);
        // At y 0.3 it stands higher than Big at y 0, so height alone would draw it behind, where
        // Big would cover it completely.
        var small = f.Item("Small", new Vector3(0, 0.3f, 0), 0, 0.5f);
        big.ChangeMySortingOrderAccordingToWorld();
        peeking.ChangeMySortingOrderAccordingToWorld();
        small.ChangeMySortingOrderAccordingToWorld();
        Assert.True(PlayFixture.Orders(small)[0] > PlayFixture.Orders(big)[0], "wholly inside: in front");
        Assert.True(PlayFixture.Orders(peeking)[0] < PlayFixture.Orders(big)[0], "partly outside: depth decides");
    }

    [Fact]
    public void A_drop_glides_to_the_ground_whose_node_is_nearest_not_the_highest_one()
    {
        using var f = new PlayFixture();
        // High's node is 8 to the side and 2 below the cup, about 8.2 away, while the Low line is
        // only 5 below. Low has to win even though High is closer in height.
        f.Ground("High", 1, x: 8);
        f.Ground("Low", -2);
        var cup = f.Item("Cup", new Vector3(0, 3, 0), 5);
        f.Host.Step();
        cup.DetectNearestGround(false);
        f.StepSeconds(0.25f);
        // Still between start and floor after 0.25 s, which shows a glide and not a jump; it is
        // over by 0.55 s.
        Assert.True(cup.Node.Position.Y is > -2f and < 3f);
        f.StepSeconds(0.3f);
        Assert.Equal(new Vector3(0, -2, 0), cup.Node.Position);
    }

    [Fact]
    public void On_a_ground_line_it_stays_and_is_sorted_and_away_from_one_it_searches_below()
    {
        using var f = new PlayFixture(minimumOrder: 4);
        f.Ground("Floor", -2);
        // Lies 0.05 under the line at -2, which still counts as standing on it.
        var cup = f.Item("Cup", new Vector3(0, -2.05f, 0), 0);
        f.Host.Step();
        // Set beforehand so that the call can be seen to clear it.
        ItemMover.stop = true;
        cup.DetectNearestGround(true);
        Assert.Equal(new[] { 4 }, PlayFixture.Orders(cup));
        Assert.False(ItemMover.stop);
        // Now 3 above the line, so the same call has to search below and glide down.
        cup.Node.Position = new Vector3(0, 1, 0);
        cup.DetectNearestGround(true);
        f.StepSeconds(0.6f);
        Assert.Equal(-2f, cup.Node.Position.Y, 4);
    }

    [Fact]
    public void With_no_ground_below_within_reach_the_object_goes_home_instead_of_hanging_in_the_air()
    {
        using var f = new PlayFixture();
        // The node stands at x 150, 147 to the side of the drop point at x 3, which puts this
        // ground out of reach.
        f.Ground("Far", -3, x: 150, width: 400);
        var cup = f.Item("Cup", new Vector3(-4, -1, 0), 5, configure: i => i.isCheckDownwards = false);
        f.Host.Step();
        f.Carry(new Vector3(-4, -1, 0), new Vector3(3, 2, 0));
        Assert.Equal(new Vector3(-4, -1, 0), cup.Node.Position);
        // Going home gives back the old order as well as the old place.
        Assert.Equal(new[] { 5 }, PlayFixture.Orders(cup));
        Assert.False(ItemMover.stop);
    }
}

public sealed class DropInTheAirTests
{
    /// <summary>
    /// Includes inactive parts, so a single view left on the drag layer is enough to give true.
    /// </summary>
    private static bool OnDragLayer(Interactable item) =>
        item.Node.GetComponentsInChildren<SpriteView>(true).Any(v => v.sortingLayer == "Drag_Layer");

    [Fact]
    public void An_object_let_go_in_the_air_leaves_the_drag_layer_at_once_even_if_the_game_pauses_while_it_falls()
    {
        using var f = new PlayFixture(minimumOrder: 10);
        f.Ground("Floor", -3);
        var cup = f.Item("Cup", new Vector3(0, -3, 0), 0);
        f.Host.Step();
        f.Press(new Vector3(0, -2.9f, 0));
        f.DragTo(new Vector3(0, 2, 0));
        f.Release();
        f.StepSeconds(0.1f);
        Time.Scale = 0; // the settings popup opens while the cup is on its way down
        // Far longer than the glide takes, so only the stopped clock can keep the cup up.
        f.StepSeconds(2f);
        Assert.True(cup.Node.Position.Y > -2.5f, "the glide is frozen with the clock");
        Assert.False(OnDragLayer(cup));
        // The minimum order of 10 is already in place in mid-air, so the sorting does not wait for
        // the landing.
        Assert.Equal(10, cup.GetLowesetSortingOrder());
        // The glide goes on from where it stopped. Time.Scale is static, so the clock must not be
        // left at 0.
        Time.Scale = 1;
        f.StepSeconds(0.6f);
        Assert.Equal(-3f, cup.Node.Position.Y, 3);
        Assert.False(OnDragLayer(cup));
    }

    [Fact]
    public void An_object_caught_again_while_it_falls_stays_in_the_finger()
    {
        using var f = new PlayFixture();
        f.Ground("Floor", -3);
        var cup = f.Item("Cup", new Vector3(0, -3, 0), 0);
        f.Host.Step();
        f.Press(new Vector3(0, -2.9f, 0));
        f.DragTo(new Vector3(0, 2, 0));
        f.Release();
        f.StepSeconds(0.15f);
        // Taken 0.15 s into the fall, while the glide is still moving the cup.
        var caughtAt = cup.Node.Position;
        f.Press(caughtAt + new Vector3(0, 0.1f, 0));
        Assert.Same(cup.Node, ItemMover.selectedItem);
        // Longer than what was left of the glide, so a glide still running under the finger would
        // have pulled the cup to the floor.
        f.StepSeconds(0.6f); // the finger holds still
        PlayFixture.Near(caughtAt, cup.Node.Position);
        f.Release();
        f.StepSeconds(0.7f);
        Assert.Equal(-3f, cup.Node.Position.Y, 3);
        Assert.False(OnDragLayer(cup));
    }
}
