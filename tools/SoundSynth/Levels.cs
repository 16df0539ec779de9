namespace ToyboxTown.Tools.SoundSynth;

/// <summary>
/// Level rules every clip obeys so that none startles: the peak is brought to -3 dBFS, unless the clip is dense
/// enough that its loudest 400 ms would then be louder than -11 dBFS RMS, in which case the whole clip is turned
/// down to that ceiling. Music sits lower: its loudest 400 ms is brought to <see cref="MusicLoudness"/>, well under
/// the effects, so it plays beneath them. The checks then confirm peak, loudness, length and clean ends.
/// </summary>
public static class Levels
{
    public const double PeakTarget = -3.0;
    public const double LoudnessCeiling = -11.0;
    public const double LoudnessFloor = -32.0;
    public const double LowestPeak = -9.0;
    public const double MusicLoudness = -25.0;

    /// <summary>Brings a clip to the level its kind is heard at.</summary>
    public static float[] Normalize(float[] x, int rate, ClipKind kind) =>
        kind == ClipKind.Music ? NormalizeMusic(x, rate) : Normalize(x, rate);

    /// <summary>Scales music so its loudest 400 ms lies at <see cref="MusicLoudness"/> (and its peak under the target).</summary>
    public static float[] NormalizeMusic(float[] x, int rate)
    {
        var loudness = ShortTermLoudness(x, rate);
        if (double.IsNegativeInfinity(loudness))
            return x;
        var gain = Math.Pow(10, (MusicLoudness - loudness) / 20);
        gain = Math.Min(gain, Math.Pow(10, PeakTarget / 20) / Peak(x));
        return x.Select(s => (float)(s * gain)).ToArray();
    }

    public static float[] Normalize(float[] x, int rate)
    {
        var peak = Peak(x);
        if (peak <= 0)
            return x;
        var gain = Math.Pow(10, PeakTarget / 20) / peak;
        var loudness = ShortTermLoudness(x, rate) + 20 * Math.Log10(gain);
        if (loudness > LoudnessCeiling)
            gain *= Math.Pow(10, (LoudnessCeiling - loudness) / 20);
        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
            y[i] = (float)(x[i] * gain);
        return y;
    }

    public static double Peak(float[] x) => x.Length == 0 ? 0 : x.Max(s => Math.Abs(s));

    public static double Decibels(double amplitude) => amplitude <= 0 ? double.NegativeInfinity : 20 * Math.Log10(amplitude);

    /// <summary>The loudest 400 ms window's RMS level in dBFS (the whole clip when it is shorter).</summary>
    public static double ShortTermLoudness(float[] x, int rate)
    {
        var window = Math.Min(x.Length, (int)(0.4 * rate));
        if (window == 0)
            return double.NegativeInfinity;
        var hop = Math.Max(1, (int)(0.05 * rate));
        double best = 0;
        for (var start = 0; start + window <= x.Length; start += hop)
        {
            double sum = 0;
            for (var i = start; i < start + window; i++)
                sum += x[i] * (double)x[i];
            best = Math.Max(best, sum / window);
        }
        return 10 * Math.Log10(best + 1e-20);
    }

    /// <summary>Every rule the clip breaks, empty when it is fine. Works on the 16-bit samples as written.</summary>
    public static List<string> Problems(ClipRecipe recipe, float[] x, int rate)
    {
        var problems = new List<string>();
        var seconds = (double)x.Length / rate;
        if (seconds < recipe.MinSeconds || seconds > recipe.MaxSeconds)
            problems.Add($"length {seconds:0.00} s outside {recipe.MinSeconds}-{recipe.MaxSeconds} s");
        var peak = Decibels(Peak(x));
        var lowestPeak = recipe.Kind == ClipKind.Music ? double.NegativeInfinity : LowestPeak;
        if (peak > PeakTarget + 0.05 || peak < lowestPeak)
            problems.Add($"peak {peak:0.0} dBFS, wanted between {lowestPeak} and {PeakTarget}");
        var loudness = ShortTermLoudness(x, rate);
        var (floor, ceiling) = recipe.Kind == ClipKind.Music ? (MusicLoudness - 1, MusicLoudness) : (LoudnessFloor, LoudnessCeiling);
        if (loudness > ceiling + 0.1 || loudness < floor)
            problems.Add($"loudness {loudness:0.0} dBFS, wanted between {floor} and {ceiling}");
        if (x.Length > 1)
        {
            if (recipe.Kind is ClipKind.Loop or ClipKind.Music)
            {
                // The step across the loop point must look like an ordinary step inside the clip.
                var jump = Math.Abs(x[^1] - x[0]);
                var typical = 0.0;
                for (var i = 1; i < x.Length; i++)
                    typical += Math.Abs(x[i] - x[i - 1]);
                typical /= x.Length - 1;
                if (jump > typical * 4 + 1e-3)
                    problems.Add($"loop seam jumps {jump:0.000}, an ordinary step is {typical:0.000}");
            }
            else if (Math.Abs(x[0]) > 0.02 || Math.Abs(x[^1]) > 0.02)
                problems.Add($"starts or ends with a click ({x[0]:0.000} ... {x[^1]:0.000})");
        }
        return problems;
    }
}
