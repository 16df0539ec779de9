using static ToyboxTown.Tools.SoundSynth.Dsp;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>The voices of the things in the house: pets, toys, the radio, the oven, the door, the pictures.</summary>
public static class HouseEffects
{
    /// <summary>A cat's "mew": a nasal tone that rises and falls, with a soft vowel formant.</summary>
    public static float[] CatMeow()
    {
        var x = Silence(0.75);
        // The pitch contour: up on "me", down on "ow".
        var sung = new float[(int)(0.6 * Rate)];
        var phase = 0.0;
        for (var i = 0; i < sung.Length; i++)
        {
            var t = (double)i / Rate;
            var f = 560 + 380 * Math.Sin(Math.PI * Math.Min(1, t / 0.55));
            phase += f / Rate;
            sung[i] = (float)(Shape(Wave.Saw, phase) * Envelope(t, 0.6, 0.05, 0, 0.2));
        }
        Mix(x, BandPass(sung, 700, 3200), 0.02, 0.9);
        Mix(x, LowPass(sung, 1200), 0.02, 0.4);
        return Fade(x, 0, 0.05);
    }

    /// <summary>A small dog's two barks: a noisy, falling burst each.</summary>
    public static float[] DogBark()
    {
        var x = Silence(0.8);
        for (var i = 0; i < 2; i++)
        {
            var at = 0.02 + i * 0.32;
            Mix(x, BandPass(Tone(0.16, 520, 300, Wave.Saw, 0.004, 0.06), 300, 2500), at, 0.8);
            Mix(x, BandPass(NoiseBurst(0.12, (uint)(900 + i), 0.002, 0.04), 500, 3000), at, 0.45);
        }
        return x;
    }

    /// <summary>Wrapping paper torn open, then a bright little chime.</summary>
    public static float[] GiftOpen()
    {
        var x = Silence(1.2);
        var gen = new Noise(910);
        for (var t = 0.0; t < 0.35; t += 0.03 + gen.Unit() * 0.03)
            Mix(x, BandPass(NoiseBurst(0.05, (uint)(t * 9000) + 911, 0.002, 0.015), 1500, 7000), t, 0.5);
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
            Mix(x, Tone(0.5, Note(notes[i]), Note(notes[i]), Wave.Sine, 0.002, 0.15), 0.4 + i * 0.07, 0.45);
        return Fade(x, 0, 0.05);
    }

    /// <summary>A toy car's motor revving away: a buzzing tone that climbs and fades.</summary>
    public static float[] CarDrive()
    {
        var motor = Tone(0.9, 90, 220, Wave.Saw, 0.03, 0, 0.3);
        var wobble = Multiply(motor, t => 0.7 + 0.3 * Math.Sin(2 * Math.PI * 28 * t));
        var x = LowPass(wobble, 1800);
        Mix(x, BandPass(NoiseBurst(0.9, 920, 0.05, 0, 0.3), 800, 3000), 0, 0.15);
        return Fade(x, 0.01, 0.25);
    }

    /// <summary>A little tune from the radio: two bars on a bright square-ish voice over a bass.</summary>
    public static float[] RadioTune()
    {
        var x = Silence(2.3);
        (int note, double beats)[] melody =
            [(72, 1), (76, 1), (79, 1), (76, 1), (77, 1), (81, 1), (79, 2), (76, 1), (72, 1), (74, 2)];
        var beat = 0.16;
        var at = 0.0;
        foreach (var (note, beats) in melody)
        {
            Mix(x, Tone(beats * beat * 0.95, Note(note), Note(note), Wave.Soft, 0.004, 0.12), at, 0.5);
            at += beats * beat;
        }
        int[] bass = [48, 43, 45, 41, 48, 43];
        for (var i = 0; i < bass.Length; i++)
            Mix(x, Tone(0.3, Note(bass[i]), Note(bass[i]), Wave.Triangle, 0.005, 0.12), i * 0.32, 0.45);
        // A radio sounds small: keep the middle of the band.
        return Fade(BandPass(x, 180, 5000), 0, 0.1);
    }

    /// <summary>The oven door opening with a thump, then its timer's ding.</summary>
    public static float[] OvenDing()
    {
        var x = Silence(1.3);
        Mix(x, LowPass(NoiseBurst(0.08, 930, 0.002, 0.03), 900), 0, 0.6);
        Mix(x, Tone(0.12, 140, 90, Wave.Sine, 0.003, 0.04), 0, 0.6);
        Mix(x, Tone(1.0, 1568, 1568, Wave.Sine, 0.002, 0.3), 0.2, 0.5);
        Mix(x, Tone(0.8, 3136, 3136, Wave.Sine, 0.002, 0.15), 0.2, 0.15);
        return Fade(x, 0, 0.05);
    }

