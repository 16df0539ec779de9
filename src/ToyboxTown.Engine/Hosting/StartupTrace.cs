using System.Diagnostics;

namespace ToyboxTown.Engine;

/// <summary>
/// Start-up profiling: with TOYBOX_STARTUP_TRACE=1 each <see cref="Mark"/> prints "startup-trace MS STAGE" to stderr,
/// MS counted from the process start, so the stages of a launch up to its first frame can be timed one by one.
/// Costs one check when off.
/// </summary>
public static class StartupTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("TOYBOX_STARTUP_TRACE") == "1";
    private static readonly DateTime Start = On ? StartTimeWithConsoleReady() : default;

    // the console's own set-up is paid before the first mark, not billed to the stage after it
    private static DateTime StartTimeWithConsoleReady()
    {
        Console.Error.Flush();
        return Process.GetCurrentProcess().StartTime;
    }

    public static void Mark(string stage)
    {
        if (!On) return;
        var ms = (DateTime.Now - Start).TotalMilliseconds;
        Console.Error.WriteLine($"startup-trace {ms,6:F1} [{Environment.CurrentManagedThreadId}] {stage}");
    }
}
