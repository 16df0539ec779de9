/*
 * Picks the recipes to handle, then runs MakeOne on them in parallel; it either reads a clip back
 * or synthesizes and writes it, and measures the samples in both cases. Workers share only the
 * failures bag and the report array. The slot tables are then checked or written, and the report
 * and sorted failures printed. The exit code is 0 when all is well, 1 when failures were collected
 * and 2 when a SynthException stopped the run itself.
 */
using System.Globalization;
using ToyboxTown.Tools.SoundSynth;

// Sound synthesizer: every clip of the catalogue -> content/audio/NAME.wav (16-bit mono), plus slots.json.
//   dotnet run --project tools/SoundSynth               make every synthesized clip (voices only when missing)
//   dotnet run --project tools/SoundSynth -- --voices   also speak the voice lines again (needs espeak-ng and sox)
//   dotnet run --project tools/SoundSynth -- --check    make nothing; check the committed files' levels and lengths
//   dotnet run --project tools/SoundSynth -- --only a,b make only the named clips
try
{
    var check = args.Contains("--check");
    var voices = args.Contains("--voices");
    var onlyIndex = Array.IndexOf(args, "--only");
    // Stays null when --only is absent or is the last argument, and null selects the whole
    // catalogue.
    var only = onlyIndex >= 0 && onlyIndex + 1 < args.Length ? args[onlyIndex + 1].Split(',').ToHashSet() : null;
    var audio = FindAudioFolder();
    var recipes = Catalog.All().Where(r => only == null || only.Contains(r.Name)).ToList();
    var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
    // Each worker writes only its own index, so no lock is needed and lines print in catalogue
    // order.
    var report = new string[recipes.Count];

    Parallel.For(0, recipes.Count, i =>
    {
        // Caught inside the loop body, because an exception leaving Parallel.For arrives wrapped
        // in an AggregateException, which the outer catch would not match, and would keep further
        // clips from starting.
        try
        {
            MakeOne(recipes[i], i);
        }
        catch (SynthException problem)
        {
            failures.Add($"{recipes[i].Name}: {problem.Message}");
        }
    });

    void MakeOne(ClipRecipe recipe, int i)
    {
        var path = Path.Combine(audio, recipe.Name + ".wav");
        float[] samples;
        int rate = recipe.SampleRate;
        // --check wins over --voices: nothing is spoken or written while checking.
        if (check || (recipe.Kind == ClipKind.Voice && !voices && File.Exists(path)))
        {
            if (!File.Exists(path))
            {
                failures.Add($"{recipe.Name}: {path} missing");
                return;
            }
            (samples, rate) = WavFile.Read(path);
        }
        else
        {
            if (recipe.Kind == ClipKind.Voice && !VoiceMaker.Available)
            {
                failures.Add($"{recipe.Name}: espeak-ng and sox are needed to make voice lines");
                return;
            }
            // Rounding comes after normalizing, so the levels measured below include it. Write
            // scales by the same 32767 and stores the same steps.
            samples = Quantize(Levels.Normalize(recipe.Make(), rate, recipe.Kind));
            WavFile.Write(path, samples, rate);
        }
        var problems = Levels.Problems(recipe, samples, rate);
        foreach (var p in problems)
            failures.Add($"{recipe.Name}: {p}");
        report[i] = string.Format(CultureInfo.InvariantCulture, "{0,-22} {1,6:0.00} s  peak {2,6:0.0} dBFS  loudness {3,6:0.0} dBFS{4}",
            recipe.Name, (double)samples.Length / rate, Levels.Decibels(Levels.Peak(samples)), Levels.ShortTermLoudness(samples, rate),
            problems.Count > 0 ? "  <- " + string.Join("; ", problems) : "");
    }
    // Clips that returned early or threw left a null entry; their message is in failures.
    foreach (var line in report.Where(l => l != null))
        Console.WriteLine(line);

    // The tables span the whole catalogue, so a partial --only run leaves them alone.
    if (only == null)
    {
        var names = Catalog.All().Select(r => r.Name).ToHashSet();
        foreach (var (file, slots) in new[] { ("slots.json", SlotTable.ForPlayScenes()), ("slots.menu.json", SlotTable.ForMenus()) })
        {
            // Distinct gives one message for a clip that fills many slots, as the filler blip
            // does.
            foreach (var missing in slots.Where(s => !names.Contains(s)).Distinct())
                failures.Add($"{file}: slot clip '{missing}' is not in the catalogue");
            var json = SlotTable.ToJson(slots);
            var path = Path.Combine(audio, file);
            if (check)
            {
                if (!File.Exists(path) || File.ReadAllText(path) != json)
                    failures.Add($"{file} is out of date; run the synthesizer");
            }
            else
                File.WriteAllText(path, json);
        }
    }
    // Counts every WAV in the folder, so under --only the size covers more than the clips just
    // made.
    var total = Directory.GetFiles(audio, "*.wav").Sum(f => new FileInfo(f).Length);
    Console.WriteLine($"{recipes.Count} clips, {total / 1048576.0:0.0} MB of WAV in {audio}");
    if (!failures.IsEmpty)
    {
        foreach (var f in failures.OrderBy(f => f, StringComparer.Ordinal))
            Console.Error.WriteLine($"sound synth: {f}");
        return 1;
    }
    return 0;
}
catch (SynthException problem)
{
    Console.Error.WriteLine($"sound synth: {problem.Message}");
    return 2;
}

// Checks run on exactly the values the file will hold.
static float[] Quantize(float[] x) => x.Select(s => (float)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f) / 32767f).ToArray();

static string FindAudioFolder()
{
    // Climbs from the working folder to the first one holding both content and tools; from
    // tools/SoundSynth that is two levels up. The audio folder is created if absent.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        var audio = Path.Combine(dir.FullName, "content", "audio");
        if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "tools")))
        {
            Directory.CreateDirectory(audio);
            return audio;
        }
    }
    throw new SynthException("run the synthesizer inside the repository (no content/ and tools/ found above the working folder)");
}