    /// <summary>A wooden door swinging open on a small creak, or shut with a knock.</summary>
    public static float[] Door(bool open)
    {
        var x = Silence(0.9);
        if (open)
        {
            var creak = Multiply(Tone(0.5, 300, 520, Wave.Saw, 0.05, 0, 0.1), t => 0.6 + 0.4 * Math.Sin(2 * Math.PI * 45 * t));
            Mix(x, LowPass(creak, 2200), 0, 0.45);
            Mix(x, LowPass(NoiseBurst(0.3, 940, 0.05, 0, 0.15), 1200), 0.1, 0.3);
        }
        else
        {
            Mix(x, LowPass(NoiseBurst(0.25, 941, 0.05, 0, 0.1), 1000), 0, 0.3);
            Mix(x, Tone(0.18, 120, 80, Wave.Sine, 0.002, 0.05), 0.25, 0.9);
            Mix(x, LowPass(NoiseBurst(0.06, 942, 0.001, 0.02), 2000), 0.25, 0.6);
        }
        return Fade(x, 0, 0.05);
    }

    /// <summary>A picture on the wall wobbling on its nail: a light wooden tap and a boing.</summary>
    public static float[] PictureBoing()
    {
        var x = Silence(0.7);
        Mix(x, BandPass(NoiseBurst(0.03, 950, 0.001, 0.008), 800, 4000), 0, 0.5);
        var boing = Multiply(Tone(0.5, 260, 420, Wave.Sine, 0.005, 0.2), t => 1 + 0.25 * Math.Sin(2 * Math.PI * 9 * t));
        Mix(x, boing, 0.02, 0.7);
        return Fade(x, 0, 0.05);
    }

    /// <summary>China touching china: two short bright rings.</summary>
    public static float[] DishClink()
    {
        var x = Silence(0.6);
        Mix(x, Tone(0.4, 2640, 2640, Wave.Sine, 0.001, 0.08), 0, 0.5);
        Mix(x, Tone(0.4, 3960, 3960, Wave.Sine, 0.001, 0.05), 0, 0.2);
        Mix(x, Tone(0.35, 2960, 2960, Wave.Sine, 0.001, 0.07), 0.09, 0.4);
        return Fade(x, 0, 0.05);
    }

    /// <summary>A ball bouncing three times, each lower and quicker.</summary>
    public static float[] BallBounce()
    {
        var x = Silence(0.9);
        double[] at = [0, 0.32, 0.55];
        for (var i = 0; i < at.Length; i++)
            Mix(x, Tone(0.12, 220, 110, Wave.Sine, 0.002, 0.04), at[i], 0.9 - i * 0.25);
        return x;
    }

    /// <summary>Pages riffled through: a run of soft paper flicks.</summary>
    public static float[] BookFlip()
    {
        var x = Silence(0.7);
        for (var i = 0; i < 6; i++)
            Mix(x, BandPass(NoiseBurst(0.05, (uint)(960 + i), 0.004, 0.02), 1200, 6000), i * 0.08, 0.5 + 0.05 * i);
        return Fade(x, 0, 0.05);
    }

    /// <summary>A toy robot's beep-boop.</summary>
    public static float[] RobotBeep()
    {
        var x = Silence(0.7);
        Mix(x, Tone(0.14, 880, 880, Wave.Triangle, 0.003, 0, 0.02), 0, 0.5);
        Mix(x, Tone(0.14, 660, 660, Wave.Triangle, 0.003, 0, 0.02), 0.18, 0.5);
        Mix(x, Tone(0.2, 990, 1320, Wave.Triangle, 0.003, 0, 0.04), 0.36, 0.5);
        return x;
    }

    /// <summary>The alarm clock's bell ringing briefly.</summary>
    public static float[] AlarmRing()
    {
        var x = Silence(1.0);
        for (var t = 0.0; t < 0.7; t += 0.05)
            Mix(x, Tone(0.05, 2100, 2100, Wave.Soft, 0.001, 0.02), t, 0.35);
        return Fade(x, 0, 0.2);
    }

    /// <summary>A camera's shutter: click, whirr, click.</summary>
    public static float[] CameraClick()
    {
        var x = Silence(0.5);
        Mix(x, HighPass(NoiseBurst(0.02, 970, 0.0005, 0.005), 2000), 0, 0.8);
        Mix(x, BandPass(NoiseBurst(0.15, 971, 0.01, 0, 0.03), 2500, 6000), 0.04, 0.15);
        Mix(x, HighPass(NoiseBurst(0.02, 972, 0.0005, 0.005), 2000), 0.2, 0.6);
        return x;
    }

    /// <summary>A soft cushion pressed: a low puff of air.</summary>
    public static float[] CushionPuff()
    {
        var x = Silence(0.5);
        Mix(x, LowPass(NoiseBurst(0.3, 980, 0.02, 0.08), 700), 0, 0.8);
        Mix(x, Tone(0.2, 150, 90, Wave.Sine, 0.01, 0.06), 0, 0.4);
        return Fade(x, 0, 0.05);
    }
}
