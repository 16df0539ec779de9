using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Bench;

/// <summary>
/// Process start to the first frame on screen, for the game's default launch, for <c>--scene House</c> and for a
/// bare Raylib-cs window that clears and shows one frame, the three taking turns run after run. The game prints
/// <c>first-frame-ms N</c> when <c>TOYBOX_FIRST_FRAME_PROBE=1</c>.
/// </summary>
internal static class StartupBench
{
    public readonly record struct Result(string Name, FrameTimes Times);

    public static List<Result> Run(string content, int runs)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "ToyboxTown.dll");
        var self = Path.Combine(AppContext.BaseDirectory, "ToyboxTown.Bench.dll");
        var settings = Directory.CreateTempSubdirectory("toybox-bench-").FullName;
        var launches = new (string name, string dll, string[] args)[]
        {
            ("game, default launch", game, ["--content", content, "--settings-dir", settings, "--frames", "2"]),
            ("game, --scene House", game, ["--content", content, "--settings-dir", settings, "--scene", "House", "--frames", "2"]),
            ("bare Raylib-cs window", self, ["draw", "--bare-window-child"]),
        };
        var times = launches.Select(_ => new List<double>()).ToArray();
        for (var run = 0; run < runs; run++)
            for (var i = 0; i < launches.Length; i++)
                times[i].Add(FirstFrame(launches[i].dll, launches[i].args));
        Directory.Delete(settings, true);
        return launches.Select((l, i) => new Result(l.name, new FrameTimes(times[i]))).ToList();
    }

    private static double FirstFrame(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["TOYBOX_FIRST_FRAME_PROBE"] = "1";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = stderr.Result;
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("first-frame-ms ", StringComparison.Ordinal));
        return line == null ? double.NaN : double.Parse(line["first-frame-ms ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The bare window: opens, clears, shows one frame and says when. Compiled ahead like the game and with the
    /// game's window flags (resizable), so the two open the same window the same way.
    /// </summary>
    public static int BareWindowChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.SkyBlue);
        Raylib.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"first-frame-ms {ms:F0}");
        Raylib.CloseWindow();
        return 0;
    }
}
