/*
 * Checks what Interactable.ResetMe does to an object that was moved, restyled or nested: where it
 * goes when its first place is free, taken or unreachable, and which properties come back. Pantry
 * and Hatch build the shared small scenes, one with placing points and one with a plain holder;
 * the other tests build theirs inline. A test usually disturbs the object by a finger carry or by
 * direct changes, calls ResetMe and compares. Where it asserts without stepping, the result must
 * be immediate; where it steps first, a glide or a fall is given time to end.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class ResetTests
{
    /// <summary>A shelf with two points, a jar authored on its first point and a floor below.</summary>
    private sealed class Pantry : IDisposable
    {
        /// <summary>
        /// The build callback fills Shelf and Jar while the PlayFixture is being constructed, so
        /// both are set once the constructor returns.
        /// </summary>
        public PlayFixture F = null!;
        public PlacingObjectData Shelf = null!;
        public Interactable Jar = null!;

        /// <summary>
        /// Without the floor nothing lies below the shelf to catch a falling jar.
        /// </summary>
        public Pantry(bool floor = true)
        {
            // F is still null while this callback runs, so the callback has to use fx.
            F = new PlayFixture(build: (s, fx) =>
            {
                if (floor) fx.Ground("Floor", -3);
                // The points are local to the shelf at (0, 2), which puts them at (-1, 2) and (1,
                // 2) in the world. That is why the tests pick the jar up at (-1, 2).
                Shelf = fx.Area("Shelf", new Vector3(0, 2, 0), new Vector2(4, 1),
                    new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0) }, order: 20);
                // The jar is parented to the first point with ChildOfPAO set, the state of an
                // object already placed; this is the home a reset aims for.
                Jar = fx.Item("Jar", Vector3.Zero, 20, 0.8f, parent: Shelf.arrayOfPoints[0],
                    configure: i => i.ChildOfPAO = true);
            });
            Jar.arrayOfAreasToCollideWith = new[] { Shelf.GetComponent<Collider>()! };
        }

        public Node Point(int i) => Shelf.arrayOfPoints[i];

        /// <summary>
        /// Fills a point at once by parenting a new item to it, with no carry and no frames in
        /// between. It can be called for both points, as nothing looks the item up by name.
        /// </summary>
        public Interactable Squatter(int point) =>
            F.Item("Squatter", Vector3.Zero, 20, 0.5f, parent: Point(point), configure: i => i.ChildOfPAO = true);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_jar_taken_to_the_floor_goes_straight_back_to_its_free_point()
    {
        using var p = new Pantry();
        p.F.Carry(new Vector3(-1, 2, 0), new Vector3(3, -3, 0));
        Assert.False(p.Jar.ChildOfPAO);
        // No frame runs between the reset and the checks: a free home point is taken back in one
        // go, with parent, local position and 0.8 scale restored and no tween left running.
        p.Jar.ResetMe();
        Assert.Same(p.Point(0), p.Jar.Node.Parent);
        Assert.Equal(Vector3.Zero, p.Jar.Node.LocalPosition);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), p.Jar.Node.LocalScale);
        Assert.True(p.Jar.ChildOfPAO);
        Assert.False(Tweens.IsTweening(p.Jar.Node));
    }

    [Fact]
    public void A_jar_whose_point_was_taken_meanwhile_is_placed_into_the_nearest_other_free_point()
    {
        using var p = new Pantry();
        p.F.Carry(new Vector3(-1, 2, 0), new Vector3(3, -3, 0));
        // The squatter arrives after the jar has left, so the jar's home is occupied only at the
        // moment of the reset.
        p.Squatter(0);
        p.Jar.ResetMe();
        // Unlike the return to a free home, this placement glides, so the position is compared
        // only after 0.3 s.
        p.F.StepSeconds(0.3f);
        Assert.Same(p.Point(1), p.Jar.Node.Parent);
        PlayFixture.Near(p.Point(1).Position, p.Jar.Node.Position);
    }

    [Fact]
    public void With_every_point_taken_the_jar_goes_on_through_the_drop_resolution_from_its_initial_place()
    {
        using var p = new Pantry();
        p.F.Carry(new Vector3(-1, 2, 0), new Vector3(3, -3, 0));
        p.Squatter(0);
        p.Squatter(1);
        p.Jar.ResetMe();
        p.F.StepSeconds(0.6f);
        // The x of -1 is that of the jar's first place, not the 3 where it was let go: it is put
        // back at (-1, 2) and falls from there to the floor at -3.
        PlayFixture.Near(new Vector3(-1, -3, 0), p.Jar.Node.Position);
        Assert.False(p.Jar.ChildOfPAO);
    }

    [Fact]
    public void With_every_point_taken_and_nothing_below_the_jar_waits_at_its_initial_place()
    {
        using var p = new Pantry(floor: false);
        p.F.Carry(new Vector3(-1, 2, 0), new Vector3(3, -3, 0));
        p.Squatter(0);
        p.Squatter(1);
        p.Jar.ResetMe();
        p.F.StepSeconds(0.6f);
        PlayFixture.Near(new Vector3(-1, 2, 0), p.Jar.Node.Position);
        // With no point and no floor to take it, the jar hangs at the root. It must still be
        // usable there: draggable, out of the drag layer, and with the static ItemMover.stop not
        // left on.
        Assert.Null(p.Jar.Node.Parent);
        Assert.True(p.Jar.isAllowToDrag);
        Assert.Equal("Default", p.Jar.GetComponent<SpriteView>()!.sortingLayer);
        Assert.False(ItemMover.stop);
    }

    [Fact]
    public void A_jar_reset_where_it_stands_counts_as_taken_and_glides_back_onto_the_same_point()
    {
        using var p = new Pantry();
        // The jar was never moved, so the thing occupying its home point is the jar itself. The
        // reset therefore takes the placing route, which ends on the same point but with a tween,
        // unlike the direct return.
        p.Jar.ResetMe();
        Assert.Same(p.Point(0), p.Jar.Node.Parent);
        Assert.True(Tweens.IsTweening(p.Jar.Node));
        p.F.StepSeconds(0.3f);
        PlayFixture.Near(p.Point(0).Position, p.Jar.Node.Position);
    }

    [Fact]
    public void A_jar_whose_shelf_it_now_carries_itself_goes_back_to_the_root_at_its_initial_place()
    {
        using var p = new Pantry();
        p.F.Carry(new Vector3(-1, 2, 0), new Vector3(3, -3, 0));
        // Makes the home point a descendant of the jar. Parenting the jar to it again would close
        // a loop of jar, shelf, point and jar, so the reset has to fall back to the root.
        p.Shelf.Node.SetParent(p.Jar.Node);
        p.Jar.ResetMe();
        Assert.Null(p.Jar.Node.Parent);
        Assert.Empty(p.F.Host.Exceptions);
    }

    [Fact]
    public void A_drink_reset_onto_a_plate_that_was_sorted_anew_meanwhile_is_drawn_on_the_plate_not_under_it()
    {
        Interactable plate = null!, drink = null!;
        PlacingObjectData top = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            fx.Ground("Floor", -3);
            // A tall toy whose picture spans orders 0 to 6: a plate put down in front of it is numbered from 7.
            var teddy = fx.Item("Teddy", new Vector3(3, -2.8f, 0), 0, 1f, configure: i => i.isAlreadyOnGround = true);
            var head = s.CreateNode("Head", teddy.Node);
            head.AddComponent<SpriteView>(v =>
            {
                v.sprite = fx.Host.Sprites.Get("square");
                v.sortingOrder = 6;
            });
            plate = fx.Item("Plate", new Vector3(-4, -3, 0), 0, 1f, configure: i => i.isAlreadyOnGround = true);
            // Sits 0.3 above the plate's position, so the drink on its only point is at (-4,
            // -2.7), where the first carry picks it up.
            top = fx.Area("Top", new Vector3(0, 0.3f, 0), new Vector2(1, 0.6f), new[] { Vector3.Zero },
                parent: plate.Node, configure: a =>
                {
                    // With manual mode off and the plate's view as reference, the order given to
                    // things placed here has to follow the plate when the plate is sorted anew.
                    a.isManualMode = false;
                    a.objectForReference_SP = plate.GetComponent<SpriteView>();
                });
            // Authored with order 1, which is the trap: bringing that number back unchanged would
            // put the drink under a plate now numbered 7 or more.
            drink = fx.Item("Drink", Vector3.Zero, 1, 0.5f, parent: top.arrayOfPoints[0],
                configure: i => i.ChildOfPAO = true);
        });
        drink.arrayOfAreasToCollideWith = new[] { top.GetComponent<Collider>()! };

        // The drink must leave first, or it would travel along with the plate and not be away when
        // the plate is renumbered.
        f.Carry(new Vector3(-4, -2.7f, 0), new Vector3(-8, -3, 0)); // the drink off the plate, onto the floor
        f.Carry(new Vector3(-4, -3, 0), new Vector3(2.8f, -3, 0));  // the plate in front of the teddy
        var plateOrder = plate.GetComponent<SpriteView>()!.sortingOrder;
        // Guards the set-up: if the plate were not renumbered above the teddy, the drink's old
        // order might do and the test would prove nothing.
        Assert.True(plateOrder > 6, $"the plate was not sorted in front of the teddy (order {plateOrder})");

        drink.ResetMe();

        Assert.Same(top.arrayOfPoints[0], drink.Node.Parent);
        Assert.Equal(top.getSortingOrderToPlace, drink.GetLowesetSortingOrder());
        Assert.True(drink.GetLowesetSortingOrder() > plateOrder, "the drink is drawn under its plate");
    }

    [Fact]
    public void Resetting_a_tray_resets_the_bowl_and_the_cup_inside_it()
    {
        Interactable tray = null!, bowl = null!, cup = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            fx.Ground("Floor", -3);
            tray = fx.Item("Tray", new Vector3(-5, -3, 0), 1, 1f, configure: i => i.isAlreadyOnGround = true);
            bowl = fx.Item("Bowl", new Vector3(4, -3, 0), 1, 1f, configure: i => i.isAlreadyOnGround = true);
            cup = fx.Item("Cup", new Vector3(6, -3, 0), 1, 1f, configure: i => i.isAlreadyOnGround = true);
        });
        // The nesting is made after the scene was built, so each item's initial place is still its
        // own spot at the root.
        bowl.Node.SetParent(tray.Node);
        cup.Node.SetParent(bowl.Node);
        tray.Node.Position = new Vector3(0, -2, 0);

        // Only the tray is told to reset. The cup, two levels down, must also return to (6, -3)
        // and lose its parent, so the reset has to reach through the bowl.
        tray.ResetMe();

        Assert.Equal(new Vector3(-5, -3, 0), tray.Node.Position);
        Assert.Equal(new Vector3(4, -3, 0), bowl.Node.Position);
        Assert.Equal(new Vector3(6, -3, 0), cup.Node.Position);
        Assert.Null(cup.Node.Parent);
    }

    [Fact]
    public void Reset_restores_drag_permission_sprite_and_sorting_and_deletes_what_is_marked()
    {
        Interactable toy = null!, sticker = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            toy = fx.Item("Toy", new Vector3(2, 0, 0), 6, layer: "Character_Layer",
                configure: i => i.setMySpriteOnReset = true);
            sticker = fx.Item("Sticker", new Vector3(-2, 0, 0), configure: i => i.deleteOnReset = true);
        });
        // From here to ItemMover.stop each line spoils one thing that the reset must put right:
        // dragging, sprite, sorting, collider and the static stop flag.
        toy.isAllowToDrag = false;
        toy.GetComponent<SpriteView>()!.sprite = f.Host.Sprites.Get("circle");
        toy.ChangeMySortingOrderAccordingToGround(30, "Drag_Layer");
        toy.GetComponent<Collider>()!.enabled = false;
        ItemMover.stop = true;

        toy.ResetMe();
        sticker.ResetMe();
        // The sticker's removal is checked only after a frame has run.
        f.Host.Step();

        Assert.True(toy.isAllowToDrag);
        Assert.Equal("square", toy.GetComponent<SpriteView>()!.sprite!.name);
        // The order returns to the authored 6, and the sorting layer must be Default, although the
        // toy was built with "Character_Layer".
        Assert.Equal((6, "Default"), (toy.GetComponent<SpriteView>()!.sortingOrder, toy.GetComponent<SpriteView>()!.sortingLayer));
        Assert.True(toy.GetComponent<Collider>()!.enabled);
        Assert.True(sticker.Node.IsDestroyed);
        Assert.DoesNotContain(f.Scene.AllNodes(), n => n.Name == "Sticker");
        Assert.False(ItemMover.stop);
    }

    [Fact]
    public void An_object_that_starts_on_the_ground_is_sorted_back_into_the_world()
    {
        Interactable cup = null!, chair = null!;
        using var f = new PlayFixture(minimumOrder: 2, build: (s, fx) =>
        {
            fx.Ground("Floor", -3);
            cup = fx.Item("Cup", new Vector3(0, -3, 0), 0, 1f, configure: i => i.isAlreadyOnGround = true);
            chair = fx.Item("Chair", new Vector3(0.5f, -2.5f, 0), 0, 1f, configure: i => i.isAlreadyOnGround = true);
        });
        // Both are authored with order 0 and numbered from the minimum of 2 by height: the chair
        // at y -2.5 is further back and gets 2, the cup at y -3 gets 3.
        Assert.Equal((2, 3), (PlayFixture.Orders(chair)[0], PlayFixture.Orders(cup)[0]));
        f.Carry(new Vector3(0, -3, 0), new Vector3(5, -3, 0));
        cup.ResetMe();
        // The cup must be sorted against the chair again on its return, so the pair ends with the
        // same numbers as at the start.
        Assert.Equal((2, 3), (PlayFixture.Orders(chair)[0], PlayFixture.Orders(cup)[0]));
    }
    /// <summary>
    /// A serving hatch: a plain holder (no placing points) with a burger and a cake on spots of their own, and a
    /// hidden drink authored on the burger's spot, as dishes waiting to be served share it.
    /// </summary>
    private sealed class Hatch : IDisposable
    {
        public readonly PlayFixture F;
        public Node Holder = null!;
        public Interactable Burger = null!, Cake = null!, Drink = null!;

        public Hatch()
        {
            F = new PlayFixture(build: (s, fx) =>
            {
                fx.Ground("Floor", -3);
                Holder = s.CreateNode("Hatch");
                Holder.LocalPosition = new Vector3(0, 2, 0);
                // Positions are local to the holder at (0, 2), so the burger stands at (-1, 2) in
                // the world. Its parent is the holder itself, shared with the cake and the drink,
                // so having a parent with children says nothing about whether its spot is free.
                Burger = fx.Item("Burger", new Vector3(-1, 0, 0), 20, 0.5f, parent: Holder, configure: i => i.ChildOfPAO = true);
                Cake = fx.Item("Cake", new Vector3(1, 0, 0), 20, 0.5f, parent: Holder, configure: i => i.ChildOfPAO = true);
                Drink = fx.Item("Drink", new Vector3(-1, 0, 0), 20, 0.5f, parent: Holder, configure: i => i.ChildOfPAO = true);
            });
            // The drink is hidden only after a frame has run with it shown, so that frame still
            // reaches it as an active node.
            F.Host.Step();
            Drink.Node.SetActive(false);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_thing_whose_holder_also_holds_others_goes_straight_home_while_its_own_spot_is_free()
    {
        using var h = new Hatch();
        h.F.Carry(new Vector3(-1, 2, 0), new Vector3(4, -3, 0));
        Assert.Null(h.Burger.Node.Parent);

        // The cake is still in the holder and the hidden drink is on the very same spot, yet
        // neither may block the return: only a shown thing on the burger's own spot counts.
        h.Burger.ResetMe();
        h.F.StepSeconds(0.6f);

        Assert.Same(h.Holder, h.Burger.Node.Parent);
        Assert.Equal(new Vector3(-1, 0, 0), h.Burger.Node.LocalPosition);
        Assert.True(h.Burger.ChildOfPAO);
    }

    [Fact]
    public void A_thing_whose_own_spot_in_a_holder_was_taken_by_another_shown_thing_is_placed_anew()
    {
        using var h = new Hatch();
        h.F.Carry(new Vector3(-1, 2, 0), new Vector3(4, -3, 0));
        // Showing the drink is the one difference from the test before, and it turns the burger's
        // spot from free to taken.
        h.Drink.Node.SetActive(true);

        h.Burger.ResetMe();
        h.F.StepSeconds(0.6f);

        Assert.NotSame(h.Holder, h.Burger.Node.Parent);
        Assert.False(h.Burger.ChildOfPAO);
        // The holder has no placing points to offer instead, so the burger falls from its first
        // place at (-1, 2) to the floor, keeping x -1 and not the 4 where it was dropped.
        PlayFixture.Near(new Vector3(-1, -3, 0), h.Burger.Node.Position);
    }
}
