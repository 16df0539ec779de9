using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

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
        Assert.True(items.Count(i => i.isAllowToDrag) >= 25);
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
        Assert.Equal(0, target.ChildCount);
        w.Carry(cup, target.Position + new Vector3(0.1f, 0.3f, 0));
        Assert.Same(target, cup.Node.Parent);
        PlayFixture.Near(target.Position, cup.Node.Position);
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "pick_up");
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
        Assert.Equal(bottle.originalScale, bottle.Node.LocalScale);
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "bin_swallow");

        w.Carry(w.Item("Paper Bag"), bin.Position + new Vector3(0, 0.5f, 0));
        Assert.DoesNotContain(w.Host.Scenes.Current!.AllNodes(), n => n.Name == "Paper Bag");
        Assert.False(ItemMover.stop);
    }

    [Fact]
    public void A_plate_carried_with_its_cupcake_takes_it_along_and_a_cup_goes_onto_the_tray()
    {
        using var w = new HouseWorld();
        w.Look(-9);
        var plate = w.Item("Plate");
        var cupcake = w.Item("Cupcake");
        w.Carry(plate, new Vector3(-2.5f, -3.8f, 0));
        Assert.True(cupcake.Node.IsChildOf(plate.Node));
        Assert.True(cupcake.GetComponentsInChildren<SpriteView>()[0].sortingOrder >
                    plate.GetComponentsInChildren<SpriteView>()[0].sortingOrder);
        AssertEverythingInItsPlace(w);
    }

    [Fact]
    public void A_swipe_on_the_empty_wall_pans_towards_the_living_room_and_stops_at_its_end()
    {
        using var w = new HouseWorld();
        var start = w.Camera.Position.X;
        for (var i = 0; i < 6; i++)
        {
            w.Press(new Vector2(1500, 760)); // below the shell's top-right settings button
            w.DragTo(new Vector2(100, 760));
            w.Release();
        }
        Assert.True(w.Camera.Position.X > start + 30);
        Assert.Equal(26.7f - 5f * 1920 / 1080, w.Camera.Position.X, 2);
    }

    [Fact]
    public void Tapping_the_egg_hatches_a_chick_and_a_reset_brings_the_egg_back()
    {
        using var w = new HouseWorld();
        var egg = w.Item("Egg");
        w.Press(w.ScreenOf(egg.Node.Position));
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
        using var w = new HouseWorld(seed);
        var rng = new Random(seed);
        var picked = 0;
        for (var round = 0; round < 40; round++)
        {
            var movable = w.Items.Where(i => i.isAllowToDrag && !i.Node.IsDestroyed).ToList();
            var item = movable[rng.Next(movable.Count)];
            w.Look(Math.Clamp(item.Node.Position.X, -17.8f, 17.8f));
            var to = new Vector3(w.Camera.Position.X + (float)(rng.NextDouble() * 16 - 8),
                (float)(rng.NextDouble() * 9.6 - 4.8), 0);
            w.Press(w.ScreenOf(HouseWorld.Middle(item)));
            if (ItemMover.selectedItem != null) picked++;
            w.DragTo(w.ScreenOf(to));
            w.Release();
            w.StepSeconds(0.8f);
            AssertEverythingInItsPlace(w);
        }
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
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), where);
            // A finger can always reach it, or the plate or tray it rides on: a good part lies on the house picture.
            var carried = item.Node.Parent?.GetComponentInParent<Interactable>() != null;
            var box = item.GetComponent<Collider>()!.bounds;
            Assert.True(carried || (box.max.X > -26.4f && box.min.X < 26.4f && box.max.Y > -4.7f && box.min.Y < 4.7f),
                where);
            Assert.False(Tweens.IsTweening(item.Node), where + " is still moving");
            foreach (var v in item.Node.GetComponentsInChildren<SpriteView>(true))
            {
                Assert.True(v.sortingLayer == "Default", $"{where}: {v.Node.Path} on {v.sortingLayer}");
                Assert.True(v.sortingOrder > HighestFurnitureOrder - 3, $"{where}: {v.Node.Path} order {v.sortingOrder}");
            }
            var area = item.Node.Parent?.Parent?.GetComponent<PlacingObjectData>();
            var lowest = item.GetLowesetSortingOrder();
            if (item.ChildOfPAO && area != null)
                Assert.True(lowest >= area.getSortingOrderToPlace, $"{where}: order {lowest} in {area.Node.Path}");
            else if (!item.ChildOfPAO)
                Assert.True(lowest > HighestFurnitureOrder, $"{where}: order {lowest} behind the furniture");
        }
    }
}
