using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace ToyboxTown.Bench;

/// <summary>
/// How soon a parent sees the game: the first frame of the default launch from the packaged Linux build (its
/// launcher script, self-contained and ReadyToRun), from <c>dotnet run</c> in the repository (the developer's way, a
/// Debug build with the SDK's up-to-date check), and from the built game started by <c>dotnet ToyboxTown.dll</c>,
/// beside a bare Raylib-cs window that opens and clears once. The launches take turns, so all meet the same machine
/// load. For each: the wall-clock time from starting the command to the first frame on screen, and the time the
/// game's own process reports from its start (for <c>dotnet run</c> that leaves out the SDK's work before it).
/// Run under a display, after <c>tools/package.sh --linux</c>:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/ToyboxTown.Bench -- package-startup</c>.
/// Options: <c>--package DIR|FILE.tar.gz</c> (default: the newest Linux archive in dist/), <c>--runs N</c> (default 7).
/// </summary>
public static class PackageStartupBench
{
    private const string ProbeLine = "first-frame-ms ";

    private sealed record Launch(string Name, string File, string[] Args, string? WorkingDir = null);

    public static int Run(string[] args)
    {
        if (args.Contains("--bare-window-child")) return BareWindowChild();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("error: the start-up benchmark needs a display; run it under xvfb-run (see PackageStartupBench.cs)");
            return 1;
        }
        var root = RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("error: run the benchmark inside the repository (no tools/package.sh above it)");
            return 1;
        }
        var runs = int.Parse(Option(args, "--runs") ?? "7", CultureInfo.InvariantCulture);
        var scratch = Directory.CreateTempSubdirectory("toybox-startup-").FullName;
        try
        {
            var package = UnpackedPackage(Option(args, "--package") ?? NewestArchive(root), scratch);
            if (package == null) return 1;
            var desktop = Path.Combine(root, "src", "ToyboxTown.Desktop");
            if (Run("dotnet", ["build", desktop, "-nologo", "-v", "quiet"], null) != 0)
            {
                Console.Error.WriteLine("error: the desktop project does not build");
                return 1;
            }
            var settings = Path.Combine(scratch, "settings");
            string[] game = ["--frames", "2", "--settings-dir", settings];
            var launches = new[]
            {
                new Launch("packaged build (launcher script)", Path.Combine(package, "toybox-town"), game),
                new Launch("dotnet run --project src/ToyboxTown.Desktop", "dotnet", ["run", "--project", desktop, "--", .. game], root),
                new Launch("dotnet ToyboxTown.dll (Debug build)", "dotnet",
                    [Path.Combine(desktop, "bin", "Debug", "net10.0", "ToyboxTown.dll"), .. game], root),
                new Launch("bare Raylib-cs window", "dotnet",
                    [Path.Combine(AppContext.BaseDirectory, "ToyboxTown.Bench.dll"), "package-startup", "--bare-window-child"]),
            };
            var wall = launches.ToDictionary(l => l.Name, _ => new List<double>());
            var probe = launches.ToDictionary(l => l.Name, _ => new List<double>());
            foreach (var l in launches) Measure(l); // one warm-up each: files in the page cache for every launch alike
            for (var r = 0; r < runs; r++)
                foreach (var l in launches)
                {
                    var (w, p) = Measure(l);
                    wall[l.Name].Add(w);
                    probe[l.Name].Add(p);
                }

            var bare = Median(wall["bare Raylib-cs window"]);
            Console.WriteLine($"first frame of the default launch, {runs} runs each in turn (median, min-max), ms:");
            Console.WriteLine("| launch | command to first frame | x bare window | process start to first frame |");
            Console.WriteLine("| --- | --- | --- | --- |");
            foreach (var l in launches)
            {
                var w = wall[l.Name];
                var p = probe[l.Name];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {l.Name} | {Median(w):F0} ({w.Min():F0}-{w.Max():F0}) | {Median(w) / bare:F2} | {Median(p):F0} ({p.Min():F0}-{p.Max():F0}) |"));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Starts a launch and waits for its probe line: wall-clock ms from the start, and the ms it reports.</summary>
    private static (double Wall, double Reported) Measure(Launch launch)
    {
        var psi = new ProcessStartInfo(launch.File) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in launch.Args) psi.ArgumentList.Add(a);
        if (launch.WorkingDir != null) psi.WorkingDirectory = launch.WorkingDir;
        psi.Environment["TOYBOX_FIRST_FRAME_PROBE"] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double wall = double.NaN, reported = double.NaN;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith(ProbeLine, StringComparison.Ordinal)) continue;
            wall = clock.Elapsed.TotalMilliseconds;
            reported = double.Parse(line[ProbeLine.Length..], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        if (double.IsNaN(wall)) Console.Error.WriteLine($"warning: {launch.Name} showed no first frame (exit {p.ExitCode})");
        return (wall, reported);
    }

    private static int BareWindowChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ProbeLine}{ms:F0}"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The package folder to start: the one given, or the given or newest archive unpacked into scratch.</summary>
    private static string? UnpackedPackage(string? source, string scratch)
    {
        if (source == null)
        {
            Console.Error.WriteLine("error: no Linux package; run tools/package.sh --linux first, or pass --package");
            return null;
        }
        if (Directory.Exists(source)) return Path.GetFullPath(source);
        if (Run("tar", ["-C", scratch, "-xzf", source], null) != 0)
        {
            Console.Error.WriteLine($"error: cannot unpack {source}");
            return null;
        }
        return Directory.GetDirectories(scratch, "toybox-town-*-linux-x64").FirstOrDefault();
    }

    private static string? NewestArchive(string root)
    {
        var dist = Path.Combine(root, "dist");
        return Directory.Exists(dist)
            ? Directory.GetFiles(dist, "toybox-town-*-linux-x64.tar.gz").OrderBy(File.GetLastWriteTimeUtc).LastOrDefault()
            : null;
    }

    private static int Run(string file, string[] args, string? workingDir)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingDir != null) psi.WorkingDirectory = workingDir;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "package.sh"))) return dir.FullName;
        return null;
    }

    private static double Median(List<double> values)
    {
        var valid = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return valid.Count == 0 ? double.NaN : valid[valid.Count / 2];
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
