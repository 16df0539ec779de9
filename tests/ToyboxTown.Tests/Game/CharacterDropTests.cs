/*
 * Checks where a character ends up when a finger lets go of it: on a ground line, on a seat, back
 * where its drag began, or in the character bar. Most tests build a small scene through World,
 * carry the character with simulated input, and then look at its parent, position, scale, sorting
 * layer and hands. A few set ItemMover.previousPosition, the start of the drag, by hand and call
 * ResetMyCharacter directly to reach the return path without a drag. ItemMover's selectedItem,
 * previousPosition and stop are static, so they outlive a scene, and one test checks that a scene
 * change clears the pick.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class CharacterDropTests
{
    // The drag scale reaches 1 only at y = -6, so a character let go at y = -3 has a scale of its own (0.7).
    private static PlayFixture World(Action<Scene, PlayFixture> build) =>
        new(build: build, mover: m => m.BottomYLimit = -6);

    /// <summary>
    /// A character's list of accepted areas holds colliders, so each area given here must have one
    /// on its node.
    /// </summary>
    private static Collider[] Areas(params PlacingObjectData[] areas) => areas.Select(a => a.GetComponent<Collider>()!).ToArray();

    /// <summary>
    /// Takes the character out of the bar before the test's own configure runs, so that configure
    /// has the last word.
    /// </summary>
    private static CharacterManager InScene(PlayFixture f, string name, Vector3 at, Action<CharacterManager>? configure = null) =>
        f.Character(name, at, configure: c =>
        {
            c.isInCharacterBar = false;
            configure?.Invoke(c);
        });

    [Fact]
    public void Let_go_on_a_ground_line_it_stays_there_sorted_by_depth_with_its_drag_scale_and_hands_that_take_things()
    {
        CharacterManager girl = null!;
        using var f = World((s, fx) =>
        {
            fx.Ground("Floor", -3, width: 20);
            girl = InScene(fx, "Girl", new Vector3(-5, 3, 0));
        });
        // Switched off by hand so that the check below proves the landing switches it on again.
        girl.HandCollider(0).enabled = false;
        // The finger grips one unit above the node and keeps that offset, so letting go at y = -2
        // puts the node at -3, exactly on the floor line.
        f.Carry(new Vector3(-5, 4, 0), new Vector3(3, -2, 0));

        PlayFixture.Near(new Vector3(3, -3, 0), girl.Node.Position);
        // Let go right on a line it stays without a parent; a character that falls to a line
        // becomes that line's child, as the tests below show.
        Assert.Null(girl.Node.Parent);
        Assert.True(f.Host.Log.Contains("OnGround"));
        Assert.Equal(0.7f, girl.Node.LocalScale.X, 3);
        Assert.All(girl.GetComponentsInChildren<SpriteView>(), v => Assert.Equal("Default", v.sortingLayer));
        Assert.True(girl.HandCollider(0).enabled && girl.HandCollider(1).enabled);
        Assert.False(girl.isInCharacterBar);
    }

    /// <summary>
    /// Parent, pose, sound and hands change as soon as the character is let go over the seat, while
    /// OnObjectPlaced waits for the end of the glide. The two time steps, 0.1 s and then 0.3 s,
    /// look at either side of that end.
    /// </summary>
    [Fact]
    public void On_a_chair_it_glides_to_the_seat_sits_down_stops_taking_things_and_the_chair_hears_of_it_at_the_end()
    {
        CharacterManager girl = null!;
        PlacingObjectData chair = null!;
        var placed = 0;
        using var f = World((s, fx) =>
        {
            chair = fx.Seat("Chair", new Vector3(2, 0, 0), a => a.arrayOfObjectPlacedSounds = new[] { fx.Clip("creak") });
            girl = InScene(fx, "Girl", new Vector3(-5, 0, 0), c => c.arrayOfAreasToCollideWith = Areas(chair));
        });
        chair.OnObjectPlaced += _ => placed++;
        f.Press(new Vector3(-5, 1, 0));
        // With the grip one unit above the node, this leaves the character at about (2.4, 0.3),
        // off the seat's point at (2, 0), so there is a distance to glide.
        f.DragTo(new Vector3(2.4f, 1.3f, 0));
        f.Release();
        f.StepSeconds(0.1f);

        Assert.Contains(f.Host.Audio.Probe, e => e.Clip == "creak");
        Assert.Same(chair.arrayOfPoints[0], girl.Node.Parent);
        Assert.True(girl.ChildOfPAO);
        Assert.Equal(0, placed); // still gliding
        Assert.Equal("sitting", girl.GetComponent<Animator>()!.CurrentState);
        Assert.Equal("sitting", girl.ClipToResume);
        // Seated hands take nothing, so both colliders must be off.
        Assert.False(girl.HandCollider(0).enabled || girl.HandCollider(1).enabled);

        f.StepSeconds(0.3f);
        Assert.Equal(1, placed);
        PlayFixture.Near(chair.arrayOfPoints[0].Position, girl.Node.Position);
        Assert.Same(chair.Node, girl.lastInteractedWithObject);
    }

    [Fact]
    public void A_seat_that_empties_hands_lets_what_they_hold_fall_and_land_on_its_own()
    {
        CharacterManager girl = null!;
        Interactable cup = null!;
        using var f = World((s, fx) =>
        {
            fx.Ground("Floor", -3, width: 20);
            var chair = fx.Seat("Chair", new Vector3(2, 0, 0), a => a.ResetHandItemsOnPlace = true);
            girl = InScene(fx, "Girl", new Vector3(-5, -3, 0), c => c.arrayOfAreasToCollideWith = Areas(chair));
        });
        // The cup is put straight under the right hand's hold point, and ChildOfPAO is set to
        // match, as if it had been placed there.
        cup = f.Item("Cup", Vector3.Zero, parent: girl.arrayOfHands[1]!.GetChild(0), configure: i => i.ChildOfPAO = true);
        f.Host.Step();
        f.Carry(new Vector3(-5, -2, 0), new Vector3(2, 1, 0));

        Assert.Null(girl.Held(1));
        Assert.Null(cup.Node.Parent);
        // The cup has to reach the floor by itself: the character stays on the seat and no finger
        // moves the cup.
        Assert.Equal(-3, cup.Node.Position.Y, 3);
    }

    [Fact]
    public void A_character_whose_animation_is_held_ignores_the_chair_and_goes_down_to_the_ground()
    {
        CharacterManager girl = null!;
        PlacingObjectData chair = null!;
        Node floor = null!;
        using var f = World((s, fx) =>
        {
            floor = fx.Ground("Floor", -3, width: 20);
            chair = fx.Seat("Chair", new Vector3(2, 0, 0));
            girl = InScene(fx, "Girl", new Vector3(-5, -3, 0), c => c.arrayOfAreasToCollideWith = Areas(chair));
        });
        // The carry ends over the middle of the chair, within its area, so this flag is what makes
        // the character pass it by.
        girl.isAllowToChangeAnimation = false;
        f.Carry(new Vector3(-5, -2, 0), new Vector3(2, 1, 0));

        Assert.Same(floor, girl.Node.Parent);
        Assert.Equal(-3, girl.Node.Position.Y, 3);
        Assert.Empty(chair.arrayOfPoints[0].Children);
    }

    [Fact]
    public void Of_two_ground_lines_below_it_goes_to_the_one_whose_node_is_nearest_and_ground_too_far_away_does_not_count()
    {
        CharacterManager near = null!, far = null!;
        Node two = null!;
        using var f = World((s, fx) =>
        {
            two = fx.Ground("Two below", -2, x: -4, width: 6);
            fx.Ground("Five below", -5, x: -4, width: 6);
            fx.Ground("Far below", -104, x: 6, width: 6);
            // Spans x from 10 to 14, so the second character has a line to settle on when it
            // returns to x = 11.
            fx.Ground("Home", -3, x: 12, width: 4);
            near = InScene(fx, "Near", new Vector3(-10, 3, 0));
            far = InScene(fx, "Far", new Vector3(11, -3, 0));
        });
        f.Carry(new Vector3(-10, 4, 0), new Vector3(-4, 1, 0));
        Assert.Same(two, near.Node.Parent);
        Assert.Equal(-2, near.Node.Position.Y, 3);

        // Nothing nearer than 100 units below: it goes back to where its drag began and settles there again.
        f.Carry(new Vector3(11, -2, 0), new Vector3(6, 1, 0));
        PlayFixture.Near(new Vector3(11, -3, 0), far.Node.Position);
        Assert.Null(far.Node.Parent);
        Assert.True(f.Host.Log.Contains("OnGround"));
    }

    [Fact]
    public void Let_go_in_the_air_it_leaves_the_drag_layer_as_its_fall_begins_even_if_the_game_pauses_on_the_way_down()
    {
        CharacterManager girl = null!;
        Node floor = null!;
        using var f = World((s, fx) =>
        {
            floor = fx.Ground("Floor", -3, width: 20);
            girl = InScene(fx, "Girl", new Vector3(-5, -3, 0));
        });
        f.Press(new Vector3(-5, -2, 0));
        f.DragTo(new Vector3(3, 2, 0));
        f.Release();
        f.StepSeconds(0.1f);
        // Stops game time 0.1 s into the fall, so the two seconds stepped next must not move her.
        Time.Scale = 0; // the settings popup opens while she falls
        f.StepSeconds(2f);

        Assert.True(girl.Node.Position.Y > -2.5f, "the fall is frozen with the clock");
        // The landing has not happened yet, so the layer must have been restored when the fall
        // began; otherwise she would be drawn in the drag layer for as long as the pause lasts.
        // Passing true includes inactive sprites.
        Assert.All(girl.GetComponentsInChildren<SpriteView>(true), v => Assert.Equal("Default", v.sortingLayer));
        Time.Scale = 1;
        f.StepSeconds(0.6f);
        Assert.Same(floor, girl.Node.Parent);
        Assert.Equal(-3, girl.Node.Position.Y, 3);
        Assert.All(girl.GetComponentsInChildren<SpriteView>(true), v => Assert.Equal("Default", v.sortingLayer));
    }

    /// <summary>
    /// The two rows enclose the bar line, which lies between -5.14 and -5.13: the lower start
    /// returns into the bar, the upper one to its start point.
    /// </summary>
    [Theory]
    [InlineData(-5.14f, true)]
    [InlineData(-5.13f, false)]
    public void A_drag_that_began_at_or_below_the_bar_line_returns_into_the_bar(float startY, bool intoBar)
    {
        CharacterManager girl = null!;
        CharacterKit.Bar bar = null!;
        using var f = World((s, fx) =>
        {
            bar = fx.BarWith(points: 2, characterOn: Array.Empty<int>());
            girl = InScene(fx, "Girl", new Vector3(4, 2, 0));
        });
        ItemMover.previousPosition = new Vector3(-3, startY, 0);
        // Set as if a drag were being resolved, so that the last assertion proves the reset clears
        // it.
        ItemMover.stop = true;
        girl.ResetMyCharacter();

        Assert.Equal(intoBar, girl.isInCharacterBar);
        Assert.Equal(intoBar, bar.Points.Contains(girl.Node.Parent));
        // Without ground in this scene, the character stays exactly at the start of the drag.
        if (!intoBar) PlayFixture.Near(ItemMover.previousPosition, girl.Node.Position);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), girl.Node.LocalScale);
        Assert.False(ItemMover.stop);
    }

    [Fact]
    public void Dropped_where_nothing_resolves_it_tries_once_more_where_its_drag_began_then_stands_on_the_nearest_ground()
    {
        CharacterManager girl = null!;
        using var f = World((s, fx) =>
        {
            fx.Ground("Shelf Top", 3, x: -4, width: 4); // above the start, so neither drop finds it below
            girl = InScene(fx, "Girl", new Vector3(-4, 0, 0));
        });
        // Let go at (9, 0) there is no ground at that x. Back at (-4, 0) the shelf is above and
        // does not count as ground below, so the second try fails too.
        f.Carry(new Vector3(-4, 1, 0), new Vector3(9, 1, 0));

        // It would float at its start point after the second failure; it stands on the ground line nearest to it.
        PlayFixture.Near(new Vector3(-4, 3, 0), girl.Node.Position);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), girl.Node.LocalScale);
        Assert.False(ItemMover.stop);
        Assert.False(girl.isInCharacterBar);
    }

    /// <summary>
    /// The start at y = -6.5 is below the bar line, so the bar is tried first, but both of its
    /// points are taken. The fallback drops her from her current place at x = 4, not from the
    /// drag's start at x = -3.
    /// </summary>
    [Fact]
    public void Returning_to_a_full_bar_it_stands_on_the_nearest_ground_instead_of_below_the_scene()
    {
        CharacterManager girl = null!;
        CharacterKit.Bar bar = null!;
        using var f = World((s, fx) =>
        {
            fx.Ground("Floor", -3, width: 20);
            bar = fx.BarWith(points: 2, characterOn: new[] { 0, 1 });
            girl = InScene(fx, "Girl", new Vector3(4, 2, 0));
        });
        ItemMover.previousPosition = new Vector3(-3, -6.5f, 0);
        girl.ResetMyCharacter();

        Assert.False(girl.isInCharacterBar);
        Assert.DoesNotContain(girl.Node.Parent, bar.Points);
        PlayFixture.Near(new Vector3(4, -3, 0), girl.Node.Position);
        // One child on each point shows that nobody was pushed out or doubled up.
        Assert.All(bar.Points, p => Assert.Single(p.Children));
    }

    [Fact]
    public void Returning_into_the_bar_with_a_cup_in_hand_it_gives_the_cup_back_to_where_it_came_from()
    {
        CharacterManager girl = null!;
        Interactable cup = null!;
        using var f = World((s, fx) =>
        {
            fx.Ground("Floor", -3, width: 20);
            fx.BarWith(points: 2, characterOn: Array.Empty<int>());
            girl = InScene(fx, "Girl", new Vector3(0, -3, 0));
            cup = fx.Item("Cup", new Vector3(6, -3, 0));
        });
        // The right hand is the only area the cup accepts, so the carry can only end there.
        cup.arrayOfAreasToCollideWith = new[] { girl.HandCollider(1) };
        f.Carry(new Vector3(6, -3, 0), girl.arrayOfHands[1]!.Position);
        Assert.Same(cup.Node, girl.Held(1));

        // Replaces the start point with one below the bar line. The cup must still return to (6,
        // -3), which shows that its way back does not depend on this shared value.
        ItemMover.previousPosition = new Vector3(-3, -6.5f, 0);
        girl.ResetMyCharacter();

        Assert.True(girl.isInCharacterBar);
        Assert.Null(girl.Held(1));
        Assert.Null(cup.Node.Parent);
        PlayFixture.Near(new Vector3(6, -3, 0), cup.Node.Position);
        // A character in the bar does not take things, so its hand is switched off.
        Assert.False(girl.HandCollider(1).enabled);
    }

    /// <summary>
    /// The scene is left in the middle of a drag, with the finger still down. A pick or stop flag
    /// surviving in the static fields would block input in the next scene.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_while_a_character_is_carried_leaves_nothing_picked_in_the_next_one()
    {
        using var f = World((s, fx) => InScene(fx, "Girl", new Vector3(0, 0, 0)));
        Interactable ball = null!;
        // The second scene is built by hand, with the camera, background, MainScript and ItemMover
        // that picking needs, and one ball to pick.
        f.Host.Scenes.Register("Next", s =>
        {
            var cam = s.CreateNode("Main Camera");
            cam.Tag = "MainCamera";
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var bg = s.CreateNode("Background");
            bg.LocalScale = new Vector3(30, 10, 1);
            bg.AddComponent<SpriteView>(v => v.sprite = f.Host.Sprites.Get("square"));
            var system = s.CreateNode("System");
            system.AddComponent<MainScript>(m => m.bgTransform = bg);
            system.AddComponent<ItemMover>(m => m.interactableLayer = Layers.Mask("InteractableObject"));
            var node = s.CreateNode("Ball");
            node.LocalScale = new Vector3(0.5f, 0.5f, 1);
            node.AddComponent<SpriteView>(v => v.sprite = f.Host.Sprites.Get("square"));
            node.AddComponent<BoxCollider>();
            ball = node.AddComponent<Interactable>();
        });
        f.Press(new Vector3(0, 1, 0));
        f.DragTo(new Vector3(2, 1, 0));
        Assert.NotNull(ItemMover.selectedItem);

        f.Host.Scenes.Load("Next");
        f.Host.StepFrames(2);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(ItemMover.stop || CameraController.stop);

        // Ends the touch begun in the old scene, so that the next press counts as a new one.
        f.Release();
        f.Press(Vector3.Zero);
        // Picking the ball proves that input works again, beyond the fields merely being empty.
        Assert.Same(ball.Node, ItemMover.selectedItem);
        f.Release();
    }

    [Fact]
    public void A_cup_given_to_a_hand_that_the_holding_pose_moves_ends_in_the_hand()
    {
        CharacterManager girl = null!;
        Interactable cup = null!;
        using var f = World((s, fx) =>
        {
            fx.Ground("Floor", -3, width: 20);
            girl = InScene(fx, "Girl", new Vector3(0, -3, 0));
            cup = fx.Item("Cup", new Vector3(6, -3, 0));
        });
        // The holding pose raises the left hand by a unit as soon as the cup is placed, before its glide ends.
        var arm = girl.arrayOfHands[0]!;
        var lift = new AnimationClip("holding", 0.1f);
        var track = new AnimationTrack { path = arm.Name, property = "position" };
        // The hand rests at (-0.8, 1, 0) in the character's space, so this key lifts it by one
        // unit without moving it sideways.
        track.keys.Add((0f, new[] { -0.8f, 2f, 0f }));
        lift.Tracks.Add(track);
        // Index 2 is the holding clip, because Poses adds standing, sitting and holding in that
        // order. The controller is built per character, so other fixtures keep their own clip.
        girl.GetComponent<Animator>()!.controller!.animationClips[2] = lift;
        // The area has to name the same clip that the controller now holds, or the hand would ask
        // for the old pose, which does not move it.
        arm.GetComponent<PlacingObjectData>()!.clipToPlay = lift;
        cup.arrayOfAreasToCollideWith = new[] { girl.HandCollider(0) };

        // The target is read before the carry starts, so the finger lets go at the hand's unraised
        // place.
        f.Carry(new Vector3(6, -3, 0), arm.Position);
        Assert.Same(cup.Node, girl.Held(0));
        // Read after the pose has raised the hand: a glide aimed at the point's old position would
        // leave the cup a unit too low.
        PlayFixture.Near(arm.GetChild(0).Position, cup.Node.Position);
    }
}
