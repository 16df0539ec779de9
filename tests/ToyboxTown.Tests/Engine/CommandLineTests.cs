/*
 * Tests the command line at two levels: parsing an argument array into options or one error text,
 * and running the whole program to see its exit code and its stderr. The full runs go through Run,
 * which replaces the process-wide console writers during the call and puts them back afterwards.
 * In the exit code test the runs share one content folder and one settings folder, so their order
 * matters: the build list is spoiled only after the runs that need it.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Engine;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_parsed_into_the_host_options()
    {
        // The seed -7 begins with a dash like an option name, yet has to be taken as the value of
        // --seed.
        var r = CommandLine.Parse(new[]
        {
            "--scene", "House", "--headless", "--frames", "120", "--fixed-dt", "0.02", "--seed", "-7", "--settings-dir", "s",
            "--offline", "--replay", "r.jsonl", "--record", "w.jsonl", "--dump", "d.json", "--screenshot", "p.png",
            "--validate", "--monkey", "30", "--content", "c",
        });
        Assert.Null(r.Error);
        var o = r.Options!;
        Assert.Equal(("House", true, 120, 0.02f, -7, "s"), (o.Scene, o.Headless, o.Frames, o.FixedDt, o.Seed, o.SettingsDir));
        Assert.Equal((true, "r.jsonl", "w.jsonl", "d.json", "p.png"), (o.Offline, o.ReplayFile, o.RecordFile, o.DumpFile, o.ScreenshotFile));
        Assert.Equal((true, 30, "c"), (o.Validate, o.Monkey, o.ContentDir));
    }

    /// <summary>
    /// The 0 row shows that the lower bound itself is refused. A null value leaves the option alone
    /// on the line: for --scene that means a missing value, for --wobble the name itself is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many", "--frames needs a whole number above 0, not 'many'")]
    [InlineData("--frames", "0", "--frames needs a whole number above 0, not '0'")]
    [InlineData("--fixed-dt", "-1", "--fixed-dt needs a number of seconds above 0, not '-1'")]
    [InlineData("--seed", "1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--wobble", null, "unknown option '--wobble' (try --help)")]
    public void A_bad_option_gives_one_clear_line(string option, string? value, string error)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        Assert.Equal(error, CommandLine.Parse(args).Error);
    }

    [Fact]
    public void Exit_codes_follow_the_outcome_of_the_run()
    {
        // Broken is well-formed JSON that names a component type nobody defines, so it fails when
        // its components are resolved and not when the text is parsed.
        using var content = new ContentFixture("Start", "Broken")
            .Scene("Start", """{ "name": "Start", "nodes": [ { "name": "A" } ] }""")
            .Scene("Broken", """{ "name": "Broken", "nodes": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        var settings = Path.Combine(content.Dir, "settings");
        string[] Args(params string[] more) => ["--headless", "--content", content.ContentDir, "--settings-dir", settings, .. more];

        var (ok, _) = Run(Args("--frames", "3"));
        var (bad, badErr) = Run(Args("--scene", "Broken", "--frames", "3"));
        var (badOption, optionErr) = Run(Args("--frames", "lots"));
        var (help, _) = Run(["--help"]);
        // Validation fails although no --scene names Broken, so it checks more than the scene a
        // normal run starts in; the first run, with the same content, succeeds.
        var (invalid, validateErr) = Run(Args("--validate"));

        Assert.Equal(0, ok);
        Assert.Equal(2, bad);
        // Equality on the whole text, with only the line end trimmed, also proves that nothing
        // else was written to stderr. The scene was written as a single line, hence the 1 after
        // the file name.
        Assert.Equal("error: content/scenes/Broken.scene.json:1: /A: unknown component type 'Nope'", badErr.Trim());
        Assert.Equal(2, badOption);
        Assert.Equal("error: --frames needs a whole number above 0, not 'lots'", optionErr.Trim());
        Assert.Equal(0, help);
        Assert.Equal(2, invalid);
        Assert.Contains("unknown component type 'Nope'", validateErr);
        // The array is never closed, so the list itself cannot be parsed. Even a run that names
        // its scene then stops with code 2.
        File.WriteAllText(Path.Combine(content.ContentDir, "scenes", "build.json"), "{ \"scenes\": [\"Start\" }");
        var (badList, badListErr) = Run(Args("--scene", "Start", "--frames", "1"));
        Assert.Equal(2, badList);
        // Only the start is compared, which leaves the detail after "malformed JSON" free to
        // change.
        Assert.StartsWith("error: content/scenes/build.json:1: malformed JSON", badListErr);
        Assert.True(File.Exists(Path.Combine(settings, "toybox-town.log")));
        // Read after the last run, which failed on the build list, so the text of an earlier run
        // must still be in the log.
        Assert.Contains("unknown component type 'Nope'", File.ReadAllText(Path.Combine(settings, "toybox-town.log")));
    }

    [Fact]
    public void The_content_folder_is_found_by_walking_up_to_content_scenes_build_json()
    {
        using var content = new ContentFixture();
        var deep = Directory.CreateDirectory(Path.Combine(content.Dir, "a", "b", "c")).FullName;
        // The two arguments are alternative places to start from. Each call gives the deep folder
        // in one position and the root in the other, so either one alone must lead up from a/b/c
        // to the content folder.
        Assert.Equal(Path.GetFullPath(content.ContentDir), CommandLine.FindContentFolder(deep, "/"));
        Assert.Equal(Path.GetFullPath(content.ContentDir), CommandLine.FindContentFolder("/", deep));
    }

    /// <summary>Runs the program's entry point in-process, capturing stderr.</summary>
    internal static (int code, string stderr) Run(string[] args)
    {
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        // Tuple elements are evaluated left to right, so the text is read from this writer only
        // after Main has returned.
        var err = new StringWriter();
        Console.SetError(err);
        Console.SetOut(new StringWriter());
        // Test behaviours of this assembly may appear in fixture scenes.
        try { return (HostRunner.Main(args, GameAssembly.Assembly, moreComponentAssemblies: [typeof(CommandLineTests).Assembly]), err.ToString()); }
        finally
        {
            // Done in the finally block, so that a throwing Main does not leave later tests
            // writing into these temporary writers.
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }
}
