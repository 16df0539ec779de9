/*
 * Loads the game's real scenes through SceneWorld and plays them as a child would, by looking
 * along the scene, tapping, carrying things and pulling characters out of the bar. The tests share
 * a rhythm: move the camera so the target is in view, step time until the scene has settled or an
 * animation has ended, act, then check parents, flags, sounds or pictures. World coordinates and
 * node names are written into the tests, so moving or renaming a thing in a scene's content means
 * changing them here too. CarryOnto and the drawing-order helpers Drawn, Overlap and Rank serve
 * the tests about hands, mouths and benches.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using static ToyboxTown.Tests.Game.DrawOrder;

namespace ToyboxTown.Tests.Game;

/// <summary>The Station and the Rooftop from the content folder, played with a finger in the headless host.</summary>
public sealed class FixtureScenesTests
{
    [Theory]
    [InlineData("Station", new[] { typeof(LockerObject), typeof(ForHandlingLockerOnReset), typeof(CellDoorHandler), typeof(ElevatorHandling),
        typeof(DoorScripts), typeof(SwitcherObject), typeof(StateChangerObject), typeof(SplashController), typeof(HingeMachinesObjects), typeof(IkChain) })]
    [InlineData("Rooftop", new[] { typeof(ElevatorHandling), typeof(DoorScripts), typeof(Door_Fade_Effect), typeof(SwitcherObject),
        typeof(StateChangerObject), typeof(SplashController) })]
    [InlineData("House", new[] { typeof(LockerObject), typeof(DoorScripts), typeof(SwitcherObject), typeof(StateChangerObject), typeof(SplashController) })]
    [InlineData("Shop", new[] { typeof(DoorScripts), typeof(SplashController) })]
    public void The_scene_loads_clean_opens_its_curtain_and_holds_its_fixtures(string scene, Type[] fixtures)
    {
        using var w = new SceneWorld(scene);
        w.StepSeconds(1f);
        // Warnings fail this as well as errors, since only Info lines are let through.
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal("curtain_open", w.Get<Animator>("Curtain").CurrentState);
        Assert.True(w.Find("Left").Position.X < w.Camera.Position.X - 8.9f, "the curtain's left half is still in view");
        // Exact runtime types are collected, so a component of a derived class would not satisfy
        // an entry for its base class.
        var components = w.Host.Scenes.Current!.AllNodes().SelectMany(n => n.Components).Select(c => c.GetType()).ToHashSet();
        Assert.All(fixtures, t => Assert.Contains(t, components));
    }

    /// <summary>
    /// The lit lamp's picture is larger than the unlit one (its glow), so an unlit picture laid over it would leave
    /// the glow showing: a lamp that is off must show no lit picture at all.
    /// </summary>
    [Theory]
    [InlineData("House", "Lamp", 10f, 9.1f, -1.0f)]
    [InlineData("Station", "Desk Lamp", -12f, -13.5f, 0.6f)]
    [InlineData("Rooftop", "Garden Lamp", 0f, -4.2f, -1.05f)]
    public void A_lamp_tapped_off_shows_no_light_and_tapped_on_again_is_lit(string scene, string lamp, float lookX, float x, float y)
    {
        using var w = new SceneWorld(scene);
        w.Look(lookX);
        w.StepSeconds(1f);
        // Looks afresh at each call and accepts any way of hiding the picture: an inactive node, a
        // disabled view, zero alpha or another sprite.
        bool Lit() => w.Find(lamp).GetComponentsInChildren<SpriteView>()
            .Any(v => v.Node.ActiveInHierarchy && v.enabled && v.color.a > 0 && v.sprite?.name == "lamp_on");
        // Scenes may start with the lamp on or off, so the taps are judged against this first
        // state: one must change it and the second must bring it back.
        var litAtStart = Lit();

        w.Tap(new Vector3(x, y, 0));
        Assert.NotEqual(litAtStart, Lit());
        w.Tap(new Vector3(x, y, 0));
        Assert.Equal(litAtStart, Lit());
    }

    [Fact]
    public void A_cup_taken_out_of_the_hinged_locker_and_put_back_is_locked_in_when_the_locker_closes()
    {
        using var w = new SceneWorld("Station");
        w.Look(12);
        var cup = w.Get<Interactable>("Cup");
        var door = new Vector3(11.95f, -0.75f, 0);
        var closings = w.Heard("locker_close"); // the exit door shuts with this sound on the first frame
        Assert.False(cup.isAllowToDrag);

        w.Tap(door);
        Assert.Equal(1, w.Heard("locker_open"));
        // The hinge needs time to swing; the angle is checked only once it should be near 110
        // degrees.
        w.StepSeconds(1.1f);
        Assert.InRange(w.Find("Locker 1").EulerAngles.Y, 105f, 115f);
        Assert.True(cup.isAllowToDrag);

        // Remembers the very node that holds the cup, so that putting it back is proved by the
        // same parent and not just by a nearby place.
        var home = cup.Node.Parent!;
        w.Carry(w.Middle("Cup"), new Vector3(10.4f, -3.6f, 0));
        Assert.False(cup.Node.IsChildOf(w.Find("Locker 1 Shelf")));
        // The finger aims 0.4 above the holding point, because it has the cup by its middle while
        // the point is where the cup's own position belongs.
        w.Carry(w.Middle("Cup"), home.Position + new Vector3(0, 0.4f, 0));
        Assert.Same(home, cup.Node.Parent);

        w.Tap(new Vector3(12.9f, -0.75f, 0)); // the open door stands out beside its hinge
        // One more than the count taken at the start, which leaves out the exit door's sound.
        Assert.Equal(closings + 1, w.Heard("locker_close"));
        Assert.False(cup.isAllowToDrag);
        w.StepSeconds(1.1f);
        // Tries the same carry that worked while the locker was open; the parent must not change
        // this time.
        w.Carry(w.Middle("Cup"), new Vector3(10.4f, -3.6f, 0));
        Assert.Same(home, cup.Node.Parent);
    }

    [Fact]
    public void The_picture_locker_and_the_cell_open_on_a_tap_and_free_what_they_hold()
    {
        using var w = new SceneWorld("Station");
        w.Look(14.6f);
        var hat = w.Get<Interactable>("Police Hat");
        w.Tap(new Vector3(14.6f, 0.2f, 0));
        // This locker swaps pictures instead of turning on a hinge, so a much shorter wait is
        // enough.
        w.StepSeconds(0.2f);
        Assert.True(w.Find("Locker 2").Find("Open")!.ActiveSelf);
        Assert.True(hat.isAllowToDrag);

        w.StepSeconds(0.4f); // the gates slide to their first places
        w.Look(-3);
        var teddy = w.Get<Interactable>("Teddy");
        Assert.False(teddy.isAllowToDrag);
        w.Tap(new Vector3(-2, 2.5f, 0));
        // The gate slides, and both the teddy and the green light are checked after it has had
        // time to finish.
        w.StepSeconds(0.6f);
        Assert.True(teddy.isAllowToDrag);
        Assert.True(w.Find("Cell 1").Find("Green")!.ActiveSelf);
        Assert.Equal(2, w.Heard("cell_door_open")); // cell 2 opened on the first frame, cell 1 now
    }

    [Fact]
    public void The_lift_rides_from_the_station_to_the_rooftop_and_back_and_the_child_can_play_on_each_floor()
    {
        using var w = new SceneWorld("Station");
        w.Look(17.8f);
        // A lift ignores taps for the first two seconds of its scene.
        w.StepSeconds(2f);
        w.Tap(new Vector3(25.35f, 0.25f, 0));
        Assert.Equal(1, GameManager.Instance.SelectedLevel);
        // Covers the ride, with the curtain closing and the scene changing on the way.
        w.StepSeconds(2.8f);
        Assert.Equal("Rooftop", w.SceneName);
        w.StepSeconds(1f); // the new scene's character bar settles under its camera
        Assert.False(GameManager.Instance.ForUI || ItemMover.stop || CameraController.stop);

        // Input works upstairs at once: the kite is carried along the deck.
        var kite = w.Find("Kite");
        var from = kite.Position;
        w.Carry(w.Middle("Kite"), from + new Vector3(2, 0.6f, 0));
        // The carry starts at the kite's middle but its target is reckoned from the kite's
        // position, so any gap between the two shortens or lengthens the move. The check therefore
        // asks for 1.5 and not the full 2.
        Assert.True(kite.Position.X > from.X + 1.5f, $"the kite stayed at {kite.Position}");

        // With the second waited above, this passes the two seconds in which the rooftop's own
        // lift ignores taps.
        w.StepSeconds(1.2f);
        w.Tap(new Vector3(-16.3f, 0.25f, 0));
        w.StepSeconds(2.8f);
        Assert.Equal("Station", w.SceneName);
        // Up added one and down took one away, so the level is back at 0.
        Assert.Equal(0, GameManager.Instance.SelectedLevel);
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_station_door_opens_on_a_tap_and_its_next_button_leads_to_the_rooftop()
    {
        using var w = new SceneWorld("Station");
        var next = w.Get<Button>("Door Next Button");
        // The button is hidden until the door opens, so it cannot lead anywhere before the tap.
        Assert.False(next.Node.ActiveSelf);
        w.Tap(new Vector3(-24.6f, 0.3f, 0));
        Assert.True(next.Node.ActiveSelf);
        // Clicks the button directly and not through a touch, so its place on the screen plays no
        // part here.
        next.Click();
        w.StepSeconds(2.1f);
        Assert.Equal("Rooftop", w.SceneName);
    }

    [Fact]
    public void On_the_rooftop_the_lamp_lights_the_bulbs_the_sprinkler_sprays_the_radio_dances_and_the_shed_door_fades()
    {
        using var w = new SceneWorld("Rooftop");
        w.Look(0);
        w.Tap(new Vector3(-4.2f, -1.05f, 0));
        Assert.True(w.Find("Glow 5").ActiveSelf);
        w.Tap(new Vector3(0.7f, -0.62f, 0));
        Assert.Equal("radio_dance", w.Get<Animator>("Radio").CurrentState);
        w.Look(10.2f);
        w.Tap(new Vector3(10.2f, -2.4f, 0));
        Assert.True(w.Find("Spray").GetComponent<ParticleEmitter>()!.isPlaying);
        w.Look(-12.4f);
        w.Tap(new Vector3(-12.4f, 0.5f, 0));
        // Read straight after the tap with no extra wait, and compared with exactly 0.
        Assert.Equal(0f, w.Get<SpriteView>("Shed Door").color.a);
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void In_the_House_the_fridge_and_the_cupboard_open_the_lamp_switches_the_TV_changes_and_the_door_leads_to_the_Shop()
    {
        using var w = new SceneWorld("House");
        Assert.Equal("curtain_open", w.Get<Animator>("Curtain").CurrentState);
        var watermelon = w.Get<Interactable>("Watermelon");
        // Things behind a closed door must not be draggable; the same before and after check is
        // made for the robot in the cupboard.
        Assert.False(watermelon.isAllowToDrag);
        w.Tap(new Vector3(-24.6f, -0.5f, 0));
        w.StepSeconds(0.2f);
        Assert.True(watermelon.isAllowToDrag);

        w.Look(17.8f);
        var robot = w.Get<Interactable>("Robot");
        Assert.False(robot.isAllowToDrag);
        w.Tap(new Vector3(20.6f, -1.4f, 0));
        w.StepSeconds(0.2f);
        Assert.True(robot.isAllowToDrag);

        w.Look(10);
        w.Tap(new Vector3(9.1f, -1.0f, 0));
        // The House lamp starts lit, so a single tap puts it out.
        Assert.False(w.Find("Lamp").Find("On")!.ActiveSelf);
        w.Tap(new Vector3(12.4f, -1.5f, 0));
        Assert.Equal("tv_picture_2", w.Get<SpriteView>("Picture").sprite!.name);

        w.Look(17.8f);
        w.Tap(new Vector3(24.05f, 0.3f, 0));
        w.Get<Button>("Door Next Button").Click();
        // Leaves time for the button's scene change to finish before the name is read.
        w.StepSeconds(2.1f);
        Assert.Equal("Shop", w.SceneName);
        // Checked last, so it also covers warnings logged while the Shop was loading.
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_character_from_the_bar_sits_in_the_open_cell_and_is_locked_in_when_the_gate_shuts_and_another_stands_in_the_lift()
    {
        using var w = new SceneWorld("Station");
        w.Look(5);
        // Lets the character bar settle under the moved camera before its button is pressed.
        w.StepSeconds(1f);
        w.PressTheBarButton(); // the bar's own button
        var girl = w.Get<CharacterManager>("Girl");
        w.CarryOutOfTheBar(girl, new Vector3(6.7f, -1.0f, 0));
        // A seated character hangs under the seat's first child, its holding point, and not under
        // the seat itself.
        Assert.Same(w.Find("Seat 2").GetChild(0), girl.Node.Parent);

        // Cell 2 has stood open since the first frame, so this first tap shuts it.
        w.Tap(new Vector3(8.8f, 3.0f, 0));
        // The lock takes hold with the tap, while the red light is checked only after the gate has
        // had time to slide.
        Assert.False(girl.isAllowToDrag);
        w.StepSeconds(0.6f);
        Assert.True(w.Find("Cell 2").Find("Red")!.ActiveSelf);

        w.Look(17.8f);
        // Together with the earlier waits this passes the lift's two seconds, so the tap on its
        // cabin below will count.
        w.StepSeconds(1.2f);
        // The bar was opened once and not closed, so the boy can be pulled out without pressing
        // its button again.
        var boy = w.Get<CharacterManager>("Boy");
        w.CarryOutOfTheBar(boy, new Vector3(22.4f, -0.6f, 0));
        Assert.Same(w.Find("Lift Spot").GetChild(0), boy.Node.Parent);
        // Shutting the cabin locks the boy in, just as the gate did with the girl.
        w.Tap(new Vector3(21.0f, 2.5f, 0));
        Assert.False(boy.isAllowToDrag);
    }

    /// <summary>
    /// A child seats a character by holding it by its middle over the seat: the character sits, as on the House's
    /// sofa, instead of standing on the floor in front of it because its feet were below the seat's reach.
    /// </summary>
    [Theory]
    [InlineData("House", 6f, "Sofa", "Sofa Places")]
    [InlineData("Rooftop", 17.8f, "Bench", "Bench Place 1")]
    [InlineData("Rooftop", 17.8f, "Bench", "Bench Place 2")]
    public void A_character_held_by_its_middle_over_a_seat_sits_on_it(string scene, float lookX, string furniture, string place)
    {
        using var w = new SceneWorld(scene);
        w.Look(lookX);
        w.StepSeconds(1f);
        w.PressTheBarButton();
        var girl = w.Get<CharacterManager>("Girl");
        var seat = w.Find(place);
        // The height comes from the furniture's middle and the X from the place itself, because
        // two places share one bench and its middle alone could not tell them apart.
        var overTheSeat = w.Middle(furniture) with { X = seat.GetComponent<Collider>()!.bounds.center.X };
        w.CarryOutOfTheBar(girl, overTheSeat);
        // Tests for any depth under the place, since the character is attached to a point inside
        // it.
        Assert.True(girl.Node.IsChildOf(seat), $"the girl stands at {girl.Node.Position} under {girl.Node.Parent?.Path}");
    }

    /// <summary>
    /// A character sits down in front of a toy already on a bench (the rooftop's teddy, an ice cream a child put
    /// there, the things on the bench of the Station's open cell), never behind it.
    /// </summary>
    [Theory]
    [InlineData("Rooftop", 17.8f, "Bench Place 1", null)]
    [InlineData("Rooftop", 17.8f, "Bench Place 2", "Ice Cream")]
    [InlineData("Station", 5f, "Seat 2", null)]
    public void A_character_seated_on_a_bench_is_drawn_in_front_of_a_toy_on_it(string scene, float lookX, string place, string? putOnTheBench)
    {
        using var w = new SceneWorld(scene);
        w.Look(lookX);
        w.StepSeconds(1f);
        var seat = w.Find(place);
        if (putOnTheBench != null)
        {
            var from = w.Middle(putOnTheBench);
            // The same sum as in CarryOnto: the finger holds the middle, and grab is added so that
            // the thing's own position lands on the target.
            var grab = from - (w.Find(putOnTheBench).Position with { Z = 0 });
            w.Carry(from, new Vector3(seat.Position.X, w.Find("Bench Seat").Position.Y + 0.05f, 0) + grab);
            // The ice cream must lie loose on the bench under "Garden". Were it attached to the
            // seat's point, the boy would not be sitting down beside a loose toy.
            Assert.Equal("Garden", w.Find(putOnTheBench).Parent?.Name);
        }
        w.PressTheBarButton();
        var boy = w.Get<CharacterManager>("Boy");
        w.CarryOutOfTheBar(boy, seat.Position + new Vector3(0, 0.4f, 0));
        Assert.True(boy.Node.IsChildOf(seat), $"the boy stands at {boy.Node.Position}");

        // Leaves out characters, which are Interactables too, and whatever the boy himself holds.
        var toys = w.Host.Scenes.Current!.AllNodes().Where(n => n.GetComponent<Interactable>() is { } i && i is not CharacterManager && !n.IsChildOf(boy.Node));
        var overlaps = 0;
        foreach (var toy in toys)
            foreach (var view in Drawn(toy))
                foreach (var part in Drawn(boy.Node))
                {
                    // Drawing order matters only where two pictures cover each other, so pairs
                    // that are apart are skipped.
                    if (!Overlap(view.bounds, part.bounds)) continue;
                    overlaps++;
                    // Strictly lower, because equal ranks would leave the order undecided. As Rank
                    // counts 1000 per layer, layer rank 1 with order 5 gives 1005 and beats layer
                    // rank 0 with order 30.
                    Assert.True(Rank(view) < Rank(part), $"{view.Node.Path} is drawn over the seated boy's {part.Node.Name}");
                }
        // Without this the loops could find no overlapping pair, check nothing and still pass.
        Assert.True(overlaps > 0, "no toy shares the bench with the boy");
    }

    /// <summary>
    /// Upstairs and at the Station a character takes a toy in either hand and a drink to the mouth, as in the House
    /// and the Shop: a child who hands the officer a ball must not see it drop to the floor.
    /// </summary>
    [Theory]
    [InlineData("Station", -13f, "Ball", "Money Bag", "Hot Drink")]
    [InlineData("Rooftop", -3f, "Beach Ball", "Umbrella", "Lemonade")]
    public void A_character_out_of_the_bar_holds_a_toy_in_each_hand_and_drinks_what_is_put_to_its_mouth(
        string scene, float lookX, string leftToy, string rightToy, string drink)
    {
        using var w = new SceneWorld(scene);
        w.Look(lookX);
        w.StepSeconds(1f);
        w.PressTheBarButton();
        var officer = w.Get<CharacterManager>("Officer");
        // Puts the officer on the floor at the camera's X, so the toys and the officer are in view
        // together.
        w.CarryOutOfTheBar(officer, w.Camera.Position with { Y = -3.6f, Z = 0 });
        w.PressTheBarButton(); // closed again, so nothing lands back in the bar

        foreach (var (toy, hand) in new[] { (leftToy, "PlacingObjectForLeftHand"), (rightToy, "PlacingObjectForRightHand") })
        {
            // Single throws when the character has no area of that name or more than one, so a
            // missing hand fails here and not as a dropped toy.
            CarryOnto(w, toy, officer.Node.GetComponentsInChildren<PlacingObjectData>().Single(a => a.Node.Name == hand));
            Assert.True(w.Find(toy).IsChildOf(officer.Node), $"the {toy} given to the officer's {hand} lies at {w.Find(toy).Position}");
        }
        // The clip's name is taken from the scene's own sound table, so the test holds whichever
        // clip fills the drinking slot.
        var sip = sound_controller.instance!.sounds[SoundSlot.Drinking].clip!.name;
        // Counted beforehand, so that only a sound made by this drink can satisfy the check.
        var sipsBefore = w.Heard(sip);
        CarryOnto(w, drink, officer.Node.GetComponentsInChildren<PlacingObjectData>().Single(a => a.Node.Name == "PlacingObjectForMouth"));
        Assert.Equal("MouthPoint", w.Find(drink).Parent?.Name);
        Assert.True(w.Heard(sip) > sipsBefore, $"the {drink} at the mouth was not heard drunk");
    }

    /// <summary>Carries a thing by its middle so that its own position, which decides where it lands, reaches the area.</summary>
    private static void CarryOnto(SceneWorld w, string thing, PlacingObjectData area)
    {
        var from = w.Middle(thing);
        // With the middle at (3, 1) and the position at (3, 0.5), grab is (0, 0.5). For an area
        // centred at (8, 2) the finger goes to (8, 2.5), which brings the thing's position to (8,
        // 2).
        var grab = from - (w.Find(thing).Position with { Z = 0 });
        w.Carry(from, (area.GetComponent<Collider>()!.bounds.center with { Z = 0 }) + grab);
    }

    /// <summary>As in the House, whatever a child picks up answers with a sound; characters answer with their voices.</summary>
    [Theory]
    [InlineData("Shop")]
    [InlineData("Station")]
    [InlineData("Rooftop")]
    public void Every_thing_a_child_can_pick_up_makes_a_sound_when_picked(string scene)
    {
        using var w = new SceneWorld(scene);
        // The pattern matches only nodes that have an Interactable whose sound is null; nodes
        // without one drop out. Paths are collected so that a failure names the silent things.
        var silent = w.Host.Scenes.Current!.AllNodes()
            .Where(n => n.GetComponent<Interactable>() is { tappingSound: null } && n.Tag != "Character")
            .Select(n => n.Path).ToList();
        Assert.Empty(silent);
    }

    [Fact]
    public void The_level_picker_opens_the_Station_and_the_Rooftop_instead_of_showing_coming_soon()
    {
        using var w = new SceneWorld("LevelSelect");
        foreach (var (card, index) in new[] { ("Level Station", 6), ("Level Rooftop", 9) })
        {
            var level = w.Get<click_on_level>(card);
            // The index is a place in the build list, so reordering that list means changing these
            // numbers too.
            Assert.Equal(index, level.nextlevel);
            Assert.True(level.IsAvailable, card);
            Assert.False(level.comingSoon!.ActiveSelf, card);
        }
    }
}
