/*
 * Feeds PrimaryPointer the button changes of a frame together with the pointer's position and held
 * state at its end, and checks the input events it adds. The pointer remembers between updates
 * whether the button is down, so the order of the calls within a test matters. Further tests pass
 * such events on to a running game and look up the native button hook.
 */
using System.Numerics;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;
using Change = ToyboxTown.Desktop.PrimaryPointer.Change;

namespace ToyboxTown.Tests.Desktop;

/// <summary>The left mouse button as the window reports it, turned into finger 0's events.</summary>
public sealed class PrimaryPointerTests
{
    private static readonly Vector2 A = new(960, 520), B = new(1000, 560);

    /// <summary>
    /// Plays one frame and returns its events as text, an empty string when there are none. Pass
    /// the same pointer again to continue a press.
    /// </summary>
    private static string Frame(PrimaryPointer p, Vector2 now, bool held, params Change[] changes)
    {
        var into = new List<InputEvent>();
        p.Update(changes, now, held, into);
        return string.Join(" ", into.Select(e => $"{e.Kind}@{e.Position.X},{e.Position.Y}"));
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_gives_a_down_and_an_up_at_their_places()
    {
        var p = new PrimaryPointer();
        // The button is already up when the frame ends, so the click is known only from the two
        // changes, and the press keeps its own place A although the pointer is now at B.
        Assert.Equal("Down@960,520 Up@1000,560", Frame(p, B, held: false, new Change(true, A), new Change(false, B)));
        Assert.False(p.IsDown);
        // two quick clicks in one frame: both, in order
        Assert.Equal("Down@960,520 Up@960,520 Down@1000,560 Up@1000,560",
            Frame(p, B, held: false, new Change(true, A), new Change(false, A), new Change(true, B), new Change(false, B)));
    }

    [Fact]
    public void A_held_press_moves_with_the_pointer_and_ends_even_when_its_release_was_never_reported()
    {
        var p = new PrimaryPointer();
        Assert.Equal("Down@960,520", Frame(p, A, held: true, new Change(true, A)));
        Assert.Equal("", Frame(p, A, held: true));
        // No change is reported here; the new position alone makes the move.
        Assert.Equal("Move@1000,560", Frame(p, B, held: true));
        // Held turning false ends the press at the current position.
        Assert.Equal("Up@1000,560", Frame(p, B, held: false)); // let go while the window was not looking
        Assert.Equal("", Frame(p, A, held: false, new Change(false, A))); // a release with no press adds nothing
    }

    [Fact]
    public void A_quick_click_reported_inside_one_frame_clicks_a_button_of_the_game()
    {
        var clicks = 0;
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("T", s =>
        {
            s.CreateNode("Canvas").AddComponent<Canvas>();
            var play = s.CreateNode("Play", s.Roots[0]).AddComponent<Button>(b => b.size = new Vector2(300, 300));
            play.onClick.AddListener(() => clicks++);
        });
        var events = new List<InputEvent>();
        // Both events are queued before the host takes its first step, as with a click that fits
        // inside one frame.
        new PrimaryPointer().Update([new Change(true, A), new Change(false, A)], A, heldNow: false, events);
        foreach (var e in events) host.QueueInput(e);
        host.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_button_hook_finds_its_entry_point_in_the_window_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (setCallback, problem) = MouseButtonReports.Locate();
        // Checked first, so that a failure shows the reported problem and not just a zero address.
        Assert.Null(problem);
        Assert.NotEqual(0, setCallback);
    }
}
