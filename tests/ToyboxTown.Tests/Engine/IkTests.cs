/*
 * Tests IkChain on a flat two-bone arm whose hand must end up on a handle after a host step. Arm
 * builds the scene and returns the host with the nodes a test moves or measures; the caller owns
 * the host and must dispose it. The tests then place the handle in world space, step, and compare
 * the hand's world position with a tolerance of 0.01. They cover reach, mirroring, blending, a
 * chain without effector or target, and the order relative to animation.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class IkTests
{
    /// <summary>Shoulder at the origin, an upper arm and a forearm of 1 unit each along x, the hand at the tip.</summary>
    private static (GameHost host, IkChain chain, Node hand, Node handle) Arm(Action<IkChain>? configure = null,
        float mirror = 1f)
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        IkChain chain = null!;
        Node hand = null!, handle = null!;
        host.Scenes.LoadNow("K", s =>
        {
            var body = s.CreateNode("Body");
            // A mirror of -1 flips the whole arm, so it starts out pointing along negative x in
            // world space. The handle is not a child of the body and is not flipped.
            body.LocalScale = new Vector3(mirror, 1, 1);
            var upper = s.CreateNode("Upper");
            upper.SetParent(body);
            var lower = s.CreateNode("Lower");
            lower.SetParent(upper);
            lower.LocalPosition = new Vector3(1, 0, 0);
            hand = s.CreateNode("Hand");
            hand.SetParent(lower);
            hand.LocalPosition = new Vector3(1, 0, 0);
            handle = s.CreateNode("Handle");
            chain = body.AddComponent<IkChain>(c =>
            {
                c.bones = [upper, lower];
                c.effector = hand;
                c.target = handle;
                // Runs last so that a test can override the bones, effector and target set above.
                configure?.Invoke(c);
            });
        });
        return (host, chain, hand, handle);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, -1.2f, 1f)]
    [InlineData(-1.4f, 0.3f, 1f)]
    [InlineData(1f, 1f, -1f)] // under a mirrored body
    public void A_two_bone_chain_reaches_a_reachable_target(float x, float y, float mirror)
    {
        var (host, _, hand, handle) = Arm(mirror: mirror);
        // A deconstructed tuple can't be declared with using, so this second variable takes care
        // of disposing the host.
        using var _h = host;
        handle.Position = new Vector3(x, y, 0);
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, handle.Position) < 0.01f, $"hand at {hand.Position}");
    }

    [Fact]
    public void Out_of_reach_the_chain_points_straight_at_the_target()
    {
        var (host, _, hand, handle) = Arm();
        using var _h = host;
        handle.Position = new Vector3(3, 4, 0); // 5 units away, the arm is 2 long
        host.Step();
        // (3, 4) normalized is (0.6, 0.8), so the hand of the stretched arm belongs at (1.2, 1.6).
        var direction = Vector3.Normalize(handle.Position);
        Assert.True(Vector3.Distance(hand.Position, direction * 2) < 0.01f, $"hand at {hand.Position}");
    }

    [Fact]
    public void The_chain_follows_a_handle_that_moves_and_weight_blends_from_the_pose()
    {
        var (host, chain, hand, handle) = Arm();
        using var _h = host;
        handle.Position = new Vector3(0, 1.8f, 0); // from a straight arm: the slowest case for this solver
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, handle.Position) < 0.01f, $"hand at {hand.Position}");
        handle.Position = new Vector3(-1.5f, 0.2f, 0);
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, handle.Position) < 0.01f, $"hand at {hand.Position}");

        chain.weight = 0.5f;
        handle.Position = new Vector3(0, 5, 0);
        // The blend starts from the angles the bones hold, and the steps above left solved angles
        // in them. Zeroing both gives the known starting pose that the expected 45 degrees relies
        // on.
        chain.bones[0].LocalEulerAngles = Vector3.Zero;
        chain.bones[1].LocalEulerAngles = Vector3.Zero;
        host.Step(); // solved: straight up (90 degrees), from a straight pose along x (0): half is 45
        Assert.Equal(45f, chain.bones[0].LocalEulerAngles.Z, 1);
        Assert.Equal(0f, chain.bones[1].LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Without_an_effector_the_last_bone_is_the_tip()
    {
        var (host, chain, hand, handle) = Arm(c =>
        {
            // The hand becomes the third bone. This must come before the effector is cleared,
            // because the list is built from it.
            c.bones = [c.bones[0], c.bones[1], c.effector!];
            c.effector = null;
        });
        using var _h = host;
        handle.Position = new Vector3(-1, 1, 0);
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, handle.Position) < 0.01f, $"hand at {hand.Position}");
    }

    [Fact]
    public void A_chain_without_a_target_or_bones_does_nothing()
    {
        var (host, chain, hand, _) = Arm(c => c.target = null);
        using var _h = host;
        host.Step();
        // The untouched pose puts the hand at 1 + 1 units along x, so an exact comparison works.
        Assert.Equal(new Vector3(2, 0, 0), hand.Position);
        chain.bones = [];
        host.Step();
        Assert.Equal(new Vector3(2, 0, 0), hand.Position);
    }

    [Fact]
    public void The_solver_runs_after_the_animation_of_the_same_frame()
    {
        var (host, chain, hand, handle) = Arm();
        using var _h = host;
        // an animation that holds the upper arm along x every frame
        var pose = new AnimationClip("rest", 1f, loop: true).WithTrack("Upper", "rotation", (0, [0f, 0, 0]), (1, [0f, 0, 0]));
        chain.Node.AddComponent<Animator>(a => a.controller = new AnimatorController("arm").WithClips(pose));
        handle.Position = new Vector3(-0.5f, 1.5f, 0);
        host.StepFrames(3);
        // If the animation ran last, the upper arm would lie along x with the elbow at (1, 0). The
        // handle is about 2.12 away from there, too far for a forearm of 1, so this passes only
        // when the solver has the last word.
        Assert.True(Vector3.Distance(hand.Position, handle.Position) < 0.01f, $"hand at {hand.Position}");
    }
}
