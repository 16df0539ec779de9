/*
 * Checks where log lines end up: standard error, a file in the settings directory and the host's
 * bounded memory. Lines come in through the static Log facade, which serves the running host, or
 * directly through host.Log. Two tests swap Console.Error, which the whole process shares, and put
 * it back in a finally block. The tests that write a file use _dir, and Dispose removes it
 * afterwards. The last test measures allocation instead of content.
 */
using System.Globalization;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test its own
    /// directory and no log file carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "toybox-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that pass no SettingsDir leave the directory uncreated. Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Info_warning_and_error_lines_go_to_stderr_the_file_beside_the_settings_and_memory()
    {
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            // The block disposes the host before the file is read below, so the check does not
            // depend on when the sink writes its lines out.
            using (var host = new GameHost(new HeadlessBackend(), new HostOptions { SettingsDir = _dir }))
            {
                host.Scenes.LoadNow("T", _ => { });
                host.Step();
                Log.Info("No internet connection");
                // The newline must come out as a space, so that one entry stays one line:
                // "warning: two lines".
                Log.Warning("two\nlines");
                Log.Error("HandleAdLoaded event received");
                Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, host.Log.Lines.Select(l => l.Level));
                // One Step ran before the first line was logged, hence frame 1.
                Assert.Equal(1, host.Log.Lines[0].Frame);
                Assert.True(host.Log.Contains("No internet connection"));
                Assert.Equal(1, host.Log.Count(LogLevel.Error));
            }
        }
        finally
        {
            Console.SetError(old);
        }
        var expected = new[] { "info: No internet connection", "warning: two lines", "error: HandleAdLoaded event received" };
        Assert.Equal(expected, stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, File.ReadAllLines(Path.Combine(_dir, LogSink.FileName)));
    }

    [Fact]
    public void A_quiet_host_writes_nothing_to_stderr_and_the_log_facade_is_silent_without_a_host()
    {
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            using (var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true }))
            {
                Log.Info("kept in memory only");
                Assert.Single(host.Log.Lines);
            }
            // The host is disposed by now, so the facade has nowhere to send the line and must
            // drop it without throwing.
            Log.Info("no host: dropped");
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void The_file_appends_across_runs_and_memory_keeps_only_the_latest_lines()
    {
        for (var run = 0; run < 2; run++)
        {
            using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, SettingsDir = _dir });
            Log.Info($"run {run}");
            if (run == 1)
            {
                for (var i = 0; i < LogSink.MemoryLimit + 5; i++) host.Log.Info(i.ToString(CultureInfo.InvariantCulture));
                // The six oldest ("run 1", "0" to "4") made room; the rest stay in the order they came.
                Assert.Equal(LogSink.MemoryLimit, host.Log.Lines.Count);
                Assert.Equal("5", host.Log.Lines[0].Text);
                Assert.Equal((LogSink.MemoryLimit + 4).ToString(CultureInfo.InvariantCulture), host.Log.Lines[^1].Text);
                // Enumerating Lines must give the same order as indexing does: skipping "5" leads
                // to "6".
                Assert.Equal("6", host.Log.Lines.Skip(1).First().Text);
            }
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, LogSink.FileName));
        // Run 1 also wrote its numbered lines to the file, so just the first two lines are
        // compared.
        Assert.Equal(new[] { "info: run 0", "info: run 1" }, lines.Take(2));
    }

    [Fact]
    public void Lines_logged_as_the_log_fills_and_after_it_is_full_allocate_nothing()
    {
        // a first host runs the same lines, so the code and the types they use are ready before measuring
        using (var warm = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true })) FillTwice(warm);
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Log.Info("warm");
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result. Twice MemoryLimit lines take the log through filling up and then through
        // replacing old lines.
        var before = GC.GetAllocatedBytesForCurrentThread();
        FillTwice(host);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Is moving", host.Log.Lines[^1].Text);
        Assert.True(host.Log.Contains("click 0"));
    }

    /// <summary>
    /// Both texts are literals, so the loop creates no strings and any allocation measured comes
    /// from the log. The last index is odd, which makes "Is moving" the final line.
    /// </summary>
    private static void FillTwice(GameHost host)
    {
        for (var i = 0; i < 2 * LogSink.MemoryLimit; i++) host.Log.Info(i % 2 == 0 ? "click 0" : "Is moving");
    }
}
