/*
 * Checks the whole path of a touch through ItemMover: choosing an object under the finger, lifting
 * it, dragging it and resolving the drop after a short wait. The held object and the stop flags
 * are static, shared with CameraController and able to outlive a scene, so many tests check that
 * they are set and cleared at the right moment. PlayFixture provides the finger, the camera and
 * the scene. Objects added after it is built get one Host.Step before the first press, so that
 * their starting state is captured.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class ItemMoverTests
{
    /// <summary>
    /// Rank is compared before order, so Character_Layer at 0 beats Default at 40, and Default at
    /// -50 beats Foreground, whose rank is -1. Equal pairs go to A, the first hit. An order of -100
    /// is not enough to be picked, so the last pair yields nothing, written as an empty name.
    /// </summary>
    public static TheoryData<string, int, string, int, string> Overlaps => new()
    {
        // first (layer, order), second (layer, order), picked
        { "Default", 3, "Default", 5, "B" },
        { "Default", 5, "Default", 5, "A" },
        { "Character_Layer", 0, "Default", 40, "A" },
        { "Character_Layer", 2, "Character_Layer", 4, "B" },
        { "Foreground", 90, "Default", -50, "B" },
        { "Default", -100, "Default", -100, "" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void The_highest_layer_rank_wins_then_the_highest_tapping_order_then_the_first_hit(
        string layerA, int orderA, string layerB, int orderB, string picked)
    {
        using var f = new PlayFixture();
        f.Item("A", Vector3.Zero, orderA, layer: layerA);
        // The small shift keeps B under the finger as well, so both objects are candidates for the
        // press at zero.
        f.Item("B", new Vector3(0.1f, 0, 0), orderB, layer: layerB);
        f.Host.Step();
        f.Press(Vector3.Zero);
        Assert.Equal(picked, ItemMover.selectedItem?.Name ?? "");
    }

    [Fact]
    public void Objects_that_may_not_be_dragged_or_lie_outside_the_layer_mask_are_never_picked()
    {
        using var f = new PlayFixture();
        f.Item("Locked", Vector3.Zero, configure: i => i.isAllowToDrag = false);
        var outside = f.Item("Outside", new Vector3(3, 0, 0));
        f.Host.Step();
        // The layer is changed only after the step, because the first frame puts an Interactable
        // on the InteractableObject layer and would undo an earlier change.
        outside.Node.Layer = Layers.Default;
        f.Press(Vector3.Zero);
        f.Release();
        f.Press(new Vector3(3, 0, 0));
        Assert.Null(ItemMover.selectedItem);
        // A press that picks nothing must not block the camera, or swiping over such objects would
        // stop working.
        Assert.False(CameraController.stop);
    }

    [Fact]
    public void A_pick_detaches_restores_scale_and_rotation_raises_to_the_drag_layer_and_blocks_the_rest()
    {
        var tap = (AudioClip?)null;
        Node shelf = null!;
        Interactable plate = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            tap = fx.Clip("tap");
            shelf = s.CreateNode("Shelf");
            shelf.LocalPosition = new Vector3(1, 1, 0);
            shelf.LocalScale = new Vector3(2, 2, 1);
            plate = fx.Item("Plate", Vector3.Zero, 4, size: 1, parent: shelf, configure: i =>
            {
                i.tappingSound = tap;
                i.ChildOfPAO = true;
            });
            // Set inside the build callback, the 30 degrees become part of the starting state that
            // a pick restores. The 10 degrees and the scale of 0.7 set later are the disturbance
            // it has to undo.
            plate.Node.LocalEulerAngles = new Vector3(0, 0, 30);
            var inner = fx.Area("Top", Vector3.Zero, new Vector2(0.5f, 0.5f), new[] { Vector3.Zero }, parent: plate.Node);
        });
        var touchedDown = 0;
        plate.OnTouchDown += () => touchedDown++;
        plate.Node.LocalEulerAngles = new Vector3(0, 0, 10);
        plate.Node.LocalScale = new Vector3(0.7f, 0.7f, 1);

        // The plate sits at its shelf's origin, so in the world it is found at (1, 1).
        f.Press(new Vector3(1, 1, 0));

        Assert.Same(plate.Node, ItemMover.selectedItem);
        // Detaching keeps the world position but not the world scale: the plate returns to its
        // starting scale of 1, not to 0.7 times the shelf's 2.
        Assert.Null(plate.Node.Parent);
        Assert.Equal(new Vector3(1, 1, 0), plate.Node.Position);
        Assert.Equal(new Vector3(1, 1, 1), plate.Node.LocalScale);
        Assert.Equal(30f, plate.Node.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1, 1, 0), ItemMover.previousPosition);
        Assert.All(plate.Node.GetComponentsInChildren<SpriteView>(), v => Assert.Equal("Drag_Layer", v.sortingLayer));
        Assert.False(plate.ChildOfPAO);
        // The area on the plate itself is switched off while the plate is carried.
        Assert.False(plate.Node.Find("Top")!.GetComponent<Collider>()!.enabled);
        Assert.True(ItemMover.stop && CameraController.stop);
        Assert.Equal(1, touchedDown);
        Assert.Contains(f.Host.Audio.Probe, e => e.Clip == "tap" && e.Event == "oneshot");
    }

    [Fact]
    public void A_second_touch_while_something_is_dragged_picks_nothing()
    {
        using var f = new PlayFixture();
        var a = f.Item("A", Vector3.Zero);
        f.Item("B", new Vector3(3, 0, 0));
        f.Host.Step();
        f.Press(Vector3.Zero);
        // The fixture's finger is already down, so the second touch goes straight to the mover,
        // which expects screen coordinates.
        ItemMover.instance!.OnTouchBegin(new Vector3(f.ScreenOf(new Vector3(3, 0, 0)), 0));
        Assert.Same(a.Node, ItemMover.selectedItem);
    }

    [Fact]
    public void The_object_keeps_the_grab_offset_and_its_height_stops_at_the_top_of_the_background()
    {
        // Scaling is off so that only the position rules are at work here.
        using var f = new PlayFixture(mover: m => m.isScalingEffectUse = false);
        var cup = f.Item("Cup", Vector3.Zero, size: 1);
        f.Host.Step();
        f.Press(new Vector3(0.3f, -0.2f, 0));
        // The finger moves by (4, 2), and so does the cup. Without the grab offset it would jump
        // to the finger at (4.3, 1.8).
        f.DragTo(new Vector3(4.3f, 1.8f, 0));
        Assert.Equal(4f, cup.Node.Position.X, 3);
        Assert.Equal(2f, cup.Node.Position.Y, 3);
        // Far outside the screen the height stops at 5, while X follows the finger freely; the
        // sides are only enforced when the object is let go.
        f.DragToScreen(new Vector2(-500, 5000));
        Assert.Equal(5f, cup.Node.Position.Y, 3);
        Assert.True(cup.Node.Position.X < -9f);
    }

    /// <summary>
    /// From the middle at y = 0 the scale grows by 0.3 for each unit down: 0.4 at 0, 0.7 at -1 and
    /// 1 at -2. It stays at 0.4 above the middle and at 1 further down.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.4f)]
    [InlineData(0f, 0.4f)]
    [InlineData(-1f, 0.7f)]
    [InlineData(-2f, 1f)]
    [InlineData(-3.5f, 1f)]
    public void The_drag_scale_grows_from_the_middle_of_the_scene_downwards(float y, float scale)
    {
        using var f = new PlayFixture();
        var cup = f.Item("Cup", new Vector3(0, 2, 0), size: 2);
        f.Host.Step();
        f.Press(new Vector3(0, 2, 0));
        f.DragTo(new Vector3(0, y, 0));
        Assert.Equal(scale, cup.Node.LocalScale.X, 4);
        // The scale is the same on all three axes, Z included.
        Assert.Equal(cup.Node.LocalScale, new Vector3(cup.Node.LocalScale.X));
    }

    [Fact]
    public void The_release_waits_50_ms_then_resolves_the_drop_and_clears_the_flags()
    {
        using var f = new PlayFixture();
        var cup = f.Item("Cup", Vector3.Zero);
        var ended = new List<string>();
        // The handler records whether the selection is already cleared when the event arrives. It
        // must be, so listeners cannot use selectedItem to learn what was dropped.
        cup.OnTouchEnded += () => ended.Add(ItemMover.selectedItem == null ? "released" : "still held");
        f.Host.Step();
        f.Press(Vector3.Zero);
        f.Release();
        // A frame lasts about 17 ms, so one more frame is still inside the wait and two further
        // ones bring it to its end.
        f.Host.StepFrames(1);
        Assert.Same(cup.Node, ItemMover.selectedItem);
        Assert.True(ItemMover.stop);
        f.Host.StepFrames(2);
        Assert.Null(ItemMover.selectedItem);
        Assert.Equal(new[] { "released" }, ended);
        Assert.False(ItemMover.stop || CameraController.stop);
    }

    // How a touch can end with nothing left in hand, so that the next press within the release wait picks again.
    public static TheoryData<string> QuickTaps => new() { "on the floor", "on a toy let go early" };

    /// <summary>
    /// Each release starts a wait that later clears the selection and the flags. If a new pick
    /// happens meanwhile, the old wait must not drop the new object or free the camera under it.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuickTaps))]
    public void A_release_still_waiting_from_a_quick_tap_leaves_the_next_pick_in_the_finger(string tap)
    {
        using var f = new PlayFixture(build: (_, fx) => fx.Ground("Floor", -3));
        var first = f.Item("First", new Vector3(-3, -3, 0));
        var second = f.Item("Second", new Vector3(3, -3, 0));
        f.Host.Step();

        // One case presses an empty spot, so nothing is held at all; the other picks the first toy
        // and drops it at once with LetGoNow.
        f.Press(tap == "on the floor" ? new Vector3(0, 2, 0) : first.Node.Position);
        f.Release();
        if (tap != "on the floor") ItemMover.LetGoNow(); // as the back key or the character bar take it early
        f.Press(second.Node.Position); // one frame after the lift: the first release is still waiting
        Assert.Same(second.Node, ItemMover.selectedItem);
        f.DragTo(new Vector3(3, 1, 0));
        // Much longer than 50 ms, so the wait left over from the first tap has surely ended before
        // the checks.
        f.StepSeconds(0.3f);

        Assert.Same(second.Node, ItemMover.selectedItem);
        Assert.True(ItemMover.stop && CameraController.stop, "the held toy keeps the swipe pan and other picks off");
        Assert.Equal("Drag_Layer", second.GetComponent<SpriteView>()!.sortingLayer);
        PlayFixture.Near(new Vector3(3, 1, 0), second.Node.Position);

        // The second toy's own release must still work, so ignoring the old wait may not disable
        // the new one.
        f.Release();
        f.StepSeconds(0.1f);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(ItemMover.stop || CameraController.stop);
        Assert.Equal("Default", second.GetComponent<SpriteView>()!.sortingLayer);
    }

    [Fact]
    public void With_the_game_clock_stopped_the_release_waits_for_it()
    {
        using var f = new PlayFixture();
        var cup = f.Item("Cup", Vector3.Zero);
        f.Host.Step();
        f.Press(Vector3.Zero);
        // The clock is stopped after the pick, so only the release is affected. A full second of
        // frames then adds nothing to the wait, which shows that it runs on game time.
        Time.Scale = 0;
        f.Release();
        f.StepSeconds(1);
        Assert.Same(cup.Node, ItemMover.selectedItem);
        Time.Scale = 1;
        f.StepSeconds(0.1f);
        Assert.Null(ItemMover.selectedItem);
    }

    [Fact]
    public void A_touch_on_a_button_picks_nothing_but_its_end_still_clears_flags_others_set()
    {
        using var f = new PlayFixture();
        f.Item("Cup", new Vector3(0, 0, 0));
        var canvas = f.Scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        // The button is large enough to cover the cup below it, so the press belongs to the
        // button.
        f.Scene.CreateNode("Button", canvas).AddComponent<Button>(b => b.size = new Vector2(400, 400));
        f.Host.Step();
        f.Press(Vector3.Zero);
        Assert.Null(ItemMover.selectedItem);
        // Stands in for other code that sets the flags. Although no object is held, the end of the
        // touch must clear both, or picking and panning would stay blocked.
        ItemMover.stop = CameraController.stop = true;
        f.Release();
        f.StepSeconds(0.1f);
        Assert.False(ItemMover.stop || CameraController.stop);
    }

    [Fact]
    public void Dragging_an_object_across_the_screen_leaves_the_camera_where_it_is()
    {
        using var f = new PlayFixture(60f);
        var cup = f.Item("Cup", Vector3.Zero);
        f.Host.Step();
        f.Press(Vector3.Zero);
        f.DragTo(new Vector3(-7, 1, 0));
        PlayFixture.Near(new Vector3(-7, 1, 0), cup.Node.Position);
        f.Release();
        // Waiting past the release also catches a camera that starts to glide only after the
        // object is let go.
        f.StepSeconds(0.3f);
        Assert.Equal(0f, f.Camera.Position.X);
        Assert.False(CameraController.stop);
    }

    [Fact]
    public void A_scene_left_in_the_middle_of_a_drag_lets_the_next_scene_pick_after_its_first_release()
    {
        using var f = new PlayFixture();
        f.Item("Cup", Vector3.Zero);
        f.Host.Step();
        f.Press(Vector3.Zero);
        // The next scene gets just what picking needs: a tagged main camera, the game script and a
        // mover with its layer mask. The touch is not ended before the switch, so the static
        // selection is carried over.
        f.Host.Scenes.LoadNow("Next", s =>
        {
            var cam = s.CreateNode("Main Camera");
            cam.Tag = "MainCamera";
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var game = s.CreateNode("Game");
            game.AddComponent<MainScript>();
            game.AddComponent<ItemMover>(m => m.interactableLayer = Layers.Mask("InteractableObject"));
        });
        f.Host.Step();
        Assert.NotNull(ItemMover.selectedItem); // the old scene's cup, gone with its scene
        var ball = f.Item("Ball", Vector3.Zero);
        f.Host.Step();
        // The leftover selection makes this press pick nothing new. Its release clears the
        // selection, and only the press after that can take the ball.
        f.Press(Vector3.Zero);
        Assert.NotSame(ball.Node, ItemMover.selectedItem);
        f.Release();
        f.StepSeconds(0.1f);
        Assert.Null(ItemMover.selectedItem);
        f.Press(Vector3.Zero);
        Assert.Same(ball.Node, ItemMover.selectedItem);
    }

    [Fact]
    public void The_blocking_flags_keep_objects_where_they_are()
    {
        using var f = new PlayFixture();
        f.Item("Cup", Vector3.Zero);
        f.Host.Step();
        // Each flag is tried alone, with the other off, to show that either is enough to block a
        // pick.
        GameManager.Instance.ForMiniGame = true;
        f.Press(Vector3.Zero);
        Assert.Null(ItemMover.selectedItem);
        GameManager.Instance.ForMiniGame = false;
        ItemMover.stop = true;
        // The next press has to follow at once: a release clears stop when its wait ends, so
        // stepping here would remove the block being tested.
        f.Release();
        f.Press(Vector3.Zero);
        Assert.Null(ItemMover.selectedItem);
    }

    [Theory]
    [InlineData(0f, -10f)]       // let go past the left end: the picture's left edge comes back to the background's
    [InlineData(1920f, 10f)]     // and past the right end, once the camera has panned there
    public void An_object_let_go_past_the_end_of_the_background_comes_back_inside_it(float screenX, float edge)
    {
        using var f = new PlayFixture(backgroundWidth: 20f);
        // The floor is twice as wide as the background, so there is ground to land on beyond its
        // end. The correction must therefore come from the background's edges at -10 and 10.
        f.Ground("Floor", -4f, width: 40f);
        var start = new Vector3(edge < 0 ? -7.5f : 7.5f, -3f, 0);
        var item = f.Item("Wide", start, size: 3f);
        // For the right end the camera starts at its own limit, since the pressed point has to be
        // on screen.
        if (edge > 0) f.Camera.LocalPosition = new Vector3(f.Pan.maximum_CameraX, 0, -10);
        f.Host.Step();

        // Grab it near the side facing away from the edge, so the grab offset carries it past the edge.
        f.Press(start + new Vector3(edge < 0 ? 1.4f : -1.4f, 0, 0));
        f.DragToScreen(new Vector2(screenX, f.ScreenOf(start).Y));
        var bounds = item.Node.GetComponent<SpriteView>()!.bounds;
        // Confirms that the picture really sticks out before the release; otherwise the last check
        // would not show that anything was brought back.
        Assert.True(edge < 0 ? bounds.min.X < edge : bounds.max.X > edge, "the drag itself is not limited in x");
        f.Release();
        f.StepSeconds(1f);

        bounds = item.Node.GetComponent<SpriteView>()!.bounds;
        // The near edge of the picture, not its centre, has to meet the edge of the background, to
        // two decimals.
        Assert.Equal(edge, edge < 0 ? bounds.min.X : bounds.max.X, 2);
    }
}
