/*
 * Taps a crate driven by ObjectGenerator and checks which object comes out, where it lands and
 * when a tap is refused. Build sets up floor, pool, spawn point and crate, lets a test adjust them
 * through two callbacks, and runs one frame so that the pool is hidden before the first tap. Tap
 * then presses, releases and waits for the fall, while tests that care about the pointer call
 * Press, DragTo and Release themselves. An infinite pool wraps round to its first object; a finite
 * one, once used up, gives out the crate's own children instead.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class ObjectGeneratorTests
{
    private static readonly Vector3 CrateAt = new(0, 2.5f, 0);
    /// <summary>
    /// Below the crate and three units above the floor, so a handed-out object drops straight down
    /// and comes to rest at (0, -2).
    /// </summary>
    private static readonly Vector3 SpawnAt = new(0, 1, 0);

    private sealed class Shop
    {
        public Interactable[] Pool = Array.Empty<Interactable>();
        public ObjectGenerator Crate = null!;
        public AudioClip Tap = null!;
    }

    /// <summary>
    /// configure runs while the crate is being set up, after its sound is assigned; more runs once
    /// the crate exists, so it can add children to it or change the pool's objects.
    /// </summary>
    private static (PlayFixture, Shop) Build(int poolSize = 3, Action<ObjectGenerator>? configure = null,
        Action<Scene, PlayFixture, Shop>? more = null)
    {
        var shop = new Shop();
        var f = new PlayFixture(build: (s, fx) =>
        {
            fx.Ground("Floor", -2);
            shop.Tap = fx.Clip("crate_tap");
            // Pool objects start one unit apart from x = -6, far from the spawn point, so landing
            // at x = 0 proves they were moved. ToArray matters: a lazy query would create the
            // items again on each enumeration.
            shop.Pool = Enumerable.Range(0, poolSize)
                .Select(i => fx.Item($"Apple{i}", new Vector3(-6 + i, 3, 0), order: 5)).ToArray();
            var spawn = ShopParts.Point(fx, "Spawn", SpawnAt);
            shop.Crate = ShopParts.Crate(fx, CrateAt, shop.Pool, spawn, g =>
            {
                g.tappingSound = shop.Tap;
                configure?.Invoke(g);
            });
            more?.Invoke(s, fx, shop);
        });
        f.Host.Step();
        return (f, shop);
    }

    /// <summary>
    /// The 0.6 s covers the fall from the spawn point to the floor, so positions can be checked
    /// right after the call.
    /// </summary>
    private static void Tap(PlayFixture f)
    {
        f.Press(CrateAt);
        f.Release();
        f.StepSeconds(0.6f);
    }

    [Fact]
    public void Every_tap_drops_the_next_pooled_object_and_an_infinite_pool_takes_its_first_back_from_wherever_it_is()
    {
        var (f, shop) = Build();
        using var _ = f;
        Assert.All(shop.Pool, p => Assert.False(p.Node.ActiveSelf));
        // Pooled objects are locked as well as hidden; handing one out must undo both.
        Assert.All(shop.Pool, p => Assert.False(p.isAllowToDrag));

        Tap(f);
        f.Carry(new Vector3(0, -2, 0), new Vector3(5, -2, 0)); // the child takes the first one away
        PlayFixture.Near(new Vector3(5, -2, 0), shop.Pool[0].Node.Position);
        for (var i = 1; i < 3; i++)
        {
            Tap(f);
            Assert.True(shop.Pool[i].Node.ActiveSelf);
            Assert.True(shop.Pool[i].isAllowToDrag);
            PlayFixture.Near(new Vector3(0, -2, 0), shop.Pool[i].Node.Position);
        }

        // The fourth tap on a pool of three wraps to index 0 and fetches the first object back
        // from x = 5. The index then stands at 1, the next one to hand out.
        Tap(f);
        PlayFixture.Near(new Vector3(0, -2, 0), shop.Pool[0].Node.Position);
        Assert.Equal(1, shop.Crate.currentIndexToActive);
        Assert.Equal(4, ShopParts.Heard(f, "crate_tap"));
    }

    [Fact]
    public void The_press_holds_the_camera_and_the_release_frees_it()
    {
        var (f, _) = Build();
        using var __ = f;
        f.Press(CrateAt);
        Assert.True(CameraController.stop);
        f.Release();
        Assert.False(CameraController.stop);
    }

    [Fact]
    public void A_used_up_finite_pool_drops_the_generators_second_child_each_tap_until_fewer_than_two_remain()
    {
        Node[] spares = Array.Empty<Node>();
        var (f, shop) = Build(poolSize: 1, configure: g => g.isGenerateInfinite = false, more: (s, fx, sh) =>
        {
            // The lid is added first and becomes child 0, so the spares are children 1 and 2. The
            // generator gives out child 1, which leaves the lid in place.
            var lid = ShopParts.Point(fx, "Lid", Vector3.Zero, sh.Crate.Node);
            spares = new[] { 0.2f, -0.2f }.Select((x, i) =>
                fx.Item($"Spare{i}", new Vector3(x, 0, 0), order: 2, size: 0.2f, parent: sh.Crate.Node,
                    configure: it => it.isAllowToDrag = false).Node).ToArray();
            spares[1].SetActive(false); // hidden in the crate until its turn
            Assert.NotNull(lid);
        });
        using var _ = f;

        Tap(f); // the pool's only object
        Tap(f); // the first spare: the crate's second child
        Assert.Null(spares[0].Parent);
        PlayFixture.Near(new Vector3(0, -2, 0), spares[0].Position);
        Assert.True(spares[0].GetComponent<Interactable>()!.isAllowToDrag);
        Assert.Same(shop.Crate.Node, spares[1].Parent); // the next spare waits for its own tap
        // With the first spare gone the second has moved up from child 2 to child 1, so the same
        // rule now picks it and also makes it visible.
        Tap(f);
        Assert.Null(spares[1].Parent);
        Assert.True(spares[1].ActiveSelf);
        PlayFixture.Near(new Vector3(0, -2, 0), spares[1].Position);
        Tap(f); // only the lid is left: nothing happens
        Assert.Equal(1, shop.Crate.Node.ChildCount);
        // The index stays at the pool's length of 1: giving out spares does not advance it.
        Assert.Equal(1, shop.Crate.currentIndexToActive);
    }

    [Fact]
    public void A_picking_crate_puts_the_object_under_the_finger_and_the_normal_release_drops_it()
    {
        var (f, shop) = Build(configure: g => g.isObjectPickWhenClick = true);
        using var _ = f;
        f.Press(CrateAt);
        // Selected by the press itself, before any movement, so the same finger can go on dragging
        // it.
        Assert.Same(shop.Pool[0].Node, ItemMover.selectedItem);
        f.DragTo(new Vector3(4, 0, 0));
        PlayFixture.Near(new Vector3(4, 0, 0), shop.Pool[0].Node.Position);
        f.Release();
        Assert.Same(shop.Pool[0].Node, ItemMover.selectedItem); // let go 0.05 s after the finger lifts
        // Covers the 0.05 s until the item is let go and the fall from y = 0 to the floor below
        // the finger.
        f.StepSeconds(0.7f);
        Assert.Null(ItemMover.selectedItem);
        PlayFixture.Near(new Vector3(4, -2, 0), shop.Pool[0].Node.Position);
    }

    /// <summary>
    /// A popup refuses both kinds of crate, while a mini-game stops neither; it only keeps a
    /// picking crate from putting the object under the finger.
    /// </summary>
    public static TheoryData<string, bool, bool> Blocked => new()
    {
        // what holds the pointer, picking crate, whether an object comes out
        { "dragging", false, false },
        { "popup", false, false },
        { "popup", true, false },
        { "minigame", false, true },
        { "minigame", true, true },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void Taps_are_ignored_while_something_is_dragged_or_a_popup_is_up_but_not_for_a_mini_game(
        string holder, bool picking, bool handsOut)
    {
        var (f, shop) = Build(configure: g => g.isObjectPickWhenClick = picking,
            more: (s, fx, sh) => fx.Item("Toy", new Vector3(6, 0, 0)));
        using var _ = f;
        if (holder == "dragging")
        {
            f.Press(new Vector3(6, 0, 0));
            f.Release(); // the drop resolves 0.05 s later: the tap comes in between
            f.Press(CrateAt);
        }
        else
        {
            if (holder == "popup") GameManager.Instance.ForUI = true;
            else GameManager.Instance.ForMiniGame = true;
            f.Press(CrateAt);
        }
        Assert.Equal(handsOut ? 1 : 0, ShopParts.Heard(f, "crate_tap"));
        Assert.Equal(handsOut, shop.Pool[0].Node.ActiveSelf);
        // A refused tap must not hold the camera either.
        if (holder == "popup") Assert.False(CameraController.stop);
        f.Release();
        f.StepSeconds(0.7f);
        // a picking crate whose pick was refused (a mini-game holds the pointer) still lets its object land
        if (handsOut) PlayFixture.Near(new Vector3(shop.Pool[0].Node.Position.X, -2, 0), shop.Pool[0].Node.Position);
        Assert.Null(ItemMover.selectedItem);
    }

    [Fact]
    public void An_object_taken_back_while_it_still_glides_into_a_shelf_comes_out_at_the_spawn_point()
    {
        PlacingObjectData shelf = null!;
        var (f, shop) = Build(poolSize: 1, more: (s, fx, sh) =>
        {
            // The shelf covers x 5 to 7 and y -1 to 1 and has a single point at its centre, (6,
            // 0). The pooled object accepts it as a target, so a release inside makes it glide
            // there.
            shelf = fx.Area("Shelf", new Vector3(6, 0, 0), new Vector2(2, 2), new[] { Vector3.Zero });
            sh.Pool[0].arrayOfAreasToCollideWith = new Collider[] { shelf.GetComponent<Collider>()! };
        });
        using var _ = f;
        Tap(f);
        f.Carry(new Vector3(0, -2, 0), new Vector3(5.5f, 0.5f, 0)); // let go over the shelf: glides to its point
        f.Press(new Vector3(6, 0, 0)); // picked out of the shelf again and let go beside it
        f.DragTo(new Vector3(5.3f, 0.6f, 0));
        f.Release();
        f.Host.StepFrames(5); // the glide back into the point has just begun
        // With one object in an infinite pool, this tap has to take back the very object that is
        // gliding.
        Tap(f);
        // The shelf's point must be empty and the object on the floor. Tap's 0.6 s wait would
        // reveal a glide that kept running and pulled it back.
        Assert.Equal(0, shelf.arrayOfPoints[0].ChildCount);
        PlayFixture.Near(new Vector3(0, -2, 0), shop.Pool[0].Node.Position);
    }

    public static TheoryData<string> BadPools => new() { "empty", "no interactable" };

    [Theory]
    [MemberData(nameof(BadPools))]
    public void A_pool_with_nothing_to_hand_out_makes_taps_do_nothing_and_says_so_once(string pool)
    {
        Node plain = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            plain = ShopParts.Prop(fx, "Sign", new Vector3(-5, 3, 0));
            var crate = ShopParts.Crate(fx, CrateAt, Array.Empty<Interactable>(), ShopParts.Point(fx, "Spawn", SpawnAt));
            // The second case has an entry, but one without an Interactable, so the pool is not
            // empty and still has nothing to give.
            if (pool != "empty") crate.arrayOfObjectsHolding = new[] { plain };
        });
        f.Host.Step();
        for (var i = 0; i < 3; i++)
        {
            f.Press(CrateAt);
            f.Release();
        }
        // Three taps, one log line: the complaint is not repeated per tap. The prop staying where
        // it was shows that it was not handed out.
        Assert.Single(f.Host.Log.Lines, l => l.Text.Contains("ObjectGenerator on /Crate"));
        PlayFixture.Near(new Vector3(-5, 3, 0), plain.Position);
        Assert.Null(ItemMover.selectedItem);
    }
}
