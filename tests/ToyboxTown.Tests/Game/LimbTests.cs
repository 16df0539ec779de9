/*
 * Checks limb movement on characters by pressing, dragging and releasing a simulated finger and
 * then reading bone angles and handle positions. Doll and Arm build small scenes for the ragdoll
 * swing and the reaching arm, while the pulled limbs are tested on a character made in place and
 * on the puppet of the Station scene. Expected angles are relative: a pose counts as a turn away
 * from rest, added to the angle at which the bone was drawn. Movements take time, so frames or
 * seconds have to pass before a result is read.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>The ragdoll swing through the pose table, the reaching arms and the pulled limbs.</summary>
public sealed class LimbTests
{
    /// <summary>
    /// Turns an angle of 0 to 360 into a signed one, so that a small turn backwards compares as
    /// expected: 350 becomes -10, while 180 stays 180.
    /// </summary>
    private static float Z(Node n) => n.LocalEulerAngles.Z is var z && z > 180 ? z - 360 : z;

    /// <summary>
    /// The shortest signed turn of bone k from the rest table to the given pose. Adding it to the
    /// drawn angle gives the angle a swung bone should have.
    /// </summary>
    private static float Delta(float[] pose, int k) => Mathx.DeltaAngle(Character_rigdoll_effect.RestAngles[k], pose[k]);

    private static PlayFixture Doll(out Character_rigdoll_effect doll, out Node[] bones, bool stopped = false)
    {
        // Lambdas cannot capture out parameters, so the build callback fills these locals and they
        // are copied out once the fixture exists.
        Character_rigdoll_effect d = null!;
        Node[] b = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            var girl = fx.Character("Girl", new Vector3(2, -3, 0), configure: c => c.isInCharacterBar = false).Node;
            b = Enumerable.Range(0, 9).Select(i => s.CreateNode("Bone" + i, girl)).ToArray();
            b[4].LocalEulerAngles = new Vector3(0, 0, 30); // a bone drawn turned keeps its drawn angle at rest
            d = girl.AddComponent<Character_rigdoll_effect>(r =>
            {
                r.Bones = b;
                r.To_stop_rig_doll = stopped;
            });
        });
        doll = d;
        bones = b;
        return f;
    }

    [Fact]
    public void Dragged_left_the_limbs_trail_right_a_still_frame_rests_them_and_dragged_right_they_trail_left()
    {
        using var f = Doll(out var doll, out var bones);
        f.Press(new Vector3(2, -2, 0));
        f.DragTo(new Vector3(-2, -2, 0), steps: 40);
        // One more step in the same direction, so the check follows a frame in which the finger
        // moved; a still finger would let the limbs return to rest.
        f.DragTo(new Vector3(-2.4f, -2, 0), steps: 1); // 0.6 s of steady leftward drag have passed
        for (var k = 0; k < 9; k++)
            Assert.Equal(doll.PoseAngle(k, Character_rigdoll_effect.SwingRightAngles), Z(bones[k]), 0);
        // Bone 4 was drawn at 30 degrees, so its swing is added to 30 and does not replace it.
        // Precision 0 compares rounded whole degrees.
        Assert.Equal(30 + Delta(Character_rigdoll_effect.SwingRightAngles, 4), Z(bones[4]), 0);

        f.Host.StepFrames(40); // the finger holds still
        for (var k = 0; k < 9; k++) Assert.Equal(k == 4 ? 30 : 0, Z(bones[k]), 1);

        f.DragTo(new Vector3(2, -2, 0), steps: 40);
        f.DragTo(new Vector3(2.4f, -2, 0), steps: 1);
        Assert.Equal(Delta(Character_rigdoll_effect.SwingLeftAngles, 0), Z(bones[0]), 0);
        Assert.Equal(Delta(Character_rigdoll_effect.SwingLeftAngles, 2), Z(bones[2]), 0);

        f.Release();
        f.StepSeconds(0.7f);
        Assert.Equal(0, Z(bones[0]), 1);
        Assert.Equal(30, Z(bones[4]), 1);
    }

    [Fact]
    public void Switched_off_the_swing_leaves_the_bones_alone_while_dragging_but_the_release_still_rests_them()
    {
        using var f = Doll(out _, out var bones, stopped: true);
        // Turned to 10 so that "left alone" (10) and "put to rest" (0) give different readings.
        // The drag must keep the 10, and the release must bring 0 even with the swing switched
        // off.
        bones[0].LocalEulerAngles = new Vector3(0, 0, 10);
        f.Press(new Vector3(2, -2, 0));
        f.DragTo(new Vector3(-2, -2, 0), steps: 30);
        Assert.Equal(10, Z(bones[0]), 3);
        f.Release();
        f.StepSeconds(0.7f);
        Assert.Equal(0, Z(bones[0]), 1);
    }

    private static PlayFixture Arm(out move_arm_left arm, out Node bone, out Interactable toy, string tag = "item")
    {
        move_arm_left a = null!;
        Node b = null!;
        Interactable t = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            b = s.CreateNode("UpperArmL");
            b.LocalPosition = new Vector3(0, 2, 0);
            b.LocalEulerAngles = new Vector3(0, 0, 5);
            var point = s.CreateNode("HoldPoint", b);
            // The bone sits at (0, 2) turned by 5 degrees, which puts this point at about (0.09,
            // 1.0). Its box reaches 0.5 to each side, so a toy at x = 0.3 touches it and one at x
            // = 5 does not.
            point.LocalPosition = new Vector3(0, -1, 0);
            point.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector2(1, 1);
                c.isTrigger = true;
            });
            a = point.AddComponent<move_arm_left>(m => m.bone_7 = b);
            t = fx.Item("Toy", new Vector3(5, 1, 0));
            t.Node.Tag = tag;
        });
        arm = a;
        bone = b;
        toy = t;
        return f;
    }

    [Fact]
    public void An_item_near_an_empty_hand_makes_the_arm_reach_and_taken_away_brings_it_back()
    {
        using var f = Arm(out var arm, out var bone, out var toy);
        toy.Node.Position = new Vector3(0.3f, 1, 0);
        f.StepSeconds(0.4f);
        // The reach is a turn of -11.47 - 4.147 = -15.617 degrees from the drawn 5, which ends at
        // about -10.6.
        Assert.Equal(5 + (-11.47f - 4.147f), Z(bone), 1);
        // The text must match the logged line exactly, spelling included.
        Assert.Contains(f.Host.Log.Lines, l => l.Text == "coliider");

        toy.Node.Position = new Vector3(5, 1, 0);
        f.StepSeconds(0.4f);
        Assert.Equal(5, Z(bone), 1);

        // In the hand: the arm keeps the pose it has and triggers no longer move it.
        toy.Node.Position = new Vector3(0.3f, 1, 0);
        f.Host.StepFrames(3);
        // Being a child of the hold point is what counts as held. The toy has been beside the hand
        // for three frames, so a reach may have begun; one frame later the arm must be at its
        // drawn 5 degrees and stay there.
        toy.Node.SetParent(arm.Node, keepWorld: true);
        f.Host.Step();
        Assert.True(arm.Object_is_colliding);
        Assert.Equal(5, Z(bone), 1);
        f.StepSeconds(0.4f);
        Assert.Equal(5, Z(bone), 1);
    }

    [Fact]
    public void Something_not_tagged_item_near_the_hand_does_not_move_the_arm()
    {
        using var f = Arm(out _, out var bone, out var toy, tag: "Untagged");
        // The same spot that triggers the reach in the test above, so the tag is the one thing
        // that differs.
        toy.Node.Position = new Vector3(0.3f, 1, 0);
        f.StepSeconds(0.4f);
        Assert.Equal(5, Z(bone), 3);
    }

    [Fact]
    public void A_pulled_limb_follows_the_finger_and_falls_back_when_let_go_but_not_when_its_character_is_carried()
    {
        Node handle = null!, part = null!;
        CharacterManager girl = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            girl = fx.Character("Girl", new Vector3(-5, -3, 0), configure: c => c.isInCharacterBar = false);
            handle = s.CreateNode("Handle", girl.Node);
            // The girl stands at (-5, -3), so handle and hand both start at world (-3.5, -2), the
            // point pressed below.
            handle.LocalPosition = new Vector3(1.5f, 1, 0);
            part = s.CreateNode("Hand", girl.Node);
            part.LocalPosition = new Vector3(1.5f, 1, 0);
            part.AddComponent<SpriteView>(v => v.sprite = fx.Host.Sprites.Get("square"));
            part.AddComponent<BoxCollider>(b => b.size = new Vector2(0.4f, 0.4f));
            part.AddComponent<HingeMachinesObjects>(h => h.IK_CCD = handle);
        });
        f.Press(new Vector3(-3.5f, -2, 0));
        f.DragTo(new Vector3(-1.5f, 0, 0));
        Assert.True(CameraController.stop);
        PlayFixture.Near(new Vector3(-1.5f, 0, 0), handle.Position);
        f.Release();
        f.StepSeconds(0.4f);
        Assert.False(CameraController.stop);
        PlayFixture.Near(new Vector3(1.5f, 1, 0), handle.LocalPosition);

        // A press that picks the whole character up carries the limb along; the handle stays in its place.
        f.Press(new Vector3(-5, -2, 0));
        f.DragTo(new Vector3(0, -2, 0));
        PlayFixture.Near(new Vector3(1.5f, 1, 0), handle.LocalPosition);
        f.Release();
    }

    [Fact]
    public void The_Station_puppet_s_limbs_follow_a_finger_stay_where_they_are_put_and_keep_the_camera_still()
    {
        using var w = new SceneWorld("Station");
        w.StepSeconds(1f);
        var parts = w.Find("Jumping Jack").GetComponentsInChildren<HingeMachinesObjects>();
        // The order matters as well as the names: the test takes parts[0] as the left hand and
        // parts[3] as the right foot.
        Assert.Equal(new[] { "HandL", "HandR", "FootL", "FootR" }, parts.Select(p => p.Node.Name));
        var cameraX = w.Camera.Position.X;

        // The left hand raised above the shoulder, the right foot kicked out sideways.
        var hand = parts[0].Node;
        var raised = hand.Position + new Vector3(-0.2f, 1.1f, 0);
        var foot = parts[3].Node;
        var kicked = foot.Position + new Vector3(0.5f, 0.3f, 0);
        foreach (var (part, to) in new[] { (hand, raised), (foot, kicked) })
        {
            var finger = new Finger(w.Host);
            // Grabs the part 0.05 below its position. The 0.1 tolerance used afterwards leaves
            // room for that offset.
            finger.Press(w.ScreenOf(part.Position + new Vector3(0, -0.05f, 0)));
            finger.DragTo(w.ScreenOf(to), 12);
            w.Host.StepFrames(5);
            Assert.True(CameraController.stop, $"pulling {part.Name} leaves the camera free to pan");
            // Pulling a limb must not also count as picking up an item.
            Assert.Null(ItemMover.selectedItem);
            finger.Release();
            // Well over the 0.4 s in which the girl's limb falls back in the test above, so a
            // puppet limb that returned would be noticed.
            w.StepSeconds(1f);
            Assert.False(CameraController.stop);
            Assert.True(Vector2.Distance(Flat(part.Position), Flat(to)) < 0.1f, $"{part.Name} is at {part.Position}, not at {to}");
        }
        Assert.Equal(cameraX, w.Camera.Position.X);
        // Measured again after the foot was pulled, since moving one limb must not disturb another
        // that was already placed.
        Assert.True(Vector2.Distance(Flat(hand.Position), Flat(raised)) < 0.1f, "the raised hand fell back");
    }

    /// <summary>
    /// Drops Z, so that a difference in depth does not count as distance.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
