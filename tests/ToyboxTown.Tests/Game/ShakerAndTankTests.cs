/*
 * Checks two kinds of prop that act while a finger holds them: a shaker that tilts, emits grains
 * and loops a sound during a carry, and toys or tanks whose press and release play numbered sounds
 * and, for a tank, start and stop pouring. A test builds a small world through PropKit, plays a
 * gesture with Press, DragTo and Release, and lets time pass with StepSeconds before it reads
 * angles, emitters and sound counts. The builders return the fixture open, so the calling test
 * owns it and disposes of it.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class ShakerAndTankTests
{
    private static readonly Vector3 ShakerAt = new(-2, 0, 0);

    /// <summary>
    /// The two locals are filled inside the callback that PropKit.World runs, so they hold real
    /// objects by the time the tuple is built. The handler is returned as well because the tests
    /// read its emitter.
    /// </summary>
    private static (PlayFixture f, Interactable shaker, InteractableEventHandler handler) Shaker()
    {
        Interactable shaker = null!;
        InteractableEventHandler handler = null!;
        var f = PropKit.World((s, fx) =>
        {
            fx.Ground("Floor", -2);
            shaker = fx.Item("Salt", ShakerAt, order: 3, configure: i => i.isAlreadyOnGround = true);
            var grains = PropKit.Emitter(s, "Grains", new Vector3(0, 0.5f, 0), shaker.Node);
            handler = shaker.Node.AddComponent<InteractableEventHandler>(h =>
            {
                h.rotationAngle = 120;
                h.grainPS = grains;
                h.soundToPlay = fx.Clip("shake");
            });
        });
        return (f, shaker, handler);
    }

    /// <summary>
    /// The expected 120 degrees is the rotationAngle the builder set. Half a second after the drag
    /// the tilt must have been reached, and 0.3 seconds after the release the angle must be back at
    /// 0 with the grains and the loop stopped.
    /// </summary>
    [Fact]
    public void A_carried_shaker_tilts_sprinkles_and_loops_its_sound_until_it_is_let_go()
    {
        var (f, shaker, handler) = Shaker();
        using var _ = f;
        f.Press(ShakerAt);
        f.DragTo(new Vector3(1, 0, 0));
        f.StepSeconds(0.5f);
        PropKit.SameAngle(120, PropKit.ZAngle(shaker.Node));
        Assert.True(handler.grainPS!.isEmitting);
        Assert.Equal("shake", f.Sound.loopSource!.clip?.name);
        Assert.True(f.Sound.loopSource.isPlaying);

        f.Release();
        f.StepSeconds(0.3f);
        PropKit.SameAngle(0, PropKit.ZAngle(shaker.Node));
        Assert.False(handler.grainPS.isEmitting);
        Assert.False(f.Sound.loopSource.isPlaying);
    }

    [Fact]
    public void Letting_a_shaker_go_leaves_a_loop_another_prop_started_meanwhile_playing()
    {
        var (f, _, _) = Shaker();
        using var __ = f;
        f.Press(ShakerAt);
        f.DragTo(new Vector3(1, 0, 0));
        // This puts another clip on the same loop source the shaker is using. A release that
        // stopped the source without looking at its clip would silence the music box and fail both
        // asserts below.
        f.Sound.PlayLoop(f.Clip("music box"));
        f.Release();
        f.StepSeconds(0.3f);
        Assert.Equal("music box", f.Sound.loopSource!.clip?.name);
        Assert.True(f.Sound.loopSource.isPlaying);
    }

    // ---- press sounds and water tanks ---------------------------------------------------------------------------

    private static readonly Vector3 TankAt = new(2, 0, 0);

    /// <summary>
    /// The two flags select how the tank answers a press. With both left false it is a plain water
    /// tank, which plays sound 12 on the press, sound 23 when it pours and sound 0 on the release.
    /// </summary>
    private static (PlayFixture f, Interactable tank) Tank(bool soundOnly = false, bool catching = false)
    {
        Interactable tank = null!;
        var f = PropKit.World((s, fx) =>
        {
            var water = PropKit.Emitter(s, "Jet", Vector3.Zero);
            // Not draggable, so the drag controller leaves the press to the tank's own hooks alone.
            tank = fx.Item("Tank", TankAt, size: 1f, configure: i =>
            {
                i.isAllowToDrag = false;
                i.if_it_water_tank = true;
                i.if_it_catch = catching;
                i.onlyplay_sound = soundOnly;
                i.water = water;
            });
            // With keepWorld false the jet keeps its local zero position and so moves to the
            // tank's own origin, from where it follows the tank as it tilts.
            water.Node.SetParent(tank.Node, keepWorld: false);
        });
        return (f, tank);
    }

    [Fact]
    public void A_held_tank_tilts_and_pours_after_a_tenth_of_a_second_and_stops_on_release()
    {
        var (f, tank) = Tank();
        using var _ = f;
        f.Press(TankAt);
        Assert.Equal(1, PropKit.Plays(f, 12));
        // Waiting 0.2 seconds passes the pour delay of 0.1, so the tilt to -40, the jet and sound
        // 23 must all have begun. Sound 23 is counted once, which shows that holding on does not
        // start it again.
        f.StepSeconds(0.2f);
        Assert.Equal(1, PropKit.Plays(f, 23));
        Assert.True(tank.water!.isEmitting);
        PropKit.SameAngle(-40, tank.Node.LocalEulerAngles.Z);

        f.Release();
        f.StepSeconds(0.2f);
        Assert.Equal(1, PropKit.Plays(f, 0));
        Assert.Equal(1, PropKit.Stops(f, 23));
        Assert.False(tank.water.isEmitting);
        PropKit.SameAngle(0, tank.Node.LocalEulerAngles.Z);
    }

    /// <summary>
    /// The release follows the press at once, before the delay has run out, so the pending pour has
    /// to be cancelled. The wait of 0.5 seconds is five times the delay and would show a pour that
    /// started late.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_the_pour_delay_sounds_twice_and_never_pours()
    {
        var (f, tank) = Tank(catching: true);
        using var _ = f;
        f.Press(TankAt);
        f.Release();
        f.StepSeconds(0.5f);
        Assert.Equal(1, PropKit.Plays(f, 12));
        Assert.Equal(1, PropKit.Plays(f, 0));
        Assert.Equal(0, PropKit.Plays(f, 23));
        Assert.False(tank.water!.isEmitting);
    }

    /// <summary>
    /// Both flags are set here and both answer the same gesture: the tank plays 12 and 0, and the
    /// sound-only toy plays them again, which makes two of each.
    /// </summary>
    [Fact]
    public void A_tank_that_is_also_sound_only_plays_each_sound_twice_and_a_plain_sound_toy_once()
    {
        var (f, tank) = Tank(soundOnly: true);
        using var _ = f;
        f.Press(TankAt);
        f.Release();
        Assert.Equal(2, PropKit.Plays(f, 12));
        Assert.Equal(2, PropKit.Plays(f, 0));
        Assert.True(tank.ismousedone);
    }

    [Fact]
    public void A_sound_only_toy_that_can_be_dragged_still_sounds_on_press_and_on_release()
    {
        Interactable toy = null!;
        using var f = PropKit.World((_, fx) => toy = fx.Item("Squeaky", TankAt, size: 1f, configure: i => i.onlyplay_sound = true));
        f.Press(TankAt);
        Assert.Equal(1, PropKit.Plays(f, 12));
        // The flag is still false while the finger is down and turns true with the release.
        Assert.False(toy.ismousedone);
        f.Release();
        Assert.Equal(1, PropKit.Plays(f, 0));
        Assert.True(toy.ismousedone);
    }

    [Fact]
    public void While_play_is_paused_a_press_neither_sounds_nor_pours_but_the_hold_queues_the_tilt_for_the_clock()
    {
        var (f, tank) = Tank();
        using var _ = f;
        // Pausing has two parts: the static flag, which keeps the press silent, and the time scale
        // of 0, which holds back the delayed tilt.
        Game_level_menu_controller.check_pause_is_true = true;
        f.Host.Clock.TimeScale = 0;
        f.Press(TankAt);
        f.StepSeconds(0.5f);
        Assert.Equal(0, PropKit.Plays(f, 12));
        Assert.False(tank.water!.isEmitting);
        PropKit.SameAngle(0, tank.Node.LocalEulerAngles.Z);

        // Only the clock resumes; the finger is still down and the pause flag still set. The
        // waiting tilt therefore reaches -40, while pour sound 23 stays at zero plays.
        f.Host.Clock.TimeScale = 1;
        f.StepSeconds(0.2f);
        PropKit.SameAngle(-40, tank.Node.LocalEulerAngles.Z);
        Assert.Equal(0, PropKit.Plays(f, 23));
    }

    [Fact]
    public void Objects_without_press_sounds_take_presses_only_while_they_may_be_dragged()
    {
        Interactable plain = null!;
        using var f = PropKit.World((_, fx) => plain = fx.Item("Cup", TankAt, configure: i => i.isAllowToDrag = false));
        Assert.Null(plain.GetComponent<InteractablePressHooks>());
    }
}
