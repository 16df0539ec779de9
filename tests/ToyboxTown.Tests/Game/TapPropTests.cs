/*
 * Checks the small props that answer a tap with particles, lights, a new picture, a sound or a
 * change of size, and one body that is pushed when it starts. Prop builds a SlotWorld around a
 * single node carrying the component under test, and Tap presses and releases at its position. The
 * results are read from the scene and from the list of sound slots played. The pause flag is
 * static, so tests set it after their world is built.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class TapPropTests
{
    private static readonly Vector3 PropAt = new(1, 1, 0);

    private static (SlotWorld w, T prop) Prop<T>(Action<T, SlotWorld>? configure = null, float scale = 1f) where T : Behaviour, new()
    {
        T prop = null!;
        var w = new SlotWorld((s, w) =>
        {
            var node = w.NewNode("Prop", at: PropAt);
            node.LocalScale = new Vector3(scale, scale, 1);
            node.AddComponent<SpriteView>();
            // The size is divided by the scale so that the box stays one world unit wide: at scale
            // 0.5 it is 2 local units, and 2 * 0.5 is 1.
            node.AddComponent<BoxCollider>(b => b.size = new Vector2(1 / scale, 1 / scale));
            // configure runs while the component is still being added, before prop is assigned, so
            // it must use the instance it is handed.
            prop = node.AddComponent<T>(p => configure?.Invoke(p, w));
        });
        return (w, prop);
    }

    private static void Tap(SlotWorld w)
    {
        w.F.Press(PropAt);
        w.F.Release();
    }

    [Fact]
    public void A_particle_switch_goes_on_off_on_over_three_taps_with_the_plant_sound_on_each_start()
    {
        ParticleEmitter spray = null!;
        var (w, _) = Prop<Tap_to_start>((t, w) =>
        {
            spray = w.NewNode("Spray").AddComponent<ParticleEmitter>(e => e.playOnCreate = false);
            (t.Action, t.paricless, t.isplants) = (Tap_to_start.Particles, spray, true);
        });
        using var _w = w;
        var seen = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            Tap(w);
            seen.Add(spray.isPlaying);
        }
        Assert.Equal(new[] { true, false, true }, seen);
        // Three taps but two sounds, since the middle tap stops the spray silently.
        Assert.Equal(new[] { 24, 24 }, w.PlayedSlots());
    }

    [Theory]
    [InlineData(true, false, new[] { 42, 42 })]
    [InlineData(false, true, new[] { 20, 21 })]
    [InlineData(false, false, new int[0])]
    public void A_light_switch_turns_the_lights_off_first_and_on_again_with_the_sounds_of_its_kind(bool lamp, bool bulb, int[] slots)
    {
        Node lights = null!;
        var (w, _) = Prop<Tap_to_start>((t, w) =>
        {
            lights = w.NewNode("Lights");
            (t.Action, t.lights, t.islamp, t.isblub) = (Tap_to_start.Lights, lights, lamp, bulb);
        });
        using var _w = w;
        Tap(w);
        Assert.False(lights.ActiveSelf);
        Tap(w);
        Assert.True(lights.ActiveSelf);
        // A lamp plays slot 42 both ways, a bulb plays 20 for off and 21 for on, and a switch of
        // neither kind is silent.
        Assert.Equal(slots, w.PlayedSlots());
    }

    [Fact]
    public void A_sign_cycles_through_its_three_pictures_and_ignores_taps_while_the_game_is_paused()
    {
        var pics = new[] { new Sprite("a", 1, 1), new Sprite("b", 1, 1), new Sprite("c", 1, 1) };
        var (w, sign) = Prop<picture_box_changes>((p, _) => (p.Pic1, p.Pic2, p.Pic3) = (pics[0], pics[1], pics[2]));
        using var _w = w;
        var shown = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            Tap(w);
            shown.Add(sign.GetComponent<SpriteView>()!.sprite?.name);
        }
        Assert.Equal(new[] { "a", "b", "c", "a" }, shown);
        Assert.Equal(4, w.Played(12));

        Game_level_menu_controller.check_pause_is_true = true;
        Tap(w);
        // The fourth tap wrapped back to "a", so a tap that got through would show "b" and raise
        // the sound count to 5.
        Assert.Equal("a", sign.GetComponent<SpriteView>()!.sprite?.name);
        Assert.Equal(4, w.Played(12));
    }

    [Fact]
    public void A_tap_sound_prop_is_silent_while_paused_but_a_burst_prop_bursts_even_then()
    {
        var (w, _) = Prop<tap_to_play>();
        // The first world is disposed before the second is built, so only one world is alive at a
        // time; the pause flag is then set again for the second.
        using (w)
        {
            Tap(w);
            Game_level_menu_controller.check_pause_is_true = true;
            Tap(w);
            Assert.Equal(1, w.Played(12));
        }

        ParticleEmitter burst = null!;
        var (b, _) = Prop<particles_on_tap>((p, w) =>
            p.particles_to_play = burst = w.NewNode("Burst").AddComponent<ParticleEmitter>(e => e.playOnCreate = false));
        using var _b = b;
        Game_level_menu_controller.check_pause_is_true = true;
        Tap(b);
        Assert.True(burst.isPlaying);
        Assert.Equal(1, b.Played(24));
    }

    [Fact]
    public void A_shrunken_prop_snaps_back_to_full_size_when_tapped()
    {
        var (w, prop) = Prop<on_click>(scale: 0.5f);
        using var _w = w;
        Tap(w);
        // The size is read one frame after the tap, once the prop has had an update in which to
        // apply it.
        w.Step();
        Assert.Equal(new Vector2(1, 1), new Vector2(prop.Node.LocalScale.X, prop.Node.LocalScale.Y));
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(90f, -5f, 0f)]
    public void An_object_is_pushed_once_along_its_own_up_on_its_first_frame(float angle, float vx, float vy)
    {
        RigidBody body = null!;
        var w = new SlotWorld((s, w) =>
        {
            var ball = w.NewNode("Ball");
            ball.EulerAngles = new Vector3(0, 0, angle);
            // Without gravity the velocity after the first frame comes from the push alone.
            body = ball.AddComponent<RigidBody>(r => r.gravityScale = 0f);
            ball.AddComponent<CircleCollider>();
            ball.AddComponent<force_apply>();
        });
        using var _w = w;
        // The first frame has run: the push is in the body's velocity.
        Assert.Equal(5f, body.Node.GetComponent<force_apply>()!.thrust);
        // Turning up, (0, 1), by 90 degrees gives (-1, 0), so a thrust of 5 becomes (-5, 0). Two
        // decimals absorb the rounding of the rotation.
        Assert.Equal(vx, body.velocity.X, 2);
        Assert.Equal(vy, body.velocity.Y, 2);
    }
}
