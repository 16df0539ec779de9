namespace ToyboxTown.Tools.SoundSynth;

/// <summary>The building blocks every recipe is made of: tones, noise, envelopes, filters and mixing.</summary>
public static class Dsp
{
    public const int Rate = 44100;

    public enum Wave { Sine, Triangle, Soft, Saw }

    public static float[] Silence(double seconds, int rate = Rate) => new float[(int)Math.Round(seconds * rate)];

    /// <summary>A tone gliding exponentially from f0 to f1, with a linear attack and an exponential decay
    /// (decay = time constant in seconds; 0 holds the level) and a short release at the end.</summary>
    public static float[] Tone(double seconds, double f0, double f1, Wave wave, double attack = 0.005,
        double decay = 0, double release = 0.02, int rate = Rate)
    {
        var n = (int)Math.Round(seconds * rate);
        var x = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var f = f0 * Math.Pow(f1 / f0, t / seconds);
            phase += f / rate;
            x[i] = (float)(Shape(wave, phase) * Envelope(t, seconds, attack, decay, release));
        }
        return x;
    }

    public static double Shape(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Wave.Soft => Math.Tanh(2.5 * Math.Sin(2 * Math.PI * p)) / Math.Tanh(2.5),
            _ => 0.6 * (2 * p - 1) + 0.4 * Math.Sin(2 * Math.PI * p),
        };
    }

    public static double Envelope(double t, double length, double attack, double decay, double release)
    {
        var a = attack > 0 ? Math.Min(1, t / attack) : 1;
        var d = decay > 0 ? Math.Exp(-Math.Max(0, t - attack) / decay) : 1;
        var r = release > 0 ? Math.Min(1, Math.Max(0, (length - t) / release)) : 1;
        return a * d * r;
    }

    /// <summary>White noise shaped by the same envelope as <see cref="Tone"/>.</summary>
    public static float[] NoiseBurst(double seconds, uint seed, double attack = 0.002, double decay = 0, double release = 0.02, int rate = Rate)
    {
        var n = (int)Math.Round(seconds * rate);
        var noise = new Noise(seed);
        var x = new float[n];
        for (var i = 0; i < n; i++)
            x[i] = (float)(noise.Next() * Envelope((double)i / rate, seconds, attack, decay, release));
        return x;
    }

    /// <summary>A plucked string (Karplus-Strong), for the guitar.</summary>
    public static float[] Pluck(double seconds, double frequency, uint seed, double damping = 0.996, int rate = Rate)
    {
        var n = (int)Math.Round(seconds * rate);
        var period = Math.Max(2, (int)Math.Round(rate / frequency));
        var noise = new Noise(seed);
        var line = new float[period];
        for (var i = 0; i < period; i++)
            line[i] = noise.Next() * 0.8f;
        // A softer pick: smooth the initial burst so the string starts warm rather than bright.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 1; i < period; i++)
                line[i] = 0.5f * (line[i] + line[i - 1]);
        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            var j = i % period;
            var next = line[(j + 1) % period];
            x[i] = line[j];
            line[j] = (float)(damping * 0.5 * (line[j] + next));
        }
        return Fade(x, 0.001, 0.03, rate);
    }

    public static float[] LowPass(float[] x, double cutoff, int rate = Rate)
    {
        var y = new float[x.Length];
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / rate);
        double s = 0;
        for (var i = 0; i < x.Length; i++)
            y[i] = (float)(s += a * (x[i] - s));
        return y;
    }

    /// <summary>Low-pass for a loop: the filter starts from the state the loop's end leaves it in, so the
    /// seam stays as smooth as the rest.</summary>
    public static float[] LowPassLooped(float[] x, double cutoff, int rate = Rate)
    {
        var warm = Math.Min(x.Length, rate / 10);
        var extended = new float[warm + x.Length];
        Array.Copy(x, x.Length - warm, extended, 0, warm);
        Array.Copy(x, 0, extended, warm, x.Length);
        return LowPass(extended, cutoff, rate)[warm..];
    }

    public static float[] HighPass(float[] x, double cutoff, int rate = Rate)
    {
        var low = LowPass(x, cutoff, rate);
        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
            y[i] = x[i] - low[i];
        return y;
    }

    /// <summary>Band-pass as a low-pass of a high-pass; gentle slopes suit soft effects.</summary>
    public static float[] BandPass(float[] x, double low, double high, int rate = Rate) =>
        LowPass(LowPass(HighPass(HighPass(x, low, rate), low, rate), high, rate), high, rate);

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at a time offset.</summary>
    public static void Mix(float[] target, float[] source, double at, double gain = 1, int rate = Rate)
    {
        var start = (int)Math.Round(at * rate);
        for (var i = 0; i < source.Length && start + i < target.Length; i++)
            if (start + i >= 0)
                target[start + i] += (float)(source[i] * gain);
    }

    /// <summary>Mixes with wrap-around, so a note that rings past the end sounds at the start of a loop.</summary>
    public static void MixWrapped(float[] target, float[] source, double at, double gain, int rate)
    {
        var start = (int)Math.Round(at * rate);
        for (var i = 0; i < source.Length; i++)
            target[((start + i) % target.Length + target.Length) % target.Length] += (float)(source[i] * gain);
    }

    public static float[] Fade(float[] x, double fadeIn, double fadeOut, int rate = Rate)
    {
        var y = (float[])x.Clone();
        var fi = (int)(fadeIn * rate);
        var fo = (int)(fadeOut * rate);
        for (var i = 0; i < fi && i < y.Length; i++)
            y[i] *= (float)i / fi;
        for (var i = 0; i < fo && i < y.Length; i++)
            y[y.Length - 1 - i] *= (float)i / fo;
        return y;
    }

    public static float[] Multiply(float[] x, Func<double, double> gain, int rate = Rate)
    {
        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
            y[i] = (float)(x[i] * gain((double)i / rate));
        return y;
    }

    /// <summary>Makes a clip loop without a click: its last <paramref name="overlap"/> seconds are folded
    /// over its start with a crossfade, so the end runs straight into the beginning.</summary>
    public static float[] MakeLoop(float[] x, double overlap, int rate = Rate)
    {
        var f = (int)(overlap * rate);
        var n = x.Length - f;
        var y = new float[n];
        Array.Copy(x, y, n);
        for (var i = 0; i < f; i++)
        {
            var w = (float)i / f;
            y[i] = x[i] * w + x[n + i] * (1 - w);
        }
        return y;
    }

    /// <summary>Equal-tempered pitch: MIDI note number to hertz.</summary>
    public static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}
