/*
 * Soak-tests the game with random pointer gestures and checks that planted misbehaviour is caught
 * and can be replayed. The small behaviours below each react to a press or release; Scene puts one
 * of them on a big toy, and the tests run the game headless through CommandLineTests.Run, then
 * read its exit code, its error text and the files it wrote. A failing run leaves an input file
 * whose second line holds the arguments for replaying it, which the tests feed into a new run with
 * another settings folder. The last test drives Monkey directly, with no game, and sorts its
 * events into kinds of gesture.
 */
using ToyboxTown.Engine;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Engine;

// Planted faults: each is what one soak check must catch.
public sealed class ThrowsOnTap : Behaviour
{
    protected override void OnPointerDown() => throw new InvalidOperationException("planted");
}

public sealed class GoesNaNOnTap : Behaviour
{
    /// <summary>
    /// Toy has no parent, so the NaN in its local position shows up unchanged in the world position
    /// that the expected message quotes.
    /// </summary>
    protected override void OnPointerDown() => Node.LocalPosition = new(float.NaN, 0, 0);
}

/// <summary>
/// Has no release handler to put the layer back, so the sprite is still on the drag layer once the
/// pointer is up.
/// </summary>
public sealed class StaysOnDragLayer : Behaviour
{
    protected override void OnPointerDown() => GetComponent<SpriteView>()!.sortingLayer = "Drag_Layer";
}

public sealed class FliesOffOnRelease : Behaviour
{
    /// <summary>
    /// Toy is 14 units wide, so at x = 1000 it spans 993 to 1007, far from Back, which is 24 wide
    /// around zero. The expected message quotes these numbers.
    /// </summary>
    protected override void OnPointerUp() => Node.LocalPosition = new(1000, 0, 0);
}

/// <summary>
/// Fails late on purpose, so that a long trail of input exists by then; its test asks for more than
/// 100 events.
/// </summary>
public sealed class ThrowsOnTwelfthPress : Behaviour
{
    private int _presses;
    protected override void OnPointerDown()
    {
        if (++_presses == 12) throw new InvalidOperationException("planted late");
    }
}

/// <summary>Quits the game at every press but the twelfth, which throws.</summary>
public sealed class QuitsOnPressThenThrows : Behaviour
{
    private int _presses;
    protected override void OnPointerDown()
    {
        // The count is tested before the quit, so the twelfth press throws without quitting and
        // exactly 11 quits come before the failure.
        if (++_presses == 12) throw new InvalidOperationException("planted after the quits");
        Platform.Quit();
    }
}

/// <summary>
/// Blocks the handler in real time, so the frame that delivers the press takes at least about 0.8
/// s.
/// </summary>
public sealed class SlowOnTap : Behaviour
{
    protected override void OnPointerDown() => Thread.Sleep(800);
}

/// <summary>What a well-behaved object does: raised to the drag layer while held, back to its own when let go.</summary>
public sealed class CarriedWhileHeld : Behaviour
{
    protected override void OnPointerDown() => GetComponent<SpriteView>()!.sortingLayer = "Drag_Layer";
    protected override void OnPointerUp() => GetComponent<SpriteView>()!.sortingLayer = "Default";
}

public sealed class MonkeyTests
{
    /// <summary>
    /// Fixed so that separate runs make the same gestures. The expected texts below spell it out as
    /// "--seed 4", so a new value must be changed there too.
    /// </summary>
    private const int Seed = 4;

    // A background bigger than the view and one toy as big as most of the screen, so random presses find it. The
    // camera carries a strip whose far end is scrolled out of view, as a bar of characters may be.
    private static ContentFixture Scene(string behaviour) => new ContentFixture("M").Scene("M", $$"""
        { "name": "M", "nodes": [
          { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ],
            "children": [ { "name": "Strip", "position": [-60, -4, 10], "components": [
              { "type": "SpriteView", "sprite": "sprite:square" }, { "type": "BoxCollider" } ] } ] },
          { "name": "Back", "scale": [24, 12, 1], "components": [
              { "type": "SpriteView", "sprite": "sprite:square", "sortingLayer": "Background" } ] },
          { "name": "Small Back", "position": [-40, 0, 0], "components": [
              { "type": "SpriteView", "sprite": "sprite:square", "sortingLayer": "Background" } ] },
          { "name": "Toy", "scale": [14, 8, 1], "components": [
              { "type": "SpriteView", "sprite": "sprite:square" }, { "type": "BoxCollider" }, { "type": "{{behaviour}}" } ] }
        ] }
        """);

    /// <summary>
    /// Gives a run its own settings folder under the fixture's folder. Runs in one test use
    /// different names, so that none starts from another's saved state or overwrites its failure
    /// file.
    /// </summary>
    private static string[] Args(ContentFixture content, string settings, params string[] more) =>
        ["--headless", "--content", content.ContentDir, "--settings-dir", Path.Combine(content.Dir, settings), .. more];

