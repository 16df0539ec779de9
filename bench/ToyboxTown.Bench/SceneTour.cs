using System.Diagnostics;
using ToyboxTown.Engine;
using ToyboxTown.Desktop;

namespace ToyboxTown.Bench;

/// <summary>
/// Enters every scene of the build list that has a file, one after the other, twice over, in the window: for each
/// entry the frames from the request to the switch (the old scene runs on while the new one's textures load), the
/// worst frame from the request to a second after the switch, and the texture and process memory once it is on.
/// </summary>
internal static class SceneTour
{
    private const int FramesAfter = 60;

    public readonly record struct Entry(int Round, string Scene, int FramesToSwitch, double WorstMs, double SwitchFrameMs, double MedianAfterMs,
        double TextureMb, int Textures, double ProcessMb, double ManagedMb);

    public static List<Entry> Run(GameHost host, RaylibBackend backend, IReadOnlyList<string> scenes, int rounds)
    {
        var entries = new List<Entry>();
        for (var round = 1; round <= rounds; round++)
            foreach (var scene in scenes)
                entries.Add(Enter(host, backend, scene, round));
        return entries;
    }

    private static Entry Enter(GameHost host, RaylibBackend backend, string scene, int round)
    {
        backend.Textures.LateLoads.Clear();
        host.Scenes.Load(scene);
        var worst = 0.0;
        var after = new List<double>();
        var switchMs = double.NaN;
        var waited = -1;
        for (var f = 0; f < 2000 && (waited < 0 || f < waited + FramesAfter); f++)
        {
            host.Clock.TargetFrameRate = 0;
            var before = host.Scenes.Current;
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            if (waited >= 0) after.Add(ms);
            if (waited < 0 && host.Scenes.Current != before && host.Scenes.Current?.Name == scene)
            {
                waited = f;
                switchMs = ms;
            }
        }
        if (backend.Textures.LateLoads.Count > 0)
            Console.Error.WriteLine($"note: {scene}: drawn before they were prepared: {string.Join(", ", backend.Textures.LateLoads.Select(Path.GetFileName).Distinct())}");
        if (waited < 0) throw new InvalidOperationException($"scene {scene} did not come on");
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return new Entry(round, scene, waited, worst, switchMs, new FrameTimes(after).Median, backend.Textures.Bytes / 1e6, backend.Textures.Count, self.WorkingSet64 / 1e6,
            GC.GetTotalMemory(false) / 1e6);
    }
}
