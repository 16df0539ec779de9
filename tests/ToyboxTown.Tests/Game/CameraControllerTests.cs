/*
 * Exercises the two ways the camera travels sideways across a room wider than the view.
 * CameraControllerTests covers the swipe: its limits, its scale and the flags that block it.
 * EdgeScrollTests covers the scroll that starts when something carried is held near a side of the
 * screen, including cases with the character bar open. Positions are given in pixels of a 1920 px
 * wide screen showing 17.78 units, so 108 px make one unit.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class CameraControllerTests
{
    // The view is 10 units high and 16:9, so half its width is 5 * 1920 / 1080.
    private const float HalfView = 5f * 1920f / 1080f;

    /// <summary>
    /// A limit is the background's edge moved inwards by half a view, 8.889 units. A width of 30
    /// centred on 0 gives -15 + 8.889 = -6.111 and 6.111; centred on 4 it gives -2.111 and 10.111.
    /// A background exactly as wide as the view leaves no room, so both are 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, -15f + HalfView, 15f - HalfView)]
    [InlineData(30f, 4f, -11f + HalfView, 19f - HalfView)]
    [InlineData(2 * HalfView, 0f, 0f, 0f)]
    public void Limits_keep_the_view_inside_the_background(float width, float bgX, float min, float max)
    {
        using var f = new PlayFixture(width, (_, fx) => fx.Background.LocalPosition = new Vector3(bgX, 0, 0));
        Assert.Equal(min, f.Pan.minimum_CameraX, 3);
        Assert.Equal(max, f.Pan.maximum_CameraX, 3);
    }

    [Fact]
    public void A_swipe_to_the_left_moves_the_camera_right_and_only_along_x()
    {
        // The odd height of 0.5 and the upward slant of the swipe below would reveal any change to
        // y.
        using var f = new PlayFixture(50f, (_, fx) => fx.Camera.LocalPosition = new Vector3(0, 0.5f, -10));
        f.PressScreen(new Vector2(1200, 500));
        Assert.Equal(0f, f.Camera.Position.X);
        f.DragToScreen(new Vector2(1200 - 384, 700));
        // 384 px of 1920 is a fifth of the view width.
        Assert.Equal(2 * HalfView / 5, f.Camera.Position.X, 3);
        Assert.Equal(new Vector3(f.Camera.Position.X, 0.5f, -10), f.Camera.Position);
        f.Release();
        var x = f.Camera.Position.X;
        f.DragToScreen(new Vector2(0, 500));
        Assert.Equal(x, f.Camera.Position.X);
    }

    [Fact]
    public void A_long_swipe_stops_at_the_limit()
    {
        using var f = new PlayFixture(30f);
        // The swipe covers 1900 px, about 17.6 units, far past the limit of 6.111; the second drag
        // goes on beyond the screen's edge.
        f.PressScreen(new Vector2(1900, 500));
        f.DragToScreen(new Vector2(0, 500), steps: 2);
        f.DragToScreen(new Vector2(-5000, 500), steps: 2);
        Assert.Equal(f.Pan.maximum_CameraX, f.Camera.Position.X, 3);
    }

    [Fact]
    public void A_background_narrower_than_the_view_gives_the_minimum_below_it_and_the_maximum_otherwise()
    {
        using var f = new PlayFixture(10f);
        // With a width of 10 the limits cross: the minimum is -5 + 8.889 = 3.889 and the maximum
        // -3.889, so the order in which they are tested decides the result.
        Assert.True(f.Pan.minimum_CameraX > f.Pan.maximum_CameraX);
        f.PressScreen(new Vector2(1000, 500));
        f.DragToScreen(new Vector2(1100, 500), steps: 1); // target below the minimum
        Assert.Equal(f.Pan.minimum_CameraX, f.Camera.Position.X, 3);
        // Now 500 px left of the press, worth about 4.63 units. That is not below 3.889, so the
        // maximum applies and the camera lands on -3.889.
        f.DragToScreen(new Vector2(500, 500), steps: 1); // a target at or above the minimum
        Assert.Equal(f.Pan.maximum_CameraX, f.Camera.Position.X, 3);
    }

    [Fact]
    public void Stop_and_the_blocking_flags_keep_the_camera_still()
    {
        using var f = new PlayFixture(50f);
        CameraController.stop = true;
        f.PressScreen(new Vector2(1000, 500));
        f.DragToScreen(new Vector2(500, 500));
        Assert.False(f.Pan.onTouchMove);
        f.Release();

        // The static stop flag is lowered first, so that ForUI alone has to hold the camera in the
        // second half.
        CameraController.stop = false;
        GameManager.Instance.ForUI = true;
        f.PressScreen(new Vector2(1000, 500));
        f.DragToScreen(new Vector2(500, 500));
        Assert.False(f.Pan.onTouchMove);
        Assert.Equal(0f, f.Camera.Position.X);
        f.Release();
    }

    [Fact]
    public void Stop_raised_during_a_pan_freezes_it_and_lowering_it_jumps_to_the_whole_swipe()
    {
        using var f = new PlayFixture(50f);
        f.PressScreen(new Vector2(1000, 500));
        CameraController.stop = true;
        f.DragToScreen(new Vector2(616, 500));
        Assert.Equal(0f, f.Camera.Position.X);
        Assert.True(f.Pan.onTouchMove);
        CameraController.stop = false;
        // One pixel upwards adds nothing sideways; it only gives the pan another move to answer.
        // The camera then covers all 384 px since the press, 3.556 units, including the part
        // dragged while stopped.
        f.DragToScreen(new Vector2(616, 501), steps: 1);
        Assert.Equal(2 * HalfView / 5, f.Camera.Position.X, 3);
    }
}

public sealed class EdgeScrollTests
{
    private static readonly Vector3 CupStart = new(0, -3, 0);

    /// <summary>
    /// Builds a room 60 units wide, which puts the camera limits at -21.111 and 21.111. The cup is
    /// assigned while the fixture is being constructed, so it is ready when the tuple is returned.
    /// </summary>
    private static (PlayFixture, Interactable) Room(Vector3? cupAt = null)
    {
        Interactable cup = null!;
        var f = new PlayFixture(60f, (_, fx) =>
        {
            fx.Ground("Floor", -3, width: 60);
            cup = fx.Item("Cup", cupAt ?? CupStart);
        });
        return (f, cup);
    }

    [Fact]
    public void A_cup_picked_up_inside_the_band_scrolls_the_room_only_once_carried_out_of_it_and_back()
    {
        var (f, cup) = Room(new Vector3(8.8f, -3, 0));
        using var _ = f;
        var at = f.ScreenOf(cup.Node.Position + new Vector3(0, 0.1f, 0));
        Assert.True(at.X > 1920 * (1 - f.Pan.edgeScrollBand), $"the cup lies at x = {at.X} px, not in the band");
        f.PressScreen(at);
        f.DragToScreen(at + new Vector2(15, 120));
        f.StepSeconds(1f);
        Assert.Same(cup.Node, ItemMover.selectedItem);
        Assert.Equal(0f, f.Camera.Position.X);

        // Pixel 1400 lies outside the band, and this visit arms the scroll: coming back to 1880
        // now moves the room, though holding the cup in the band before did not.
        f.DragToScreen(new Vector2(1400, at.Y + 120));
        f.DragToScreen(new Vector2(1880, at.Y + 120));
        f.StepSeconds(1f);
        Assert.True(f.Camera.Position.X > 3f, $"camera at {f.Camera.Position.X}");
        f.Release();
    }

    [Fact]
    public void A_character_carried_along_the_bar_to_its_end_scrolls_the_room_only_once_lifted_off_the_bar()
    {
        using var w = new HouseWorld();
        w.Look(10);
        w.StepSeconds(1f);
        var bar = CharacterBarController.instance!;
        bar.PanelButtonFunction();
        w.StepSeconds(1.2f);
        var character = bar.arrayOfStandingPoints[2].GetChild(0).GetComponent<CharacterManager>()!;
        var at = w.ScreenOf(character.GetComponent<Collider>()!.bounds.center with { Z = 0 });

        w.Press(at);
        // Pixel 20 is well inside the left band, yet the room must wait while the character is
        // still over the bar.
        w.DragTo(new Vector2(20, at.Y), 8);
        w.StepSeconds(1f);
        Assert.Same(character.Node, ItemMover.selectedItem);
        Assert.Equal(10f, w.Camera.Position.X, 3);

        w.DragTo(new Vector2(20, at.Y + 500), 6);
        w.StepSeconds(1f);
        Assert.True(w.Camera.Position.X < 8f, $"camera at {w.Camera.Position.X}");
        w.Release();
    }

    // The characters on the bar's outermost standing points stand in the bands at the screen's sides.
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_character_picked_from_an_end_of_the_bar_and_held_there_leaves_the_room_where_it_is(int end)
    {
        using var w = new HouseWorld();
        w.Look(10);
        w.StepSeconds(1f);
        var bar = CharacterBarController.instance!;
        bar.PanelButtonFunction();
        w.StepSeconds(1.2f);
        var points = bar.arrayOfStandingPoints;
        // A negative end counts back from the last point: with six points, -1 picks index 5.
        var character = points[end < 0 ? points.Length + end : end].GetChild(0).GetComponent<CharacterManager>()!;
        var at = w.ScreenOf(character.GetComponent<Collider>()!.bounds.center with { Z = 0 });
        var band = 1920 * w.Camera.GetComponent<CameraController>()!.edgeScrollBand;
        // If the bar's layout moved these characters out of the bands, the test would pass without
        // proving anything, so this is checked first.
        Assert.True(at.X < band || at.X > 1920 - band, $"{character.Node.Name} stands at x = {at.X} px, not in a band");

        w.Press(at);
        Assert.Same(character.Node, ItemMover.selectedItem);
        w.DragTo(at + new Vector2(0, 40), 3);    // still over the bar
        w.StepSeconds(0.5f);
        w.DragTo(at + new Vector2(0, 400), 6);   // up into the room, still at the side
        w.StepSeconds(1f);
        // Leaving the bar is not enough here, because the finger began in the band and has not
        // been out of it since.
        Assert.Equal(10f, w.Camera.Position.X, 3);
        w.Release();
        w.StepSeconds(0.8f);
        Assert.Equal(10f, w.Camera.Position.X, 3);
    }

    [Fact]
    public void A_cup_held_at_the_right_edge_scrolls_the_room_stays_under_the_finger_and_lands_there()
    {
        var (f, cup) = Room();
        using var _ = f;
        f.Press(CupStart + new Vector3(0, 0.1f, 0));
        f.DragToScreen(new Vector2(1840, f.ScreenOf(cup.Node.Position).Y));
        var onScreen = f.ScreenOf(cup.Node.Position);
        f.StepSeconds(1f); // the finger holds still at the edge
        Assert.True(f.Camera.Position.X > 3f, $"camera at {f.Camera.Position.X}");
        Assert.True(CameraController.stop, "the drag keeps the swipe pan stopped");
        // Compared to the nearest whole pixel: the cup has to move through the world as fast as
        // the camera does.
        Assert.Equal(onScreen.X, f.ScreenOf(cup.Node.Position).X, 0);
        f.StepSeconds(5f);
        Assert.Equal(f.Pan.maximum_CameraX, f.Camera.Position.X, 3);
        // The finger is 880 px, or 8.15 units, right of the view's middle, so with the camera at
        // 21.111 the cup hangs near 29.26, still inside the background's edge at 30.
        var landing = cup.Node.Position.X;
        f.Release();
        f.StepSeconds(0.7f);
        Assert.Equal(landing, cup.Node.Position.X, 3);
        Assert.Equal(-10f, f.Camera.Position.Z);
    }

    [Fact]
    public void Held_in_the_middle_or_pressed_at_the_edge_with_nothing_in_hand_the_room_stays()
    {
        var (f, _) = Room();
        using var __ = f;
        f.Press(CupStart + new Vector3(0, 0.1f, 0));
        f.DragToScreen(new Vector2(1500, 300));
        f.StepSeconds(1f);
        Assert.Equal(0f, f.Camera.Position.X);
        f.Release();
        // The cup gets time to settle, so the press at the edge that follows starts with an empty
        // hand.
        f.StepSeconds(0.7f);

        f.PressScreen(new Vector2(1910, 900));
        f.StepSeconds(1f);
        Assert.Equal(0f, f.Camera.Position.X);
        f.Release();
    }

    [Fact]
    public void At_the_left_edge_it_scrolls_left_down_to_the_limit()
    {
        var (f, cup) = Room();
        using var _ = f;
        f.Press(CupStart + new Vector3(0, 0.1f, 0));
        f.DragToScreen(new Vector2(2, 300));
        f.StepSeconds(6f);
        Assert.Equal(f.Pan.minimum_CameraX, f.Camera.Position.X, 3);
        Assert.True(cup.Node.Position.X < f.Pan.minimum_CameraX - 5f);
    }
}
