/*
 * Checks the two sources of scripted input, replay files and the Monkey. The first test runs the
 * whole program from its command line with a replay, a recording and a dump, then compares what a
 * component in the scene noted with the lines that went in. The others call Replay.Parse and
 * Monkey directly, without a host.
 */
using System.Text.Json;
using ToyboxTown.Engine;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Engine;

public sealed class ReplayTests
{
    [Fact]
    public void An_event_of_frame_f_is_seen_by_the_game_in_frame_f_and_recorded_as_seen()
    {
        using var content = new ContentFixture("W").Scene("W", """
            { "name": "W", "nodes": [ { "name": "Witness", "components": [ { "type": "InputWitness" } ] } ] }
            """);
        var replay = Path.Combine(content.Dir, "in.jsonl");
        var record = Path.Combine(content.Dir, "out.jsonl");
        var dump = Path.Combine(content.Dir, "dump.json");
        // The last assertion compares these lines with the recording as text, so they have to be
        // spelled just as the recorder writes them, spaces included.
        string[] lines =
        [
            """{"frame": 1, "down": [960, 300]}""",
            """{"frame": 5, "move": [980.5, 310]}""",
            """{"frame": 7, "up": [980.5, 310]}""",
            """{"frame": 9, "key": "Escape"}""",
        ];
        File.WriteAllLines(replay, lines);

        var (code, err) = CommandLineTests.Run(["--headless", "--content", content.ContentDir, "--settings-dir", Path.Combine(content.Dir, "s"),
            "--scene", "W", "--frames", "12", "--replay", replay, "--record", record, "--dump", dump]);

        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(12, doc.RootElement.GetProperty("frame").GetInt32());
        var fields = doc.RootElement.GetProperty("nodes")[0].GetProperty("components")[0].GetProperty("fields");
        // Each number is the frame of the matching replay line: 1 for the down, 7 for the up and 9
        // for the key. A shift of one frame on the way would show here.
        Assert.Equal((1, 7, 9), (fields.GetProperty("downFrame").GetInt32(), fields.GetProperty("upFrame").GetInt32(),
            fields.GetProperty("escapeFrame").GetInt32()));
        // GetRawText keeps the layout of the dump, so spaces and line breaks are taken out before
        // comparing.
        Assert.Equal("[960,300]", fields.GetProperty("downAt").GetRawText().Replace(" ", "").Replace("\n", ""));
        Assert.Equal(lines, File.ReadAllLines(record));
    }

    /// <summary>
    /// In the expected texts "r" is the source name handed to Parse and 1 is the number of its only
    /// line. Frame 0 is refused, while 3 is accepted and lets the later checks speak.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 0, "down": [1, 2]}""", "r:1: each line must be")]
    [InlineData("""{"frame": 3, "down": [1]}""", "r:1: \"down\" needs [x, y]")]
    [InlineData("""{"frame": 3, "key": "Space"}""", "r:1: unknown key \"Space\" (keys: Escape, R, F11)")]
    [InlineData("""{"frame": 3, "jump": [1, 2]}""", "r:1: unknown event 'jump'")]
    [InlineData("""{"frame": 3, "down": [1, 2]""", "r:1: malformed JSON")]
    public void A_wrong_replay_line_names_the_file_and_line(string line, string expected)
    {
        var e = Assert.Throws<FormatException>(() => Replay.Parse([line], "r"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void The_monkey_makes_the_same_whole_gestures_inside_the_screen_for_the_same_seed()
    {
        // Pairs each event with its frame, so two runs are equal only if the timing matches too.
        // It stops when the monkey is done, or after 400 frames so that the loop must end.
        List<(int frame, InputEvent e)> Drive(int seed)
        {
            var monkey = new Monkey(4, seed);
            var seen = new List<(int, InputEvent)>();
            for (var frame = 1; frame <= 400 && !monkey.Done; frame++)
            {
                var events = new List<InputEvent>();
                monkey.AddEvents(events);
                seen.AddRange(events.Select(e => (frame, e)));
            }
            return seen;
        }

        var run = Drive(7);
        Assert.Equal(run, Drive(7));
        Assert.NotEqual(run, Drive(8));
        // Every press is let go (a double tap presses twice; a key gesture presses none).
        Assert.Equal(run.Count(x => x.e.Kind == InputEventKind.Down), run.Count(x => x.e.Kind == InputEventKind.Up));
        // InRange includes both ends, so a position on the screen's edge passes. Key events are
        // checked as well.
        Assert.All(run, x => Assert.InRange(x.e.Position.X, 0, Screen.Width));
        Assert.All(run, x => Assert.InRange(x.e.Position.Y, 0, Screen.Height));
    }
}
