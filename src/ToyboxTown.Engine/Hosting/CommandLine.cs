/*
 * Turns the argument list into either a filled options object or a single error line, and
 * separately searches the disk for the game's content folder. Parse walks the arguments once, left
 * to right; a local reader takes each option's value and the number helpers convert it. Both
 * signal bad input with a FormatException, which Parse catches and returns as error text, so
 * callers check the result instead of catching. The folder search stands apart: Parse only stores
 * a folder given by option and does not look for one.
 */
using System.Globalization;

namespace ToyboxTown.Engine;

/// <summary>Parses the command line shared by the desktop and headless hosts into <see cref="HostOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, so an option added, renamed or removed there
    /// has to be changed here by hand as well. The closing quotes set the margin: their indentation
    /// is stripped from each line.
    /// </summary>
    public const string Usage = """
        usage: toybox-town [options]
          --scene X            start in scene X: a build index, a scene name or a .scene.json path
          --headless           no window and no audio device
          --frames N           stop after N frames (exit code 0)
          --fixed-dt S         frame time in seconds (headless default 1/60)
          --seed N             seed of the random generator
          --settings-dir DIR   where stored settings and the log file live
          --offline            the network counts as unreachable
          --fresh              start every scene as it was made; the saved worlds are neither read nor written
          --replay FILE        play input events from a JSON Lines file, under the --monkey checks
          --record FILE        write the input events seen to a JSON Lines file
          --dump FILE          write the state at exit as JSON
          --screenshot FILE    write a PNG of the last frame drawn (desktop)
          --validate           load every scene and prefab, print every problem, exit 2 if any
          --monkey N           soak run: N random gestures (taps, drags, long presses, double taps, Escape
                               and R keys) from --seed; a caught exception, a frame over 700 ms, a
                               non-finite position, or an object stuck on the drag layer or off the
                               background fails it (exit 3) and writes its input as a replay file
                               (monkey-failure-SEED.jsonl beside the settings, or the --record file)
          --no-quit            a soak run goes on when the game quits (the quits are counted)
          --content DIR        the content folder (found from the working folder when absent)
          --version            print the game's name and version
          --help               print this text
        """;

    /// <summary>The outcome of parsing: options, or one error line, or a request for help or for the version.</summary>
    public readonly record struct Result(HostOptions? Options, string? Error, bool Help, bool Version = false);

    public static Result Parse(IReadOnlyList<string> args)
    {
        // Options that are not named keep the defaults of HostOptions. When one is repeated the
        // last value wins, so "--seed 1 --seed 2" gives 2.
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                // Only a double dash marks the next argument as an option, so "--seed -5" reads
                // -5, while "--scene --headless" reports that --scene needs a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                // Advances the loop's own index, so the value is not read again as an option on
                // the next pass.
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    // Returns at once, so order matters: "--help --bogus" shows the help, but
                    // "--bogus --help" reports the unknown option.
                    case "--help" or "-h": return new Result(null, null, true);
                    case "--version": return new Result(null, null, false, Version: true);
                    case "--scene": o.Scene = Value(); break;
                    case "--headless": o.Headless = true; break;
                    case "--frames": o.Frames = PositiveInt(arg, Value()); break;
                    case "--fixed-dt": o.FixedDt = PositiveFloat(arg, Value()); break;
                    case "--seed": o.Seed = AnyInt(arg, Value()); break;
                    case "--settings-dir": o.SettingsDir = Value(); break;
                    case "--offline": o.Offline = true; break;
                    case "--fresh": o.Fresh = true; break;
                    case "--replay": o.ReplayFile = Value(); break;
                    case "--record": o.RecordFile = Value(); break;
                    case "--dump": o.DumpFile = Value(); break;
                    case "--screenshot": o.ScreenshotFile = Value(); break;
                    case "--validate": o.Validate = true; break;
                    case "--monkey": o.Monkey = PositiveInt(arg, Value()); break;
                    case "--no-quit": o.NoQuit = true; break;
                    case "--content": o.ContentDir = Value(); break;
                    default:
                        // Bare words land here too, and so does "--seed=5", because names are
                        // matched whole and case-sensitively.
                        return new Result(null, $"unknown option '{arg}' (try --help)", false);
                }
            }
            catch (FormatException e)
            {
                return new Result(null, e.Message, false);
            }
        }
        return new Result(o, null, false);
    }

    /// <summary>
    /// A number too large for an int, such as 2147483648, fails to parse and gets the same message
    /// as 0 or "abc".
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{option} needs a whole number above 0, not '{text}'");

    private static int AnyInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"{option} needs a whole number, not '{text}'");

    /// <summary>
    /// The invariant culture makes "0.02" read the same on every machine, and "0,02" is refused.
    /// NaN fails the comparison with 0, and infinity needs the finite check.
    /// </summary>
    private static float PositiveFloat(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && float.IsFinite(f)
            ? f
            : throw new FormatException($"{option} needs a number of seconds above 0, not '{text}'");

    /// <summary>
    /// The content folder: walking up from the working folder, then from the executable's folder, to a folder
    /// holding content/scenes/build.json. Null when there is none.
    /// </summary>
    public static string? FindContentFolder(string? workingDir = null, string? exeDir = null)
    {
        foreach (var start in new[] { workingDir ?? Directory.GetCurrentDirectory(), exeDir ?? AppContext.BaseDirectory })
        {
            // Parent is null at the root, which ends the climb. From /a/b it tries /a/b/content,
            // /a/content, then /content, and the executable's folder gets its turn only after all
            // of these fail.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "scenes", "build.json"))) return candidate;
            }
        }
        return null;
    }
}
