/*
 * Taps two kinds of touchable props in a headless play scene and checks what they switch:
 * SwitcherObject, which flips nodes or an emitter with a sound, and StateChangerObject, which goes
 * through pictures or animation clips. SwitchWorld and Changer build the props in code and run a
 * configure callback last, so a test picks its mode before the first tap. Results are read from
 * the nodes, the audio source and the audio probe. Whether a press counts also depends on shared
 * state in GameManager and ItemMover, which a test sets and clears around its taps.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class SwitchTests
{
    private static readonly Vector3 SwitchAt = new(2, 1, 0);

    private sealed class SwitchWorld : IDisposable
    {
        public readonly PlayFixture F;
        /// <summary>
        /// The build callback passed to PlayFixture fills these fields, so they are null until the
        /// constructor has finished.
        /// </summary>
        public SwitcherObject Switch = null!;
        public Node Glow = null!, Dark = null!;
        public ParticleEmitter Spray = null!;

        public SwitchWorld(Action<SwitcherObject> configure)
        {
            F = new PlayFixture(build: (s, f) =>
            {
                Glow = s.CreateNode("Glow");
                // Glow starts hidden and Dark shown, so a flip swaps the pair and a tap that
                // merely showed or hid both would be caught.
                Glow.SetActive(false);
                Dark = s.CreateNode("Dark");
                Spray = s.CreateNode("Spray").AddComponent<ParticleEmitter>(e =>
                {
                    // With play on creation left on, a playing spray would not prove that a tap
                    // had started it.
                    e.playOnCreate = false;
                    e.duration = 0.5f;
                });
                var node = s.CreateNode("Switch");
                node.LocalPosition = SwitchAt;
                // Centred on the node at (2, 1), the box reaches from 1.5 to 2.5 across and from
                // 0.5 to 1.5 up, so a tap at (-3, 1) misses it.
                node.AddComponent<BoxCollider>(b => b.size = new Vector2(1, 1));
                Switch = node.AddComponent<SwitcherObject>(sw =>
                {
                    sw.arrayOfToTurnOn = new[] { Glow, Dark };
                    sw.arrayOfParticleSystems = new[] { Spray };
                    sw.tappingSound = f.Clip("hum");
                    configure(sw);
                });
            });
        }

        public void Tap(Vector3? at = null) => F.Tap(at ?? SwitchAt);

        public AudioSource Source => Switch.audioSourceObject!;

        /// <summary>
        /// The clip name is checked as well, because the lamp switch clears its source's clip when
        /// it goes off.
        /// </summary>
        public bool Sounding => Source.isPlaying && Source.clip?.name == "hum";

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_lamp_switch_flips_its_nodes_and_its_loop_on_presses_inside_its_box_only()
    {
        using var w = new SwitchWorld(_ => { });
        // The builder sets neither the trigger flag nor the volume of 0.3, so both are expected to
        // be in place without the scene's help.
        Assert.True(w.Switch.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(0.3f, w.Source.volume);
        w.Tap(new Vector3(-3, 1, 0));
        Assert.False(w.Glow.ActiveSelf);

        // Press and release are separate here because the flip belongs to the press, while the
        // camera stays stopped only as long as the finger is down.
        w.F.Press(SwitchAt);
        Assert.True(CameraController.stop);
        Assert.Equal((true, false), (w.Glow.ActiveSelf, w.Dark.ActiveSelf));
        Assert.True(w.Sounding);
        w.F.Release();
        Assert.False(CameraController.stop);

        w.Tap();
        Assert.Equal((false, true), (w.Glow.ActiveSelf, w.Dark.ActiveSelf));
        Assert.False(w.Source.isPlaying);
        Assert.Null(w.Source.clip);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_one_shot_lamp_switch_sounds_only_while_the_stored_Music_is_1_and_flips_its_nodes_either_way(int music, int heard)
    {
        using var w = new SwitchWorld(sw => sw.isParticleLoopBased = false);
        // Written after the switch was built and before the tap, so the value has to be looked up
        // when the tap comes and not remembered from the start.
        StoredSettings.SetInt("Music", music);
        w.Tap();
        Assert.True(w.Glow.ActiveSelf);
        Assert.Equal(heard, w.F.Host.Audio.Probe.Count(e => e.Clip == "hum" && e.Event == "oneshot"));
    }

    [Fact]
    public void An_emitter_switch_starts_and_stops_its_spray_with_its_sound_and_one_that_starts_on_stops_on_its_first_tap()
    {
        using var w = new SwitchWorld(sw => sw.isParticleSystemBased = true);
        w.Tap();
        Assert.True(w.Spray.isPlaying);
        Assert.True(w.Sounding);
        // touchCount is a bool that reads backwards: false after the tap that switched on, true
        // after the one that switched off.
        Assert.False(w.Switch.touchCount);
        w.Tap();
        Assert.False(w.Sounding);
        Assert.True(w.Switch.touchCount);
        Assert.False(w.Glow.ActiveSelf); // emitter mode leaves the nodes alone

        // Marked as on already, so the first tap counts as the second of a pair: touchCount turns
        // true and no sound starts.
        using var on = new SwitchWorld(sw => { sw.isParticleSystemBased = true; sw.isAlreadyOn = true; });
        on.Tap();
        Assert.True(on.Switch.touchCount);
        Assert.False(on.Source.isPlaying);
    }

    [Fact]
    public void A_burst_switch_replays_on_every_tap_and_each_taps_timer_stops_the_sound_even_when_a_later_tap_restarted_it()
    {
        using var w = new SwitchWorld(sw => { sw.isParticleSystemBased = true; sw.isParticleLoopBased = false; });
        w.Tap();
        Assert.True(w.Sounding);
        w.F.StepSeconds(0.3f);
        w.Tap();
        Assert.True(w.Switch.touchCount);
        Assert.True(w.Sounding);
        // 0.3 s and 0.2 s add up to the spray's duration of 0.5 s, counted from the first tap. The
        // second tap's own time would run to 0.8 s, which is why the spray still plays.
        w.F.StepSeconds(0.2f); // the first tap's 0.5 s are over
        Assert.False(w.Source.isPlaying);
        Assert.True(w.Spray.isPlaying);
    }

    [Fact]
    public void A_switch_that_does_not_listen_ignores_taps_but_others_can_toggle_it()
    {
        using var w = new SwitchWorld(sw => sw.isWorkingIndependently = false);
        w.Tap();
        Assert.False(w.Glow.ActiveSelf);
        // The call bypasses the pointer, so it works although the switch ignores taps, and
        // isTapped stays false.
        w.Switch.CustomCallFromOthers();
        Assert.True(w.Glow.ActiveSelf);
        Assert.False(w.Switch.isTapped);
    }

    [Fact]
    public void A_switch_shown_again_after_a_tap_picks_its_sound_and_spray_up_where_it_left_them()
    {
        using var w = new SwitchWorld(sw => sw.isParticleSystemBased = true);
        w.Tap();
        w.Switch.Node.SetActive(false);
        // Sound and spray are stopped by hand while the switch is hidden, so whatever plays after
        // it is shown again was started by the showing.
        w.Source.Stop();
        w.Spray.Stop();
        w.Switch.Node.SetActive(true);
        Assert.True(w.Sounding);
        Assert.True(w.Spray.isPlaying);
    }

    [Fact]
    public void A_press_while_something_is_dragged_or_a_popup_owns_the_pointer_does_not_switch()
    {
        using var w = new SwitchWorld(_ => { });
        GameManager.Instance.ForUI = true;
        w.Tap();
        GameManager.Instance.ForUI = false;
        // The dragged node is a static that blocks a tap while set, so it has to be null again
        // before the last tap, which is expected to work.
        ItemMover.selectedItem = w.Glow;
        w.Tap();
        ItemMover.selectedItem = null;
        Assert.False(w.Glow.ActiveSelf);
        GameManager.Instance.ForMiniGame = true; // not tested by a switch
        w.Tap();
        Assert.True(w.Glow.ActiveSelf);
    }

    // ---- state changers ----------------------------------------------------------------------------------------

    private static (PlayFixture f, StateChangerObject changer) Changer(Action<StateChangerObject, PlayFixture> configure)
    {
        // Assigned by the build callback while PlayFixture is constructed. The board gets no
        // position and stays at the origin, which is where Tap presses.
        StateChangerObject changer = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            var node = s.CreateNode("Board");
            node.LocalScale = new Vector3(2, 2, 1);
            node.AddComponent<SpriteView>(v => v.sprite = fx.Host.Sprites.Get("square"));
            node.AddComponent<BoxCollider>();
            var still = new AnimationClip("still", 1f);
            var dance = new AnimationClip("dance", 1f, loop: true);
            node.AddComponent<Animator>(a => a.controller = new AnimatorController("radio").WithClips(still, dance));
            changer = node.AddComponent<StateChangerObject>(c =>
            {
                c.arrayOfSpritesToChangeWith = new[] { new Sprite("notes", 10, 10), new Sprite("map", 10, 10), new Sprite("cat", 10, 10) };
                c.arrayOfAnimatioinClips = new[] { still, dance };
                c.tappingSound = fx.Clip("tune");
                configure(c, fx);
            });
        });
        return (f, changer);
    }

    private static void Tap(PlayFixture f)
    {
        f.Press(Vector3.Zero);
        f.Release();
    }

    [Fact]
    public void A_picture_board_shows_its_pictures_in_turn_with_a_tap_sound_and_a_start_past_the_end_begins_at_the_first()
    {
        // 7 lies past the three pictures, so the first tap starts over at "notes"; the fourth tap
        // wraps round to it again.
        var (f, board) = Changer((c, _) => { c.isSpriteBased = true; c.touchCount = 7; });
        using var _ = f;
        var view = board.GetComponent<SpriteView>()!;
        var shown = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Tap(f);
            shown.Add(view.sprite!.name);
        }
        Assert.Equal(new[] { "notes", "map", "cat", "notes" }, shown);
        Assert.Equal(4, f.Host.Audio.Probe.Count(e => e.Clip == "tune" && e.Event == "oneshot"));
        Assert.False(CameraController.stop);
    }

    [Fact]
    public void A_radio_starts_and_stops_its_loop_and_shown_again_keeps_its_dance_and_its_loop()
    {
        // touchCount is the index of the next clip: 1 brings "dance" and leaves 2. That is the
        // length of the list, so the following tap wraps to index 0, "still".
        var (f, radio) = Changer((c, _) => { c.isSpriteBased = false; c.isLopping = true; c.touchCount = 1; });
        using var _ = f;
        var animator = radio.GetComponent<Animator>()!;
        Tap(f);
        Assert.Equal("dance", animator.CurrentState);
        Assert.True(radio.myAudio!.isPlaying);

        // Hiding and showing must not count as a tap, reset the animation or lose the loop; the
        // checks below cover all three.
        radio.Node.SetActive(false);
        radio.Node.SetActive(true);
        Assert.Equal("dance", animator.CurrentState);
        Assert.True(radio.myAudio.isPlaying);
        Assert.Equal(2, radio.touchCount);

        Tap(f);
        Assert.Equal("still", animator.CurrentState);
        Assert.False(radio.myAudio.isPlaying);
        radio.Node.SetActive(false);
        radio.Node.SetActive(true);
        Assert.False(radio.myAudio.isPlaying);
    }

    [Fact]
    public void A_state_changer_ignores_presses_while_a_popup_or_a_mini_game_owns_the_pointer_and_an_empty_list_changes_nothing()
    {
        var (f, board) = Changer((c, _) => c.isSpriteBased = true);
        using var _ = f;
        // The flags are wrapped as setters so that one loop can try them one at a time, clearing
        // the first before the second is set.
        foreach (var set in new Action<bool>[] { v => GameManager.Instance.ForUI = v, v => GameManager.Instance.ForMiniGame = v })
        {
            set(true);
            Tap(f);
            set(false);
        }
        Assert.Equal(0, board.touchCount);
        Assert.False(board.isFirstTime);

        // With no pictures there is no valid index. The tap is still taken, as isFirstTime shows,
        // but the board keeps the square it was built with.
        board.arrayOfSpritesToChangeWith = Array.Empty<Sprite>();
        Tap(f);
        Assert.True(board.isFirstTime);
        Assert.Equal("square", board.GetComponent<SpriteView>()!.sprite!.name);
    }
}
