/*
 * Judges the two tunes by their audio and by their section lists. Repetition is measured by
 * MostAlike, which correlates stretches of audio that start on beats, and a tune built with a
 * known repeat checks that the measure itself works. Loudness is compared with that of the effects
 * through Levels.ShortTermLoudness. The length, repetition and loudness tests read the committed
 * wav files, while the section test looks only at the Tune objects.
 */
using System.Numerics;
using ToyboxTown.Tools.SoundSynth;
using static ToyboxTown.Tools.SoundSynth.MusicInstruments;

namespace ToyboxTown.Tools.Tests;

public sealed class MusicTests
{
    private const double Window = 8.0;

    public static TheoryData<string> TuneNames => new() { "music_menu", "music_play" };

    /// <summary>
    /// Any name but music_menu yields Tunes.Play. The caller takes only the beat from it, which
    /// must match the tempo of the recording for the starts to fall on beats.
    /// </summary>
    private static Tune TuneOf(string name) => name == "music_menu" ? Tunes.Menu : Tunes.Play;

    [Theory]
    [MemberData(nameof(TuneNames))]
    public void A_committed_tune_runs_over_two_minutes_and_no_eight_seconds_of_it_come_back_in_one_pass(string name)
    {
        var (samples, rate) = WavFile.Read(RepoFolder.Path("content", "audio", name + ".wav"));
        Assert.True(samples.Length / (double)rate >= 120, $"{name} is {samples.Length / (double)rate:0.0} s");
        var (similarity, first, second) = MostAlike(samples, rate, TuneOf(name).Beat);
        Assert.True(similarity < 0.7, $"{name}: {first:0.0} s and {second:0.0} s sound alike ({similarity:0.00})");
    }

    [Fact]
    public void The_repeat_measure_finds_a_section_played_twice_the_same_way()
    {
        var motif = new Motif([[(0, 1), (2, 1), (4, 1), (2, 1)], [(1, 2), (0, 2)]]);
        var once = new Section([0, 3, 4, 0, 0, 3, 4, 0], Lead.Marimba, motif, 9, Accompaniment.Held, Drums.None);
        // At 120 beats a minute, eight bars of four beats last 16 s, so the third section repeats
        // the first 32 s later. The middle one changes lead and seed to keep it from being the
        // best match.
        var twice = new Tune(120, 4, 67, [once, once with { Lead = Lead.Flute, Seed = 10 }, once]);
        var (similarity, first, second) = MostAlike(twice.Render(), Rate, twice.Beat);
        Assert.True(similarity > 0.9, $"best match {similarity:0.00}");
        Assert.Equal(32.0, second - first, 1);
    }

    [Fact]
    public void The_music_plays_well_under_the_effects()
    {
        var effects = Catalog.All().Where(r => r.Kind is ClipKind.Effect or ClipKind.Voice)
            .Select(r => Loudness(r.Name)).Order().ToArray();
        // With an even count this picks the upper of the two middle values.
        var median = effects[effects.Length / 2];
        foreach (var name in new[] { "music_menu", "music_play" })
            Assert.True(Loudness(name) <= median - 8, $"{name} at {Loudness(name):0.0} dBFS, the effects' median {median:0.0}");
    }

    [Fact]
    public void Each_tune_is_made_of_sections_each_one_announcing_itself_with_a_new_voice_or_accompaniment()
    {
        foreach (var tune in new[] { Tunes.Menu, Tunes.Play })
        {
            Assert.True(tune.Sections.Length >= 5);
            for (var i = 1; i < tune.Sections.Length; i++)
            {
                var (a, b) = (tune.Sections[i - 1], tune.Sections[i]);
                // Seed is left out, so neighbours that differ in it alone count as the same.
                Assert.True(a.Lead != b.Lead || a.Accompaniment != b.Accompaniment || a.Harmony != b.Harmony || a.Drums != b.Drums,
                    $"sections {i - 1} and {i} sound the same way");
            }
        }
    }

    private static double Loudness(string name)
    {
        var (samples, rate) = WavFile.Read(RepoFolder.Path("content", "audio", name + ".wav"));
        return Levels.ShortTermLoudness(samples, rate);
    }

    /// <summary>
    /// The two most alike stretches of <see cref="Window"/> seconds that do not overlap, starting on beats: their
    /// normalised correlation (1 for the same samples) and start times. The audio is averaged down by 8 first, which
    /// keeps the melody and the bass.
    /// </summary>
    private static (double Similarity, double First, double Second) MostAlike(float[] samples, int rate, double beat)
    {
        const int factor = 8;
        var x = new float[samples.Length / factor];
        for (var i = 0; i < x.Length; i++)
        {
            float sum = 0;
            for (var j = 0; j < factor; j++) sum += samples[i * factor + j];
            x[i] = sum / factor;
        }
        var low = rate / (double)factor;
        // Counted in averaged samples: at 44100 Hz the reduced rate is 5512.5, so 8 s take 44100
        // of them.
        var length = (int)(Window * low);
        var starts = new List<int>();
        for (var t = 0.0; (int)(t * low) + length <= x.Length; t += beat) starts.Add((int)Math.Round(t * low));
        var energy = starts.Select(s => Math.Sqrt(Dot(x, s, s, length))).ToArray();
        (double, double, double) best = (0, 0, 0);
        // Only positive correlations can replace the starting zeros, so audio too short for two
        // separate stretches yields (0, 0, 0).
        for (var i = 0; i < starts.Count; i++)
            for (var j = i + 1; j < starts.Count; j++)
            {
                if (starts[j] - starts[i] < length) continue;
                // The small constant keeps silent stretches from dividing zero by zero; they score
                // 0 instead.
                var c = Dot(x, starts[i], starts[j], length) / (energy[i] * energy[j] + 1e-12);
                if (c > best.Item1) best = (c, starts[i] / low, starts[j] / low);
            }
        return best;
    }

    private static double Dot(float[] x, int a, int b, int length)
    {
        // Whole vectors first, then the leftover: with 8 lanes and a length of 20, two vectors
        // cover 16 products and the scalar loop adds the last 4.
        var acc = Vector<float>.Zero;
        var n = Vector<float>.Count;
        var i = 0;
        for (; i + n <= length; i += n)
            acc += new Vector<float>(x, a + i) * new Vector<float>(x, b + i);
        double sum = Vector.Sum(acc);
        for (; i < length; i++) sum += x[a + i] * x[b + i];
        return sum;
    }
}
