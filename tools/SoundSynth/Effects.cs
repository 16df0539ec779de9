/*
 * Renders short sounds as arrays of samples at Dsp.Rate, layering enveloped tones and filtered
 * noise. The first buffer in a method fixes the clip's length, because Mix drops whatever runs
 * past the end of its target; later layers are added at offsets in seconds. Longer sounds reuse
 * shorter ones, such as LampClick, DropSoft, Sparkle and the private Pop, Clank and Bellish, so a
 * change to one of those is heard in several clips. Random timing and pitch come from Noise
 * generators with fixed seeds, and nothing is shared between calls. Steady loops render 3.4
 * seconds and let MakeLoop fold the last 0.4 over the start.
 */
using static ToyboxTown.Tools.SoundSynth.Dsp;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>Short one-shot effects: clicks, pops, whooshes, doors, machines. Each method is one recipe.</summary>
public static class Effects
{
    /// <summary>
    /// The first tone sets the length, and its 15 ms decay brings it to about 1% by 0.07 seconds,
    /// so the short release has little left to silence.
    /// </summary>
    public static float[] UiClick()
    {
        var x = Tone(0.07, 1400, 900, Wave.Sine, 0.001, 0.015);
        Mix(x, Tone(0.05, 2800, 2000, Wave.Sine, 0.001, 0.008), 0, 0.3);
        return x;
    }

    public static float[] ButtonClick()
    {
        // The tone gives the click its pitch; the 20 ms noise adds the contact sound, low-passed
        // at 4000 Hz to take off the hiss.
        var x = Tone(0.09, 900, 600, Wave.Triangle, 0.001, 0.02);
        Mix(x, LowPass(NoiseBurst(0.02, 11, 0.001, 0.004), 4000), 0, 0.4);
        return x;
    }

    public static float[] SelectClick() => Tone(0.08, 1200, 1500, Wave.Sine, 0.001, 0.025);

    public static float[] SoftBlip() => Tone(0.12, 660, 720, Wave.Sine, 0.005, 0.04);

