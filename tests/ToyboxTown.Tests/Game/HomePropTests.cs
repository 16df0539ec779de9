/*
 * Checks the moving props of the home on their own: the drawing paper, the clock, and the plants
 * with their watering can. For each, a builder makes a bare scene holding just that prop and
 * returns the fixture with the component under test. The tests then step simulated time and
 * compare colours, angles and flags with what the elapsed seconds should give. Angles and alphas
 * get a small tolerance, because they advance by whole frames.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class HomePropTests
{
    // ---- drawing paper ------------------------------------------------------------------------------------------

    private static (PlayFixture f, ForPaperCollision paper, Sprite[] pictures) Paper()
    {
        // Filled inside the World callback, which has run by the time the tuple is returned.
        ForPaperCollision paper = null!;
        var pictures = new[] { new Sprite("cat", 10, 10), new Sprite("house", 10, 10), new Sprite("sun", 10, 10) };
        var f = PropKit.World((s, fx) =>
        {
            var node = PropKit.Square(fx, s, "Paper", Vector3.Zero, 2f, trigger: true);
            // Alpha 0 is a blank sheet: the picture is already chosen but cannot be seen until a
            // pencil fills it in.
            node.GetComponent<SpriteView>()!.color = Color.White with { a = 0 };
            paper = node.AddComponent<ForPaperCollision>(p => p.myChangingImages = pictures);
        });
        return (f, paper, pictures);
    }

    /// <summary>
    /// The tag alone tells the paper whether a pencil or an eraser touches it, so it must match the
    /// game's spelling, "Pencile" included.
    /// </summary>
    private static Node Tool(PlayFixture f, string tag, Vector3 at)
    {
        var n = PropKit.Square(f, f.Scene, tag, at, 0.3f);
        n.Tag = tag;
        return n;
    }

    [Fact]
    public void A_pencil_fills_the_picture_in_over_4_s_and_an_eraser_fades_it_out_over_2_s()
    {
        var (f, paper, pictures) = Paper();
        using var _ = f;
        Assert.Contains(paper.myRenderer!.sprite, pictures);
        var pencil = Tool(f, "Pencile", new Vector3(0, 0, 0));
        f.StepSeconds(2f);
        // Two of the four seconds give an alpha of about 0.5.
        Assert.InRange(paper.myRenderer.color.a, 0.45f, 0.55f);
        f.StepSeconds(2.2f);
        // After 4.2 s the sheet is full. The last frame's step may carry alpha slightly past 1,
        // hence the upper bound of 1.01.
        Assert.InRange(paper.myRenderer.color.a, 1f, 1.01f);

        // Nine units off, the pencil no longer touches the paper, so the eraser works alone.
        pencil.LocalPosition = new Vector3(9, 0, 0);
        Tool(f, "Eraser", Vector3.Zero);
        var before = paper.myRenderer.sprite;
        f.StepSeconds(1f);
        // One second of a two-second fade takes alpha from 1 to about 0.5; the bound of 0.56
        // leaves room for frames before the eraser takes hold.
        Assert.InRange(paper.myRenderer.color.a, 0.45f, 0.56f);
        Assert.Same(before, paper.myRenderer.sprite);
    }

    [Fact]
    public void Erasing_a_blank_sheet_shows_a_new_picture()
    {
        var (f, paper, pictures) = Paper();
        using var _ = f;
        Tool(f, "Eraser", Vector3.Zero);
        // Collects the pictures seen over 30 frames; more than one in the set proves that the
        // sheet changed while the eraser lay on it.
        var shown = new HashSet<Sprite?>();
        for (var i = 0; i < 30; i++)
        {
            f.Host.Step();
            shown.Add(paper.myRenderer!.sprite);
        }
        Assert.True(shown.Count > 1);
        Assert.All(shown, s => Assert.Contains(s, pictures));
        // Exactly 0: erasing a blank sheet must not push alpha below zero.
        Assert.Equal(0f, paper.myRenderer!.color.a);
    }

    // ---- clock --------------------------------------------------------------------------------------------------

    private static (PlayFixture f, clock_pin clock) Clock()
    {
        clock_pin clock = null!;
        var f = PropKit.World((s, _) =>
        {
            var face = PropKit.Point(s, "Clock", Vector3.Zero);
            var big = PropKit.Point(s, "Minute", Vector3.Zero, face);
            var small = PropKit.Point(s, "Hour", Vector3.Zero, face);
            clock = face.AddComponent<clock_pin>(c =>
            {
                c.bigpin = big;
                c.smallpin = small;
            });
        });
        return (f, clock);
    }

    [Fact]
    public void Every_10_s_the_minute_hand_turns_once_clockwise_and_the_hour_hand_moves_on_by_30_degrees()
    {
        var (f, clock) = Clock();
        using var _ = f;
        f.StepSeconds(2.5f);
        PropKit.SameAngle(-90, clock.bigpin!.EulerAngles.Z, within: 1f); // a quarter turn, clockwise
        f.StepSeconds(7.5f);
        // One more frame past the full 10 s, so that the end of the turn has been carried out
        // before the hour hand is read.
        f.Host.Step();
        PropKit.SameAngle(-30, clock.smallpin!.EulerAngles.Z, within: 1f);
        f.StepSeconds(5f);
        PropKit.SameAngle(-180, clock.bigpin.EulerAngles.Z, within: 2f); // the second hour turns as the first did
        // 15 s are one and a half turns of the minute hand, so the hour hand stands at 1.5 × 30 =
        // 45 degrees, negative for clockwise.
        PropKit.SameAngle(-45, clock.smallpin.EulerAngles.Z, within: 1f);
    }

    [Fact]
    public void At_a_time_scale_of_0_the_hands_stand_still_and_run_on_from_there_afterwards()
    {
        var (f, clock) = Clock();
        using var _ = f;
        f.StepSeconds(2.5f);
        f.Host.Clock.TimeScale = 0;
        f.StepSeconds(30f);
        PropKit.SameAngle(-90, clock.bigpin!.EulerAngles.Z, within: 1f);
        Assert.True(clock.its_one_hour);
        f.Host.Clock.TimeScale = 1;
        f.StepSeconds(2.5f);
        // 2.5 s before the stop and 2.5 s after it make half a turn; the 30 s in between add
        // nothing.
        PropKit.SameAngle(-180, clock.bigpin.EulerAngles.Z, within: 1f);
    }

    // ---- plants and the watering can ---------------------------------------------------------------------------

    private static readonly Vector3 PotAt = new(0, -1, 0);
    /// <summary>
    /// Straight above the pot, so that water leaving the tipped can falls onto it.
    /// </summary>
    private static readonly Vector3 CanAt = new(0, 3, 0);

    private sealed class Garden
    {
        public PlayFixture F = null!;
        public Plants_Mechanics Plant = null!;
        public Node Joint = null!;
        public play_can_water Can = null!;
    }

    private static Garden Build()
    {
        var g = new Garden();
        g.F = PropKit.World((s, f) =>
        {
            (g.Plant, g.Joint) = Pot(f, s, PotAt);
            var can = PropKit.Square(f, s, "Can", CanAt, 0.8f);
            // The spout points down once the can has tipped by 40°.
            var water = PropKit.Emitter(s, "Water", new Vector3(0, -0.6f, 0), can, new Vector2(0.643f, -0.766f));
            water.Node.AddComponent<Particles_Water_plants>();
            g.Can = can.AddComponent<play_can_water>(c => c.water = water);
        });
        return g;
    }

    /// <summary>A pot with its plant, whose bending joint is four first-children deep.</summary>
    private static (Plants_Mechanics plant, Node joint) Pot(PlayFixture f, Scene s, Vector3 at)
    {
        // The bones are chained first and the component is added last, so the whole chain is there
        // for it to find.
        var pot = PropKit.Square(f, s, "pot", at);
        var n = pot;
        for (var i = 0; i < 4; i++) n = PropKit.Point(s, "Bone" + (i + 1), Vector3.Zero, n);
        return (pot.AddComponent<Plants_Mechanics>(), n);
    }

    /// <summary>
    /// Holds the can for the given time; it tips while held and is set upright again by the
    /// release.
    /// </summary>
    private static void Pour(Garden g, float seconds)
    {
        g.F.Press(CanAt);
        g.F.StepSeconds(seconds);
        g.F.Release();
    }

    [Fact]
    public void A_plant_sways_then_wilts_after_15_to_29_s_and_stands_up_again_once_watered()
    {
        var g = Build();
        using var _ = g.F;
        g.F.StepSeconds(1.5f);
        // Turns an angle of 0 to 360 into a signed one, so 356 reads as -4 and a sway to either
        // side fits one range.
        Assert.InRange(PropKit.ZAngle(g.Joint) is var a && a > 180 ? a - 360 : a, -4.01f, 4.01f);
        Assert.InRange(g.Plant.time, 15, 29);
        Assert.True(g.Plant.Start_shrinking);

        // The drawn delay is waited out in full from here, though 1.5 s have already gone, and 3.5
        // s more cover the drooping itself.
        g.F.StepSeconds(g.Plant.time + 3.5f);
        Assert.True(g.Plant.only_srkin);
        PropKit.SameAngle(-30, g.Joint.LocalEulerAngles.Z);

        Pour(g, 1f);
        Assert.False(g.Plant.only_srkin);
        Assert.Contains(g.F.Host.Log.Lines, l => l.Text == "water ");
        g.F.StepSeconds(2.3f);
        Assert.InRange(PropKit.ZAngle(g.Joint) is var b && b > 180 ? b - 360 : b, -4.01f, 4.01f);
        Assert.False(g.Plant.only_srkin);
        // The stand-up tween has ended by now, but the next delay is drawn a frame later, so
        // Start_shrinking is read only after this step.
        g.F.Host.Step();
        Assert.True(g.Plant.Start_shrinking); // a fresh wilt delay is drawn
    }

    [Fact]
    public void A_plant_s_first_wilt_and_first_watering_allocate_nothing_once_another_plant_has_had_its_own()
    {
        Plants_Mechanics first = null!, second = null!;
        using var f = PropKit.World((s, fx) =>
        {
            first = Pot(fx, s, PotAt).plant;
            second = Pot(fx, s, PotAt + new Vector3(3, 0, 0)).plant;
        });
        // Gives both plants their first frame before the first one is forced to wilt.
        f.Host.Step();
        // what the first wilt and watering of all make once (the tweens' pool growing, code run for the first time)
        // is not what every plant makes
        first.CancelInvoke(nameof(Plants_Mechanics.Shrink_animation)); // wilted now instead of at its time
        // Called by hand once its timer is cancelled; with the timer still running the plant would
        // wilt a second time later on.
        first.Shrink_animation();
        f.StepSeconds(3.5f);
        first.Restore_Animation(); // what water reaching the pot does
        f.StepSeconds(2.5f);
        // About 6 s have passed and the shortest delay is 15 s, so the second plant's first wilt
        // must still lie ahead, inside the measured stretch.
        Assert.False(second.only_srkin); // its first wilt is still to come

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps until the second plant has wilted. The frame limit only keeps the loop from
        // running forever if it never does.
        for (var frame = 0; frame < 30 * 60 && !second.only_srkin; frame++) f.Host.Step();
        var wilting = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(second.only_srkin);
        before = GC.GetAllocatedBytesForCurrentThread();
        second.Restore_Animation();
        f.StepSeconds(2.5f);
        var standingUp = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(second.Start_shrinking && !second.only_srkin); // swaying again, its next wilt on its way
        // Both byte counts are compared as one pair, so a failure shows which of the two phases
        // allocated.
        Assert.Equal((0L, 0L), (wilting, standingUp));
    }

    [Fact]
    public void Water_on_a_plant_that_has_not_fully_wilted_changes_nothing_and_its_wilt_goes_on()
    {
        var g = Build();
        using var _ = g.F;
        g.F.StepSeconds(1f);
        var delay = g.Plant.time;
        Pour(g, 1f);
        g.F.StepSeconds(delay + 2.5f);
        Assert.True(g.Plant.only_srkin);
        // An unchanged delay shows that the early water did not make the plant draw a new one.
        Assert.Equal(delay, g.Plant.time);
    }

    [Fact]
    public void A_quick_tap_on_the_can_sounds_but_pours_nothing_and_a_long_hold_keeps_one_tilt()
    {
        var g = Build();
        using var _ = g.F;
        // Looping keeps sound 23 going through the minute's hold, so one play at the start and one
        // stop at the release are expected.
        sound_controller.instance!.sounds[23].loop = true;
        g.F.Press(CanAt);
        g.F.Release();
        g.F.StepSeconds(0.5f);
        Assert.Equal(1, PropKit.Plays(g.F, 12));
        Assert.Equal(1, PropKit.Plays(g.F, 0));
        // The tap is let go before the can has tipped, so sound 23, which goes with a long hold,
        // must not start.
        Assert.Equal(0, PropKit.Plays(g.F, 23));
        Assert.False(g.Can.water!.isEmitting);

        g.F.Press(CanAt);
        g.F.StepSeconds(60f);
        PropKit.SameAngle(-40, g.Can.Node.LocalEulerAngles.Z);
        Assert.False(Tweens.IsTweening(g.Can.Node)); // a minute's hold leaves no pile of tilts behind
        Assert.Equal(1, PropKit.Plays(g.F, 23));
        g.F.Release();
        g.F.StepSeconds(0.2f);
        PropKit.SameAngle(0, g.Can.Node.LocalEulerAngles.Z);
        Assert.False(g.Can.water.isEmitting);
        Assert.Equal(1, PropKit.Stops(g.F, 23));
    }
}