    [Theory]
    [InlineData("ThrowsOnTap", "exception", "ThrowsOnTap.OnPointerDown on /Toy: InvalidOperationException: planted")]
    [InlineData("GoesNaNOnTap", "non-finite position", "/Toy: its world position is (NaN, 0, 0)")]
    [InlineData("StaysOnDragLayer", "stuck on the drag layer", "/Toy: its sprite is still on \"Drag_Layer\"")]
    [InlineData("FliesOffOnRelease", "off the background", "/Toy: its picture [993, -4 .. 1007, 4] lies wholly outside the background /Back")]
    [InlineData("SlowOnTap", "slow frame", "M: the frame took")]
    public void A_planted_fault_fails_the_run_and_its_replay_file_reproduces_it(string behaviour, string check, string detail)
    {
        using var content = Scene(behaviour);

        var (code, err) = CommandLineTests.Run(Args(content, "first", "--scene", "M", "--monkey", "40", "--seed", $"{Seed}"));

        Assert.True(code == HostRunner.ExitSoakFailure, err);
        var failure = FailureLine(err);
        // The frame number is matched only as digits here; the replay below must then hit the very
        // same frame, because the whole line is compared.
        Assert.Matches($"^error: soak check failed: {check} at frame \\d+: ", failure);
        Assert.Contains(detail, failure);
        var replay = Path.Combine(content.Dir, "first", $"monkey-failure-{Seed}.jsonl");
        Assert.Contains($"the run's input is in {replay}", err);

        // The written file replays the run to the same failure, from fresh settings, with no monkey.
        var replayWith = File.ReadLines(replay).ElementAt(1);
        Assert.StartsWith("// replay with: --headless --scene M --seed 4 --replay ", replayWith);
        // Cuts off the comment prefix and passes the rest as arguments. Scene, seed and replay
        // file come from that line, while Args adds only the content and a fresh settings folder.
        // Splitting at spaces relies on a replay path that has none.
        var (again, againErr) = CommandLineTests.Run([.. Args(content, "second"), .. replayWith["// replay with: ".Length..].Split(' ')]);
        Assert.True(again == HostRunner.ExitSoakFailure, againErr);
        // A slow frame's message holds a measured time, which differs from run to run, so for that
        // check only the exit code is compared.
        if (check != "slow frame") Assert.Equal(failure, FailureLine(againErr));
    }

    [Fact]
    public void The_replay_written_from_the_monkeys_trail_holds_the_very_events_the_game_saw()
    {
        using var content = Scene("ThrowsOnTwelfthPress");
        var record = Path.Combine(content.Dir, "input.jsonl");

        var (recorded, recordedErr) = CommandLineTests.Run(Args(content, "a", "--scene", "M", "--monkey", "60", "--seed", $"{Seed}", "--record", record));
        var (written, writtenErr) = CommandLineTests.Run(Args(content, "b", "--scene", "M", "--monkey", "60", "--seed", $"{Seed}"));

        Assert.True(recorded == HostRunner.ExitSoakFailure, recordedErr);
        Assert.True(written == HostRunner.ExitSoakFailure, writtenErr);
        // Drops the header lines, which start with "//", and leaves one event per line to set
        // against the recorded file.
        var events = File.ReadAllLines(Path.Combine(content.Dir, "b", $"monkey-failure-{Seed}.jsonl")).Where(l => !l.StartsWith("//")).ToList();
        // Guards the comparison below, which two nearly empty files would also pass.
        Assert.True(events.Count > 100, $"{events.Count} events");
        Assert.Equal(File.ReadAllLines(record), events);
    }

    [Fact]
    public void A_sound_scene_passes_and_a_given_record_file_holds_the_input()
    {
        using var content = Scene("CarriedWhileHeld");
        var record = Path.Combine(content.Dir, "input.jsonl");

        var (code, err) = CommandLineTests.Run(Args(content, "s", "--scene", "M", "--monkey", "40", "--seed", $"{Seed}", "--record", record));

        Assert.True(code == HostRunner.ExitOk, err);
        // Also shows that the strip on the camera, at x = -60 and far outside Back, is not
        // reported as off the background.
        Assert.DoesNotContain("soak check failed", err);
        Assert.False(File.Exists(Path.Combine(content.Dir, "s", $"monkey-failure-{Seed}.jsonl")));
        var events = Replay.Load(record);
        Assert.True(events.Count > 40, $"{events.Count} events");
    }

    [Fact]
    public void A_fault_found_while_a_record_file_is_written_points_at_that_file()
    {
        using var content = Scene("ThrowsOnTap");
        var record = Path.Combine(content.Dir, "input.jsonl");

        var (code, err) = CommandLineTests.Run(Args(content, "s", "--scene", "M", "--monkey", "40", "--seed", $"{Seed}", "--record", record));

        Assert.Equal(HostRunner.ExitSoakFailure, code);
        // With a record file given, the message names that file for the replay. The text stops at
        // "--frames " because the frame count after it is not pinned down.
        Assert.Contains($"the run's input is in {record}; replay with: --headless --scene M --seed 4 --replay {record} --frames ", err);
        Assert.NotEqual(0, Replay.Load(record).Count);
    }