    /// <summary>
    /// Plays a rising C major chord, each note 0.08 seconds after the last and doubled an octave up
    /// (12 semitones). The fourth note starts at 0.24 and rings for 0.6, ending at 0.84, inside the
    /// 0.9 second buffer; more notes or a wider gap need a longer one.
    /// </summary>
    public static float[] PlayStart()
    {
        var x = Silence(0.9);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            Mix(x, Tone(0.6, Note(notes[i]), Note(notes[i]), Wave.Triangle, 0.004, 0.18), i * 0.08, 0.6);
            Mix(x, Tone(0.5, Note(notes[i] + 12), Note(notes[i] + 12), Wave.Sine, 0.002, 0.1), i * 0.08, 0.2);
        }
        return Fade(x, 0, 0.05);
    }

    public static float[] Whoosh(bool up)
    {
        var noise = NoiseBurst(0.45, up ? 21u : 22u, 0.12, 0, 0.2);
        var moving = Multiply(noise, t => 1);
        // A sweeping band: the filter opens upwards for "open" and closes downwards for "close".
        var low = BandPass(moving, 300, 1200);
        // Neither filter moves. The sweep is a crossfade between two fixed bands, weighted by w in
        // the loop below.
        var high = BandPass(moving, 1500, 4500);
        var x = new float[noise.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var p = (double)i / x.Length;
            // A quarter of the way through, opening takes 0.75 of the low band and 0.25 of the
            // high one; closing takes the reverse.
            var w = up ? p : 1 - p;
            x[i] = (float)(low[i] * (1 - w) + high[i] * w);
        }
        Mix(x, Tone(0.4, up ? 400 : 800, up ? 800 : 400, Wave.Sine, 0.1, 0, 0.15), 0.02, 0.15);
        return x;
    }

    public static float[] Press() => Tone(0.14, 520, 760, Wave.Sine, 0.003, 0.05);

    /// <summary>
    /// Serves as the "release" clip and as the landing thud in BinSwallow and VendingDispense, so
    /// retuning it changes all three.
    /// </summary>
    public static float[] DropSoft()
    {
        var x = Tone(0.18, 240, 120, Wave.Sine, 0.002, 0.05);
        Mix(x, LowPass(NoiseBurst(0.05, 31, 0.001, 0.01), 1500), 0, 0.5);
        return x;
    }

    public static float[] PickUp()
    {
        var x = Tone(0.16, 400, 900, Wave.Sine, 0.003, 0.06);
        Mix(x, Tone(0.1, 800, 1600, Wave.Sine, 0.002, 0.03), 0.02, 0.2);
        return x;
    }

    public static float[] Place()
    {
        var x = Tone(0.2, 700, 380, Wave.Sine, 0.002, 0.06);
        Mix(x, LowPass(NoiseBurst(0.04, 41, 0.001, 0.008), 2500), 0, 0.35);
        return x;
    }

    public static float[] EatMunch()
    {
        var x = Silence(0.9);
        for (var i = 0; i < 3; i++)
        {
            // A different seed for each bite (50, 51, 52) keeps the three crunches from being
            // identical. They start at 0.05, 0.33 and 0.61, and the last ends at 0.73.
            var crunch = BandPass(NoiseBurst(0.12, (uint)(50 + i), 0.005, 0.03), 600, 3500);
            Mix(x, crunch, 0.05 + i * 0.28, 0.9);
            Mix(x, Tone(0.1, 180, 120, Wave.Sine, 0.005, 0.03), 0.05 + i * 0.28, 0.4);
        }
        return x;
    }

    public static float[] DrinkGulp()
    {
        var x = Silence(0.85);
        for (var i = 0; i < 3; i++)
            Mix(x, Tone(0.16, 260, 520, Wave.Sine, 0.01, 0.05), 0.05 + i * 0.26, 0.9);
        return x;
    }

    public static float[] WaterPour()
    {
        // Zero attack, decay and release hold the noise at one level. A fade at either end would
        // be folded into the loop and heard as a dip on each pass.
        var noise = NoiseBurst(3.4, 61, 0, 0, 0);
        var body = BandPass(noise, 500, 2500);
        var noiseGen = new Noise(62);
        var bubbles = Silence(3.4);
        // Bubbles last 0.05 seconds, so stopping at 3.3 lets the last one finish inside the 3.4
        // second buffer. The generator is drawn on for pitch, then for the gap; an extra draw
        // would shift all the bubbles after it.
        for (var t = 0.0; t < 3.3; t += 0.03 + noiseGen.Unit() * 0.06)
        {
            var f = 500 + noiseGen.Unit() * 900;
            Mix(bubbles, Tone(0.05, f, f * 1.6, Wave.Sine, 0.002, 0.015), t, 0.25);
        }
        var x = new float[body.Length];
        for (var i = 0; i < x.Length; i++)
            x[i] = body[i] * 0.8f + bubbles[i];
        // Leaves 3.0 seconds. The first sample of the result is the one that followed the last
        // sample in the unfolded sound, which is why the seam is not heard.
        return MakeLoop(x, 0.4);
    }

    public static float[] Sizzle()
    {
        var noise = HighPass(NoiseBurst(3.4, 71, 0, 0, 0), 2500);
        var gen = new Noise(72);
        var crackle = Silence(3.4);
        // The seed comes from the start time, so crackles at different times use different noise,
        // and adding 1 keeps it above zero at t = 0.
        for (var t = 0.0; t < 3.3; t += 0.01 + gen.Unit() * 0.05)
            Mix(crackle, HighPass(NoiseBurst(0.006, (uint)(t * 10000) + 1, 0.0005, 0.002), 3000), t, 0.5 + gen.Unit());
        var x = new float[noise.Length];
        // Sways the hiss at 0.7 Hz between 0.6 and 1.0 of its level, giving a gain of 0.21 to 0.35
        // beneath the crackle.
        for (var i = 0; i < x.Length; i++)
            x[i] = noise[i] * 0.35f * (float)(0.8 + 0.2 * Math.Sin(i * 2 * Math.PI * 0.7 / Rate)) + crackle[i];
        return MakeLoop(x, 0.4);
    }

    public static float[] GrillPops()
    {
        var x = Silence(1.6);
        var gen = new Noise(81);
        for (var t = 0.02; t < 1.45; t += 0.08 + gen.Unit() * 0.2)
            Mix(x, Pop(gen.Unit()), t, 0.6 + 0.4 * gen.Unit());
        return x;
    }

    /// <summary>
    /// Brightness from 0 to 1 sets the starting pitch from 500 to 1400 Hz, falling by an octave,
    /// and also picks the noise seed, so equal brightness gives an identical pop.
    /// </summary>
    private static float[] Pop(double brightness)
    {
        var f = 500 + 900 * brightness;
        var x = Tone(0.05, f, f * 0.5, Wave.Sine, 0.0005, 0.012);
        Mix(x, BandPass(NoiseBurst(0.02, (uint)(brightness * 1000) + 3, 0.0005, 0.004), 800, 5000), 0, 0.6);
        return x;
    }

    public static float[] PopcornPop()
    {
        var x = Silence(1.8);
        var gen = new Noise(91);
        // Brightness stays in the upper half, so kernels start at 950 Hz or higher, and the gaps
        // are shorter than in GrillPops.
        for (var t = 0.02; t < 1.65; t += 0.04 + gen.Unit() * 0.14)
            Mix(x, Pop(0.5 + 0.5 * gen.Unit()), t, 0.5 + 0.5 * gen.Unit());
        return x;
    }

    public static float[] BalloonPop()
    {
        // The high-pass thins the noise below 300 Hz, where the falling 160 to 60 Hz tone supplies
        // the thump.
        var x = HighPass(NoiseBurst(0.25, 101, 0.0005, 0.04), 300);
        Mix(x, Tone(0.12, 160, 60, Wave.Sine, 0.001, 0.03), 0, 0.8);
        Mix(x, Sparkle(0.5, 102), 0.05, 0.25);
        return x;
    }

    /// <summary>
    /// Scatters random notes from a C major pentatonic scale, which stay in tune when they overlap.
    /// Notes last 0.25 seconds and none starts within 0.25 of the end, so each can ring out; a
    /// length of 0.25 or less gives silence.
    /// </summary>
    public static float[] Sparkle(double seconds = 0.8, uint seed = 111)
    {
        var x = Silence(seconds);
        var gen = new Noise(seed);
        int[] scale = [84, 86, 88, 91, 93, 96, 98];
        for (var t = 0.0; t < seconds - 0.25; t += 0.04 + gen.Unit() * 0.06)
        {
            // The index stays inside the array only while Unit() returns at least 0 and less than
            // 1.
            var note = scale[(int)(gen.Unit() * scale.Length)];
            Mix(x, Tone(0.25, Note(note), Note(note), Wave.Sine, 0.002, 0.07), t, 0.35);
        }
        return Fade(x, 0, 0.05);
    }

    public static float[] LampClick()
    {
        var x = BandPass(NoiseBurst(0.03, 121, 0.0005, 0.004), 1500, 6000);
        Mix(x, Tone(0.04, 2400, 1800, Wave.Sine, 0.0005, 0.006), 0, 0.5);
        return Fade(Pad(x, 0.12), 0, 0.01);
    }

    public static float[] Bulb(bool on)
    {
        var x = LampClick();
        var hum = Tone(0.45, on ? 520 : 700, on ? 780 : 380, Wave.Sine, 0.02, 0.15);
        // The click lasts only 0.12 seconds, and mixing the hum straight into it would cut the hum
        // off there. The padded copy has room until the hum ends at 0.47.
        var y = Pad(x, 0.5);
        Mix(y, hum, 0.02, 0.5);
        return y;
    }

    public static float[] DoorFade()
    {
        var x = Whoosh(true);
        // Whoosh lasts 0.45 seconds; the padding makes room for the sparkle, which runs from 0.15
        // to 1.05.
        var y = Pad(x, 1.1);
        Mix(y, Sparkle(0.9, 131), 0.15, 0.6);
        return Fade(y, 0, 0.1);
    }

    public static float[] Atm()
    {
        var x = Silence(1.5);
        for (var i = 0; i < 3; i++)
            Mix(x, Tone(0.09, 1320, 1320, Wave.Soft, 0.003, 0, 0.02), i * 0.14, 0.4);
        // The 30 Hz gain swings between 0.4 and 1.0, turning plain noise into a motor-like
        // flutter. It runs from 0.5 to 1.2, after the three key beeps and before the closing tone
        // at 1.22.
        var whirr = Multiply(BandPass(NoiseBurst(0.7, 141, 0.05, 0, 0.1), 300, 1800), t => 0.7 + 0.3 * Math.Sin(t * 2 * Math.PI * 30));
        Mix(x, whirr, 0.5, 0.7);
        Mix(x, Tone(0.2, 1760, 1760, Wave.Sine, 0.003, 0.08), 1.22, 0.4);
        return x;
    }

    public static float[] TrolleyRoll()
    {
        var x = Silence(1.4);
        var gen = new Noise(151);
        for (var t = 0.0; t < 1.25; t += 0.035 + gen.Unit() * 0.02)
            Mix(x, BandPass(NoiseBurst(0.02, (uint)(t * 1000) + 7, 0.001, 0.006), 1500, 5000), t, 0.35 + 0.2 * gen.Unit());
        // A 250 Hz low-pass removes most of the energy of white noise, hence the gain of 1.5 when
        // this is mixed in.
        var rumble = LowPass(NoiseBurst(1.4, 152, 0.1, 0, 0.3), 250);
        Mix(x, rumble, 0, 1.5);
        return Fade(x, 0.05, 0.2);
    }

    public static float[] LockerOpen()
    {
        var x = Silence(0.5);
        Mix(x, Clank(161, 700), 0, 0.7);
        Mix(x, Tone(0.35, 300, 500, Wave.Triangle, 0.02, 0.12), 0.06, 0.35);
        return x;
    }

    public static float[] LockerClose()
    {
        var x = Silence(0.4);
        Mix(x, Tone(0.12, 260, 180, Wave.Triangle, 0.005, 0.04), 0, 0.3);
        Mix(x, Clank(171, 500), 0.08, 0.9);
        return x;
    }

    private static float[] Clank(uint seed, double pitch)
    {
        var x = BandPass(NoiseBurst(0.12, seed, 0.0005, 0.02), pitch, pitch * 4);
        // The ratios are not whole numbers, which makes the ring sound like metal rather than a
        // musical note. Gain and decay are divided by the ratio, so higher partials are quieter
        // and shorter: 2.76 gets a gain of about 0.13 and a decay of 18 ms.
        foreach (var partial in new[] { 1.0, 2.76, 5.4 })
            Mix(x, Tone(0.25, pitch * partial, pitch * partial, Wave.Sine, 0.0005, 0.05 / partial), 0, 0.35 / partial);
        return x;
    }

    /// <summary>A sliding gate: a rolling rattle, ending in a clank when it closes.</summary>
    public static float[] CellDoor(bool opening)
    {
        var x = Silence(1.1);
        var roll = Multiply(BandPass(NoiseBurst(0.75, opening ? 181u : 182u, 0.08, 0, 0.15), 200, 1400), t => 0.8 + 0.2 * Math.Sin(t * 2 * Math.PI * 18));
        Mix(x, roll, 0, 0.8);
        var gen = new Noise(opening ? 183u : 184u);
        for (var t = 0.02; t < 0.7; t += 0.05 + 0.03 * gen.Unit())
            Mix(x, BandPass(NoiseBurst(0.015, (uint)(t * 997) + 5, 0.0005, 0.004), 1200, 5000), t, 0.25);
        // The clank sounds in both directions, as the roll dies away at 0.75: softer and higher
        // when opening (0.5 at 420 Hz), louder and lower when closing (0.9 at 360 Hz).
        Mix(x, Clank(opening ? 185u : 186u, opening ? 420 : 360), opening ? 0.72 : 0.74, opening ? 0.5 : 0.9);
        return Fade(x, 0, 0.05);
    }

    public static float[] ElevatorDoor()
    {
        var x = Silence(0.9);
        var slide = Multiply(BandPass(NoiseBurst(0.7, 191, 0.1, 0, 0.25), 200, 900), t => 1);
        Mix(x, slide, 0, 0.9);
        Mix(x, Tone(0.7, 110, 130, Wave.Sine, 0.1, 0, 0.25), 0, 0.25);
        Mix(x, Tone(0.12, 180, 140, Wave.Sine, 0.002, 0.04), 0.72, 0.4);
        return Fade(x, 0, 0.05);
    }

    public static float[] ElevatorChime()
    {
        var x = Silence(1.5);
        Mix(x, Bellish(Note(79), 1.0), 0, 0.6);
        Mix(x, Bellish(Note(72), 1.1), 0.4, 0.6);
        return Fade(x, 0, 0.05);
    }

    /// <summary>
    /// The finished loop is 3.0 seconds, which holds whole cycles of both tones: 270 at 90 Hz and
    /// 543 at 181 Hz. The crossfade therefore blends matching phases; a length or pitch that breaks
    /// this would make the hum partly cancel at the seam.
    /// </summary>
    public static float[] ElevatorRide()
    {
        var x = Tone(3.4, 90, 90, Wave.Sine, 0, 0, 0);
        Mix(x, Tone(3.4, 181, 181, Wave.Sine, 0, 0, 0), 0, 0.3);
        Mix(x, LowPass(NoiseBurst(3.4, 195, 0, 0, 0), 400), 0, 0.6);
        return MakeLoop(x, 0.4);
    }

    /// <summary>
    /// Decay times scale with the length, and the upper partials fade first: a 1.0 second bell uses
    /// 0.35, 0.2 and 0.1. The third partial, at 3.01 instead of 3, is slightly out of tune with the
    /// others.
    /// </summary>
    private static float[] Bellish(double f, double seconds)
    {
        var x = Tone(seconds, f, f, Wave.Sine, 0.002, seconds * 0.35);
        Mix(x, Tone(seconds, f * 2.0, f * 2.0, Wave.Sine, 0.002, seconds * 0.2), 0, 0.35);
        Mix(x, Tone(seconds, f * 3.01, f * 3.01, Wave.Sine, 0.001, seconds * 0.1), 0, 0.15);
        return x;
    }

    public static float[] BellRing()
    {
        var x = Silence(1.6);
        for (var i = 0; i < 3; i++)
            Mix(x, Bellish(Note(88), 1.2), i * 0.12, 0.5);
        return Fade(x, 0, 0.05);
    }

    public static float[] BinSwallow()
    {
        var x = Silence(0.7);
        Mix(x, Tone(0.35, 700, 160, Wave.Sine, 0.005, 0.12), 0, 0.7);
        Mix(x, DropSoft(), 0.3, 0.8);
        return x;
    }

    public static float[] SqueakToy()
    {
        var x = Silence(0.55);
        // The gain wobbles between 0.7 and 1.3 at 35 Hz for a rubbery flutter. This squeak ends at
        // 0.22, before the falling one starts at 0.26.
        var squeak = Multiply(Tone(0.22, 1300, 1800, Wave.Soft, 0.01, 0, 0.05), t => 1 + 0.3 * Math.Sin(t * 2 * Math.PI * 35));
        Mix(x, LowPass(squeak, 5000), 0, 0.7);
        Mix(x, LowPass(Tone(0.2, 1700, 1200, Wave.Soft, 0.01, 0, 0.05), 5000), 0.26, 0.6);
        return x;
    }

    public static float[] ChairCreak(uint seed, double pitch)
    {
        var gen = new Noise(seed);
        var x = Silence(1.2);
        // Gives four creaks, at 0, 0.33, 0.66 and 0.99. The last would end at 1.21, just past the
        // 1.2 second buffer, so the closing Fade is what brings it down to silence.
        for (var t = 0.0; t < 1.0; t += 0.33)
        {
            var f = pitch * (0.9 + 0.2 * gen.Unit());
            var creak = Multiply(Tone(0.22, f, f * 1.3, Wave.Saw, 0.03, 0, 0.06), u => 0.6 + 0.4 * Math.Sin(u * 2 * Math.PI * 40));
            Mix(x, LowPass(creak, 2500), t, 0.5);
        }
        return Fade(x, 0, 0.05);
    }

    public static float[] ChairBounce()
    {
        var x = Silence(1.2);
        for (var i = 0; i < 3; i++)
            Mix(x, Tone(0.3, 180, 420, Wave.Sine, 0.005, 0.1), i * 0.36, 0.7);
        return x;
    }

    public static float[] ChairSpin()
    {
        var x = Multiply(Tone(1.4, 300, 300, Wave.Triangle, 0.1, 0, 0.3), t => 0.6 + 0.4 * Math.Sin(t * 2 * Math.PI * 3));
        Mix(x, Tone(1.4, 600, 620, Wave.Sine, 0.1, 0, 0.3), 0, 0.2);
        return x;
    }

    public static float[] ScannerBeep()
    {
        var x = Silence(0.3);
        Mix(x, Tone(0.09, 1980, 1980, Wave.Sine, 0.003, 0, 0.02), 0, 0.8);
        Mix(x, Tone(0.09, 3960, 3960, Wave.Sine, 0.003, 0, 0.02), 0, 0.15);
        Mix(x, Tone(0.12, 2640, 2640, Wave.Sine, 0.003, 0, 0.03), 0.14, 0.8);
        return x;
    }

    public static float[] CashRegister()
    {
        var x = Silence(1.0);
        Mix(x, Clank(201, 900), 0, 0.5);
        // BellRing is 1.6 seconds long, but only its first 0.9 fits here; the Fade below keeps the
        // cut from clicking.
        Mix(x, BellRing(), 0.1, 0.6);
        return Fade(x, 0, 0.05);
    }

    public static float[] VendingDispense()
    {
        var x = Silence(1.3);
        var motor = Multiply(BandPass(NoiseBurst(0.6, 211, 0.03, 0, 0.08), 150, 900), t => 0.7 + 0.3 * Math.Sin(t * 2 * Math.PI * 25));
        Mix(x, motor, 0, 0.8);
        Mix(x, Tone(0.6, 140, 160, Wave.Triangle, 0.03, 0, 0.08), 0, 0.3);
        // The drop waits until the motor has stopped at 0.6, and the clank follows it by 0.02
        // seconds so the two are heard as one landing.
        Mix(x, DropSoft(), 0.7, 1.0);
        Mix(x, Clank(212, 300), 0.72, 0.5);
        return x;
    }

    public static float[] BagRustle()
    {
        var x = Silence(0.6);
        var gen = new Noise(221);
        for (var t = 0.0; t < 0.45; t += 0.015 + 0.03 * gen.Unit())
            Mix(x, HighPass(NoiseBurst(0.04, (uint)(t * 3331) + 9, 0.002, 0.01), 2000), t, 0.3 + 0.4 * gen.Unit());
        return Fade(x, 0.01, 0.08);
    }

    public static float[] PencilScribble()
    {
        var noise = BandPass(NoiseBurst(1.0, 231, 0.02, 0, 0.1), 1500, 6000);
        // Taking the absolute value doubles the rate, so a 4 Hz sine gives eight strokes a second.
        // The gain never falls below 0.4, which keeps the strokes joined.
        return Multiply(noise, t => 0.4 + 0.6 * Math.Abs(Math.Sin(t * 2 * Math.PI * 4)));
    }

    public static float[] EraserRub()
    {
        var noise = BandPass(NoiseBurst(0.9, 241, 0.02, 0, 0.1), 300, 1800);
        return Multiply(noise, t => 0.3 + 0.7 * Math.Abs(Math.Sin(t * 2 * Math.PI * 3)));
    }

    /// <summary>
    /// Loops without MakeLoop, because the clip ends in silence. The two ticks sit at 0 and 0.5 in
    /// a buffer of exactly 1.0, so the beat stays even across the seam; the length must remain
    /// twice the gap.
    /// </summary>
    public static float[] ClockTick()
    {
        var x = Silence(1.0);
        Mix(x, BandPass(NoiseBurst(0.03, 251, 0.0005, 0.006), 2000, 7000), 0, 1);
        Mix(x, Tone(0.04, 3000, 2800, Wave.Sine, 0.0005, 0.008), 0, 0.5);
        Mix(x, BandPass(NoiseBurst(0.03, 252, 0.0005, 0.006), 1200, 5000), 0.5, 0.8);
        Mix(x, Tone(0.04, 2200, 2000, Wave.Sine, 0.0005, 0.008), 0.5, 0.5);
        return x;
    }

    public static float[] TvSwitch()
    {
        var x = Silence(0.6);
        Mix(x, LampClick(), 0, 0.8);
        Mix(x, Tone(0.4, 300, 1500, Wave.Sine, 0.01, 0.15), 0.05, 0.5);
        return x;
    }

    public static float[] FireCrackle()
    {
        var rumble = LowPass(NoiseBurst(3.4, 261, 0, 0, 0), 300);
        var gen = new Noise(262);
        var x = new float[rumble.Length];
        for (var i = 0; i < x.Length; i++)
            x[i] = rumble[i] * 1.5f;
        for (var t = 0.0; t < 3.3; t += 0.05 + gen.Unit() * 0.2)
            Mix(x, BandPass(NoiseBurst(0.012, (uint)(t * 1777) + 3, 0.0005, 0.003), 1000, 6000), t, 0.3 + 0.5 * gen.Unit());
        return MakeLoop(x, 0.4);
    }

    public static float[] PlantGrow()
    {
        var x = Tone(0.7, 300, 900, Wave.Sine, 0.05, 0, 0.2);
        var y = Pad(x, 1.0);
        Mix(y, Sparkle(0.7, 271), 0.25, 0.5);
        return Fade(y, 0, 0.05);
    }

    public static float[] HitSparkle() => Sparkle(0.7, 281);

    /// <summary>
    /// Returns a new buffer of the given length with x at its start, leaving x unchanged. A shorter
    /// x is followed by silence, and a longer one is cut off at the end.
    /// </summary>
    public static float[] Pad(float[] x, double seconds)
    {
        var y = Silence(seconds);
        Mix(y, x, 0);
        return y;
    }
}
