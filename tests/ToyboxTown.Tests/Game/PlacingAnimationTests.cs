/*
 * Checks which animator plays a clip when an object is placed in an area, and what ends the pose.
 * The tests build a PlayFixture whose build callback creates the area, the object and their
 * animators, filling the captured locals before the constructor returns. A touch then places the
 * object, or one is hung under a point by hand, and the animator's CurrentState is read. Log lines
 * show that the expected branch ran.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class PlacingAnimationTests
{
    /// <summary>
    /// The clips last one second, and the tests list the resting clip first, since that is the
    /// state expected when no pose is playing.
    /// </summary>
    private static AnimatorController Controller(params string[] clips)
    {
        var c = new AnimatorController(string.Join("+", clips));
        foreach (var name in clips) c.animationClips.Add(new AnimationClip(name, 1f));
        return c;
    }

    [Fact]
    public void A_seat_plays_its_pose_on_its_holder_and_the_holder_rests_again_once_the_seat_is_empty()
    {
        Animator holderAnimator = null!;
        Interactable holder = null!, toy = null!;
        PlacingObjectData seat = null!;
        var sit = new AnimationClip("Sit", 1f);
        using var f = new PlayFixture(build: (s, fx) =>
        {
            // The holder stands six units from the seat, so the touches near the origin reach the
            // toy and not the holder.
            holder = fx.Item("Holder", new Vector3(6, 0, 0), size: 1);
            holderAnimator = holder.Node.AddComponent<Animator>(a => a.controller = Controller("Rest", "Sit"));
            seat = fx.Area("Seat", Vector3.Zero, new Vector2(1, 1), new[] { Vector3.Zero }, configure: a =>
            {
                // With this flag and MyParent set, the seat's clip goes to the holder's animator;
                // the toy has no animator of its own here.
                a.UseAnimattorOfParent = true;
                a.MyParent = holderAnimator;
                a.clipToPlay = sit;
            });
            toy = fx.Item("Toy", new Vector3(-4, 0, 0));
        });
        toy.arrayOfAreasToCollideWith = new[] { seat.GetComponent<Collider>()! };

        f.Carry(new Vector3(-4, 0, 0), new Vector3(0.2f, 0.1f, 0));
        Assert.True(f.Host.Log.Contains("Playing my Clip"));
        Assert.Equal("Sit", holderAnimator.CurrentState);
        Assert.False(seat.ForOnceTimeCalling);
        Assert.False(holder.isAllowToChangeAnimation);

        // Pressing the seated toy, without any drag, is enough to empty the seat; the step after
        // it gives the seat a frame to notice.
        f.Press(Vector3.Zero);
        f.Host.Step();
        Assert.True(f.Host.Log.Contains("Calling From Placing Area"));
        Assert.Equal("Rest", holderAnimator.CurrentState);
        Assert.True(seat.ForOnceTimeCalling && holder.isAllowToChangeAnimation);
        f.Release();
    }

    [Fact]
    public void A_seat_enabled_while_its_first_point_is_taken_puts_the_holder_in_its_pose()
    {
        Animator holderAnimator = null!;
        PlacingObjectData seat = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            holderAnimator = s.CreateNode("Holder").AddComponent<Animator>(a => a.controller = Controller("Rest", "Sit"));
            seat = fx.Area("Seat", Vector3.Zero, new Vector2(1, 1), new[] { Vector3.Zero }, configure: a =>
            {
                a.UseAnimattorOfParent = true;
                a.MyParent = holderAnimator;
                a.clipToPlay = new AnimationClip("Sit", 1f);
            });
        });
        // The toy is hung under the point by hand, so no drop has started the pose. The seat was
        // first enabled with its point empty, hence the switch off and on below.
        f.Item("Toy", Vector3.Zero, parent: seat.arrayOfPoints[0], configure: i => i.ChildOfPAO = true);
        seat.enabled = false;
        seat.enabled = true;
        Assert.True(f.Host.Log.Contains("here"));
        Assert.Equal("Sit", holderAnimator.CurrentState);
        Assert.False(seat.ForOnceTimeCalling);
    }

    [Fact]
    public void An_object_with_its_own_placing_animation_sits_on_the_point_at_once_and_the_area_animates()
    {
        Interactable toy = null!;
        PlacingObjectData box = null!;
        Animator boxAnimator = null!;
        var arrived = 0;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            box = fx.Area("Box", Vector3.Zero, new Vector2(1, 1), new[] { new Vector3(0, 0.3f, 0) });
            boxAnimator = box.Node.AddComponent<Animator>(a => a.controller = Controller("Idle", "Wobble"));
            toy = fx.Item("Toy", new Vector3(-4, 0, 0), configure: i => i.animationToTrigger = new AnimationClip("Wobble", 1));
        });
        toy.arrayOfAreasToCollideWith = new[] { box.GetComponent<Collider>()! };
        box.OnObjectPlaced += _ => arrived++;
        // Carry is avoided because its 0.7 seconds would let an ordinary glide finish. After only
        // four frames, a local position of zero shows that the toy was set down without gliding.
        f.Press(new Vector3(-4, 0, 0));
        f.DragTo(new Vector3(0.3f, -0.1f, 0));
        f.Release();
        f.Host.StepFrames(4);
        Assert.Equal(Vector3.Zero, toy.Node.LocalPosition);
        Assert.Equal("Wobble", boxAnimator.CurrentState);
        // Half a second outlasts a quarter-second glide, so a count of zero means OnObjectPlaced
        // is not raised on this path, rather than raised late.
        f.StepSeconds(0.5f);
        Assert.Equal(0, arrived);
    }

    [Fact]
    public void A_clip_of_the_area_without_a_holder_plays_on_the_placed_object()
    {
        Interactable toy = null!;
        PlacingObjectData stand = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            // No MyParent is given, so the clip falls to the placed toy's animator. It is a
            // separate object from the controller's clip of the same name.
            stand = fx.Area("Stand", Vector3.Zero, new Vector2(1, 1), new[] { Vector3.Zero },
                configure: a => a.clipToPlay = new AnimationClip("Spin", 1f));
            toy = fx.Item("Toy", new Vector3(-4, 0, 0));
            toy.Node.AddComponent<Animator>(a => a.controller = Controller("Still", "Spin"));
        });
        toy.arrayOfAreasToCollideWith = new[] { stand.GetComponent<Collider>()! };
        f.Carry(new Vector3(-4, 0, 0), Vector3.Zero);
        Assert.Equal("Spin", toy.GetComponent<Animator>()!.CurrentState);
    }
}
