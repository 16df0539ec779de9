/*
 * Plays the real House scene the way a child would: pressing, dragging and letting go of things,
 * then checking where they ended up, what sounded and what is drawn in front of what. Most tests
 * use HouseWorld; those about characters use a SceneWorld with the character bar opened first. A
 * dragged item keeps its offset from the finger, so the drag targets are corrected by that offset,
 * and about 0.8 s are stepped after a release to let the item settle. One shared check of the
 * whole house is run at the start, after a carried plate and after every move of the random play.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using static ToyboxTown.Tests.Game.DrawOrder;

namespace ToyboxTown.Tests.Game;

public sealed class HouseSceneTests
{
    // Furniture is drawn up to this order; everything a child can move is drawn in front of it.
    private const int HighestFurnitureOrder = 6;

    [Fact]
    public void The_house_starts_with_everything_on_its_place_and_drawn_in_front_of_the_furniture()
    {
        using var w = new HouseWorld();
        var items = w.Items.ToList();
        // A floor, not an exact count, so toys can be added to the scene without touching the
        // test.
        Assert.True(items.Count(i => i.isAllowToDrag) >= 25);
        // At least one item of each special kind has to be in the house: removed on reset, given
        // its picture back on reset, and sounding when tapped.
        Assert.Contains(items, i => i.deleteOnReset);
        Assert.Contains(items, i => i.setMySpriteOnReset);
        Assert.Contains(items, i => i.tappingSound != null);
        Assert.All(items, i => Assert.NotEmpty(i.arrayOfObjectPlacedSounds));
        AssertEverythingInItsPlace(w);
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_cup_carried_from_the_floor_to_the_shelf_lands_on_a_free_point()
    {
        using var w = new HouseWorld();
        var cup = w.Item("Cup");
        var shelf = w.Find("/Kitchen/Kitchen Shelf").GetComponent<PlacingObjectData>()!;
        var target = shelf.arrayOfPoints[9];
        // The point has to be free beforehand, or the cup would be sent to another one and the
        // check below would fail for the wrong reason.
        Assert.Equal(0, target.ChildCount);
        // Let go a little beside and above the point, so landing exactly on it shows that the cup
        // was pulled there.
        w.Carry(cup, target.Position + new Vector3(0.1f, 0.3f, 0));
        Assert.Same(target, cup.Node.Parent);
        PlayFixture.Near(target.Position, cup.Node.Position);
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "dish_clink");
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "place");
    }

    [Fact]
    public void The_bin_sends_a_bottle_home_and_eats_the_paper_bag_for_good()
    {
        using var w = new HouseWorld();
        w.Look(-12);
        var bottle = w.Item("Bottle");
        var home = bottle.Node.Position;
        var bin = w.Find("/Kitchen/Bin");
        w.Carry(bottle, bin.Position + new Vector3(0, 0.5f, 0));
        PlayFixture.Near(home, bottle.Node.Position);
        // Besides its position, the bottle must have got back the scale recorded in originalScale.
        Assert.Equal(bottle.originalScale, bottle.Node.LocalScale);
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "bin_swallow");

        w.Carry(w.Item("Paper Bag"), bin.Position + new Vector3(0, 0.5f, 0));
        // The bag is looked for among all nodes of the scene, so hiding it or moving it elsewhere
        // would not pass.
        Assert.DoesNotContain(w.Host.Scenes.Current!.AllNodes(), n => n.Name == "Paper Bag");
        // The static flag must be down again after the swallowing, so that it does not carry over
        // to the next drag.
        Assert.False(ItemMover.stop);
    }

    /// <summary>
    /// The heights run from 0.3 to 1.8 above the bin's origin, with items of different size and one
    /// that is a cat, so the opening has to take hits at each of them.
    /// </summary>
    [Theory]
    [InlineData("Bottle", 0.55f)]
    [InlineData("Apple", 0.55f)]
    [InlineData("Apple", 1.8f)]
    [InlineData("Cup", 0.3f)]
    [InlineData("Cookie", 0.55f)]
    [InlineData("Cat", 1.2f)]
    public void The_bin_swallows_whatever_is_let_go_over_its_opening_and_gulps(string name, float above)
    {
        using var w = new HouseWorld();
        var item = w.Item(name);
        var home = item.Node.Position;
        var bin = w.Find("/Kitchen/Bin");
        // Looks halfway between item and bin so that both can be reached in one drag. The limit of
        // 17.8 to the left is the last view that still shows only the house.
        w.Look(Math.Clamp((home.X + bin.Position.X) / 2, -17.8f, 17.8f));
        var binScale = bin.LocalScale;
        var grab = HouseWorld.Middle(item);
        w.Press(w.ScreenOf(grab));
        // The finger holds the picture's middle, not the item's origin. Adding grab minus position
        // makes the origin arrive at the wanted spot: held 0.5 above its origin, the item needs a
        // finger 0.5 above the target.
        w.DragTo(w.ScreenOf(grab + bin.Position + new Vector3(0, above, 0) - item.Node.Position));
        w.Release();
        // The squash lasts only a few frames, so the smallest height over 60 frames is kept; a
        // single look at the end would find the bin back at its old scale.
        var squashed = binScale.Y;
        for (var frame = 0; frame < 60; frame++)
        {
            w.Host.Step();
            squashed = MathF.Min(squashed, bin.LocalScale.Y);
        }
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "bin_swallow");
        Assert.True(squashed < binScale.Y * 0.95f, $"the bin did not gulp (scale {squashed})");
        Assert.Equal(binScale, bin.LocalScale);
        PlayFixture.Near(home, item.Node.Position);
        Assert.Equal(item.originalScale, item.Node.LocalScale);
    }

    [Fact]
    public void Things_put_on_a_plate_sit_side_by_side_instead_of_piling_onto_one_spot()
    {
        using var w = new HouseWorld();
        w.Look(-8);
        var plate = w.Find("/Kitchen/Plate 2/Top").GetComponent<PlacingObjectData>()!;
        // The drink is not carried by the test; it must already stand on one of the plate's
        // points, which the check on the points confirms.
        var onPlate = new List<Interactable> { w.Item("Hot Drink") };
        foreach (var name in new[] { "Cup", "Banana" })
        {
            var item = w.Item(name);
            var grab = HouseWorld.Middle(item);
            w.Press(w.ScreenOf(grab));
            // Both items are let go over the same spot on the plate, so only the choice of a free
            // point can keep them apart.
            w.DragTo(w.ScreenOf(grab + plate.Node.Position + new Vector3(0.1f, 0.2f, 0) - item.Node.Position));
            w.Release();
            w.StepSeconds(0.8f);
            onPlate.Add(item);
        }
        var points = onPlate.Select(i => i.Node.Parent).ToList();
        Assert.All(points, p => Assert.Contains(p, plate.arrayOfPoints));
        // Three different parents mean that no two things share a point.
        Assert.Equal(3, points.Distinct().Count());
        var xs = onPlate.Select(i => i.Node.Position.X).Order().ToList();
        // With the positions sorted from left to right, each neighbour must be more than 0.4 away;
        // different points lying close together would still look like a pile.
        Assert.True(xs[1] - xs[0] > 0.4f && xs[2] - xs[1] > 0.4f, string.Join(", ", xs));
    }

    [Fact]
    public void The_bottle_stands_upright_on_the_floor_and_on_the_shelf()
    {
        // The bottle's art leans 43 degrees to the left; its picture is turned back by as much.
        const float ArtLean = 43f;
        using var w = new HouseWorld();
        w.Look(-12);
        var bottle = w.Item("Bottle");
        var look = bottle.Node.Children.Single(c => c.Name == "Look");
        // EulerAngles runs from 0 to 360, so a lean of -43 is read as 317 and brought back by
        // subtracting 360.
        Assert.Equal(-ArtLean, look.EulerAngles.Z is > 180 ? look.EulerAngles.Z - 360 : look.EulerAngles.Z, 1);
        var shelf = w.Find("/Kitchen/Kitchen Shelf").GetComponent<PlacingObjectData>()!;
        var point = shelf.arrayOfPoints[10];
        w.Carry(bottle, point.Position + new Vector3(0, 0.3f, 0));
        // Confirms that the bottle really hangs on the shelf point before its lean is measured a
        // second time there.
        Assert.Same(point, bottle.Node.Parent);
        var z = look.EulerAngles.Z;
        Assert.Equal(-ArtLean, z > 180 ? z - 360 : z, 1);
    }

    [Fact]
    public void A_plate_carried_with_its_cupcake_takes_it_along_and_a_cup_goes_onto_the_tray()
    {
        using var w = new HouseWorld();
        w.Look(-9);
        var plate = w.Item("Plate");
        var cupcake = w.Item("Cupcake");
        // Pressed on its rim, beside the cupcake (a press on the cupcake lifts the cupcake).
        var rim = HouseWorld.Middle(plate) + new Vector3(-0.6f, 0, 0);
        w.Press(w.ScreenOf(rim));
        Assert.Same(plate.Node, ItemMover.selectedItem);
        w.DragTo(w.ScreenOf(new Vector3(-2.5f, -3.8f, 0)));
        w.Release();
        w.StepSeconds(0.8f);
        // The cupcake was not touched, so being below the plate in the tree is what makes it
        // travel along.
        Assert.True(cupcake.Node.IsChildOf(plate.Node));
        // Carrying may renumber the drawing orders; the cupcake has to stay above the plate it
        // lies on.
        Assert.True(cupcake.GetComponentsInChildren<SpriteView>()[0].sortingOrder >
                    plate.GetComponentsInChildren<SpriteView>()[0].sortingOrder);
        AssertEverythingInItsPlace(w);
    }

    /// <summary>
    /// The spots differ in x and y on the same surface, to show that a toy stays where it is let go
    /// instead of jumping to a fixed point.
    /// </summary>
    [Theory]
    [InlineData("Teapot", "Table Top", -6.0f, -1.15f)]
    [InlineData("Teapot", "Table Top", -6.6f, -0.8f)]
    [InlineData("Teapot", "Chair Seat", -9.4f, -2.2f)]
    [InlineData("Teapot", "Chair 2 Seat", -3.3f, -2.0f)]
    [InlineData("Teapot", "Counter Top", -20.0f, -1.1f)]
    [InlineData("Teapot", "Counter Top", -17.0f, -0.78f)]
    [InlineData("Alarm Clock", "Sofa Seat", 5.2f, -2.3f)]
    public void A_toy_let_go_anywhere_over_a_top_surface_stays_there(string toy, string surface, float x, float y)
    {
        using var w = new HouseWorld();
        var teapot = w.Item(toy);
        w.Look(Math.Clamp((x + teapot.Node.Position.X) / 2, -17.8f, 17.8f));
        var spot = new Vector3(x, y, 0);
        var grab = HouseWorld.Middle(teapot);
        w.Press(w.ScreenOf(grab));
        // The finger keeps its offset from the teapot's base, the point it stands on.
        w.DragTo(w.ScreenOf(grab + spot - teapot.Node.Position));
        // Checked while the toy is still held, so a wrong drag offset is told apart from a toy
        // that slips after the release.
        PlayFixture.Near(spot, teapot.Node.Position with { Z = 0 });
        w.Release();
        w.StepSeconds(0.8f);
        // The height must hold to two decimals: the toy neither falls to the floor nor snaps to
        // the surface's edge.
        Assert.Equal(y, teapot.Node.Position.Y, 2);
        // The toy becomes a sibling of the surface, under the same parent, not a child of the
        // surface itself.
        Assert.Same(w.Find($"/{RoomOf(x)}/{surface}").Parent, teapot.Node.Parent);
    }

    /// <summary>
    /// The border between the two rooms is x = 0, so -20 is looked up in the kitchen and 5.2 in the
    /// living room. It knows no further room.
    /// </summary>
    private static string RoomOf(float x) => x < 0 ? "Kitchen" : "Living Room";

    /// <summary>The House looking at the living room's sofa, with the character bar open.</summary>
    private static SceneWorld LivingRoomWithTheBarOpen()
    {
        // The caller owns the returned world and has to dispose of it. The bar button is pressed
        // only after a second, once the scene has been running.
        var w = new SceneWorld("House");
        w.Look(6);
        w.StepSeconds(1f);
        w.PressTheBarButton();
        return w;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_character_seated_on_the_living_room_sofa_is_not_hidden_by_a_toy_beside_it(int seat)
    {
        using var w = LivingRoomWithTheBarOpen();
        var boy = w.Get<CharacterManager>("Boy");
        var point = w.Find("Sofa Places").GetComponent<PlacingObjectData>()!.arrayOfPoints[seat];
        w.CarryOutOfTheBar(boy, point.Position + new Vector3(0, 1.0f, 0));
        Assert.Same(point, boy.Node.Parent);

        var face = boy.Node.Find("Body/Pose/Torso/Head/Look")!.GetComponent<SpriteView>()!;
        // Leaves out the boy and whatever hangs on him, as his own parts may well be drawn over
        // his face.
        foreach (var toy in w.Host.Scenes.Current!.AllNodes().Where(n => n.GetComponent<Interactable>() != null && !n.IsChildOf(boy.Node) && n != boy.Node))
            foreach (var view in toy.GetComponentsInChildren<SpriteView>())
            {
                // A view that is hidden, has no picture or does not overlap the face cannot cover
                // it.
                if (!view.Node.ActiveInHierarchy || view.sprite == null || !Overlap(view.bounds, face.bounds)) continue;
                // Layer and order are joined into one number so that the layer decides first: rank
                // 1 with order 5 gives 1005 and beats rank 0 with order 900. This holds while
                // orders stay below 1000.
                Assert.True(SortingLayers.Rank(view.sortingLayer) * 1000 + view.sortingOrder < SortingLayers.Rank(face.sortingLayer) * 1000 + face.sortingOrder,
                    $"{view.Node.Path} is drawn over the seated boy's head");
            }
    }

    /// <summary>
    /// Seating first and standing first must end in the same picture, since either arrival could be
    /// the one that sets the orders.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_character_standing_in_front_of_the_sofa_is_drawn_in_front_of_the_one_seated_behind(bool seatFirst)
    {
        using var w = LivingRoomWithTheBarOpen();
        var boy = w.Get<CharacterManager>("Boy");
        var girl = w.Get<CharacterManager>("Girl");
        var seat = w.Find("Sofa Places").GetComponent<PlacingObjectData>()!.arrayOfPoints[0];
        void Seat() => w.CarryOutOfTheBar(boy, seat.Position + new Vector3(0, 1.0f, 0));
        // 1.5 below the seat and slightly to the side, she is lower on the screen and so nearer to
        // the viewer, yet still overlaps the boy.
        void Stand() => w.CarryOutOfTheBar(girl, seat.Position + new Vector3(0.3f, -1.5f, 0));
        if (seatFirst) { Seat(); Stand(); }
        else { Stand(); Seat(); }
        Assert.Same(seat, boy.Node.Parent);
        // She must stand free on the floor; had the sofa taken her in, the test would compare two
        // seated characters.
        Assert.False(girl.ChildOfPAO);
        Assert.True(girl.Node.Position.Y < boy.Node.Position.Y, "the girl does not stand in front of the sofa");

        var overlaps = 0;
        foreach (var front in Drawn(girl.Node))
            foreach (var back in Drawn(boy.Node))
            {
                if (!Overlap(front.bounds, back.bounds)) continue;
                overlaps++;
                // Strictly greater, because equal ranks would leave it open which of the two is
                // drawn on top.
                Assert.True(Rank(front) > Rank(back), $"{back.Node.Path} of the seated boy is drawn over {front.Node.Path}");
            }
        // Without a single overlapping pair the loop above would have checked nothing and passed.
        Assert.True(overlaps > 0, "the girl does not stand in front of the seated boy");
    }

    [Theory]
    [InlineData("Cookie", "Tray")]
    [InlineData("Donut", "Tray")]
    [InlineData("Cupcake", "Plate")]
    public void Pressing_a_treat_on_its_tray_or_plate_lifts_the_treat_and_leaves_the_container(string treat, string container)
    {
        using var w = new HouseWorld();
        var item = w.Item(treat);
        var holder = w.Item(container);
        w.Look(Math.Clamp(holder.Node.Position.X, -17.8f, 17.8f));
        // Kept before the press, to show at the end that the container did not move at all.
        var holderAt = holder.Node.Position;
        w.Press(w.ScreenOf(HouseWorld.Middle(item)));
        Assert.Same(item.Node, ItemMover.selectedItem);
        w.DragTo(w.ScreenOf(HouseWorld.Middle(item) + new Vector3(1.5f, -2f, 0)));
        w.Release();
        w.StepSeconds(0.8f);
        Assert.Equal(holderAt, holder.Node.Position);
        // Let go well off the container, the treat must also have left it in the tree, or it would
        // still be carried along with it.
        Assert.False(item.Node.IsChildOf(holder.Node));
    }

    [Theory]
    [InlineData("Camera", "Drum")]
    [InlineData("Cup", "Fruit Bowl")]
    [InlineData("Carrot", "Pot")]
    [InlineData("Milk", "Paper Bag")]
    [InlineData("Cheese", "Cupcake")]
    public void A_toy_dropped_onto_a_bigger_one_is_never_wholly_hidden_behind_it(string dropped, string onto)
    {
        // Let go over the middle of the bigger one, a little higher, and higher still (in the air above it).
        foreach (var lift in new[] { 0f, 0.3f, 0.8f })
        {
            // Each height gets a house of its own, so the drop before cannot have moved anything.
            using var w = new HouseWorld();
            var toy = w.Item(dropped);
            var big = w.Item(onto);
            w.Look(Math.Clamp((toy.Node.Position.X + big.Node.Position.X) / 2, -17.8f, 17.8f));
            w.Carry(toy, HouseWorld.Middle(big) + new Vector3(0, lift, 0));
            var hidden = HiddenBehind(w, toy);
            Assert.True(hidden == null, $"let go {lift} above the middle: {hidden}");
        }
    }

    /// <summary>The object drawn wholly in front of <paramref name="item"/> whose picture covers all of its picture.</summary>
    private static string? HiddenBehind(HouseWorld w, Interactable item)
    {
        var picture = Picture(item.Node);
        var highest = item.GetHighestSortingOrder();
        foreach (var other in w.Items)
        {
            // A thing carried by the item, or carrying it, is skipped: those are meant to overlap.
            if (other == item || other.Node.IsChildOf(item.Node) || item.Node.IsChildOf(other.Node)) continue;
            // Only something whose lowest part is above the item's highest counts. With orders 10
            // to 12 for the item, another at 12 to 15 is passed over and one at 13 to 15 is looked
            // at.
            if (other.GetLowesetSortingOrder() <= highest) continue;
            var cover = Picture(other.Node);
            // Compares bounding boxes, not pixels: all four sides have to lie within the other's
            // box, edges included.
            if (picture.min.X >= cover.min.X && picture.max.X <= cover.max.X && picture.min.Y >= cover.min.Y &&
                picture.max.Y <= cover.max.Y)
                return $"{item.Node.Path} (orders {item.GetLowesetSortingOrder()}..{highest}) behind {other.Node.Path}";
        }
        return null;
    }

    /// <summary>
    /// The smallest box around all the pictures below a node. Views without a sprite are dropped,
    /// and a node with none left makes Min throw.
    /// </summary>
    private static Bounds Picture(Node node)
    {
        var views = node.GetComponentsInChildren<SpriteView>().Where(v => v.sprite != null).Select(v => v.bounds).ToList();
        return Bounds.FromMinMax(new Vector2(views.Min(b => b.min.X), views.Min(b => b.min.Y)),
            new Vector2(views.Max(b => b.max.X), views.Max(b => b.max.Y)), 0);
    }

    [Fact]
    public void A_swipe_on_the_empty_wall_pans_through_the_living_room_to_the_bedroom_and_stops_at_its_end()
    {
        using var w = new HouseWorld();
        var start = w.Camera.Position.X;
        for (var i = 0; i < 10; i++)
        {
            w.Press(new Vector2(1500, 760)); // below the shell's top-right settings button
            // The finger goes 1400 pixels to the left, which moves the view to the right. Ten such
            // swipes are more than the house is wide, so the last ones push against its end.
            w.DragTo(new Vector2(100, 760));
            w.Release();
        }
        Assert.True(w.Camera.Position.X > start + 30);
        // The house ends at x = 53.4 and the view is 5 units high to each side of its middle. At
        // 1920 by 1080 that is 8.89 to each side in width, so the camera stops at about 44.51.
        Assert.Equal(53.4f - 5f * 1920 / 1080, w.Camera.Position.X, 2);
    }

    [Fact]
    public void A_cup_held_at_the_right_edge_is_carried_from_the_kitchen_into_the_living_room_in_one_gesture()
    {
        using var w = new HouseWorld();
        var cup = w.Item("Cup");
        w.Press(w.ScreenOf(HouseWorld.Middle(cup)));
        // 60 pixels from the right edge of a screen 1920 wide, close enough to make the view move
        // along while the cup is held.
        w.DragTo(new Vector2(1860, 250));
        w.StepSeconds(4f);
        Assert.True(w.Camera.Position.X > 5f, $"the camera is at {w.Camera.Position.X}");
        // Back in the middle the cup is away from the edge, so it is let go in the room now in
        // view.
        w.DragTo(new Vector2(1000, 250));
        w.Release();
        w.StepSeconds(0.8f);
        Assert.True(cup.Node.Position.X > 5f, $"the cup is at {cup.Node.Position}");
        // The cup must also belong to the new room's node, not just lie at its coordinates.
        Assert.Equal("Living Room", cup.Node.Parent?.Name);
    }

    [Fact]
    public void Tapping_the_egg_hatches_a_chick_and_a_reset_brings_the_egg_back()
    {
        using var w = new HouseWorld();
        var egg = w.Item("Egg");
        w.Press(w.ScreenOf(egg.Node.Position));
        // Press and release on one spot with no drag between them, which makes it a tap.
        w.Release();
        w.StepSeconds(0.5f);
        Assert.Equal("chick", egg.GetComponent<SpriteView>()!.sprite!.name);
        egg.ResetMe();
        Assert.Equal("egg", egg.GetComponent<SpriteView>()!.sprite!.name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [MemberData(nameof(ManySeeds))]
    public void Whatever_a_child_drags_wherever_nothing_gets_lost_or_hidden_behind_furniture(int seed)
    {
        // The same seed feeds the world and the test's own choices, so a failing session can be
        // played again from its number.
        using var w = new HouseWorld(seed);
        var rng = new Random(seed);
        var picked = 0;
        for (var round = 0; round < 40; round++)
        {
            // Made anew each round, because items can be destroyed on the way, as the bin does
            // with the paper bag.
            var movable = w.Items.Where(i => i.isAllowToDrag && !i.Node.IsDestroyed).ToList();
            var item = movable[rng.Next(movable.Count)];
            w.Look(Math.Clamp(item.Node.Position.X, -17.8f, 44.5f));
            // Up to 8 units to each side and 4.8 up or down. The view reaches 8.89 and 5, so the
            // target always lies on the screen, close to its edges at times.
            var to = new Vector3(w.Camera.Position.X + (float)(rng.NextDouble() * 16 - 8),
                (float)(rng.NextDouble() * 9.6 - 4.8), 0);
            w.Press(w.ScreenOf(HouseWorld.Middle(item)));
            // Counts any item that was picked up, since another one may lie in front of the chosen
            // one.
            if (ItemMover.selectedItem != null) picked++;
            w.DragTo(w.ScreenOf(to));
            w.Release();
            w.StepSeconds(0.8f);
            // Checked after every move, so a failure points to the move that caused it.
            AssertEverythingInItsPlace(w);
        }
        // A session whose presses mostly hit nothing would prove little, so three in four must
        // have picked something up.
        Assert.True(picked >= 30, $"only {picked} of 40 presses picked something up");
    }

    // HOUSE_SEEDS=300 dotnet test ... plays 300 more sessions (a soak run; the three above run every time).
    public static IEnumerable<object[]> ManySeeds() =>
        Environment.GetEnvironmentVariable("HOUSE_SEEDS") is { } n ? Enumerable.Range(100, int.Parse(n)).Select(i => new object[] { i }) : [];

    /// <summary>
    /// Every object rests on the house picture where a finger can reach it, off the drag layer, not moving, and in front of the furniture:
    /// in a placing area at least at the area's order, elsewhere at least at the scene's first world order.
    /// </summary>
    private static void AssertEverythingInItsPlace(HouseWorld w)
    {
        // No finger is down when this is called, so a selected item would be one that was never
        // let go.
        Assert.Null(ItemMover.selectedItem);
        foreach (var item in w.Items)
        {
            // A character waiting in the character bar stands on its point, on the bar's layer, out of the scene.
            if (item is CharacterManager { isInCharacterBar: true } waiting)
            {
                Assert.True(CharacterBarController.instance!.IsStandingPoint(waiting.Node.Parent), waiting.Node.Path);
                continue;
            }
            var p = item.Node.Position;
            var where = $"{item.Node.Path} at {p}";
            // A NaN or infinite coordinate is caught first, with a clear message.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), where);
            // A finger can always reach it, or the plate or tray it rides on: a good part lies on the house picture.
            var carried = item.Node.Parent?.GetComponentInParent<Interactable>() != null;
            var box = item.GetComponent<Collider>()!.bounds;
            // The house picture runs from about -26.7 to 53.4 across and from -5 to 5 in height.
            // Each limit is 0.3 inside that, so at least a strip of the collider's box has to
            // remain on it.
            Assert.True(carried || (box.max.X > -26.4f && box.min.X < 53.1f && box.max.Y > -4.7f && box.min.Y < 4.7f),
                where);
            Assert.False(Tweens.IsTweening(item.Node), where + " is still moving");
            // Inactive views are included, as a hidden part on the wrong layer or order would show
            // up later.
            foreach (var v in item.Node.GetComponentsInChildren<SpriteView>(true))
            {
                Assert.True(v.sortingLayer == "Default", $"{where}: {v.Node.Path} on {v.sortingLayer}");
                // A looser limit for every single view, here an order above 3; the item's lowest
                // order is held to the stricter rules below.
                Assert.True(v.sortingOrder > HighestFurnitureOrder - 3, $"{where}: {v.Node.Path} order {v.sortingOrder}");
            }
            // An item in a placing area hangs on a point, and the point on the area, so the area
            // is two steps up.
            var area = item.Node.Parent?.Parent?.GetComponent<PlacingObjectData>();
            var lowest = item.GetLowesetSortingOrder();
            // An item marked as placed whose grandparent is no placing area gets neither of these
            // two checks, only the looser limit above.
            if (item.ChildOfPAO && area != null)
                Assert.True(lowest >= area.getSortingOrderToPlace, $"{where}: order {lowest} in {area.Node.Path}");
            else if (!item.ChildOfPAO)
                Assert.True(lowest > HighestFurnitureOrder, $"{where}: order {lowest} behind the furniture");
        }
    }
}
