/*
 * Checks where an object ends up when it is let go: on a free point of an area, on an area without
 * points, on a ground line, or back home. Kitchen builds the shared scene, and its callbacks let a
 * test adjust the cup or shelf or add more objects. Tests then drive the cup by touch, or call
 * InteractedWith or FindNearestAvailableChildPointInArea directly to leave the finger out. Many
 * outcomes depend on time, so parent, scale and sorting are read both during and after the glide.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>A kitchen corner: a floor, a shelf with three points above it, and a cup standing on the floor.</summary>
public sealed class PlacingTests
{
    /// <summary>
    /// This is floor height, four units left of the shelf's left edge, so the cup starts clear of
    /// the shelf.
    /// </summary>
    private static readonly Vector3 CupStart = new(-6, -3, 0);

    private sealed class Kitchen : IDisposable
    {
        public PlayFixture F = null!;
        public PlacingObjectData Shelf = null!;
        public Interactable Cup = null!;
        public Node Floor = null!;

        /// <summary>
        /// The cup and shelf callbacks run while their components are being configured; more runs
        /// last, so it can rely on the floor, shelf and cup being there.
        /// </summary>
        public Kitchen(Action<Kitchen, Scene>? more = null, Action<Interactable>? cup = null,
            Action<PlacingObjectData>? shelf = null)
        {
            F = new PlayFixture(build: (s, fx) =>
            {
                // This callback runs inside the PlayFixture constructor, before the outer
                // assignment to F happens. Without this line, a more callback that uses F would
                // meet null.
                F = fx;
                var room = s.CreateNode("Room");
                Floor = fx.Ground("Floor", -3, parent: room);
                // The box covers x from -2 to 2 and y from 1.5 to 2.5. Its points are named p1 to
                // p3, so Point(2) is p3.
                Shelf = fx.Area("Shelf", new Vector3(0, 2, 0), new Vector2(4, 1),
                    new[] { new Vector3(-1, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0) }, order: 20,
                    configure: shelf);
                Cup = fx.Item("Cup", CupStart, order: 3, size: 0.6f, parent: room, configure: i =>
                {
                    i.isAlreadyOnGround = true;
                    cup?.Invoke(i);
                });
                more?.Invoke(this, s);
            });
            // The shelf is the only area the cup accepts at first; tests with another area replace
            // this list.
            Cup.arrayOfAreasToCollideWith = new[] { Shelf.GetComponent<Collider>()! };
        }

        public Node Point(int i) => Shelf.arrayOfPoints[i];
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_cup_let_go_on_the_shelf_glides_into_the_nearest_free_point_in_a_quarter_second()
    {
        using var k = new Kitchen(shelf: a => a.arrayOfObjectPlacedSounds = new[] { new AudioClip("clink", 0.2f) });
        var arrived = new List<string>();
        k.Shelf.OnObjectPlaced += p => arrived.Add(p.Name);
        k.F.Press(CupStart);
        // From here p3 at (1, 2) is about 0.22 away and p2 about 0.81, so p3 must win.
        k.F.DragTo(new Vector3(0.8f, 2.1f, 0));
        k.F.Release();
        // At this moment the glide is still running: parent, scale, order and layer are already
        // final, but OnObjectPlaced has not been raised.
        k.F.StepSeconds(0.1f);
        Assert.Same(k.Point(2), k.Cup.Node.Parent);
        Assert.True(k.Cup.ChildOfPAO);
        Assert.Equal(k.Cup.originalScale, k.Cup.Node.LocalScale);
        Assert.Equal(new[] { 20 }, PlayFixture.Orders(k.Cup));
        Assert.Equal("Default", k.Cup.GetComponent<SpriteView>()!.sortingLayer);
        Assert.Empty(arrived);
        Assert.Contains(k.F.Host.Audio.Probe, e => e.Clip == "clink");
        k.F.StepSeconds(0.25f);
        Assert.Equal(k.Point(2).Position, k.Cup.Node.Position);
        Assert.Equal(new[] { "p3" }, arrived);
        Assert.False(ItemMover.stop);
        Assert.Same(k.Shelf.Node, k.Cup.lastInteractedWithObject);
    }

    [Fact]
    public void A_cup_let_go_in_the_air_above_the_shelf_goes_down_into_the_point_nearest_where_it_was_let_go()
    {
        using var k = new Kitchen();
        // The drop is two units above the shelf's top edge, so the downward check has to find it.
        // Across, p1 is 0.1 away and p2 is 0.9.
        k.F.Carry(CupStart, new Vector3(-0.9f, 4.5f, 0));
        Assert.Same(k.Point(0), k.Cup.Node.Parent);
        Assert.Equal(Vector3.Zero, k.Cup.Node.LocalPosition);
    }

    [Fact]
    public void Equal_distances_choose_the_point_listed_first_and_taken_points_are_passed_over()
    {
        using var k = new Kitchen();
        k.Cup.Node.SetParent(null);
        // At x = -0.5 the cup is exactly 0.5 from both p1 and p2, and the lower index is returned.
        k.Cup.Node.Position = new Vector3(-0.5f, 2f, 0);
        Assert.Equal(0, k.Cup.FindNearestAvailableChildPointInArea(0));
        k.Cup.InteractedWith();
        Assert.Same(k.Point(0), k.Cup.Node.Parent);
        k.F.StepSeconds(0.3f);

        var mug = k.F.Item("Mug", CupStart, size: 0.6f);
        mug.arrayOfAreasToCollideWith = k.Cup.arrayOfAreasToCollideWith;
        k.F.Host.Step();
        // The mug is let go 0.3 above p1, which the cup now holds. Of the free points p2 is about
        // 1.04 away and p3 about 2.02, so it takes p2.
        k.F.Carry(CupStart, new Vector3(-1f, 2.3f, 0));
        Assert.Same(k.Point(1), mug.Node.Parent);
    }

    [Fact]
    public void A_full_shelf_is_passed_over_and_the_cup_falls_to_the_floor_below()
    {
        using var k = new Kitchen();
        // A bare node under a point is enough to make it taken. The cup then falls from y = 2 to
        // the floor at -3, keeping its x.
        foreach (var p in k.Shelf.arrayOfPoints) k.F.Scene.CreateNode("Jar", p);
        k.F.Carry(CupStart, new Vector3(0, 2, 0));
        Assert.Same(k.Floor.Parent, k.Cup.Node.Parent);
        Assert.Equal(-3f, k.Cup.Node.Position.Y, 3);
        Assert.Equal(0f, k.Cup.Node.Position.X, 3);
        Assert.False(k.Cup.ChildOfPAO);
    }

    [Fact]
    public void The_area_the_near_query_lists_first_wins_whatever_the_order_of_preference()
    {
        PlacingObjectData plate = null!;
        using var k = new Kitchen(more: (kk, s) =>
            plate = kk.F.Area("Plate", new Vector3(0, 2, 0), new Vector2(1, 1), new[] { new Vector3(0, 0.5f, 0) }));
        // The plate is first in the cup's list and lies wholly within the shelf's box, yet the cup
        // still ends on the shelf's p2.
        k.Cup.arrayOfAreasToCollideWith = new[] { plate.GetComponent<Collider>()!, k.Shelf.GetComponent<Collider>()! };
        k.F.Carry(CupStart, new Vector3(0, 2, 0));
        Assert.Same(k.Point(1), k.Cup.Node.Parent);
    }

    /// <summary>
    /// Untagged, the shelf is ignored and the cup falls to the floor, under Room. Tagged as ground,
    /// it holds the cup where it was let go, and the cup takes the shelf's parent, which is null
    /// and reads as an empty path.
    /// </summary>
    [Theory]
    [InlineData("Untagged", "/Room")]
    [InlineData("Ground", "")]
    public void A_disabled_area_is_no_area_and_counts_as_ground_only_when_tagged(string tag, string parent)
    {
        using var k = new Kitchen();
        k.Shelf.enabled = false;
        k.Shelf.Node.Tag = tag;
        k.F.Press(CupStart);
        k.F.DragTo(new Vector3(0, 2, 0));
        // Read while the cup is still held, because a ground landing keeps the drag scale instead
        // of restoring originalScale.
        var draggedScale = k.Cup.Node.LocalScale;
        k.F.Release();
        k.F.StepSeconds(0.7f);
        Assert.Equal(parent, k.Cup.Node.Parent?.Path ?? "");
        if (tag == "Ground")
        {
            PlayFixture.Near(new Vector3(0, 2, 0), k.Cup.Node.Position);
            Assert.Equal(draggedScale, k.Cup.Node.LocalScale);
        }
        else Assert.Equal(-3f, k.Cup.Node.Position.Y, 3);
    }

    [Fact]
    public void Let_go_on_a_ground_line_the_cup_stays_exactly_there_with_its_drag_scale()
    {
        using var k = new Kitchen();
        k.F.Press(CupStart);
        // The floor strip is 0.2 thick, from -3.1 to -2.9, so this point lies inside it and the
        // cup is not snapped to the line's height of -3.
        k.F.DragTo(new Vector3(2, -3.05f, 0));
        var scale = k.Cup.Node.LocalScale;
        k.F.Release();
        k.F.StepSeconds(0.7f);
        PlayFixture.Near(new Vector3(2, -3.05f, 0), k.Cup.Node.Position);
        Assert.Equal(scale, k.Cup.Node.LocalScale);
        Assert.Same(k.Floor.Parent, k.Cup.Node.Parent);
        Assert.Equal("Default", k.Cup.GetComponent<SpriteView>()!.sortingLayer);
    }

    [Fact]
    public void Without_the_downward_check_a_drop_away_from_areas_glides_straight_to_the_ground_below()
    {
        using var k = new Kitchen(cup: i => i.isCheckDownwards = false);
        // The shelf lies straight below this drop but is skipped. The cup glides to the floor and
        // stays without a parent, unlike a landing made with the check on.
        k.F.Carry(CupStart, new Vector3(-0.9f, 4.5f, 0));
        Assert.Null(k.Cup.Node.Parent);
        PlayFixture.Near(new Vector3(-0.9f, -3f, 0), k.Cup.Node.Position);
        // Let go inside the floor strip, the cup still settles at -3; with the downward check on
        // it would stay at -2.95.
        k.F.Carry(new Vector3(-0.9f, -3, 0), new Vector3(-0.9f, -2.95f, 0));
        Assert.Equal(-3f, k.Cup.Node.Position.Y, 3);
    }

    [Fact]
    public void Let_go_in_the_air_with_nothing_below_the_cup_goes_home()
    {
        using var k = new Kitchen();
        // The floor is 20 wide and ends at x = 10, so nothing lies below x = 12. Position, parent
        // and scale all return to their starting values.
        k.F.Carry(CupStart, new Vector3(12, 0, 0));
        Assert.Equal(CupStart, k.Cup.Node.Position);
        Assert.Equal("/Room", k.Cup.Node.Parent?.Path);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), k.Cup.Node.LocalScale);
    }

    [Fact]
    public void A_bin_shrinks_what_it_takes_to_nothing_and_sends_it_home()
    {
        PlacingObjectData bin = null!;
        using var k = new Kitchen(more: (kk, _) => bin = kk.F.Area("Bin", new Vector3(5, -2, 0), new Vector2(1.5f, 2),
            new[] { new Vector3(0, 0.5f, 0) }, configure: a => a.isTouchedObjectReset = true));
        k.Cup.arrayOfAreasToCollideWith = new[] { bin.GetComponent<Collider>()! };
        k.F.Press(CupStart);
        k.F.DragTo(new Vector3(5.2f, -2, 0));
        k.F.Release();
        // This catches the cup partway, under the bin's point and below half its 0.6 scale. By 0.5
        // seconds it is home at full size and the point is empty again.
        k.F.StepSeconds(0.2f);
        Assert.Same(bin.arrayOfPoints[0], k.Cup.Node.Parent);
        Assert.True(k.Cup.Node.LocalScale.X < 0.3f);
        k.F.StepSeconds(0.3f);
        Assert.Equal(CupStart, k.Cup.Node.Position);
        Assert.Equal(k.Cup.originalScale, k.Cup.Node.LocalScale);
        Assert.Equal(0, bin.arrayOfPoints[0].ChildCount);
        Assert.False(k.F.Host.Log.Contains("Check 2"));
    }

    [Fact]
    public void Areas_without_points_adopt_a_near_drop_in_place_and_pull_a_drop_from_above_down_to_them()
    {
        PlacingObjectData table = null!;
        using var k = new Kitchen(more: (kk, _) =>
            table = kk.F.Area("Table", new Vector3(6, -1, 0), new Vector2(3, 0.5f), Array.Empty<Vector3>(), order: 8));
        k.Cup.arrayOfAreasToCollideWith = new[] { table.GetComponent<Collider>()! };
        // The table covers y from -1.25 to -0.75, so this drop is inside it. The cup stays put and
        // hangs under the table's own node.
        k.F.Carry(CupStart, new Vector3(6.5f, -1.1f, 0));
        Assert.Same(table.Node, k.Cup.Node.Parent);
        PlayFixture.Near(new Vector3(6.5f, -1.1f, 0), k.Cup.Node.Position);
        Assert.True(k.Cup.ChildOfPAO);
        Assert.Equal(new[] { 8 }, PlayFixture.Orders(k.Cup));

        k.F.Press(new Vector3(6.5f, -1.1f, 0));
        k.F.DragTo(new Vector3(5.5f, 3, 0));
        k.F.Release();
        k.F.StepSeconds(0.2f);
        // For a drop from above, ChildOfPAO is set only on arrival, whereas on a shelf point it is
        // already true during the glide. The cup keeps x = 5.5 and comes down to the table node's
        // height.
        Assert.False(k.Cup.ChildOfPAO);
        k.F.StepSeconds(0.4f);
        PlayFixture.Near(new Vector3(5.5f, -1, 0), k.Cup.Node.Position);
        Assert.True(k.Cup.ChildOfPAO);
        Assert.Equal(k.Cup.originalScale, k.Cup.Node.LocalScale);
    }

    [Fact]
    public void A_tray_carried_with_its_own_area_refuses_drops_until_it_is_put_down()
    {
        PlacingObjectData top = null!;
        Interactable tray = null!;
        using var k = new Kitchen(more: (kk, s) =>
        {
            tray = kk.F.Item("Tray", new Vector3(-3, -3, 0), size: 1, configure: i => i.isAlreadyOnGround = true);
            top = kk.F.Area("TrayTop", Vector3.Zero, new Vector2(1, 1), new[] { Vector3.Zero }, parent: tray.Node);
        });
        k.F.Press(new Vector3(-3, -3, 0));
        // Picking up the tray switches off the collider of the area it carries; it is back on, as
        // a trigger, within 0.2 seconds of release.
        Assert.False(top.myCollider2D!.enabled);
        k.F.DragTo(new Vector3(-4, -3, 0));
        k.F.Release();
        k.F.StepSeconds(0.2f);
        Assert.True(top.myCollider2D.enabled);
        Assert.True(top.myCollider2D.isTrigger);
    }

    [Fact]
    public void An_object_allowed_into_its_own_area_is_never_put_inside_itself()
    {
        Interactable tray = null!;
        PlacingObjectData top = null!;
        using var k = new Kitchen(more: (kk, s) =>
        {
            tray = kk.F.Item("Tray", new Vector3(-3, -3, 0), size: 1);
            top = kk.F.Area("TrayTop", Vector3.Zero, new Vector2(1, 1), new[] { Vector3.Zero }, parent: tray.Node);
        });
        // The only area allowed is the tray's own child, so accepting it would hang the tray
        // beneath itself. The tray starts without a parent, so ending under Room shows that it
        // landed on the floor.
        tray.arrayOfAreasToCollideWith = new[] { top.GetComponent<Collider>()! };
        tray.InteractedWith();
        k.F.StepSeconds(0.6f);
        Assert.Same(k.Floor.Parent, tray.Node.Parent);
        Assert.Equal(0, top.arrayOfPoints[0].ChildCount);
    }

    [Fact]
    public void A_table_carrying_its_own_top_line_lands_on_the_floor_not_on_itself()
    {
        Interactable table = null!;
        using var k = new Kitchen(more: (kk, s) =>
        {
            table = kk.F.Item("Table", new Vector3(3, -1, 0), size: 1.5f);
            // Scaled by 1.5, this line sits at about y = -0.33, above the table's node. A landing
            // takes the ground line's parent, which here is the table itself, so the line must be
            // skipped.
            kk.F.Ground("Top", 0.45f, width: 1, parent: table.Node);
        });
        table.InteractedWith();
        k.F.StepSeconds(0.6f);
        Assert.Equal(-3f, table.Node.Position.Y, 3);
        Assert.Same(k.Floor.Parent, table.Node.Parent);
    }

    [Fact]
    public void Sorting_after_placing_waits_for_the_glide_when_the_area_says_so()
    {
        using var k = new Kitchen(shelf: a => a.SetMeAfterPlacing = true);
        k.F.Press(CupStart);
        k.F.DragTo(new Vector3(0, 2, 0));
        k.F.Release();
        // Without SetMeAfterPlacing the cup is already back on the Default layer at this moment;
        // with it, the drag layer lasts until the glide ends.
        k.F.StepSeconds(0.1f);
        Assert.Equal("Drag_Layer", k.Cup.GetComponent<SpriteView>()!.sortingLayer);
        k.F.StepSeconds(0.3f);
        Assert.Equal(new[] { 20 }, PlayFixture.Orders(k.Cup));
        Assert.Equal("Default", k.Cup.GetComponent<SpriteView>()!.sortingLayer);
    }

    [Fact]
    public void A_point_counts_as_occupied_unless_it_holds_the_object_itself()
    {
        using var k = new Kitchen();
        var generator = k.F.Scene.CreateNode("Generator");
        k.F.Scene.CreateNode("Jar", k.Point(1));
        k.Cup.Node.SetParent(generator);
        // The cup sits exactly on p2, but the jar there rules that point out. p1 and p3 are both
        // one unit away, so index 0 wins the tie.
        k.Cup.Node.Position = k.Point(1).Position;
        Assert.Equal(0, k.Cup.FindNearestAvailableChildPointInArea(0));
        k.F.Scene.CreateNode("Jar", k.Point(0));
        k.F.Scene.CreateNode("Jar", k.Point(2));
        Assert.Equal(-1, k.Cup.FindNearestAvailableChildPointInArea(0));
        // p3 now holds a jar and the cup, and still counts as available because the cup itself is
        // under it.
        k.Cup.Node.SetParent(k.Point(2));
        Assert.Equal(2, k.Cup.FindNearestAvailableChildPointInArea(0));
        // The argument is an index into the cup's list of areas, which has one entry, so 5 is out
        // of range and gives -1.
        Assert.Equal(-1, k.Cup.FindNearestAvailableChildPointInArea(5));
    }
}
