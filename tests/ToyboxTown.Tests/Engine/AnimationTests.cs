/*
 * Checks how an Animator plays the clips of a controller on a headless host: poses, events,
 * transitions, clocks and resets. Nearly every test gets a fresh scene from Fixture, advances it
 * by whole frames of 1/60 s and compares the arm's pose, the current state or the listener's calls
 * with values worked out from the clips in Controller. The idle clip moves the arm 2 units in one
 * second, so its x is twice the state time, and many expected numbers rest on that.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class AnimationTests
{
    /// <summary>Receives animation events.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Holds the calls in the order they arrive, so tests can check both which events fired and
        /// their sequence.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Step() => Calls.Add("Step");
        public void Say(string word) => Calls.Add("Say " + word);
        public void Count(int n) => Calls.Add("Count " + n);
        public void Weigh(float f) => Calls.Add("Weigh " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        /// <summary>
        /// Changes the state from inside an event, while the animator is still handling the clip
        /// that fired it.
        /// </summary>
        public void SwitchToIdle() => GetComponent<Animator>()!.Play("idle");
        /// <summary>
        /// Null leaves showing the node without effect; a state name makes the listener request
        /// that state each time it is enabled.
        /// </summary>
        public string? PlayOnEnable;
        protected override void OnEnable()
        {
            if (PlayOnEnable != null) GetComponent<Animator>()?.Play(PlayOnEnable);
        }
    }

    /// <summary>
    /// Omitted axes are zero, so V(2) is the key (2, 0, 0) and a position track also pins y and z.
    /// </summary>
    private static float[] V(float x, float y = 0, float z = 0) => [x, y, z];

    /// <summary>
    /// Builds a new controller on each call, so a test may add clips to its own without touching
    /// another's. Clip order matters: idle comes first and is therefore the default state. Only
    /// idle and wave are joined by transitions; face and args are reached through Play alone.
    /// </summary>
    private static AnimatorController Controller()
    {
        var idle = new AnimationClip("idle", 1f)
            .WithTrack("Arm", "position", (0, V(0)), (1, V(2)));
        var wave = new AnimationClip("wave", 1f, loop: true)
            .WithTrack("Arm", "rotation", (0, V(0, 0, 0)), (1, V(0, 0, 90)))
            .WithEvent(0, "Step")
            .WithEvent(0.5f, "Say", "hello");
        var face = new AnimationClip("face", 0.5f)
            .WithSpriteTrack("Arm", (0, "circle"), (0.25f, "square"))
            .WithTrack("Arm", "alpha", (0, [1f]), (0.5f, [0f]))
            .WithTrack("Arm/Hand", "active", (0, [1f]), (0.25f, [0f]));
        // Covers text that converts to int and float, text that is no number, and an event for
        // which the listener has no method.
        var args = new AnimationClip("args", 0.2f)
            .WithEvent(0.1f, "Count", "7")
            .WithEvent(0.1f, "Weigh", "2.5")
            .WithEvent(0.1f, "Count", "seven")
            .WithEvent(0.15f, "Nobody");
        return new AnimatorController("person").WithClips(idle, wave, face, args)
            .WithBool("motion")
            .WithTransition("idle", "wave", "motion", true)
            .WithTransition("wave", "idle", "motion", false);
    }

    /// <summary>
    /// Returns a host the caller must dispose, with Body carrying the listener and animator, and
    /// Arm and Hand below it to match the track paths "Arm" and "Arm/Hand".
    /// </summary>
    private static (GameHost host, Animator animator, Node arm, Listener listener) Fixture(Action<Animator>? configure = null)
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        Animator animator = null!;
        Node arm = null!;
        Listener listener = null!;
        host.Scenes.LoadNow("A", s =>
        {
            var body = s.CreateNode("Body");
            arm = s.CreateNode("Arm");
            arm.SetParent(body);
            // Away from idle's first key at zero, so a test can tell that the default pose was
            // really applied.
            arm.LocalPosition = new Vector3(5, 5, 0);
            arm.AddComponent<SpriteView>(v => v.sprite = host.Sprites.Get("square"));
            var hand = s.CreateNode("Hand");
            hand.SetParent(arm);
            listener = body.AddComponent<Listener>();
            animator = body.AddComponent<Animator>(a =>
            {
                a.controller = Controller();
                // Runs after the standard controller is set, so a test can extend it, replace it
                // with null or change the speed.
                configure?.Invoke(a);
            });
        });
        return (host, animator, arm, listener);
    }

    [Fact]
    public void The_first_clip_is_the_default_pose_applied_on_creation()
    {
        var (host, animator, arm, _) = Fixture();
        using var _h = host;
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(Vector3.Zero, arm.LocalPosition); // the first key, before any frame
        Assert.Equal(new[] { "idle", "wave", "face", "args" }, animator.clips.Select(c => c.name));
    }

    [Fact]
    public void A_clip_plays_linearly_holds_its_last_key_and_finishes()
    {
        var (host, animator, arm, _) = Fixture();
        using var _h = host;
        host.StepFrames(30);
        Assert.Equal(1f, arm.LocalPosition.X, 3);
        Assert.False(animator.IsStateFinished);
        // 90 frames make 1.5 s, past the clip's one second: the arm stays at 2 and the normalized
        // time stops at 1.
        host.StepFrames(60);
        Assert.Equal(2f, arm.LocalPosition.X, 3);
        Assert.True(animator.IsStateFinished);
        Assert.Equal(1f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void A_looping_clip_wraps_and_fires_its_events_every_loop()
    {
        var (host, animator, arm, listener) = Fixture();
        using var _h = host;
        animator.SetBool("motion", true); // the transition starts "wave" in the next frame
        host.StepFrames(75); // 1.25 s
        // 1.25 s wraps to 0.25 s, and 0.25 of 90 degrees is 22.5. The second Step comes from the
        // event at time 0 of the new loop.
        Assert.Equal(22.5f, arm.LocalEulerAngles.Z, 2);
        Assert.False(animator.IsStateFinished);
        Assert.Equal(new[] { "Step", "Say hello", "Step" }, listener.Calls);
    }

    [Fact]
    public void Playing_the_current_state_again_continues_it_and_an_explicit_time_restarts_it()
    {
        var (host, animator, arm, _) = Fixture();
        using var _h = host;
        host.StepFrames(30);
        animator.Play("idle"); // a request repeated every frame must not hold the pose at the start
        host.StepFrames(15);
        // 45 frames in all are 0.75 s, hence 1.5; a restart by the plain Play would have left the
        // arm at 0.5.
        Assert.Equal(1.5f, arm.LocalPosition.X, 3);
        animator.Play("idle", 0f);
        host.Step();
        Assert.Equal(2f / 60, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void An_unknown_state_is_logged_once_and_ignored()
    {
        var (host, animator, _, _) = Fixture();
        using var _h = host;
        animator.Play("dance");
        animator.Play("dance");
        Assert.Equal("idle", animator.CurrentState);
        Assert.Single(host.Log.Lines, l => l.Text.Contains("no state 'dance'"));
    }

    [Fact]
    public void Bool_parameters_switch_states_through_the_transitions()
    {
        var (host, animator, _, _) = Fixture();
        using var _h = host;
        Assert.False(animator.GetBool("motion"));
        host.Step();
        Assert.Equal("idle", animator.CurrentState);
        animator.SetBool("motion", true);
        host.Step();
        Assert.Equal("wave", animator.CurrentState);
        // The frame that takes the transition also advances the new state, so its clock already
        // shows one frame.
        Assert.Equal(1f / 60, animator.StateTime, 4);
        animator.SetBool("motion", false);
        host.Step();
        Assert.Equal("idle", animator.CurrentState);
    }

    [Fact]
    public void Sprite_alpha_and_active_tracks_drive_child_nodes()
    {
        var (host, animator, arm, _) = Fixture();
        using var _h = host;
        animator.Play("face");
        host.Step();
        var view = arm.GetComponent<SpriteView>()!;
        Assert.Equal("circle", view.sprite!.name);
        Assert.True(arm.Find("Hand")!.ActiveSelf);
        host.StepFrames(15); // 0.2667 s
        Assert.Equal("square", view.sprite!.name);
        // Sprites hold until the next key, while alpha is interpolated: 16 frames are 0.2667 s of
        // 0.5 s, leaving about 0.467.
        Assert.Equal(1 - 16f / 60 / 0.5f, view.color.a, 3);
        Assert.False(arm.Find("Hand")!.ActiveSelf);
    }

    [Fact]
    public void Event_arguments_are_converted_to_the_operation_s_parameter_and_a_missing_receiver_is_logged()
    {
        var (host, animator, _, listener) = Fixture();
        using var _h = host;
        animator.Play("args");
        host.StepFrames(12);
        // Events sharing a time fire in the order they were added, and "seven", which is no int,
        // arrives as 0.
        Assert.Equal(new[] { "Count 7", "Weigh 2.5", "Count 0" }, listener.Calls);
        Assert.Single(host.Log.Lines, l => l.Text.Contains("'Nobody'"));
        host.StepFrames(12);
        Assert.Equal(3, listener.Calls.Count); // a finished clip fires nothing more
    }

    [Fact]
    public void The_pose_is_applied_after_tweens_so_the_animation_wins()
    {
        var (host, animator, arm, _) = Fixture();
        using var _h = host;
        arm.TweenLocalPosition(new Vector3(0, 9, 0), 0.1f);
        host.StepFrames(30);
        // The tween aims at y = 9, but idle's position track writes the whole vector, giving (1,
        // 0, 0) at 0.5 s.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), arm.LocalPosition) < 1e-4f, $"at {arm.LocalPosition}");
    }

    /// <summary>
    /// The state time is frames / 60 times speed: 30 frames at speed 2 make 1 s and x = 2, speed 0
    /// stays on the first key, and 60 frames at 0.5 make 0.5 s and x = 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 30, 2f)]
    [InlineData(0f, 30, 0f)]
    [InlineData(0.5f, 60, 1f)]
    public void Speed_scales_the_state_clock(float speed, int frames, float expectedX)
    {
        var (host, animator, arm, _) = Fixture(a => a.speed = speed);
        using var _h = host;
        host.StepFrames(frames);
        Assert.Equal(expectedX, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_animation_and_unscaled_time_ignores_it()
    {
        var (host, animator, arm, _) = Fixture();
        using var _h = host;
        host.StepFrames(15);
        host.Clock.TimeScale = 0;
        host.StepFrames(15);
        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
        animator.unscaledTime = true;
        host.StepFrames(15);
        // The scale is still zero here. The first 15 frames and these 15 unscaled ones add up to
        // 0.5 s; the frozen ones between count for nothing.
        Assert.Equal(1f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void An_event_that_plays_another_state_takes_effect_at_once()
    {
        var clip = new AnimationClip("jump", 1f).WithEvent(0.1f, "SwitchToIdle");
        var (host, animator, _, _) = Fixture(a => a.controller!.animationClips.Add(clip));
        using var _h = host;
        animator.Play("jump");
        host.StepFrames(10);
        // The clip lasts 1 s and has no transitions, so after 10 frames only the event at 0.1 s
        // can have led back to idle.
        Assert.Equal("idle", animator.CurrentState);
    }

    [Fact]
    public void A_copy_of_an_animated_node_plays_on_its_own()
    {
        var (host, animator, _, _) = Fixture();
        using var _h = host;
        animator.SetBool("motion", true);
        var copy = Node.Instantiate(animator.Node).GetComponent<Animator>()!;
        Assert.Equal("idle", copy.CurrentState);
        // The copy takes over the parameter's value but keeps its own set, so clearing it there
        // leaves the source true.
        Assert.True(copy.GetBool("motion"));
        copy.SetBool("motion", false);
        Assert.True(animator.GetBool("motion"));
    }

    [Fact]
    public void Hiding_the_node_returns_to_the_default_state_and_a_state_played_on_showing_wins()
    {
        var (host, animator, arm, listener) = Fixture();
        using var _h = host;
        animator.Play("face");
        host.StepFrames(10);
        animator.Node.SetActive(false);
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        animator.Node.SetActive(true);
        host.StepFrames(30);
        Assert.Equal(1f, arm.LocalPosition.X, 3); // idle from its start

        // The listener now asks for face while the node is being shown; the return to the default
        // state must not overwrite that request, neither at once nor in the next frame.
        listener.PlayOnEnable = "face";
        animator.Node.SetActive(false);
        animator.Node.SetActive(true);
        Assert.Equal("face", animator.CurrentState);
        host.Step();
        Assert.Equal("face", animator.CurrentState);
    }

    [Fact]
    public void A_switched_off_animator_lets_go_of_the_pose_and_starts_over_when_switched_on()
    {
        var (host, animator, arm, _) = Fixture();
        using var _h = host;
        host.StepFrames(30);
        animator.enabled = false;
        host.Step();
        arm.LocalPosition = new Vector3(7, 0, 0); // e.g. a tween while the animator is off
        host.StepFrames(5);
        // Compared exactly, since a disabled animator must not write to the arm at all.
        Assert.Equal(7f, arm.LocalPosition.X);
        animator.enabled = true;
        host.Step();
        // One frame from the start gives 2/60; resuming the earlier 30 frames would put the arm
        // past 1.
        Assert.Equal(2f / 60, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void A_controller_given_later_starts_in_its_first_clip()
    {
        var (host, animator, arm, _) = Fixture(a => a.controller = null);
        using var _h = host;
        host.Step();
        // Without a controller the state name is empty rather than null, and the state counts as
        // finished.
        Assert.Equal("", animator.CurrentState);
        Assert.True(animator.IsStateFinished);
        animator.controller = Controller();
        host.Step();
        Assert.Equal("idle", animator.CurrentState);
        // The step after the assignment both enters idle and advances it by a frame, so x is
        // already 2/60.
        Assert.Equal(1f / 60 * 2, arm.LocalPosition.X, 3);
    }
}
