/*
 * Checks the balloon stall by playing it frame by frame in a small world built afresh for each
 * test. Stall wires a balloon, a crate, a sight with its gun and a place to stand, then seats a
 * shooter so the sight is showing when a test begins. A test moves the sight, presses a finger and
 * steps time, then reads what changed: sounds, colliders, scale, colour and the shared GameManager
 * flags. The steps depend on their order, because shots, fades and returns run on the world's
 * clock.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class BalloonShootingTests
{
    /// <summary>
    /// The sight node is built without a position, so finding it here shows that the gun placed it.
    /// Two tests press at the same x and y to put the finger on the sight.
    /// </summary>
    private static readonly Vector3 SightStart = new(-0.67f, 0.16382f, 10f);

    private sealed class Stall : IDisposable
    {
        public readonly SlotWorld W;
        public shoot_bullons Gun = null!;
        public Node Balloon = null!, Crate = null!, Holder = null!, Place = null!, Boom = null!;
        public ParticleEmitter Burst = null!;

        public Stall()
        {
            // The null! fields above get their values in this builder. SitOn reads Place straight
            // afterwards, so the builder has to have run by the time the SlotWorld constructor
            // returns.
            W = new SlotWorld((s, w) =>
            {
                Balloon = w.NewNode(shoot_bullons.BalloonName, at: new Vector3(2, 2, 0));
                Balloon.AddComponent<SpriteView>(v => v.color = new Color(0.2f, 0.4f, 0.9f));
                Balloon.AddComponent<BoxCollider>(b => b.size = new Vector2(1, 1));
                Balloon.AddComponent<Rest_bullons>();
                Burst = w.NewNode("Burst", Balloon).AddComponent<ParticleEmitter>(e => e.playOnCreate = false);
                Burst.Node.AddComponent<change_color_to_bulloon>();
                w.NewNode("Sparkle", Balloon).AddComponent<ParticleEmitter>(e => e.playOnCreate = false);
                // Solid like the balloon, but with another name and no Rest_bullons, so a shot can
                // strike something that must not pop.
                Crate = w.NewNode("Crate", at: new Vector3(-3, 2, 0));
                Crate.AddComponent<BoxCollider>(b => b.size = new Vector2(1, 1));

                Place = w.NewNode("Place");
                Holder = w.NewNode("Sight Holder");
                Boom = w.NewNode("Boom", Holder);
                // Hidden at the start, so that finding it active later proves a shot switched it
                // on.
                Boom.SetActive(false);
                var sight = w.NewNode("Sight", Holder);
                sight.AddComponent<CircleCollider>(c => c.radius = 0.5f);
                Gun = sight.AddComponent<shoot_bullons>(g =>
                {
                    g.scope = sight;
                    g.shoot_point = sight;
                    g.boom = Boom;
                });
                // The check sits on a node outside the holder, so hiding the holder does not
                // switch off the node that has to show it again.
                w.NewNode("Scope Check").AddComponent<shoot_scope_active>(a => (a.placech4, a.openscope) = (Place, Holder));
            });
            W.SitOn(Place, "Shooter");
        }

        public Node Sight => Gun.Node;

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_sight_shows_while_a_shooter_stands_at_a_place_and_hides_the_frame_after_the_last_one_leaves()
    {
        using var s = new Stall();
        Assert.True(s.Holder.ActiveSelf);
        PlayFixture.Near(SightStart, s.Sight.Position);
        s.W.GetUp(s.Place.GetChild(0));
        // Getting up changes nothing by itself: the sight goes only when the next frame looks at
        // the place again.
        Assert.True(s.Holder.ActiveSelf);
        s.W.Step();
        Assert.False(s.Holder.ActiveSelf);
    }

    [Fact]
    public void A_hit_balloon_pops_swells_fades_and_is_back_whole_two_seconds_after_it_has_gone()
    {
        using var s = new Stall();
        s.Sight.Position = new Vector3(2, 2, 10);
        s.W.F.Press(new Vector3(2, 2, 0));
        Assert.True(GameManager.Instance.ForMiniGame && GameManager.Instance.ForUI);
        s.W.StepSeconds(0.3f);
        s.W.F.Release(); // the shot scheduled on the first held frame still fires
        Assert.False(GameManager.Instance.ForMiniGame || GameManager.Instance.ForUI);
        s.W.StepSeconds(0.15f);
        Assert.Equal(1, s.W.Played(35));
        Assert.False(s.Balloon.GetComponent<Collider>()!.enabled);
        Assert.True(s.Boom.ActiveSelf);
        Assert.True(s.Burst.isPlaying);
        Assert.False(s.Gun.stop_shot);
        s.W.StepSeconds(0.3f);
        Assert.True(s.Balloon.LocalScale.X > 1.1f);

        // Counted from the press, the two collider checks fall at 0.45 + 0.3 + 2.35 = 3.1 s and at
        // 3.4 s, so the balloon's return has to land between them.
        s.W.StepSeconds(0.5f + 2f - 0.15f); // faded at 0.8 s after the hit; 2 s later it returns
        Assert.False(s.Balloon.GetComponent<Collider>()!.enabled);
        s.W.StepSeconds(0.3f);
        Assert.True(s.Balloon.GetComponent<Collider>()!.enabled);
        Assert.Equal(1f, s.Balloon.GetComponent<SpriteView>()!.color.a);
        Assert.Equal(1f, s.Balloon.LocalScale.X);
        Assert.False(s.Balloon.GetComponent<Rest_bullons>()!.Run_one_time);
    }

    [Theory]
    [InlineData(-3f, 2f)] // a crate, not a balloon
    [InlineData(0f, -1f)] // nothing at all
    public void A_shot_at_anything_but_a_balloon_plays_nothing_and_re_arms_the_gun(float x, float y)
    {
        using var s = new Stall();
        s.Sight.Position = new Vector3(x, y, 10);
        s.W.F.Press(new Vector3(x, y, 0));
        s.W.StepSeconds(0.45f);
        s.W.F.Release();
        s.W.StepSeconds(0.45f); // the shot the last held frame scheduled goes off too
        Assert.Equal(0, s.W.Played(35));
        Assert.False(s.Gun.stop_shot);
        Assert.True(s.Balloon.GetComponent<Collider>()!.enabled);

        s.Sight.Position = new Vector3(2, 2, 10); // the re-armed gun hits the next time
        s.W.F.Press(new Vector3(2, 2, 0));
        s.W.StepSeconds(0.45f);
        s.W.F.Release();
        Assert.Equal(1, s.W.Played(35));
    }

    [Fact]
    public void A_finger_dragged_far_off_the_stall_leaves_the_sight_on_its_edge()
    {
        using var s = new Stall();
        s.W.F.Press(new Vector3(-0.67f, 0.16382f, 0));
        s.W.F.DragTo(new Vector3(-7.5f, -4.5f, 0), 4);
        // The finger stays down while time runs, so the sight has settled on the edge before it is
        // read.
        s.W.StepSeconds(2f);
        var p = s.Sight.Position;
        Assert.Equal(shoot_bullons.MinX, p.X, 3);
        Assert.Equal(shoot_bullons.MinY, p.Y, 3);
        s.W.F.Release();
    }

    [Fact]
    public void The_sight_hidden_while_held_gives_the_pointer_back_and_is_armed_when_it_shows_again()
    {
        using var s = new Stall();
        s.W.F.Press(new Vector3(-0.67f, 0.16382f, 0));
        s.W.Step(2);
        // Proves that a shot is pending before the shooter leaves; without it the later check for
        // a re-armed gun would pass even if nothing had been scheduled.
        Assert.True(s.Gun.stop_shot);
        s.W.GetUp(s.Place.GetChild(0)); // the shooter walks off with the finger still down
        s.W.Step();
        Assert.False(s.Holder.ActiveSelf);
        Assert.False(GameManager.Instance.ForUI || GameManager.Instance.ForMiniGame);
        Assert.False(s.Gun.stop_shot);
        s.W.F.Release();
    }

    [Fact]
    public void Balloons_get_colours_of_their_own_and_a_burst_takes_its_balloon_colour_after_a_second()
    {
        using var s = new Stall();
        var balloon = s.Balloon.GetComponent<SpriteView>()!;
        // The null entry checks that the painter passes over an empty slot and still colours the
        // balloon.
        var painter = s.W.NewNode("Painter").AddComponent<Random_color_bubbles>(r => r.bulloons = new SpriteView?[] { balloon, null });
        s.W.Step(2);
        Assert.NotEqual(new Color(0.2f, 0.4f, 0.9f), balloon.color);
        Assert.Equal(1f, balloon.color.a);
        // The burst must not match yet, otherwise the equality one second later would not show
        // that the colour was copied after a delay.
        Assert.NotEqual(balloon.color, s.Burst.startColor);
        s.W.StepSeconds(1f);
        Assert.Equal(balloon.color, s.Burst.startColor);
    }
}
