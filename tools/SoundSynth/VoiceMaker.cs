using System.Diagnostics;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>Speaks a line with espeak-ng and raises it with sox; the result is read back as samples.</summary>
public static class VoiceMaker
{
    public static bool Available => OnPath("espeak-ng") && OnPath("sox");

    public static float[] Speak(VoiceLine line)
    {
        var raw = Path.Combine(Path.GetTempPath(), $"toybox-voice-{Environment.ProcessId}-{line.Name}-raw.wav");
        var pitched = Path.Combine(Path.GetTempPath(), $"toybox-voice-{Environment.ProcessId}-{line.Name}.wav");
        try
        {
            // Girl: a bright female voice raised a little; boy: a lighter male voice raised more, both slightly quick.
            var voice = line.Girl ? "en-us+f4" : "en-us+m3";
            var pitch = line.Girl ? "70" : "60";
            Run("espeak-ng", "-v", voice, "-s", "150", "-p", pitch, "-a", "160", "-w", raw, line.Text);
            Run("sox", raw, "-r", "44100", "-c", "1", "-b", "16", pitched,
                "pitch", line.Girl ? "350" : "500", "highpass", "150", "lowpass", "7000", "silence", "1", "0.01", "0.5%", "reverse",
                "silence", "1", "0.01", "0.5%", "reverse");
            // Fade the speech itself (the silence trim cuts it mid-wave), then give it a little quiet either side.
            var speech = Dsp.Fade(WavFile.Read(pitched).Samples, 0.008, 0.04);
            var padded = Dsp.Silence(0.03 + speech.Length / (double)Dsp.Rate + 0.06);
            Dsp.Mix(padded, speech, 0.03);
            return padded;
        }
        finally
        {
            File.Delete(raw);
            File.Delete(pitched);
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new SynthException($"{program}: could not start");
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new SynthException($"{program} failed: {errors.Result.Trim()}");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));
}
