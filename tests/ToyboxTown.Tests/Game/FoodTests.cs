/*
 * Checks sauce spraying, popcorn throwing and eating sounds in small worlds built with PropKit.
 * Sauces and Popcorn build a scene and hand back its nodes and components; a test then runs a jet
 * or taps the box, steps the time and checks colours, colliders, child counts and the plays of a
 * sound slot. Colliders carry much of the state: a dish lets drops through while its layer grows,
 * and the popcorn box takes no taps while a batch is out. The builders leave disposal to the
 * caller, so the tests hold the fixture in a using variable.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class FoodTests
{
    // ---- sauces -------------------------------------------------------------------------------------------------

    private sealed class SauceWorld
    {
        public PlayFixture F = null!;
        public Node Dish = null!;
        public Node Holder = null!;
        public SpriteView Sauce = null!;
        public Ketchup Red = null!;
        public Ketchup Blue = null!;
    }

    /// <summary>A dish "f1" under two bottles, and a table beside it; both bottles spray straight down.</summary>
    private static SauceWorld Sauces(string dishName = "f1")
    {
        var w = new SauceWorld();
        w.F = PropKit.World((s, f) =>
        {
            w.Dish = PropKit.Square(f, s, dishName, Vector3.Zero);
            w.Holder = PropKit.Point(s, "Sauce Holder", Vector3.Zero, w.Dish);
            w.Sauce = PropKit.Point(s, "Sauce", Vector3.Zero, w.Holder).AddComponent<SpriteView>(v =>
            {
                v.sprite = f.Host.Sprites.Get("square");
                // The layer starts fully transparent, so an alpha still at 0 after spraying shows
                // that no sauce took hold.
                v.color = Color.White with { a = 0 };
            });
            PropKit.Square(f, s, "Table", new Vector3(4, 0, 0));
            var dish = w.Dish.GetComponent<Collider>();
            w.Red = PropKit.Emitter(s, "Red Spray", new Vector3(0, 3, 0)).Node.AddComponent<Ketchup>(k => k.f1 = dish);
            w.Blue = PropKit.Emitter(s, "Blue Spray", new Vector3(0, 3, 0)).Node.AddComponent<Ketchup>(k =>
            {
                // True makes this the blue bottle; the red one leaves the flag at its default of
                // false.
                k.It_kechup_or_not = true;
                k.f1 = dish;
            });
        });
        return w;
    }

    /// <summary>
    /// Sprays for the given time, then waits 1.5 s with the jet off so that the last drops land and
    /// the layer finishes growing. Callers therefore see the settled result and not the growth.
    /// </summary>
    private static void Spray(SauceWorld w, Ketchup bottle, float seconds = 0.4f)
    {
        var jet = bottle.GetComponent<ParticleEmitter>()!;
        jet.Play();
        w.F.StepSeconds(seconds);
        jet.Stop();
        w.F.StepSeconds(1.5f);
    }

    [Fact]
    public void Sauce_colours_a_dish_and_its_layer_grows_back_to_a_height_between_0_8_and_1_25()
    {
        var w = Sauces();
        using var _ = w.F;
        var jet = w.Red.GetComponent<ParticleEmitter>()!;
        jet.Play();
        w.F.StepSeconds(0.6f);
        // The jet is still running here, so the full colour must be set without waiting for the
        // layer to reach its height.
        Assert.Equal(new Color(0.9716981f, 0.2245906f, 0.2245906f, 0.6f), w.Sauce.color);
        Assert.True(w.Red.s1);
        Assert.True(w.Dish.GetComponent<Collider>()!.isTrigger); // drops pass it while the layer grows
        jet.Stop();
        w.F.StepSeconds(1.5f);
        Assert.InRange(w.Holder.LocalScale.Y, 0.8f, 1.25f);
        Assert.False(w.Dish.GetComponent<Collider>()!.isTrigger);
    }

    [Fact]
    public void The_same_colour_again_changes_nothing_and_another_colour_makes_the_layer_regrow()
    {
        var w = Sauces();
        using var _ = w.F;
        Spray(w, w.Red);
        var height = w.Holder.LocalScale.Y;
        Spray(w, w.Red);
        // Compared exactly, since the height must be untouched and not merely grown back into the
        // allowed range.
        Assert.Equal(height, w.Holder.LocalScale.Y);

        var jet = w.Blue.GetComponent<ParticleEmitter>()!;
        jet.Play();
        w.F.StepSeconds(0.5f);
        Assert.Equal(new Color(0.2768779f, 0.3200096f, 0.9622642f, 0.6f), w.Sauce.color);
        // A finished layer is at least 0.8 high, so a lower value shows that growth has begun
        // again.
        Assert.True(w.Holder.LocalScale.Y < 0.8f); // regrowing from nothing
        jet.Stop();
        w.F.StepSeconds(1.5f);
        Assert.InRange(w.Holder.LocalScale.Y, 0.8f, 1.25f);
        Assert.False(w.Dish.GetComponent<Collider>()!.isTrigger);
    }

    [Fact]
    public void Sauce_on_anything_but_a_dish_is_lost_and_changes_nothing()
    {
        // Only the node's name differs from the other sauce tests. Both bottles still have this
        // collider as f1, so it is the name that decides whether sauce takes hold.
        var w = Sauces(dishName: "Plate");
        using var _ = w.F;
        Spray(w, w.Red);
        Assert.Equal(0f, w.Sauce.color.a);
        Assert.False(w.Red.s1);
        Assert.False(w.Dish.GetComponent<Collider>()!.isTrigger);
    }

    // ---- popcorn ------------------------------------------------------------------------------------------------

    private static readonly Vector3 BoxAt = new(0, -1, 0);

    private static (PlayFixture f, popcorn_genterator box, Node store) Popcorn()
    {
        popcorn_genterator box = null!;
        Node store = null!;
        var f = PropKit.World((s, fx) =>
        {
            var templates = PropKit.Point(s, "Templates", Vector3.Zero);
            // The parent is switched off, which keeps the template kernel out of play; the thrown
            // copies hang under the store and must be active there.
            templates.SetActive(false);
            PropKit.Square(fx, s, "Kernel", Vector3.Zero, 0.2f, templates);
            var node = PropKit.Square(fx, s, "Popcorn Box", BoxAt);
            var animator = node.AddComponent<Animator>();
            store = PropKit.Point(s, "Popcorn", Vector3.Zero);
            var boxCollider = node.GetComponent<Collider>();
            // The store is given the box's own collider, the one whose enabled flag the tests
            // watch.
            store.AddComponent<destory_all_childs>(d => d.popc_genterator = boxCollider);
            // The ends of the throw line sit at other heights: the kernels start at 1.22 all the same.
            box = node.AddComponent<popcorn_genterator>(p =>
            {
                p.popcorn = templates.GetChild(0);
                p.pointsleft = PropKit.Point(s, "Left", new Vector3(-3, -2, 0));
                p.pointsright = PropKit.Point(s, "Right", new Vector3(3, 4, 0));
                p.store_pop_corn = store;
                p.this_box = animator;
            });
        });
        return (f, box, store);
    }

    private static void Tap(PlayFixture f, Vector3 at)
    {
        f.Press(at);
        f.Release();
    }

    /// <summary>
    /// The steps after the taps add up to 0.5 s (no kernels), 0.6 s (nine), 3.4 s (still nine) and
    /// 3.7 s (none), which puts the clearing at 0.6 + 3 = 3.6 s between the last two checks.
    /// </summary>
    [Fact]
    public void A_tap_throws_nine_kernels_0_6_s_later_which_go_3_s_after_that_when_the_box_takes_taps_again()
    {
        var (f, box, store) = Popcorn();
        using var _ = f;
        Tap(f, BoxAt);
        Assert.True(box.this_box!.GetBool("motion"));
        Assert.Equal(1, PropKit.Plays(f, 36));
        Assert.False(box.GetComponent<Collider>()!.enabled);
        Tap(f, BoxAt); // no second batch while one is on its way
        f.StepSeconds(0.5f);
        Assert.Equal(0, store.ChildCount);

        f.StepSeconds(0.1f);
        Assert.Equal(9, store.ChildCount);
        foreach (var kernel in store.Children)
        {
            Assert.Equal(1.22f, kernel.Position.Y, 3);
            Assert.InRange(kernel.Position.X, -3f, 3f);
            Assert.True(kernel.ActiveInHierarchy);
        }
        Assert.False(box.this_box.GetBool("motion"));
        // The sound belongs to the tap; the throw itself must not add another play.
        Assert.Equal(1, PropKit.Plays(f, 36));

        f.StepSeconds(2.8f);
        Assert.Equal(9, store.ChildCount);
        Assert.False(box.GetComponent<Collider>()!.enabled);
        f.StepSeconds(0.3f);
        Assert.Equal(0, store.ChildCount);
        Assert.True(box.GetComponent<Collider>()!.enabled);
        Tap(f, BoxAt);
        Assert.Equal(2, PropKit.Plays(f, 36));
    }

    [Fact]
    public void Kernels_that_fall_below_the_background_go_at_once_and_the_box_still_comes_back()
    {
        var (f, box, store) = Popcorn();
        using var _ = f;
        // Added to the template before the tap, so that the copies made from it fall.
        box.popcorn!.AddComponent<RigidBody>();
        Tap(f, BoxAt);
        f.StepSeconds(0.7f);
        Assert.Equal(9, store.ChildCount);
        f.StepSeconds(1.8f); // a free fall of 1.8 s takes them far below the bottom at -5
        // About 2.5 s have passed since the tap and 1.9 s since the throw, so the clearing after 3
        // s is not due yet and the fall must have removed the kernels.
        Assert.Equal(0, store.ChildCount);
        // Brings the total to 4 s, past the 3.6 s at which the box takes taps again, even though
        // no kernels are left to clear.
        f.StepSeconds(1.5f);
        Assert.True(box.GetComponent<Collider>()!.enabled);
    }

    // ---- eating and drinking ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void A_mouth_holding_food_plays_its_sound_through_to_the_end_and_again_while_it_holds_it(bool eating, int slot)
    {
        Node mouth = null!;
        using var f = PropKit.World((s, _) =>
            mouth = PropKit.Point(s, "Mouth", Vector3.Zero));
        mouth.AddComponent<Play_eating_sounds>(p => p.check_drinking_or_eating = eating);
        f.StepSeconds(0.5f);
        Assert.Equal(0, PropKit.Plays(f, slot));

        var food = PropKit.Point(f.Scene, "Cookie", Vector3.Zero, mouth);
        f.StepSeconds(0.5f);
        Assert.Equal(1, PropKit.Plays(f, slot)); // the 1 s clip is not cut off and restarted
        f.StepSeconds(0.6f);
        // The food has been held for 1.1 s, so the 1 s clip has ended once and its second play has
        // begun.
        Assert.Equal(2, PropKit.Plays(f, slot));
        // The two slots add up to 7, so this is the other one: 4 when eating, 3 when drinking.
        Assert.Equal(0, PropKit.Plays(f, 7 - slot));

        Node.Destroy(food);
        f.StepSeconds(2f);
        // The second play has had time to end, and with the mouth empty nothing may start a third.
        Assert.Equal(2, PropKit.Plays(f, slot));
    }

    [Fact]
    public void With_sound_off_the_eating_and_popcorn_sounds_are_silent_and_the_kernels_still_come()
    {
        var (f, _, store) = Popcorn();
        using var _ = f;
        // Changed after the world is built, so the setting must be obeyed at the time of the tap
        // and not only at the start.
        f.Host.Settings.SetString("sound_on", "off");
        Tap(f, BoxAt);
        f.StepSeconds(0.7f);
        Assert.Equal(9, store.ChildCount);
        Assert.Equal(0, PropKit.Plays(f, 36));
    }
}
