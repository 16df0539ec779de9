/*
 * Tests the truck's serving logic in a small scene made in code, without the real scene's art.
 * Build lays out five pictures in a row, a hatch holding five hidden dishes and a table with one
 * placing point, then hands pictures' highlights and dishes to truck_food_raycast. The tests tap
 * pictures and read back which dish is active, where it hangs, whether its collider is on and how
 * often sound 12 was played. Steps of 0.35 to 0.7 s let the serving tween and the delayed collider
 * switch run out.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class FoodTruckTests
{
    /// <summary>
    /// For k from 0 to 4 this gives x = -4, -2, 0, 2 and 4 at height 3. The pictures are 0.8 wide,
    /// so neighbours do not touch.
    /// </summary>
    private static Vector3 TargetAt(int k) => new(-4 + 2 * k, 3, 0);

    /// <summary>
    /// With the hatch at the origin, the dishes' local place (-1.45, -0.91) is their world place
    /// too.
    /// </summary>
    private static readonly Vector3 HatchAt = new(0, 0, 0);
    private static readonly Vector3 TableAt = new(5, -1, 0);

    private sealed class Truck
    {
        public PlayFixture F = null!;
        public truck_food_raycast Hatch = null!;
        public Node[] Targets = new Node[5];
        public Node[] Dishes = new Node[5];
        public PlacingObjectData Table = null!;
    }

    /// <summary>
    /// The order inside matters: the dishes refer to the table, and the truck component reads
    /// highlights and dishes, so it is added last. The callback has to use its own f, since t.F is
    /// assigned only once PropKit.World returns.
    /// </summary>
    private static Truck Build()
    {
        var t = new Truck();
        t.F = PropKit.World((s, f) =>
        {
            f.Ground("Floor", -2);
            t.Table = f.Area("Table", TableAt, new Vector2(2, 1), [Vector3.Zero]);
            var hatch = PropKit.Point(s, "Hatch", HatchAt);
            for (var k = 0; k < 5; k++)
            {
                t.Targets[k] = PropKit.Square(f, s, "food" + (k + 1), TargetAt(k), 0.8f);
                PropKit.Point(s, "Highlight", Vector3.Zero, t.Targets[k]).SetActive(false);
                var dish = f.Item("f" + (k + 1), new Vector3(-1.45f, -0.91f, 0), order: 5, size: 1f, parent: hatch,
                    configure: i =>
                    {
                        // The table is the one area that a dish may be placed in.
                        i.arrayOfAreasToCollideWith = [t.Table.GetComponent<Collider>()!];
                        i.ChildOfPAO = true; // the hatch holds its dishes as a placing area holds what is put there
                    });
                // Holder and sauce must each be the first child of their parent, because the tests
                // reach them by GetChild(0).GetChild(0).
                var holder = PropKit.Point(s, "Sauce Holder", Vector3.Zero, dish.Node);
                PropKit.Point(s, "Sauce", Vector3.Zero, holder).AddComponent<SpriteView>(v => v.color = Color.Red);
                dish.Node.SetActive(false);
                t.Dishes[k] = dish.Node;
            }
            t.Hatch = hatch.AddComponent<truck_food_raycast>(h =>
            {
                (h.rect1, h.rect2, h.rect3, h.rect4, h.rect5) = (Highlight(t, 0), Highlight(t, 1), Highlight(t, 2), Highlight(t, 3), Highlight(t, 4));
                (h.food1, h.food2, h.food3, h.food4, h.food5) = (t.Dishes[0], t.Dishes[1], t.Dishes[2], t.Dishes[3], t.Dishes[4]);
            });
        });
        return t;
    }

    /// <summary>
    /// Relies on the highlight being the first child given to the picture in Build.
    /// </summary>
    private static Node Highlight(Truck t, int k) => t.Targets[k].GetChild(0);

    private static void Tap(PlayFixture f, Vector3 at)
    {
        f.Press(at);
        f.Release();
    }

    [Fact]
    public void A_tapped_picture_serves_its_dish_growing_in_the_hatch_with_no_sauce_and_ready_to_take_after_0_3_s()
    {
        var t = Build();
        using var _ = t.F;
        Tap(t.F, TargetAt(2));
        var dish = t.Dishes[2];
        Assert.True(dish.ActiveSelf);
        Assert.True(Highlight(t, 2).ActiveSelf);
        Assert.Equal(1, PropKit.Plays(t.F, 12));
        // Right after the tap the dish is visible but cannot be grabbed yet, and its sauce is both
        // flat and transparent. The sauce was built opaque red, so alpha 0 shows that serving
        // cleared it.
        Assert.False(dish.GetComponent<Collider>()!.enabled);
        Assert.Equal(0f, dish.GetChild(0).LocalScale.Y);
        Assert.Equal(0f, dish.GetChild(0).GetChild(0).GetComponent<SpriteView>()!.color.a);

        // Just past the 0.3 s after which the collider is switched on.
        t.F.StepSeconds(0.35f);
        PlayFixture.Near(new Vector3(-1.45f, -0.91f, 0), dish.LocalPosition);
        PlayFixture.Near(new Vector3(1, 1, 0), dish.LocalScale);
        Assert.True(dish.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void A_second_tap_while_a_dish_is_served_hides_the_first_at_once_and_serves_the_second()
    {
        var t = Build();
        using var _ = t.F;
        Tap(t.F, TargetAt(0));
        Tap(t.F, TargetAt(3));
        Assert.False(t.Dishes[0].ActiveSelf);
        Assert.False(Highlight(t, 0).ActiveSelf);
        Assert.True(t.Dishes[3].ActiveSelf);
        // Long enough for the first tap's delayed switch to have fired too. Had it not been
        // dropped, the hidden dish would have its collider on.
        t.F.StepSeconds(0.5f);
        Assert.False(t.Dishes[0].GetComponent<Collider>()!.enabled);
        Assert.True(t.Dishes[3].GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void A_dish_carried_to_the_table_goes_back_to_the_hatch_when_another_is_served_and_frees_its_place()
    {
        var t = Build();
        using var _ = t.F;
        Tap(t.F, TargetAt(1));
        t.F.StepSeconds(0.5f);
        var first = t.Dishes[1];
        t.F.Carry(first.Position + new Vector3(0, 0.1f, 0), TableAt);
        Assert.Same(t.Table.arrayOfPoints[0], first.Parent);

        Tap(t.F, TargetAt(4));
        Assert.False(first.ActiveSelf);
        Assert.Equal("Hatch", first.Parent!.Name);
        // The table point must lose its child, or it would still look taken to the next dish
        // carried there.
        Assert.Equal(0, t.Table.arrayOfPoints[0].ChildCount);

        Tap(t.F, TargetAt(1));
        t.F.StepSeconds(0.5f);
        PlayFixture.Near(new Vector3(-1.45f, -0.91f, 0), first.LocalPosition);
    }

    [Fact]
    public void A_press_on_a_dish_lying_over_its_picture_picks_the_dish_up_and_serves_nothing()
    {
        var t = Build();
        using var _ = t.F;
        // A ground at the picture's own height lets the dish come to rest right over the picture.
        var counter = t.F.Ground("Counter", TargetAt(2).Y);
        Tap(t.F, TargetAt(2));
        t.F.StepSeconds(0.5f);
        var dish = t.Dishes[2];
        t.F.Carry(dish.Position + new Vector3(0, 0.1f, 0), TargetAt(2) + new Vector3(0, 0.1f, 0));
        Assert.Null(dish.Parent); // it stands on the counter, in front of its own picture
        // Two taps' worth of sound must not be mixed up, so the count before the second press is
        // kept and compared at the end.
        var served = PropKit.Plays(t.F, 12);

        t.F.Press(TargetAt(2));
        Assert.Same(dish, ItemMover.selectedItem);
        t.F.StepSeconds(0.5f); // held a moment before it is carried off
        // This is over the first picture, so neither the press nor the release may serve a dish,
        // although both happen on a picture.
        var letGoAt = TargetAt(0) + new Vector3(0, 0.05f, 0);
        t.F.DragTo(letGoAt);
        t.F.Release();
        t.F.StepSeconds(0.7f);

        Assert.Null(dish.Parent);
        PlayFixture.Near(letGoAt, dish.Position);
        // Inactive views are included, so a hidden part left behind on the drag layer is caught as
        // well.
        Assert.All(dish.GetComponentsInChildren<SpriteView>(true), v => Assert.Equal("Default", v.sortingLayer));
        Assert.Equal(served, PropKit.Plays(t.F, 12));
        Assert.Equal(0, counter.ChildCount);
    }

    [Fact]
    public void Taps_beside_the_pictures_or_while_play_is_paused_serve_nothing()
    {
        var t = Build();
        using var _ = t.F;
        Tap(t.F, new Vector3(3, -1, 0));
        // The pause flag is a static of the game and so outlives this world; GameStatics is what
        // puts such fields back between tests.
        Game_level_menu_controller.check_pause_is_true = true;
        Tap(t.F, TargetAt(0));
        Assert.All(t.Dishes, d => Assert.False(d.ActiveSelf));
        Assert.Equal(0, PropKit.Plays(t.F, 12));
    }
}
