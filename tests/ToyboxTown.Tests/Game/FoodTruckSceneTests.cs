/*
 * Plays the whole "FoodTruck" scene through simulated fingers and checks what a child would see
 * and hear. Each test builds a world of its own, aims the view with Look, taps or carries between
 * points, then steps time so tweens and delayed calls can finish before it asserts. Results are
 * read from the node tree (parents, scales, colours) and from the count of sounds heard. World
 * points become screen points under the current view, so Look has to come before the gesture that
 * depends on it. The last test uses a world that can be relaunched, to check what survives a new
 * start.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>The real Food Truck scene, played headless: cooking, serving, feeding and the fire.</summary>
public sealed class FoodTruckSceneTests
{
    /// <summary>
    /// Aims at the middle of the collider, not at the node's origin, and flattens it to Z 0. The
    /// node must carry a collider itself, or the call fails.
    /// </summary>
    private static Vector3 Centre(SceneWorld w, string name) =>
        w.Find(name).GetComponent<Collider>()!.bounds.center with { Z = 0 };

    [Fact]
    public void The_street_opens_quietly_with_the_truck_sauces_popcorn_grill_fire_pets_and_the_character_bar()
    {
        using var w = new SceneWorld("FoodTruck");
        w.StepSeconds(1);
        // A single warning or error logged in the first second fails the test.
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Level != LogLevel.Info);
        var all = w.Host.Scenes.Current!.AllNodes().ToList();
        // Types are compared exactly, so a component of a derived type would not count as present.
        foreach (var t in new[] { typeof(truck_food_raycast), typeof(Ketchup), typeof(InteractableEventHandler), typeof(popcorn_genterator),
                     typeof(destory_all_childs), typeof(smoky_particles), typeof(increase_fire), typeof(Play_eating_sounds),
                     typeof(CharacterBarController), typeof(sound_controller) })
            Assert.Contains(all, n => n.Components.Any(c => c.GetType() == t));
        Assert.Contains(all, n => n.GetComponent<Interactable>() is { if_it_water_tank: true });
        // Counts cannot be negative, so a sum of 0 means that none of the three sounds was heard.
        Assert.Equal(0, w.Heard("grill_sizzle") + w.Heard("popcorn_pop") + w.Heard("eat_munch"));
    }

    [Fact]
    public void A_served_burger_carried_to_a_table_keeps_its_size_and_takes_sauce_there()
    {
        using var w = new SceneWorld("FoodTruck");
        w.Tap(Centre(w, "food1"));
        // A served dish can be taken only about 0.3 s after the tap, when its collider comes on;
        // half a second is past that.
        w.StepSeconds(0.5f);
        var burger = w.Find("f1");
        Assert.True(burger.ActiveInHierarchy);

        w.Look(0);
        w.Carry(burger.Position, w.Find("Table 1").Position + new Vector3(-0.8f, 2.4f, 0));
        Assert.Equal("p1", burger.Parent!.Name);
        // Z is replaced before comparing because the serving tween grows a dish to (1, 1, 0),
        // which would not equal Vector3.One.
        Assert.Equal(Vector3.One, burger.LocalScale with { Z = 1 });
        // The world scale is checked as well, since a scaled table or point above the burger would
        // stretch it while its local scale still read 1.
        Assert.Equal(1f, burger.LossyScale.X, 3);

        // The ketchup is carried over the burger and sprays onto it.
        w.Look(-12);
        var ketchup = w.Middle("Ketchup");
        var over = burger.Position + new Vector3(0.5f, 2.2f, 0);
        w.Look(-6);
        var finger = new Finger(w.Host);
        w.Look(-12);
        finger.Press(w.ScreenOf(ketchup));
        // The view moves while the finger holds the bottle. The burger's screen point is worked
        // out after this, because the same world point lies elsewhere on the screen under the
        // earlier view.
        w.Look(-6);
        finger.DragTo(w.ScreenOf(over), 10);
        w.StepSeconds(2);
        finger.Release();
        w.StepSeconds(1.5f);
        var sauce = burger.GetChild(0).GetChild(0).GetComponent<SpriteView>()!;
        // Serving sets the sauce's alpha to 0, so 0.6 can only come from the ketchup sprayed here.
        Assert.Equal(0.6f, sauce.color.a, 3);
        Assert.InRange(burger.GetChild(0).LocalScale.Y, 0.8f, 1.25f);
    }

    /// <summary>
    /// The three hold times let the bottle go at different moments after the press, so an early
    /// release must end as well as a late one.
    /// </summary>
    [Theory]
    [InlineData("Ketchup", 0.1f)]
    [InlineData("Pepper", 0.2f)]
    [InlineData("Blueberry Sauce", 0.6f)]
    public void A_bottle_pressed_and_let_go_where_it_stands_stands_upright_in_its_place_again(string bottle, float hold)
    {
        using var w = new SceneWorld("FoodTruck");
        var item = w.Find(bottle);
        var home = item.Parent!;
        w.Look(item.Position.X);
        var finger = new Finger(w.Host);
        finger.Press(w.ScreenOf(w.Middle(bottle)));
        w.StepSeconds(hold);
        finger.Release();
        w.StepSeconds(1.5f);
        Assert.Equal(1, w.Heard("pick_up"));
        // The parent is compared by reference: the bottle must be under the very node it started
        // from, not one of the same name.
        Assert.Same(home, item.Parent);
        PropKit.SameAngle(0, PropKit.ZAngle(item), 1);
    }

    [Theory]
    [InlineData("Sausage 1", "Dog Bowl", "eat_munch")]
    [InlineData("Juice", "Cat Bowl", "drink_gulp")]
    public void Food_given_to_a_pet_is_eaten_with_its_sound_and_keeps_its_size(string food, string bowl, string clip)
    {
        using var w = new SceneWorld("FoodTruck");
        var item = w.Find(food);
        var to = w.Find(bowl).Position + new Vector3(0, 0.9f, 0);
        // Looking halfway between food and bowl puts both ends of the carry at equal distance from
        // the middle of the view.
        w.Look((item.Position.X + to.X) / 2);
        w.Carry(w.Middle(food), to);
        Assert.Equal("p1", item.Parent!.Name);
        Assert.Equal(1f, item.LossyScale.X, 3);
        w.StepSeconds(1);
        Assert.True(w.Heard(clip) >= 1, $"{clip} not heard");
    }

    [Fact]
    public void Sausages_on_the_grill_sizzle_and_pop_and_wood_on_the_fire_makes_it_grow()
    {
        using var w = new SceneWorld("FoodTruck");
        w.Look(17.8f);
        // Sausage 1 goes 0.6 left of the grate's middle and Sausage 2 as far right, so that they
        // do not compete for one place.
        foreach (var name in new[] { "Sausage 1", "Sausage 2" })
            w.Carry(w.Middle(name), w.Find("Grate").Position + new Vector3(name.EndsWith('1') ? -0.6f : 0.6f, 0.25f, 0));
        Assert.Equal(2, w.Find("Grate").ChildCount);
        Assert.Equal(1f, w.Find("Sausage 1").LossyScale.X, 3);
        Assert.True(w.Get<smoky_particles>("Grate").smokyparticles!.isEmitting);
        // The sizzle starts once for the whole grill, while the pops are heard once for each
        // sausage laid on it.
        Assert.Equal(1, w.Heard("grill_sizzle"));
        Assert.Equal(2, w.Heard("grill_pops"));

        w.Carry(w.Middle("Firewood 1"), w.Find("Fire Place").Position + new Vector3(0, 0.3f, 0));
        Assert.Equal("Fire Place", w.Find("Firewood 1").Parent!.Name);
        Assert.True(w.Get<Animator>("Camp Fire").GetBool("motion"));
        Assert.True(w.Get<AudioSource>("Fire Place").isPlaying);
    }

    [Fact]
    public void Popcorn_comes_out_lands_and_is_gone_three_seconds_later()
    {
        using var w = new SceneWorld("FoodTruck");
        w.Look(-2);
        w.Tap(Centre(w, "Popcorn Machine"));
        w.StepSeconds(1.5f);
        var store = w.Find("Popcorn");
        Assert.Equal(9, store.ChildCount);
        Assert.All(store.Children, k => Assert.True(k.Position.Y > -3.5f, $"a kernel fell to {k.Position.Y}"));
        // Together with the 1.5 s above this makes 4 s since the tap, long enough for the last of
        // the nine kernels to have had its three seconds.
        w.StepSeconds(2.5f);
        Assert.Equal(0, store.ChildCount);
        // The machine can take another tap only with its collider on.
        Assert.True(w.Find("Popcorn Machine").GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void A_dish_left_on_the_floor_before_a_new_launch_is_served_in_the_hatch_again()
    {
        using var w = new KeptWorld("FoodTruck");
        // Looks the node up in the current scene at each call, so it still works after Relaunch.
        // Single throws if the name is missing or shared by two nodes.
        void Tap(string name)
        {
            var finger = new Finger(w.Host);
            finger.Press(w.Host.WorldToScreen(w.Host.Scenes.Current!.AllNodes().Single(n => n.Name == name)
                .GetComponent<Collider>()!.bounds.center with { Z = 0 }));
            finger.Release();
            w.StepSeconds(0.5f);
        }
        Tap("food1");
        var floor = new Vector3(-3.0f, -3.0f, 0);
        w.Carry(w.Item("f1"), floor);
        // No parent means that the dish lies on the floor and not in the hatch or on a table
        // point.
        Assert.Null(w.Item("f1").Node.Parent);

        w.Relaunch();
        Assert.Null(w.Item("f1").Node.Parent); // still on the floor where it was left
        Tap("food1");

        // The item is fetched again by name, so that the checks read the dish of the relaunched
        // scene.
        var dish = w.Item("f1").Node;
        Assert.Equal("Hatch", dish.Parent?.Name);
        Assert.True(dish.ActiveInHierarchy);
        Assert.Equal(new Vector2(-1.45f, -0.91f), new Vector2(dish.LocalPosition.X, dish.LocalPosition.Y));
    }
}
