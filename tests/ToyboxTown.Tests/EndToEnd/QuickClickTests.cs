using System.Numerics;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>Clicks shorter than a frame, in the real window: each one reaches the game with its place.</summary>
[Collection(E2eCollection.Name)]
public sealed class QuickClickTests(E2eSession session)
{
    private static readonly Vector2 PlayButton = new(960, 520);

    [E2eFact]
    public void A_quick_click_on_Play_goes_to_the_loading_screen_and_is_recorded_as_a_down_and_an_up()
    {
        var dir = session.NewFolder("quick");
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"ints": {"first_term_policy": 1}, "floats": {}, "strings": {}}""");
        var record = Path.Combine(dir, "input.jsonl");
        using var run = GameRun.Start(session, "--settings-dir", dir, "--offline", "--scene", "MainMenu",
            "--frames", "420", "--record", record);
        run.WaitForWindow();
        Thread.Sleep(1000); // the menu is up

        run.QuickClick(PlayButton);

        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(60)));
        // Play goes to the loading screen a second later; offline, its first frame says so.
        Assert.True(run.Stderr.Contains("warning: No internet connection"),
            $"one quick click on Play did not start the loading screen; the game said:\n{run.Stderr}");
        var lines = File.ReadAllLines(record);
        Assert.Single(lines, l => l.Contains("\"down\""));
        Assert.Single(lines, l => l.Contains("\"up\""));
    }
}
