/*
 * Loads the content scenes through HouseWorld and plays them as a child would, with presses and
 * drags in screen coordinates. Nodes are found by their names in the scene, so renaming one there
 * breaks the tests that use it. World positions go through ScreenOf, which depends on where the
 * view stands, so a test calls Look before it touches something in another part of the shop. Goods
 * are then followed by their parent node, position and sorting layer, and sounds through the audio
 * probe.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>The real Shop scene, played headless.</summary>
public sealed class ShopSceneTests
{
    private static HouseWorld Shop() => new(scene: "Shop");

    /// <summary>
    /// Throws unless exactly one node has the name. A node that lacks the component gives null in
    /// spite of the "!", and the test then fails at first use.
    /// </summary>
    private static T Single<T>(HouseWorld w, string name) where T : class =>
        w.Host.Scenes.Current!.AllNodes().Single(n => n.Name == name).GetComponent<T>()!;

    /// <summary>
    /// Uses the collider, not the node position, because the node's origin need not lie on the part
    /// that can be pressed. Z is set to 0 to stay in the plane of play.
    /// </summary>
    private static Vector3 Centre(Node n) => n.GetComponentInChildren<Collider>()!.bounds.center with { Z = 0 };

    private static void Tap(HouseWorld w, Vector3 at)
    {
        w.Press(w.ScreenOf(at));
        w.Release();
    }

    [Fact]
    public void The_shop_opens_quietly_with_every_machine_and_its_generators_of_both_kinds()
    {
        using var w = Shop();
        w.StepSeconds(1);
        // Any warning or error logged while the scene loads or runs its first second fails the
        // test.
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Level != LogLevel.Info);
        var all = w.Host.Scenes.Current!.AllNodes().ToList();
        var generators = all.Select(n => n.GetComponent<ObjectGenerator>()).OfType<ObjectGenerator>().ToList();
        Assert.True(generators.Count >= 4);
        Assert.Contains(generators, g => g.isObjectPickWhenClick);
        Assert.Contains(generators, g => !g.isObjectPickWhenClick);
        Assert.Contains(generators, g => !g.isGenerateInfinite);
        Assert.All(generators.SelectMany(g => g.arrayOfObjectsHolding), p => Assert.False(p.ActiveSelf));
        Assert.True(all.Count(n => n.GetComponent<AttacherObjects>() != null) >= 3);
        // Every balloon-like object needs its own active thread: a missing or a leftover one makes
        // the two counts differ.
        Assert.Equal(all.Count(n => n.GetComponent<AttacherObjects>() != null), all.Count(n => n.Tag == "Thread" && n.ActiveInHierarchy));
        // Compares exact types, so a subclass of one of these would not count.
        foreach (var t in new[] { typeof(VendingMachine), typeof(atm_machine), typeof(bill_generator_printer), typeof(Scanner_working),
                     typeof(trollymove), typeof(drop_thing_bag), typeof(PrintBillButton) })
            Assert.Contains(all, n => n.Components.Any(c => c.GetType() == t));
    }

    [Fact]
    public void Fruit_tapped_out_of_a_crate_lands_on_the_floor_and_rides_in_the_trolley_to_the_aisle()
    {
        using var w = Shop();
        var crate = w.Host.Scenes.Current!.AllNodes().Single(n => n.Name == "Apple Crate");
        Tap(w, Centre(crate));
        // Time for the apple to fall to the floor at y -3.3.
        w.StepSeconds(0.8f);
        var apple = crate.GetComponent<ObjectGenerator>()!.arrayOfObjectsHolding[0];
        Assert.True(apple.ActiveSelf);
        Assert.Equal(-3.3f, apple.Position.Y, 2);

        var basket = Single<PlacingObjectData>(w, "Basket");
        w.Carry(apple.GetComponent<Interactable>()!, basket.Node.Position);
        Assert.Contains(apple.Parent, basket.arrayOfPoints);
        Assert.True(apple.GetComponent<Interactable>()!.ChildOfPAO);

        var trolley = Single<trollymove>(w, "Trolley").Node;
        // A point on the trolley away from its origin. With the trolley at x, the press is at x +
        // 1.2 and the drag ends at x + 7.2.
        var at = trolley.Position + new Vector3(1.2f, 0.5f, 0);
        w.Press(w.ScreenOf(at));
        w.DragTo(w.ScreenOf(at + new Vector3(6, 0, 0)), 20);
        // The finger stays down for two seconds because the trolley follows with a lag; releasing
        // earlier could leave it short of the expected place.
        w.StepSeconds(2);
        w.Release();
        // For a trolley that began at x this is x + 5.2.
        Assert.Equal(at.X + 6 - 2, trolley.Position.X, 1); // two units left of the finger
        Assert.Equal(-3.83f, trolley.Position.Y, 3);
        Assert.True(apple.IsChildOf(basket.Node));
        Assert.False(GameManager.Instance.ForUI);
    }

    [Fact]
    public void Every_generator_hands_out_goods_that_end_on_the_floor_or_in_the_finger()
    {
        using var w = Shop();
        // The list is copied first, since handing out and dropping goods changes the scene tree
        // during the loop.
        foreach (var g in w.Host.Scenes.Current!.AllNodes().Select(n => n.GetComponent<ObjectGenerator>()).OfType<ObjectGenerator>().ToList())
        {
            // Generators near the ends of the shop are viewed from the outermost positions, -17.8
            // and 17.8.
            w.Look(Math.Clamp(g.Node.Position.X, -17.8f, 17.8f));
            // Two taps more than the pool holds, so the case where everything has already been
            // handed out is played too.
            for (var tap = 0; tap < g.arrayOfObjectsHolding.Length + 2; tap++)
            {
                w.Press(w.ScreenOf(Centre(g.Node)));
                if (g.isObjectPickWhenClick) Assert.True(ItemMover.selectedItem != null, $"{g.Node.Name} tap {tap}: nothing in the finger");
                // The drag down matters for generators that put the item straight into the finger;
                // for the others the goods drop by themselves.
                w.DragTo(w.ScreenOf(Centre(g.Node) + new Vector3(0, -2.5f, 0)));
                w.Release();
                w.StepSeconds(0.8f);
            }
            foreach (var pooled in g.arrayOfObjectsHolding)
            {
                Assert.True(pooled.ActiveSelf, $"{g.Node.Name}: {pooled.Path}");
                // A band rather than one height, because goods differ in size and in where they
                // come to rest.
                Assert.True(pooled.Position.Y < -2.4f && pooled.Position.Y > -5f, $"{pooled.Path} at {pooled.Position}");
                // Back on the normal layer, so nothing is still drawn as if it were being dragged.
                Assert.Equal("Default", pooled.GetComponentInChildren<SpriteView>()!.sortingLayer);
            }
        }
    }

    [Fact]
    public void A_toy_carried_to_the_scanner_shows_its_price_with_a_beep_and_goes_into_the_bag()
    {
        using var w = Shop();
        // Name and sprite together pick out the one robot.
        var robot = w.Items.Single(i => i.Node.Name == "toy4" && i.GetComponentInChildren<SpriteView>()!.sprite!.name == "robot");
        var scanner = Single<Scanner_working>(w, "Scanner");
        // across the shop in hops along the floor, the view following (the shop is three views wide)
        foreach (var (look, to) in new[] { (0f, 8.5f), (9f, 16f) })
        {
            // Each hop must end where the next view can still reach the toy: seen from 0 it goes
            // to 8.5, then from 9 to 16, and the last view is at 17.8.
            w.Look(look);
            w.Carry(robot, new Vector3(to, -3.4f, 0));
        }
        w.Look(17.8f);
        w.Carry(robot, scanner.Node.Position + new Vector3(0, 0.5f, 0));
        Assert.True(scanner.collide);
        Assert.Equal("$ 120", scanner.text!.text);
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "scanner_beep");

        w.Look(17.8f);
        var bagInside = Single<PlacingObjectData>(w, "Inside");
        w.Carry(robot, bagInside.Node.Position);
        Assert.Contains(robot.Node.Parent, bagInside.arrayOfPoints);
        // The price stays on the display after the toy has left; only the contact flag clears.
        Assert.Equal("$ 120", scanner.text.text);
        Assert.False(scanner.collide);
    }

    [Fact]
    public void A_balloon_hangs_on_the_rail_and_comes_home_when_let_go_in_the_air()
    {
        using var w = Shop();
        w.Look(17.8f);
        var balloon = w.Items.OfType<AttacherObjects>().First();
        // Read before the first carry, as this is the place the balloon must return to.
        var home = balloon.Node.Position;
        var hooks = Single<PlacingObjectData>(w, "Balloon Hooks");
        w.Carry(balloon, hooks.Node.Position);
        Assert.Contains(balloon.Node.Parent, hooks.arrayOfPoints);
        var line = balloon.Thread!.Node.GetComponent<LineView>()!;
        // The last point of the line has to follow the balloon's end, or the thread would hang
        // loose from it.
        PlayFixture.Near(balloon.endingMovingPoint!.Position, line.positions[^1]);

        // A point in the air with no hook, so the release has nowhere to attach the balloon.
        w.Carry(balloon, new Vector3(18, 1, 0));
        PlayFixture.Near(home, balloon.Node.Position);
        Assert.Equal("Default", line.sortingLayer);
    }

    [Fact]
    public void The_level_pickers_shop_card_opens_the_shop()
    {
        using var w = new HouseWorld(scene: "LevelSelect");
        w.StepSeconds(0.5f);
        var card = Single<click_on_level>(w, "Level Shop");
        Assert.True(card.IsAvailable);
        Tap(w, Centre(card.Node));
        w.StepSeconds(1);
        // 5 is the Shop's place in the build list, counted from 0 at FirstScreen.
        Assert.Equal(5, loading_controller.loadlevelindex);
        // The loading screen runs for a while before it switches scenes.
        w.StepSeconds(6);
        Assert.Equal("Shop", w.Host.Scenes.Current!.Name);
    }

    [Fact]
    public void The_vending_machine_sells_the_chosen_drink_and_the_cash_machine_hands_out_notes_a_child_can_bag()
    {
        using var w = Shop();
        w.Look(17.8f);
        var machine = Single<VendingMachine>(w, "Vending Machine");
        Tap(w, Centre(machine.ItemsInMachine[1].Node));
        Tap(w, Centre(machine.ButtonToGenerate!));
        w.StepSeconds(2.2f);
        var soda = w.Host.Scenes.Current!.Roots.Single(r => r.Name == "Soda(Clone)");
        Assert.Equal(-3.3f, soda.Position.Y, 2);

        var atm = Single<atm_machine>(w, "Cash Machine");
        Tap(w, Centre(atm.Node));
        w.StepSeconds(0.4f);
        // The note hangs under the tray until it is carried off, whereas the soda is a scene root.
        var note = atm.hold_temp_bill!.GetChild(0).GetComponent<Interactable>()!;
        var bagInside = Single<PlacingObjectData>(w, "Inside");
        foreach (var thing in new[] { soda.GetComponent<Interactable>()!, note })
        {
            w.Carry(thing, bagInside.Node.Position);
            Assert.Contains(thing.Node.Parent, bagInside.arrayOfPoints);
        }
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "atm");
    }
}
