/*
 * Builds guitar, drum and ride sounds as sample arrays from the tones, plucks and noise bursts of
 * Dsp. The looping methods mix short hits into a silent buffer at times in seconds, or fill it
 * sample by sample, then hand it to MakeLoop. Their buffers run 0.4 s past the musical length, and
 * the same 0.4 goes to MakeLoop, so the two must change together. SwingWhoosh returns a single
 * sweep without that step. Seeds are constants or follow from the arguments and loop position, so
 * no state is carried between calls.
 */
using static ToyboxTown.Tools.SoundSynth.Dsp;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>Instruments and rides: looping clips that play while a character sits, rides or plays.</summary>
public static class Instruments
{
    // Open-position chord shapes as MIDI notes, low string first.
    private static readonly int[][] Chords =
    [
        [48, 52, 55, 60, 64],      // C
        [43, 47, 50, 55, 59, 67],  // G
        [45, 52, 57, 60, 64],      // Am
        [41, 48, 53, 57, 60],      // F
    ];

    /// <summary>A strummed guitar: four chords, down and up strums, four seconds that loop.</summary>
    public static float[] GuitarStrum()
    {
        var x = Silence(4.4);
        uint seed = 300;
        for (var bar = 0; bar < 4; bar++)
        {
            double[] strums = [0, 0.5, 0.75];
            foreach (var at in strums)
            {
                var chord = Chords[bar];
                // The strum at 0.75 is the upstroke. The exact comparison holds because the value
                // comes unchanged from the array above.
                var down = at != 0.75;
                for (var s = 0; s < chord.Length; s++)
                {
                    // An upstroke reads the chord from its high string down.
                    var note = chord[down ? s : chord.Length - 1 - s];
                    var gain = (down ? 0.22 : 0.14) * (at == 0 ? 1.0 : 0.8);
                    // A bar lasts one second, so the bar number doubles as its start time. Strings
                    // sound 12 ms apart, which puts the sixth note of the G chord 0.06 s after its
                    // first.
                    Mix(x, Pluck(1.4, Note(note), seed++, 0.995), bar + at + s * 0.012, gain);
                }
            }
        }
        return MakeLoop(LowPass(x, 5000), 0.4);
    }

    private static float[] Kick() => Tone(0.3, 130, 45, Wave.Sine, 0.001, 0.09);

    private static float[] Snare(uint seed)
    {
        var x = BandPass(NoiseBurst(0.18, seed, 0.001, 0.05), 800, 6000);
        Mix(x, Tone(0.1, 220, 180, Wave.Triangle, 0.001, 0.03), 0, 0.5);
        return x;
    }

    private static float[] HiHat(uint seed) => HighPass(NoiseBurst(0.05, seed, 0.0005, 0.012), 6000);

    private static float[] Tom(double f) => Tone(0.3, f, f * 0.7, Wave.Sine, 0.001, 0.08);

    /// <summary>A friendly drum groove, two bars at 100 beats a minute, looping.</summary>
    public static float[] DrumBeat(bool busy)
    {
        const double beat = 0.6;
        var x = Silence(8 * beat + 0.4);
        // One pass uses 20 seeds, so the busy groove (400 to 419) and the plain one (500 to 519)
        // share no noise.
        uint seed = busy ? 400u : 500u;
        for (var b = 0; b < 8; b++)
        {
            var t = b * beat;
            if (b % 2 == 0)
                Mix(x, Kick(), t, 0.9);
            else
                Mix(x, Snare(seed++), t, 0.5);
            Mix(x, HiHat(seed++), t, 0.25);
            Mix(x, HiHat(seed++), t + beat / 2, 0.18);
            // The fill starts at 4.2 s, with toms at 4.35, 4.5 and 4.65 s. The last rings past the
            // 4.8 s bar line into the extra 0.4 s.
            if (busy && b == 7)
            {
                Mix(x, Tom(200), t + 0.15, 0.5);
                Mix(x, Tom(150), t + 0.3, 0.5);
                Mix(x, Tom(110), t + 0.45, 0.5);
            }
            if (busy && b == 3)
                Mix(x, Kick(), t + beat / 2, 0.6);
        }
        return MakeLoop(x, 0.4);
    }

