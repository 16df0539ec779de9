/*
 * Records the sound played on a session's sink by running parec and copying its output into a raw
 * file, then has sox measure that file. Start launches the recorder and returns once it has had
 * time to connect; the copy runs in the background from the constructor on. Stop ends the process,
 * waits for the copy to drain and reads the figures, so it is called once, after the sound under
 * test. Dispose kills a recorder that is still running, as when a test throws before Stop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// Records what the session's null sink plays (its monitor source, as raw 16-bit stereo at 44.1 kHz) and measures
/// it with sox: the peak and RMS amplitude of the whole take, 0..1.
/// </summary>
public sealed partial class SoundCapture : IDisposable
{
    private readonly E2eSession _session;
    private readonly Process _parec;
    private readonly FileStream _file;
    private readonly Task _copy;

    private SoundCapture(E2eSession session, Process parec, FileStream file)
    {
        _session = session;
        _parec = parec;
        _file = file;
        _copy = parec.StandardOutput.BaseStream.CopyToAsync(file);
    }

    public string RawFile => _file.Name;

    public static SoundCapture Start(E2eSession session)
    {
        session.EnsureReady();
        var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-d", E2eSession.SinkName + ".monitor", "--format=s16le", "--rate=44100", "--channels=2", "--raw" })
            psi.ArgumentList.Add(a);
        session.Apply(psi);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start parec");
        // Keeps draining the redirected error stream; otherwise a full pipe could block parec.
        p.BeginErrorReadLine();
        var file = new FileStream(Path.Combine(session.WorkDir, $"take-{Guid.NewGuid():N}.raw"), FileMode.Create);
        var capture = new SoundCapture(session, p, file);
        Thread.Sleep(300); // let the recorder connect before anything plays
        return capture;
    }

    /// <summary>Stops the recording and measures it.</summary>
    public (double peak, double rms, double seconds) Stop()
    {
        Thread.Sleep(300);
        if (!_parec.HasExited) _parec.Kill(true);
        _parec.WaitForExit(5000);
        // Killing parec closes its output, which lets the copy finish; the length is read only
        // after that.
        _copy.Wait(5000);
        _file.Flush();
        // A stereo frame of 16-bit samples takes 4 bytes, so 176400 bytes are one second.
        var seconds = _file.Length / (44100.0 * 4);
        _file.Close();
        if (seconds < 0.05) return (0, 0, seconds);
        var (_, _, stats) = _session.Tool("sox", "-t", "raw", "-r", "44100", "-e", "signed", "-b", "16", "-c", "2", RawFile, "-n", "stat");
        // The label must match sox's column padding exactly, including the run of spaces after
        // RMS.
        return (Stat(stats, "Maximum amplitude"), Stat(stats, "RMS     amplitude"), seconds);
    }

    private static double Stat(string soxStat, string name)
    {
        var m = Regex.Match(soxStat, Regex.Escape(name) + @":\s*(-?[0-9.eE+-]+)");
        if (!m.Success) Assert.Fail($"sox printed no '{name}':\n{soxStat}");
        return Math.Abs(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            if (!_parec.HasExited) _parec.Kill(true);
        }
        catch (InvalidOperationException) { }
        _parec.Dispose();
        _file.Dispose();
    }
}
