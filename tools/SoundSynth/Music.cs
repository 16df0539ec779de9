using static ToyboxTown.Tools.SoundSynth.Dsp;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>
/// The background tune: 32 bars at 120 beats a minute (64 s), melody on a soft marimba, a plucked bass, gentle
/// chord bells and a light shaker. Notes are mixed with wrap-around, so tails that ring past the end sound at the
/// start and the loop joins without a click.
/// </summary>
public static class Music
{
    public const int Rate = 22050;
    private const double Beat = 0.5;

    // I - vi - IV - V in C, and a lift to ii - V for the middle section.
    private static readonly int[][] VerseChords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    private static readonly int[][] BridgeChords = [[53, 57, 60], [55, 59, 62], [52, 55, 60], [57, 60, 64], [50, 53, 57], [55, 59, 62], [60, 64, 67], [55, 59, 62]];

    // Melody phrases: (scale degree offset in semitones from C5, length in beats); -1 is a rest.
    private static readonly (int Note, double Beats)[] PhraseA =
    [
        (76, 1), (79, 1), (81, 1), (79, 1), (76, 1.5), (74, 0.5), (72, 2),
        (74, 1), (76, 1), (72, 1), (69, 1), (71, 2), (-1, 2),
    ];
    private static readonly (int Note, double Beats)[] PhraseA2 =
    [
        (76, 1), (79, 1), (81, 1), (84, 1), (83, 1.5), (81, 0.5), (79, 2),
        (77, 1), (76, 1), (74, 1), (71, 1), (72, 3), (-1, 1),
    ];
    private static readonly (int Note, double Beats)[] PhraseB =
    [
        (77, 0.5), (76, 0.5), (74, 1), (77, 1), (81, 1), (79, 2), (-1, 1), (74, 1),
        (76, 0.5), (74, 0.5), (72, 1), (76, 1), (79, 1), (77, 2), (-1, 2),
        (81, 1), (79, 1), (77, 1), (76, 1), (74, 1), (76, 1), (77, 1), (79, 1),
        (81, 1.5), (79, 0.5), (76, 1), (74, 1), (71, 2), (-1, 2),
    ];

    public static float[] Loop()
    {
        var bars = 32;
        var x = new float[(int)(bars * 4 * Beat * Rate)];
        var chordsByBar = new int[bars][];
        for (var bar = 0; bar < bars; bar++)
            chordsByBar[bar] = bar is >= 16 and < 24 ? BridgeChords[bar - 16] : VerseChords[bar % 4];

        for (var bar = 0; bar < bars; bar++)
        {
            var start = bar * 4 * Beat;
            var chord = chordsByBar[bar];
            Bass(x, chord[0] - 24, start, bar);
            Bells(x, chord, start);
            Percussion(x, start, bar);
        }
        // Form: A A2 | A A2 | B | A A2 (each A phrase is 4 bars, B is 8 bars).
        var sections = new[] { PhraseA, PhraseA2, PhraseA, PhraseA2, PhraseB, PhraseA, PhraseA2 };
        var t = 0.0;
        foreach (var phrase in sections)
            t = Melody(x, phrase, t, sections.Length > 0 && phrase == PhraseB ? 0.9 : 1.0);
        return LowPassLooped(x, 7000, Rate);
    }

    private static double Melody(float[] x, (int Note, double Beats)[] phrase, double start, double gain)
    {
        var t = start;
        foreach (var (note, beats) in phrase)
        {
            if (note > 0)
                MixWrapped(x, Marimba(Note(note), beats * Beat), t, 0.32 * gain, Rate);
            t += beats * Beat;
        }
        return t;
    }

    private static float[] Marimba(double f, double length)
    {
        var seconds = Math.Max(0.5, length + 0.4);
        var x = Tone(seconds, f, f, Wave.Sine, 0.004, 0.35, 0.05, Rate);
        Mix(x, Tone(seconds, f * 4, f * 4, Wave.Sine, 0.002, 0.05, 0.05, Rate), 0, 0.18, Rate);
        Mix(x, Tone(seconds, f * 2, f * 2, Wave.Triangle, 0.004, 0.2, 0.05, Rate), 0, 0.12, Rate);
        return x;
    }

    private static void Bass(float[] x, int root, double start, int bar)
    {
        double[] hits = bar % 2 == 0 ? [0, 2, 3] : [0, 2, 3.5];
        foreach (var h in hits)
        {
            var note = h == 3.5 ? root + 7 : root;
            var f = Note(note);
            var tone = Tone(0.8, f, f, Wave.Triangle, 0.006, 0.25, 0.05, Rate);
            Mix(tone, Tone(0.8, f * 2, f * 2, Wave.Sine, 0.006, 0.12, 0.05, Rate), 0, 0.2, Rate);
            MixWrapped(x, tone, start + h * Beat, 0.36, Rate);
        }
    }

    private static void Bells(float[] x, int[] chord, double start)
    {
        // An arpeggio on the off-beats, an octave above the chord, very soft.
        for (var i = 0; i < 4; i++)
        {
            var f = Note(chord[i % chord.Length] + 12);
            MixWrapped(x, Tone(0.9, f, f, Wave.Sine, 0.003, 0.25, 0.05, Rate), start + (i + 0.5) * Beat, 0.09, Rate);
        }
    }

    private static void Percussion(float[] x, double start, int bar)
    {
        for (var b = 0; b < 4; b++)
        {
            var t = start + b * Beat;
            if (b is 0 or 2)
                MixWrapped(x, Tone(0.25, 110, 45, Wave.Sine, 0.001, 0.07, 0.02, Rate), t, 0.4, Rate);
            var shaker = HighPass(NoiseBurst(0.06, (uint)(bar * 16 + b * 2 + 1), 0.004, 0.015, 0.01, Rate), 5000, Rate);
            MixWrapped(x, shaker, t, 0.08, Rate);
            MixWrapped(x, shaker, t + Beat / 2, 0.12, Rate);
            if (b is 1 or 3)
                MixWrapped(x, BandPass(NoiseBurst(0.1, (uint)(bar * 8 + b + 900), 0.002, 0.03, 0.02, Rate), 1200, 5000, Rate), t, 0.12, Rate);
        }
    }
}
