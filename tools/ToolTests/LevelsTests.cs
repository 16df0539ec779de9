/*
 * Feeds synthesized signals through Levels.Normalize and Levels.Problems to pin down both sides of
 * the level rules: sounds that must pass and sounds that must be reported. Reports are recognised
 * by how their text starts, so rewording a message in Levels can break these tests.
 */
using ToyboxTown.Tools.SoundSynth;

namespace ToyboxTown.Tools.Tests;

public sealed class LevelsTests
{
    /// <summary>
    /// The recipe only supplies the limits; the samples to judge are handed to Problems separately,
    /// so its own generator is empty.
    /// </summary>
    private static readonly ClipRecipe EffectRule = new("test", ClipKind.Effect, () => [], 0.01, 5);
    private static readonly ClipRecipe LoopRule = new("test", ClipKind.Loop, () => [], 0.01, 5);

    [Fact]
    public void A_short_click_is_raised_to_a_peak_of_minus_three_dbfs()
    {
        var click = Levels.Normalize(Dsp.Tone(0.05, 1000, 800, Dsp.Wave.Sine, 0.001, 0.01), Dsp.Rate);
        Assert.Equal(-3.0, Levels.Decibels(Levels.Peak(click)), 2);
        Assert.Empty(Levels.Problems(EffectRule, click, Dsp.Rate));
    }

    [Fact]
    public void A_dense_tone_is_held_at_the_loudness_ceiling_instead_of_the_peak_target()
    {
        var hum = Levels.Normalize(Dsp.Tone(1.0, 440, 440, Dsp.Wave.Soft, 0.01, 0, 0.05), Dsp.Rate);
        Assert.Equal(Levels.LoudnessCeiling, Levels.ShortTermLoudness(hum, Dsp.Rate), 1);
        // A peak below the target shows that the loudness ceiling, not the peak, set the gain.
        Assert.True(Levels.Decibels(Levels.Peak(hum)) < Levels.PeakTarget);
    }

    [Fact]
    public void The_checks_catch_a_clipped_peak_a_click_at_the_end_and_a_wrong_length()
    {
        var loud = Dsp.Tone(0.5, 440, 440, Dsp.Wave.Sine, 0.01, 0, 0);
        for (var i = 0; i < loud.Length; i++)
            loud[i] *= 0.99f;
        loud[^1] = 0.5f;
        var problems = Levels.Problems(EffectRule with { MaxSeconds = 0.2 }, loud, Dsp.Rate);
        Assert.Contains(problems, p => p.StartsWith("peak"));
        Assert.Contains(problems, p => p.StartsWith("starts or ends with a click"));
        Assert.Contains(problems, p => p.StartsWith("length"));
    }

    [Fact]
    public void A_folded_loop_runs_into_its_start_while_a_cut_tone_does_not()
    {
        var tone = Dsp.Tone(1.3, 330, 330, Dsp.Wave.Sine, 0, 0, 0);
        // 1.0123 s of 330 Hz is about 334.06 cycles, so the cut stops inside a cycle and the wave
        // jumps on returning to its start.
        var cut = tone[..(int)(1.0123 * Dsp.Rate)];
        Assert.Contains(Levels.Problems(LoopRule, Levels.Normalize(cut, Dsp.Rate), Dsp.Rate), p => p.StartsWith("loop seam"));
        var folded = Dsp.MakeLoop(Dsp.NoiseBurst(1.3, 5, 0, 0, 0), 0.3);
        Assert.DoesNotContain(Levels.Problems(LoopRule, Levels.Normalize(folded, Dsp.Rate), Dsp.Rate), p => p.StartsWith("loop seam"));
    }
}