    /// <summary>A little carousel organ tune over clip-clops; the horse rides.</summary>
    public static float[] HorseRide(int variant)
    {
        int[][] tunes =
        [
            [72, 76, 79, 76, 74, 77, 81, 77, 72, 76, 79, 84, 83, 79, 74, 71],
            [79, 77, 76, 74, 72, 74, 76, 79, 81, 79, 77, 76, 74, 76, 72, 72],
            [67, 72, 76, 72, 69, 72, 77, 72, 71, 74, 79, 74, 72, 76, 79, 76],
            [76, 79, 84, 79, 77, 81, 84, 81, 79, 83, 86, 83, 84, 79, 76, 72],
        ];
        // The tune index wraps but the tempo does not: variant 5 replays tune 1 at 0.19 s a note.
        // Variant must be at least 0 for the index and below 21 for a positive tempo.
        var tempo = 0.25 - variant * 0.012;
        var tune = tunes[variant % tunes.Length];
        var length = tune.Length * tempo;
        var x = Silence(length + 0.4);
        for (var i = 0; i < tune.Length; i++)
        {
            var f = Note(tune[i]);
            var note = Tone(tempo * 1.6, f, f, Wave.Triangle, 0.01, tempo * 0.8);
            // The octave is mixed into the note first, so the 0.35 below scales it too, to about
            // 0.1.
            Mix(note, Tone(tempo * 1.6, f * 2, f * 2, Wave.Sine, 0.01, tempo * 0.5), 0, 0.3);
            Mix(x, note, i * tempo, 0.35);
            // Every fourth note adds a bass two octaves (24 semitones) under the tune.
            if (i % 4 == 0)
                Mix(x, Tone(tempo * 3, Note(tune[i] - 24), Note(tune[i] - 24), Wave.Sine, 0.01, tempo * 1.5), i * tempo, 0.3);
        }
        for (var t = 0.0; t < length; t += tempo)
            Mix(x, ClipClop(700 + variant * 90, (uint)(t * 100) + 600), t + 0.02, 0.45);
        return MakeLoop(x, 0.4);
    }

    private static float[] ClipClop(double pitch, uint seed)
    {
        var x = BandPass(NoiseBurst(0.04, seed, 0.0005, 0.008), pitch, pitch * 3);
        Mix(x, Tone(0.05, pitch, pitch * 0.8, Wave.Sine, 0.0005, 0.01), 0, 0.6);
        return x;
    }

    /// <summary>Springy boings for the jumping ride.</summary>
    public static float[] JumpBoing(int variant)
    {
        var x = Silence(3.0 + 0.4);
        // Both periods divide the 3 s loop evenly, 4 × 0.75 and 5 × 0.6, so the bounce keeps its
        // spacing across the seam.
        var period = variant == 0 ? 0.75 : 0.6;
        for (var t = 0.0; t < 3.0; t += period)
        {
            var boing = Multiply(Tone(0.45, 180 + variant * 40, 520 + variant * 60, Wave.Sine, 0.005, 0.2), u => 1 + 0.25 * Math.Sin(u * 2 * Math.PI * 18));
            Mix(x, boing, t, 0.7);
        }
        return MakeLoop(x, 0.4);
    }

    /// <summary>The up-and-down ride: a soft motor hum that rises and falls.</summary>
    public static float[] UpDown()
    {
        const double length = 3.0;
        var x = Silence(length + 0.4);
        var phase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = (double)i / Rate;
            var f = 220 + 110 * Math.Sin(t * 2 * Math.PI / length);
            // Summing f / Rate keeps the wave continuous while the pitch glides between 110 and
            // 330 Hz. Over 3 s the sine averages out, leaving 220 × 3 = 660 whole cycles, so pitch
            // and phase both meet at the loop point. A new length should keep 220 × length whole.
            phase += f / Rate;
            x[i] = (float)(0.5 * Shape(Wave.Triangle, phase) + 0.2 * Shape(Wave.Sine, phase * 2));
        }
        Mix(x, LowPass(NoiseBurst(length + 0.4, 701, 0, 0, 0), 300), 0, 0.5);
        return MakeLoop(x, 0.4);
    }

    /// <summary>One sweep of the swings ride as it turns a quarter.</summary>
    public static float[] SwingWhoosh()
    {
        var x = Effects.Whoosh(true);
        var y = Effects.Pad(x, 0.9);
        Mix(y, Tone(0.6, Note(79), Note(84), Wave.Sine, 0.05, 0.2), 0.1, 0.2);
        return y;
    }
}