    [Fact]
    public void With_no_quit_the_run_goes_on_past_the_games_quits_and_its_replay_does_too()
    {
        using var content = Scene("QuitsOnPressThenThrows");

        // Without the flag the first press quits the game, so the run ends well and never reaches
        // the press that throws.
        var (ended, endedErr) = CommandLineTests.Run(Args(content, "a", "--scene", "M", "--monkey", "60", "--seed", $"{Seed}"));
        var (code, err) = CommandLineTests.Run(Args(content, "b", "--scene", "M", "--monkey", "60", "--seed", $"{Seed}", "--no-quit"));

        Assert.True(ended == HostRunner.ExitOk, endedErr);
        Assert.Matches(@"monkey: \d+ of 60 gestures in \d+ frames; the game quit", endedErr);
        Assert.True(code == HostRunner.ExitSoakFailure, err);
        Assert.Matches(@"monkey: (\d+) of 60 gestures in (\d+) frames; a check failed; went on past 11 quits", err);
        // Every gesture and frame of the run was made in its one scene.
        var summary = System.Text.RegularExpressions.Regex.Match(err, @"monkey: (\d+) of 60 gestures in (\d+) frames");
        Assert.Contains($"monkey by scene: M {summary.Groups[1].Value} gestures {summary.Groups[2].Value} frames", err);

        var replayWith = File.ReadLines(Path.Combine(content.Dir, "b", $"monkey-failure-{Seed}.jsonl")).ElementAt(1);
        // The flag has to be carried into the replay line, or the replay would end at the first
        // quit, before the failure.
        Assert.Contains(" --no-quit --replay ", replayWith);
        var (again, againErr) = CommandLineTests.Run([.. Args(content, "c"), .. replayWith["// replay with: ".Length..].Split(' ')]);
        Assert.True(again == HostRunner.ExitSoakFailure, againErr);
        Assert.Equal(FailureLine(err), FailureLine(againErr));
    }

    [Fact]
    public void The_monkey_makes_every_kind_of_gesture_with_pauses_between()
    {
        var monkey = new Monkey(1000, Seed);
        var seen = new List<(int frame, InputEvent e)>();
        // Each turn stands for one frame, counted from 1, and asks the monkey for that frame's
        // events, of which there may be at most one.
        for (var frame = 1; !monkey.Done; frame++)
        {
            var events = new List<InputEvent>();
            monkey.AddEvents(events);
            Assert.True(events.Count <= 1, $"frame {frame}: {events.Count} events");
            seen.AddRange(events.Select(e => (frame, e)));
        }

        // Presses, from down to up: frames held and moves made.
        var presses = new List<(int start, int held, int moves)>();
        int? down = null;
        var moves = 0;
        foreach (var (frame, e) in seen)
        {
            if (e.Kind == InputEventKind.Down) (down, moves) = (frame, 0);
            else if (e.Kind == InputEventKind.Move) moves++;
            else if (e.Kind == InputEventKind.Up)
            {
                // Frames held are the release frame minus the press frame: down at 10 and up at 14
                // gives 4. A release with no press before it fails here, because down is then
                // null.
                presses.Add((down!.Value, frame - down.Value, moves));
                down = null;
            }
        }
        // The monkey must not finish with the pointer still pressed.
        Assert.Null(down);
        Assert.Contains(presses, p => p is { held: <= 6, moves: 0 });                 // taps
        Assert.Contains(presses, p => p is { moves: >= 6, held: < 50 });              // drags
        Assert.Contains(presses, p => p.held is >= 50 and <= Monkey.LongPressFrames); // long presses
        // Pairs each press with the next and measures from release to press: one that starts at 10
        // and is held 4 frames, followed by one at 20, leaves a gap of 6.
        Assert.Contains(presses.Zip(presses.Skip(1)), pair => pair.Second.start - (pair.First.start + pair.First.held) <= 10); // double taps
        Assert.Contains(seen, x => x.e is { Kind: InputEventKind.Key, Key: Key.Escape });
        Assert.Contains(seen, x => x.e is { Kind: InputEventKind.Key, Key: Key.R });
        var keys = seen.Count(x => x.e.Kind == InputEventKind.Key);
        // Keys must occur but stay rare, at most one for every 40 presses, rounded down: 830
        // presses allow 20.
        Assert.InRange(keys, 1, presses.Count / 40);
    }

    /// <summary>
    /// Trimming also removes a carriage return left by the split. With no failure line the result
    /// is "(none)", so callers check the exit code or the pattern before comparing two results.
    /// </summary>
    private static string FailureLine(string err) =>
        err.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("error: soak check failed", StringComparison.Ordinal)) ?? "(none)";
}
