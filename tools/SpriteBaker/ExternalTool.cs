/*
 * Runs a child process to completion, discarding its normal output and turning a missing program
 * or a non-zero exit code into a BakeException. SpriteRasterizer calls Exists before using an
 * optional tool, and calls Run directly for one it cannot do without.
 */
using System.Diagnostics;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>Runs a command-line program and turns a failure into a one-line message.</summary>
public static class ExternalTool
{
    public static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new BakeException($"{program}: could not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new BakeException($"{program} is not installed (see docs/art-and-sound.md for the packages)");
        }
        using (process)
        {
            // Both pipes must be drained while the child runs. Reading errors in the background
            // lets the blocking read of standard output go on; reading one after the other could
            // hang once the child fills the unread pipe.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new BakeException($"{program} {string.Join(' ', arguments)} failed: {errors.Result.Trim()}");
        }
    }

    public static bool Exists(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));
}
