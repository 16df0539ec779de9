/*
 * Builds one note at a time by layering: most pitched voices take a fundamental from Tone, then
 * Mix quieter partials into that same buffer and return it. Play picks a melody voice from a Lead
 * value, while the pad, bass and percussion are methods of their own. Nothing is kept between
 * calls, so notes can be made in any order. Noise is repeatable because its seed comes from the
 * caller or, in Flute, from the pitch.
 */
using static ToyboxTown.Tools.SoundSynth.Dsp;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>The soft voices of the background music, all at the music's sample rate. Each returns one note.</summary>
public static class MusicInstruments
{
    /// <summary>
    /// Has to be passed to every Dsp helper here, since a call that leaves the rate out uses the
    /// helper's default instead.
    /// </summary>
    public const int Rate = 22050;

    public enum Lead { MusicBox, Marimba, Flute, Celesta, Harp, Ocarina }

    /// <summary>
    /// MusicBox and Celesta ignore the requested seconds and ring for their own fixed time; only
    /// Harp uses the seed. A Lead added without its own arm plays as Ocarina.
    /// </summary>
    public static float[] Play(Lead lead, double frequency, double seconds, uint seed) => lead switch
    {
        Lead.MusicBox => MusicBox(frequency),
        Lead.Marimba => Marimba(frequency, seconds),
        Lead.Flute => Flute(frequency, seconds),
        Lead.Celesta => Celesta(frequency),
        Lead.Harp => Harp(frequency, seconds, seed),
        _ => Ocarina(frequency, seconds),
    };

    /// <summary>A small tuned comb: a bright ping with a slightly sharp upper partial, ringing about a second.</summary>
    public static float[] MusicBox(double f)
    {
        var x = Tone(1.4, f, f, Wave.Sine, 0.002, 0.45, 0.05, Rate);
        Mix(x, Tone(0.6, f * 3.0, f * 3.0, Wave.Sine, 0.001, 0.08, 0.05, Rate), 0, 0.18, Rate);
        // 5.4 is not a whole multiple, which gives the metallic edge: 440 Hz adds 2376 Hz.
        Mix(x, Tone(0.3, f * 5.4, f * 5.4, Wave.Sine, 0.001, 0.03, 0.05, Rate), 0, 0.06, Rate);
        return x;
    }

    public static float[] Marimba(double f, double length)
    {
        // Leaves room for the ring after a short note: length 0.05 gives 0.5 s, length 0.5 gives
        // 0.9 s.
        var seconds = Math.Max(0.5, length + 0.4);
        var x = Tone(seconds, f, f, Wave.Sine, 0.004, 0.35, 0.05, Rate);
        Mix(x, Tone(seconds, f * 4, f * 4, Wave.Sine, 0.002, 0.05, 0.05, Rate), 0, 0.18, Rate);
        Mix(x, Tone(seconds, f * 2, f * 2, Wave.Triangle, 0.004, 0.2, 0.05, Rate), 0, 0.12, Rate);
        return x;
    }

    /// <summary>A breathy, held note with a gentle vibrato that grows after the attack.</summary>
    public static float[] Flute(double f, double length)
    {
        var seconds = length + 0.15;
        var n = (int)(seconds * Rate);
        var x = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            // The swing reaches its full 0.4 % after 0.4 s, so 440 Hz then moves by about 1.8 Hz
            // either way, 5.2 times a second.
            var vibrato = 1 + 0.004 * Math.Min(1, t / 0.4) * Math.Sin(2 * Math.PI * 5.2 * t);
            // Phase is summed in cycles, sample by sample; multiplying the changing frequency by t
            // would make the pitch swing widen as the note goes on.
            phase += f * vibrato / Rate;
            var env = Envelope(t, seconds, 0.06, 0, 0.12) * (0.85 + 0.15 * Math.Exp(-t / 0.3));
            x[i] = (float)(env * (Math.Sin(2 * Math.PI * phase) + 0.12 * Math.Sin(4 * Math.PI * phase)));
        }
        Mix(x, LowPass(NoiseBurst(seconds, (uint)(f * 7), 0.03, 0.15, 0.1, Rate), 2500, Rate), 0, 0.025, Rate);
        return x;
    }

    /// <summary>A sweet bell with a short shimmer above it.</summary>
    public static float[] Celesta(double f)
    {
        var x = Tone(1.2, f, f, Wave.Sine, 0.002, 0.35, 0.05, Rate);
        Mix(x, Tone(0.5, f * 2, f * 2, Wave.Sine, 0.001, 0.12, 0.05, Rate), 0, 0.25, Rate);
        Mix(x, Tone(0.25, f * 4.01, f * 4.01, Wave.Sine, 0.001, 0.04, 0.05, Rate), 0, 0.08, Rate);
        return x;
    }

    public static float[] Harp(double f, double length, uint seed) =>
        LowPass(Pluck(Math.Max(1.0, length + 0.8), f, seed, 0.997, Rate), 3500, Rate);

    /// <summary>A round, hollow held note (sine and a little odd overtone), softer than the flute.</summary>
    public static float[] Ocarina(double f, double length)
    {
        var seconds = length + 0.1;
        var x = Tone(seconds, f, f, Wave.Sine, 0.03, 0, 0.09, Rate);
        Mix(x, Tone(seconds, f * 3, f * 3, Wave.Sine, 0.03, 0.3, 0.09, Rate), 0, 0.06, Rate);
        return x;
    }

    /// <summary>A warm chord held under a section, swelling in and out.</summary>
    public static float[] Pad(int[] chord, double seconds)
    {
        var x = Silence(seconds + 0.3, Rate);
        foreach (var note in chord)
        {
            var f = Note(note);
            Mix(x, Tone(seconds + 0.3, f, f, Wave.Triangle, seconds * 0.35, 0, seconds * 0.4, Rate), 0, 0.3, Rate);
            // The second layer is 0.3 % sharp, so it beats slowly against the first: about 0.66
            // times a second at 220 Hz.
            Mix(x, Tone(seconds + 0.3, f * 1.003, f * 1.003, Wave.Sine, seconds * 0.35, 0, seconds * 0.4, Rate), 0, 0.25, Rate);
        }
        return LowPass(x, 1400, Rate);
    }

    public static float[] Bass(double f, double seconds)
    {
        var x = Tone(seconds, f, f, Wave.Triangle, 0.006, 0.3, 0.05, Rate);
        Mix(x, Tone(seconds, f * 2, f * 2, Wave.Sine, 0.006, 0.12, 0.05, Rate), 0, 0.2, Rate);
        return x;
    }

    public static float[] Kick() => Tone(0.25, 110, 45, Wave.Sine, 0.001, 0.07, 0.02, Rate);

    public static float[] Shaker(uint seed) => HighPass(NoiseBurst(0.06, seed, 0.004, 0.015, 0.01, Rate), 5000, Rate);

    public static float[] WoodBlock(double pitch) =>
        Tone(0.12, pitch, pitch * 0.97, Wave.Sine, 0.0005, 0.025, 0.02, Rate);

    /// <summary>
    /// The percussion instrument, made from a high Celesta note; it has nothing to do with
    /// Wave.Triangle.
    /// </summary>
    public static float[] Triangle() => Celesta(Note(100));
}
