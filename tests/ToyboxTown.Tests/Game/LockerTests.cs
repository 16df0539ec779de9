/*
 * Drives a locker with simulated touches in a headless scene and checks its state, its pictures,
 * its sounds and the draggable lock of the things inside. A test builds a LockerWorld, whose
 * PlayFixture runs the build callback and then steps one frame, so the first assertions see the
 * locker after that frame. Taps change the locker without the test stepping a frame, while delayed
 * effects need StepSeconds, which rounds up to whole frames at 60 per second. Selection, pointer
 * flags and camera stop are static, so the world must be disposed: PlayFixture calls
 * GameStatics.Reset when it is built and again on disposal.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class LockerTests
{
    /// <summary>
    /// A tap here lands between the shelf points at y -0.5 and 0.5, so it hits the locker and not a
    /// half-unit cup standing on either point.
    /// </summary>
    private static readonly Vector3 LockerAt = new(-3, 0, 0);
    /// <summary>
    /// The floor strip is 0.2 high around y = -3, so its top edge is at -2.9, the height used here.
    /// </summary>
    private static readonly Vector3 Outside = new(5, -2.9f, 0);

    /// <summary>
    /// A locker at (-3, 0) with a shelf area holding a cup and a sign with a collider, the open and closed pictures
    /// 2 x 3 units, and a floor at y = -3 to put the cup down on.
    /// </summary>
    private sealed class LockerWorld : IDisposable
    {
        public readonly PlayFixture F;
        public LockerObject Locker = null!;
        public PlacingObjectData Shelf = null!;
        public Interactable Cup = null!;
        public Node Open = null!, Closed = null!, Sign = null!;

        /// <summary>
        /// Runs configure after the default settings, so a test can override or extend them.
        /// </summary>
        public LockerWorld(bool angleBased, Action<LockerObject>? configure = null)
        {
            // PlayFixture calls this lambda from its own constructor, when F is not yet assigned;
            // building must go through f.
            F = new PlayFixture(build: (s, f) =>
            {
                f.Ground("Floor", -3);
                var node = s.CreateNode("Locker");
                node.LocalPosition = LockerAt;
                Shelf = f.Area("Shelf", Vector3.Zero, new Vector2(1.6f, 2.6f), new[] { new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0) },
                    parent: node);
                // The cup hangs under the first point, so its zero offset puts it at (-3, -0.5).
                // Order 21 draws it above the open picture (5) and the shelf's order (20) but
                // below the closed picture (30).
                Cup = f.Item("Cup", Vector3.Zero, order: 21, parent: Shelf.arrayOfPoints[0],
                    configure: i => i.arrayOfAreasToCollideWith = new[] { Shelf.GetComponent<Collider>()! });
                Cup.ChildOfPAO = true;
                // The sign has a collider but no placing area, so it shows how the locker treats a
                // plain entry in its area list.
                Sign = s.CreateNode("Sign", node);
                Sign.AddComponent<BoxCollider>(b => b.size = new Vector2(0.5f, 0.5f));
                Open = Picture(s, f, "Open", node, 5);
                Closed = Picture(s, f, "Closed", node, 30);
                if (angleBased) node.AddComponent<BoxCollider>(b => b.size = new Vector2(2, 3));
                // Locker is assigned only once AddComponent returns, so configure callbacks must
                // use their argument and not the field.
                Locker = node.AddComponent<LockerObject>(l =>
                {
                    l.isAngleBased = angleBased;
                    l.rotationAngleY = 80;
                    l.OpenStateImage = new[] { Open };
                    l.CloseStateImage = Closed;
                    l.arrayOfAreaUnderConsidration = new[] { Shelf.GetComponent<Collider>()!, Sign.GetComponent<Collider>()! };
                    l.openingSound = f.Clip("open");
                    l.closingSound = f.Clip("close");
                    configure?.Invoke(l);
                });
            });
        }

        private static Node Picture(Scene s, PlayFixture f, string name, Node parent, int order)
        {
            var n = s.CreateNode(name, parent);
            n.LocalScale = new Vector3(2, 3, 1);
            n.AddComponent<SpriteView>(v => { v.sprite = f.Host.Sprites.Get("square"); v.sortingOrder = order; });
            n.AddComponent<BoxCollider>();
            return n;
        }

        public void Tap(Vector3 at) => F.Tap(at);

        public int Heard(string clip) => F.Heard(clip);

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Follows one full cycle. The tap switches state, pictures and sound at once, but the cup and
    /// the shelf collider are checked after 0.15 seconds, which is 9 frames.
    /// </summary>
    [Fact]
    public void An_image_based_locker_starts_closed_and_silent_opens_on_a_tap_frees_the_cup_and_locks_it_again_on_closing()
    {
        using var w = new LockerWorld(angleBased: false);
        Assert.Equal(lockerState.close, w.Locker.CurrentState);
        Assert.Equal((false, true), (w.Open.ActiveSelf, w.Closed.ActiveSelf));
        Assert.False(w.Cup.isAllowToDrag);
        Assert.False(w.Shelf.GetComponent<Collider>()!.enabled);
        Assert.Equal(0, w.Heard("close"));

        w.Tap(LockerAt);
        Assert.Equal(lockerState.open, w.Locker.CurrentState);
        Assert.Equal((true, false), (w.Open.ActiveSelf, w.Closed.ActiveSelf));
        Assert.Equal(1, w.Heard("open"));
        // Opening logs exactly this text, so changing that log line breaks the test.
        Assert.Contains(w.F.Host.Log.Lines, l => l.Text == "jere");
        w.F.StepSeconds(0.15f);
        Assert.True(w.Cup.isAllowToDrag);
        Assert.True(w.Shelf.GetComponent<Collider>()!.enabled);

        // The cup is taken out and carried away; the next tap on the locker closes it with its sound.
        w.F.Carry(LockerAt + new Vector3(0, -0.5f, 0), Outside);
        Assert.Equal("Fixture", w.Cup.Node.Scene!.Name);
        Assert.False(w.Cup.Node.IsChildOf(w.Locker.Node));
        w.Tap(LockerAt);
        Assert.Equal(lockerState.close, w.Locker.CurrentState);
        Assert.Equal(1, w.Heard("close"));
        Assert.False(w.Shelf.GetComponent<Collider>()!.enabled);
        Assert.False(w.Sign.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void A_cup_put_back_into_the_open_locker_is_locked_in_once_the_locker_closes()
    {
        using var w = new LockerWorld(angleBased: false);
        w.Tap(LockerAt);
        w.F.StepSeconds(0.15f);
        w.F.Carry(LockerAt + new Vector3(0, -0.5f, 0), Outside);
        // The drop at y 0.6 is 0.1 from the second point and 1.1 from the first, so the cup must
        // hang under the second.
        w.F.Carry(Outside, LockerAt + new Vector3(0, 0.6f, 0));
        Assert.Same(w.Shelf.arrayOfPoints[1], w.Cup.Node.Parent);

        w.Tap(LockerAt + new Vector3(0.8f, 1.2f, 0)); // the open picture's corner, away from the cup
        Assert.False(w.Cup.isAllowToDrag);
        // The selection is checked while the finger is still down, to show that the press itself
        // picked nothing up.
        w.F.Press(LockerAt + new Vector3(0, 0.6f, 0));
        Assert.Null(ItemMover.selectedItem);
        w.F.Release();
        Assert.Same(w.Shelf.arrayOfPoints[1], w.Cup.Node.Parent);
    }

    [Fact]
    public void An_angle_based_locker_turns_open_in_one_second_and_frees_the_cup_only_when_the_turn_ends()
    {
        using var w = new LockerWorld(angleBased: true);
        w.Tap(LockerAt);
        Assert.True(w.Locker.stop);
        w.F.StepSeconds(0.5f);
        // The range proves only that the door has left 0 and not yet reached 80; it does not pin
        // the speed curve.
        Assert.InRange(w.Locker.Node.EulerAngles.Y, 10f, 79f);
        Assert.False(w.Cup.isAllowToDrag);

        // A tap during the turn holds the camera but changes nothing else.
        w.F.Press(LockerAt);
        Assert.True(CameraController.stop);
        Assert.Equal(lockerState.open, w.Locker.CurrentState);
        w.F.Release();
        Assert.Equal(1, w.Heard("open"));

        // 30 frames plus these 36 make 66, past the 60 that a one-second turn takes.
        w.F.StepSeconds(0.6f);
        Assert.Equal(80f, w.Locker.Node.EulerAngles.Y, 2);
        Assert.False(w.Locker.stop);
        Assert.True(w.Cup.isAllowToDrag);
        Assert.False(ItemMover.stop); // an angle-based locker leaves the drag controller alone

        w.Tap(LockerAt);
        // Closing locks the cup at the tap, unlike opening, which frees it only when the turn
        // ends.
        Assert.False(w.Cup.isAllowToDrag);
        w.F.StepSeconds(1.1f);
        Assert.Equal(0f, w.Locker.Node.EulerAngles.Y, 2);
        Assert.Equal(1, w.Heard("close"));
    }

    [Fact]
    public void A_locker_tapped_open_while_its_silent_first_close_still_turns_stays_busy_until_the_opening_ends()
    {
        using var w = new LockerWorld(angleBased: true);
        w.F.Press(LockerAt); // the first frame's close turn has a second to run
        w.F.Release();
        // Had the first turn been left running, its end (a frame before the opening's) would free the taps and
        // snap the door shut for a frame.
        while (w.F.Host.Clock.FrameCount < 60) w.F.Host.Step();
        Assert.True(w.Locker.stop);
        Assert.True(w.Locker.Node.EulerAngles.Y > 70f, $"the door stands at {w.Locker.Node.EulerAngles.Y}");
        // The opening began after the first frame, so it is still running at frame 60; six more
        // frames carry it past its end.
        w.F.StepSeconds(0.1f);
        Assert.False(w.Locker.stop);
        Assert.Equal(80f, w.Locker.Node.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData("ForUI")]
    [InlineData("ForMiniGame")]
    [InlineData("dragging")]
    public void A_press_while_the_pointer_is_owned_elsewhere_never_opens_the_locker(string owner)
    {
        using var w = new LockerWorld(angleBased: false);
        var flags = GameManager.Instance;
        if (owner == "ForUI") flags.ForUI = true;
        if (owner == "ForMiniGame") flags.ForMiniGame = true;
        // Setting the selection directly imitates a drag in progress without moving the cup.
        if (owner == "dragging") ItemMover.selectedItem = w.Cup.Node;
        w.F.Press(LockerAt);
        Assert.Equal(lockerState.close, w.Locker.CurrentState);
        Assert.Equal(0, w.Heard("open"));
        Assert.False(ItemMover.stop);
        // The owners are cleared before the finger lifts, so the release runs with none of them
        // set.
        ItemMover.selectedItem = null;
        flags.ForUI = flags.ForMiniGame = false;
        w.F.Release();
    }

    /// <summary>
    /// The second tap falls inside both open pictures. Were each to toggle the locker, the state or
    /// the count of closing sounds would come out wrong.
    /// </summary>
    [Fact]
    public void Two_open_pictures_under_one_tap_close_the_locker_once()
    {
        Node second = null!;
        using var w = new LockerWorld(angleBased: false, configure: l =>
        {
            // The node is only listed here, so the locker has two entries from its first frame;
            // its parent and sprite follow later.
            second = new Node("Open 2");
            l.OpenStateImage = l.OpenStateImage.Append(second).ToArray();
        });
        // The second picture lies over the first.
        second.SetParent(w.Locker.Node, keepWorld: false);
        second.LocalScale = new Vector3(2, 3, 1);
        second.AddComponent<SpriteView>(v => v.sprite = w.F.Host.Sprites.Get("square"));
        // The sprite was added after the locker's first frame, so the stored bounds of entry 1 are
        // set by hand.
        w.Locker.openStateBound[1] = second.GetComponent<SpriteView>()!.bounds;
        w.Tap(LockerAt);
        w.Tap(LockerAt);
        Assert.Equal(lockerState.close, w.Locker.CurrentState);
        Assert.Equal(1, w.Heard("close"));
    }

    /// <summary>
    /// The same tap is tried with the collider off and then on, so the collider alone accounts for
    /// the difference.
    /// </summary>
    [Fact]
    public void A_collider_based_locker_ignores_a_tap_on_a_picture_whose_collider_is_off()
    {
        using var w = new LockerWorld(angleBased: false, configure: l => l.isColliderBased = true);
        w.Closed.GetComponent<Collider>()!.enabled = false;
        w.Tap(LockerAt);
        Assert.Equal(lockerState.close, w.Locker.CurrentState);
        w.Closed.GetComponent<Collider>()!.enabled = true;
        w.Tap(LockerAt);
        Assert.Equal(lockerState.open, w.Locker.CurrentState);
    }

    [Fact]
    public void A_locker_that_hides_its_areas_hides_every_entry_while_closed_and_shows_them_when_open()
    {
        using var w = new LockerWorld(angleBased: false, configure: l => l.isToHideAlsoWhenClosed = true);
        Assert.False(w.Shelf.Node.ActiveSelf);
        Assert.False(w.Sign.ActiveSelf);
        w.Tap(LockerAt);
        w.F.StepSeconds(0.15f);
        Assert.True(w.Shelf.Node.ActiveSelf);
        Assert.True(w.Sign.ActiveSelf);
        Assert.True(w.Cup.isAllowToDrag);
    }

    /// <summary>
    /// The guard on the point reacts when a child arrives: the toy becomes locked under a closed
    /// locker and draggable under an open one. A frame must pass after each change of parent before
    /// hasChild and the lock are read.
    /// </summary>
    [Fact]
    public void An_object_that_comes_back_to_a_point_takes_the_lock_of_its_locker_at_that_moment()
    {
        using var w = new LockerWorld(angleBased: false);
        var point = w.Shelf.arrayOfPoints[1];
        var guard = point.AddComponent<ForHandlingLockerOnReset>(g => g.myLocker = w.Locker);
        w.F.Host.Step();
        var toy = w.F.Item("Toy", new Vector3(6, 0, 0));
        w.F.Host.Step();
        Assert.True(toy.isAllowToDrag);

        toy.Node.SetParent(point, keepWorld: false);
        w.F.Host.Step();
        Assert.True(guard.hasChild);
        Assert.False(toy.isAllowToDrag);

        // The toy has to leave for a frame so that the guard sees an empty point and treats the
        // next child as a new arrival.
        toy.Node.SetParent(null);
        w.F.Host.Step();
        Assert.False(guard.hasChild);
        w.Tap(LockerAt);
        toy.Node.SetParent(point, keepWorld: false);
        w.F.Host.Step();
        Assert.True(toy.isAllowToDrag);
    }
}
