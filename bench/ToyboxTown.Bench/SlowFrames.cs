namespace ToyboxTown.Bench;

/// <summary>
/// Why the frames above the 95th percentile of a play run cost what they did: the backdrop redrawn whole, a large
/// part of it redrawn, the frame drawn without it, a collection, a texture loaded or freed; and, for all of them, the
/// bare loop's time replaying those same frames and the engine's time before drawing. A slow frame whose replay is
/// as quick as any other's drew nothing dearer: its time was spent outside the draws (the machine's load).
/// </summary>
internal sealed class SlowFrames
{
    /// <summary>Pixels redrawn from which a part of the backdrop counts as large (a tenth of 1920 x 1080).</summary>
    public const float LargeRedraw = 207_360;

    /// <param name="Engine">The whole frame, ms.</param>
    /// <param name="Bare">The bare loop replaying its draws, ms.</param>
    /// <param name="Update">The frame up to its drawing, ms.</param>
    public readonly record struct Frame(double Engine, double Bare, double Update, bool Shown, float Redrawn, bool Collected, bool TexturesChanged);

    private readonly Frame[] _frames;
    private readonly double _p95;

    public SlowFrames(Frame[] frames)
    {
        _frames = frames;
        _p95 = new FrameTimes(frames.Select(f => f.Engine)).P95;
    }

    public IEnumerable<Frame> Slow => _frames.Where(f => f.Engine > _p95);

    public override string ToString()
    {
        var slow = Slow.ToList();
        if (slow.Count == 0) return "no frame above the 95th percentile";
        var whole = slow.Count(f => f.Shown && f.Redrawn >= 1920f * 1080);
        var large = slow.Count(f => f.Shown && f.Redrawn >= LargeRedraw && f.Redrawn < 1920f * 1080);
        var direct = slow.Count(f => !f.Shown);
        var gc = slow.Count(f => f.Collected);
        var textures = slow.Count(f => f.TexturesChanged);
        var plain = slow.Count(f => f.Shown && f.Redrawn < LargeRedraw && !f.Collected && !f.TexturesChanged);
        return $"{slow.Count} frames above p95 {_p95:F2} ms: backdrop redrawn whole {whole}, a large part of it (over {LargeRedraw / 1e3:F0} K pixels) {large}, "
            + $"drawn without it {direct}, a collection {gc}, a texture loaded or freed {textures}, none of these {plain}; "
            + $"their bare replay median {Median(slow.Select(f => f.Bare)):F2} ms (all frames {Median(_frames.Select(f => f.Bare)):F2}), "
            + $"their update median {Median(slow.Select(f => f.Update)):F2} ms (all frames {Median(_frames.Select(f => f.Update)):F2})";
    }

    private static double Median(IEnumerable<double> times) => new FrameTimes(times).Median;
}
