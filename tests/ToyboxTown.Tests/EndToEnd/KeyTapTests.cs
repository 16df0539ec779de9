using System.Text.Json;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// Keys tapped faster than a frame, in the real window: every tap reaches the game, and the back key on the main
/// menu opens the exit popup.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class KeyTapTests(E2eSession session)
{
    [E2eFact]
    public void Every_back_key_tap_shorter_than_a_frame_reaches_the_game()
    {
        var dir = session.NewFolder("keytap");
        var dump = Path.Combine(dir, "dump.json");
        var record = Path.Combine(dir, "input.jsonl");
        using var run = GameRun.Start(session, "--settings-dir", dir, "--offline", "--scene", "MainMenu",
            "--frames", "260", "--dump", dump, "--record", record);
        run.WaitForWindow();
        Thread.Sleep(800); // the menu is up

        const int taps = 11; // back opens the exit popup, back on it closes it: an odd count leaves it open
        for (var i = 0; i < taps; i++)
        {
            run.TapKey("Escape");
            Thread.Sleep(150);
        }

        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(60)));
        var seen = File.ReadLines(record).Count(l => l.Contains("\"key\"") && l.Contains("Escape"));
        Assert.Equal(taps, seen);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var popup = state.RootElement.GetProperty("nodes").EnumerateArray()
            .SelectMany(Descendants)
            .Single(n => n.GetProperty("name").GetString() == "ExitPopup");
        Assert.True(popup.GetProperty("active").GetBoolean(), $"the exit popup stayed closed; the game said:\n{run.Stderr}");
    }

    private static IEnumerable<JsonElement> Descendants(JsonElement node)
    {
        yield return node;
        if (!node.TryGetProperty("children", out var children)) yield break;
        foreach (var child in children.EnumerateArray())
            foreach (var d in Descendants(child)) yield return d;
    }
}
