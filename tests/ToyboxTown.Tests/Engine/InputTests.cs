/*
 * Checks how queued input events turn into the per-frame pointer, touch and key state of a host.
 * Most tests go through Frame, which queues events, runs one step and packs the resulting state
 * into a short string, so a gesture reads as a list of expected strings. The state carries over
 * from one call to the next, so the order of the calls within a test matters. The main rule under
 * test is that a finger changes between down and up at most once per frame, with later events held
 * back.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class InputTests
{
    private static GameHost NewHost()
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("I", _ => { });
        return host;
    }

    /// <summary>
    /// Returns "flags|touches", where P, H and R stand for pressed, held and released.
    /// "PH|0:Began@10" is finger 0 going down at x = 10. Only x is written, so a change in y alone
    /// would show just in the phase.
    /// </summary>
    private static string Frame(GameHost host, params InputEvent[] events)
    {
        foreach (var e in events) host.QueueInput(e);
        host.Step();
        var i = host.Input;
        var flags = (i.PointerPressed ? "P" : "") + (i.PointerHeld ? "H" : "") + (i.PointerReleased ? "R" : "");
        var touches = string.Join(",", i.Touches.Select(t => $"{t.fingerId}:{t.phase}@{t.position.X}"));
        return $"{flags}|{touches}";
    }

    [Fact]
    public void Primary_pointer_goes_through_began_moved_stationary_ended()
    {
        using var host = NewHost();
        Assert.Equal("PH|0:Began@10", Frame(host, InputEvent.Down(10, 5)));
        Assert.Equal("H|0:Moved@20", Frame(host, InputEvent.Move(20, 5)));
        Assert.Equal("H|0:Stationary@20", Frame(host));
        Assert.Equal("H|0:Stationary@20", Frame(host, InputEvent.Move(20, 5))); // a move to the same place
        Assert.Equal("R|0:Ended@30", Frame(host, InputEvent.Up(30, 5)));
        Assert.Equal("|", Frame(host));
        // The position outlives the touch: it stays where the finger was lifted until another
        // event moves it.
        Assert.Equal(new Vector2(30, 5), host.Input.PointerPosition);
        Assert.Equal("|", Frame(host, InputEvent.Move(40, 5))); // hovering is no touch
        Assert.Equal(new Vector2(40, 5), host.Input.PointerPosition);
        // The previous position is the one from the frame before, here still the point of release.
        Assert.Equal(new Vector2(30, 5), host.Input.PreviousPointerPosition);
    }

    [Fact]
    public void Press_and_release_in_one_frame_are_seen_in_two_frames_and_nothing_is_lost()
    {
        using var host = NewHost();
        // Only the first down is applied in this step. The up and the second down stay queued and
        // are used up one per step, so no step shows a press and a release together.
        Assert.Equal("PH|0:Began@1", Frame(host, InputEvent.Down(1, 0), InputEvent.Up(2, 0), InputEvent.Down(3, 0)));
        Assert.Equal("R|0:Ended@2", Frame(host));
        Assert.Equal("PH|0:Began@3", Frame(host));
        Assert.Equal("H|0:Stationary@3", Frame(host));
    }

    [Fact]
    public void A_down_while_down_ends_the_lost_press_before_beginning_the_new_one()
    {
        using var host = NewHost();
        Assert.Equal("PH|0:Began@1", Frame(host, InputEvent.Down(1, 0)));
        // The old touch ends at its own last position, 1, and not at 5. The new down waits for the
        // next step.
        Assert.Equal("R|0:Ended@1", Frame(host, InputEvent.Down(5, 0))); // its up never came
        Assert.Equal("PH|0:Began@5", Frame(host));
        Assert.Equal("R|0:Ended@6", Frame(host, InputEvent.Up(6, 0), InputEvent.Down(7, 0)));
        Assert.Equal("PH|0:Began@7", Frame(host));
    }

    [Fact]
    public void An_up_without_a_down_is_ignored()
    {
        using var host = NewHost();
        Assert.Equal("|", Frame(host, InputEvent.Up(5, 5)));
    }

    [Fact]
    public void Other_fingers_are_touches_only_with_multi_touch_on()
    {
        using var host = NewHost();
        // The three-argument form takes the finger id first: finger 2 at (7, 0).
        Assert.Equal("PH|0:Began@1", Frame(host, InputEvent.Down(1, 0), InputEvent.Down(2, 7, 0)));
        host.Input.MultiTouchEnabled = true;
        // Finger 2 shows up as Moved and not Began, so its press was tracked while multi-touch was
        // off and only left out of Touches.
        Assert.Equal("H|0:Stationary@1,2:Moved@8", Frame(host, InputEvent.Move(2, 8, 0)));
        Assert.Equal("H|0:Stationary@1,2:Ended@8", Frame(host, InputEvent.Up(2, 8, 0)));
        Assert.Equal("H|0:Stationary@1", Frame(host));
        Assert.Equal("H|0:Stationary@1", Frame(host, InputEvent.Down(42, 1, 1))); // beyond the tracked ids
    }

    [Fact]
    public void Keys_are_down_only_in_the_frame_they_were_pressed()
    {
        using var host = NewHost();
        host.QueueInput(InputEvent.Press(Key.Escape));
        host.QueueInput(InputEvent.Press(Key.R));
        host.Step();
        Assert.True(host.Input.KeyDown(Key.Escape));
        Assert.True(host.Input.KeyDown(Key.R));
        Assert.False(host.Input.KeyDown(Key.F11));
        // No release is queued; the step alone clears the key state.
        host.Step();
        Assert.False(host.Input.KeyDown(Key.Escape));
        Assert.False(host.Input.KeyDown(Key.R));
    }

    [Fact]
    public void Game_code_reads_the_same_through_the_Input_facade()
    {
        using var host = NewHost();
        host.QueueInput(InputEvent.Down(100, 200));
        host.Step();
        // Input is static and gets no host, so these reads must arrive at the state of the host
        // that was just stepped.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonDown(1));
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(100, 200), Input.MousePosition);
    }
}
