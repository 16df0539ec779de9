/*
 * Plays a small lift scene built in code and checks what its doors, buttons and curtain do to
 * input, sounds and the loaded scene. A test makes a LiftWorld, lets the lift's two-second deaf
 * time pass when it must listen, then taps and steps the clock, since waits run out only as frames
 * are stepped. Results are read from the lift, the animators, the scene name and the flags of
 * GameManager, ItemMover and CameraController, which are reached through statics and so are not
 * owned by the world.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class ElevatorTests
{
    /// <summary>
    /// The boxes must stay apart so that a tap hits one target: the lift's 3 x 4 box spans x 0.5 to
    /// 3.5, while the 1 x 1 buttons span x 5 to 6, the up one at y 0.5 to 1.5 and the down one at y
    /// -1.5 to -0.5.
    /// </summary>
    private static readonly Vector3 LiftAt = new(2, 0, 0);
    private static readonly Vector3 UpAt = new(5.5f, 1, 0);
    private static readonly Vector3 DownAt = new(5.5f, -1, 0);
    private const int Upstairs = 9;
    private const int Downstairs = 5;

    /// <summary>
    /// A lift at (2, 0) (3 x 4) with a toy in its cabin, an up and a down button beside it, and the curtain. The
    /// build list has "Rooftop" at 9, built by code with nothing but a marker node, and "Shop" at 5, which cannot be
    /// built.
    /// </summary>
    private sealed class LiftWorld : IDisposable
    {
        public readonly PlayFixture F;
        /// <summary>
        /// These fields are filled by the build callback while the constructor runs, hence the
        /// null-forgiving start values. Curtain stays null when withCurtain is false.
        /// </summary>
        public ElevatorHandling Lift = null!;
        public Interactable Toy = null!;
        public Animator Doors = null!, Curtain = null!;
        public Collider Cabin = null!;

        public LiftWorld(Action<ElevatorHandling>? configure = null, bool withCurtain = true)
        {
            F = new PlayFixture(build: (s, f) =>
            {
                var node = s.CreateNode("Lift");
                node.LocalPosition = LiftAt;
                node.AddComponent<BoxCollider>(b => b.size = new Vector2(3, 4));
                s.CreateNode("Door", node);
                // The track moves the child named "Door", so that name must match the node made
                // above. Opening slides it from x 0 to -1.5 in half a second, and closing runs the
                // same way back.
                var open = new AnimationClip("lift_open", 0.5f).WithTrack("Door", "position", (0, [0f, 0, 0]), (0.5f, [-1.5f, 0, 0]));
                var close = new AnimationClip("lift_close", 0.5f).WithTrack("Door", "position", (0, [-1.5f, 0, 0]), (0.5f, [0f, 0, 0]));
                Doors = node.AddComponent<Animator>(a => a.controller = new AnimatorController("lift").WithClips(close, open));
                var area = f.Area("Cabin", Vector3.Zero, new Vector2(2, 3), new[] { new Vector3(0, -1, 0) }, parent: node);
                Cabin = area.GetComponent<Collider>()!;
                Toy = f.Item("Toy", Vector3.Zero, order: 21, parent: area.arrayOfPoints[0]);
                Toy.ChildOfPAO = true;
                var up = Button(s, "Up", UpAt);
                var down = Button(s, "Down", DownAt);
                Lift = node.AddComponent<ElevatorHandling>(l =>
                {
                    l.arrayOfAreaUnderConsidration = new[] { Cabin };
                    l.UpButton = up;
                    l.DownButton = down;
                    l.SceneToLoadUp = Upstairs;
                    l.SceneToLoadDown = Downstairs;
                    l.clipsOnOpen = open;
                    l.clipsOnClose = close;
                    l.openingSound = f.Clip("lift_ding");
                    l.ElevatorDoor = f.Clip("lift_door");
                    // Runs after the defaults, so a test can override any of them, such as
                    // SceneToLoadUp = -1.
                    configure?.Invoke(l);
                });
                if (withCurtain) Curtain = CurtainIn(s);
            });
            // "Shop" is in the build list but gets no builder here, which is what makes the ride
            // down fail.
            F.Host.Scenes.Catalog = new ShellCatalog(ShellWorld.BuildOrder, new HashSet<string>());
            // The marker node is all there is upstairs: no lift and no curtain. Flags found
            // cleared there were therefore not cleared by a fixture of the new scene.
            F.Host.Scenes.Register("Rooftop", s => s.CreateNode("Roof"));
        }

        private static Collider Button(Scene s, string name, Vector3 at)
        {
            var n = s.CreateNode(name);
            n.LocalPosition = at;
            return n.AddComponent<BoxCollider>(b => b.size = new Vector2(1, 1));
        }

        public void Tap(Vector3 at) => F.Tap(at);

        public int Heard(string clip) => F.Heard(clip);

        public string SceneName => F.Host.Scenes.Current!.Name;

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The clips have no tracks, so nothing moves on screen; tests tell the curtain's state by the
    /// name of the current clip.
    /// </summary>
    internal static Animator CurtainIn(Scene s)
    {
        var node = s.CreateNode("Curtain");
        var opening = new AnimationClip("curtain_open", 0.5f);
        var closing = new AnimationClip("curtain_close", 0.5f);
        var animator = node.AddComponent<Animator>(a => a.controller = new AnimatorController("curtain").WithClips(closing, opening));
        node.AddComponent<SplashController>(c =>
        {
            c.openingAnimation = opening;
            c.closingAnimation = closing;
        });
        return animator;
    }

    [Fact]
    public void The_lift_opens_with_the_scene_ignores_taps_for_two_seconds_and_then_frees_the_scenes_input()
    {
        using var w = new LiftWorld();
        Assert.Equal("curtain_open", w.Curtain.CurrentState);
        Assert.Equal("lift_open", w.Doors.CurrentState);
        Assert.False(GameManager.Instance.ForLift);
        var flags = GameManager.Instance;
        // Both flags are set by hand so that the later check proves the lift clears them, and does
        // not merely find them at their defaults.
        flags.ForMiniGame = true;
        ItemMover.stop = true;

        w.Tap(LiftAt);
        w.Tap(UpAt);
        Assert.Equal(LiftStatus.open, w.Lift.CurrentState);
        // An accepted ride up would have made this 1.
        Assert.Equal(0, flags.SelectedLevel);
        w.F.StepSeconds(2f);
        Assert.True(flags.ForLift);
        Assert.Equal((false, false, false, false), (flags.ForUI, flags.ForMiniGame, ItemMover.stop, CameraController.stop));
        Assert.True(w.Toy.isAllowToDrag);
        Assert.True(w.Cabin.enabled);
        // Opening along with the scene is silent; the door sound belongs to later openings and
        // closings.
        Assert.Equal(0, w.Heard("lift_door"));
    }

    [Fact]
    public void A_tap_on_the_cabin_shuts_the_doors_and_locks_the_toy_and_the_next_tap_counts_only_after_one_and_a_quarter_seconds()
    {
        using var w = new LiftWorld();
        w.F.StepSeconds(2f);
        w.Tap(LiftAt);
        Assert.Equal(LiftStatus.close, w.Lift.CurrentState);
        Assert.Equal("lift_close", w.Doors.CurrentState);
        Assert.False(w.Toy.isAllowToDrag);
        Assert.False(w.Cabin.enabled);
        Assert.Equal(1, w.Heard("lift_door"));

        // The cabin's own collider is off now, so this tap can only reach the lift's larger box.
        // It comes too early and must change nothing.
        w.Tap(LiftAt);
        Assert.Equal(LiftStatus.close, w.Lift.CurrentState);
        w.F.StepSeconds(1.25f);
        w.Tap(LiftAt);
        Assert.Equal(LiftStatus.open, w.Lift.CurrentState);
        // The doors count as open at once, but the toy is freed a moment later, so it is checked
        // both before and after the short wait.
        Assert.False(w.Toy.isAllowToDrag);
        w.F.StepSeconds(0.1f);
        Assert.True(w.Toy.isAllowToDrag);
        // One door sound for the closing and one for the opening; the ignored tap added none. The
        // ding is heard only on a ride.
        Assert.Equal(2, w.Heard("lift_door"));
        Assert.Equal(0, w.Heard("lift_ding"));
    }

    [Fact]
    public void The_up_button_shuts_the_cabin_closes_the_curtain_and_rides_once_to_the_scene_upstairs_with_input_working_there()
    {
        using var w = new LiftWorld();
        w.F.StepSeconds(2f);
        // Press without release, so the checks below show that the ride starts when the finger
        // goes down.
        w.F.Press(UpAt);
        var flags = GameManager.Instance;
        Assert.Equal((true, true, false), (flags.ForUI, flags.ForMiniGame, flags.ForLift));
        Assert.True(ItemMover.stop);
        // A ride up adds one to the level and a ride down takes one away, so from 0 this gives 1.
        Assert.Equal(1, flags.SelectedLevel);
        Assert.Equal((1, 1), (w.Heard("lift_ding"), w.Heard("lift_door")));
        Assert.Equal(LiftStatus.close, w.Lift.CurrentState);
        Assert.False(w.Toy.isAllowToDrag);
        w.F.Release();

        // A second press during the ride, on either button, changes nothing.
        w.Lift.GoingDown();
        // If either call were accepted, the level would drop from 1 to 0.
        w.Tap(DownAt);
        Assert.Equal(1, flags.SelectedLevel);

        w.F.StepSeconds(1.05f);
        Assert.Equal("curtain_close", w.Curtain.CurrentState);
        // The curtain is closing but the old scene is still loaded; the change comes within the
        // next 1.6 seconds.
        Assert.Equal("Fixture", w.SceneName);
        w.F.StepSeconds(1.6f);
        Assert.Equal("Rooftop", w.SceneName);
        Assert.Equal((false, false, false, false), (flags.ForUI, flags.ForMiniGame, ItemMover.stop, CameraController.stop));
        Assert.Equal(1, w.Heard("lift_ding"));
        Assert.DoesNotContain(w.F.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_down_button_of_a_shut_cabin_plays_only_its_own_sound_and_a_ride_that_cannot_arrive_opens_the_curtain_again()
    {
        using var w = new LiftWorld();
        w.F.StepSeconds(2f);
        w.Tap(LiftAt);
        // Just over the 1.25 seconds in which a shut lift ignores taps.
        w.F.StepSeconds(1.3f);
        w.Tap(DownAt);
        Assert.Equal(-1, GameManager.Instance.SelectedLevel);
        // The door sound heard here came from the tap that shut the cabin; the ride finds it shut
        // and adds only the ding.
        Assert.Equal((1, 1), (w.Heard("lift_ding"), w.Heard("lift_door")));

        // Scene 5 of this build list cannot be built: the child stays, the curtain opens and the lift works again.
        w.F.StepSeconds(3f);
        Assert.Equal("Fixture", w.SceneName);
        Assert.Equal("curtain_open", w.Curtain.CurrentState);
        var flags = GameManager.Instance;
        Assert.Equal((false, false, true), (flags.ForUI, flags.ForMiniGame, flags.ForLift));
        Assert.False(ItemMover.stop);
        // A second ride shows that the failed one left no lock behind. The 2.7 seconds cover the
        // whole ride, about 2.65 in the test of the up button.
        w.Tap(UpAt);
        w.F.StepSeconds(2.7f);
        Assert.Equal("Rooftop", w.SceneName);
    }

    [Fact]
    public void A_scene_left_by_another_way_during_a_ride_does_not_leave_the_next_scene_frozen()
    {
        using var w = new LiftWorld();
        w.F.StepSeconds(2f);
        w.Tap(UpAt);
        // Half a second is too short for the ride to change the scene itself, so the load below
        // cuts it off midway.
        w.F.StepSeconds(0.5f);
        w.F.Host.Scenes.Load("Rooftop"); // the R key, the back key or Home during the ride
        // The requested scene is in place after one stepped frame.
        w.F.Host.Step();
        Assert.Equal("Rooftop", w.SceneName);
        var flags = GameManager.Instance;
        Assert.Equal((false, false, false, false), (flags.ForUI, flags.ForMiniGame, ItemMover.stop, CameraController.stop));
        // The new scene has no curtain, so a value here would be the one left from the old scene.
        Assert.Null(SplashController.instance);
    }

    [Fact]
    public void A_press_that_picks_up_a_toy_lying_on_the_up_button_starts_no_ride()
    {
        using var w = new LiftWorld();
        w.F.StepSeconds(2f);
        var ball = w.F.Item("Ball", UpAt);
        w.F.Host.Step();
        w.F.Press(UpAt);
        // The toy wins the press although the button lies under the same point.
        Assert.Same(ball.Node, ItemMover.selectedItem);
        Assert.Equal(0, GameManager.Instance.SelectedLevel);
        Assert.False(GameManager.Instance.ForUI);
        w.F.Release();
    }

    [Fact]
    public void A_lift_that_does_not_listen_never_reacts_to_taps_but_still_frees_the_input_after_two_seconds()
    {
        using var w = new LiftWorld(l => l.isWorkingIndependently = false);
        // Set by hand, so that finding it false after two seconds shows the lift cleared it.
        GameManager.Instance.ForUI = true;
        w.F.StepSeconds(2f);
        Assert.False(GameManager.Instance.ForUI);
        w.Tap(LiftAt);
        w.Tap(UpAt);
        Assert.Equal(LiftStatus.open, w.Lift.CurrentState);
        Assert.Equal(0, GameManager.Instance.SelectedLevel);
    }

    [Fact]
    public void A_ride_with_no_scene_that_way_closes_and_opens_the_curtain_and_keeps_the_child_here()
    {
        // The override replaces the valid index 9, leaving the up button without a target.
        using var w = new LiftWorld(l => l.SceneToLoadUp = -1);
        w.F.StepSeconds(2f);
        w.Tap(UpAt);
        w.F.StepSeconds(1.05f);
        Assert.Equal("curtain_close", w.Curtain.CurrentState);
        w.F.StepSeconds(1.7f);
        Assert.Equal("Fixture", w.SceneName);
        Assert.Equal("curtain_open", w.Curtain.CurrentState);
        Assert.False(GameManager.Instance.ForUI);
        Assert.Contains(w.F.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no scene to ride to"));
    }
}
