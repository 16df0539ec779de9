/*
 * Checks the easing functions against reference equations, then tweens running in a host. The
 * easing part evaluates an ease at sample points with both Reference and the engine and allows a
 * small difference. The tween part creates nodes in a scene, starts tweens on them, steps the host
 * by seconds and reads back the values the tweens wrote. Finishing, killing, pausing, freezing and
 * destroying are told apart by the value left behind and by whether the completion action ran.
 * Time.Scale is static, so the expected values depend on a new host starting at scale 1.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class TweenTests
{
    // ---- the easing equations --------------------------------------------------------------------------------

    /// <summary>
    /// Reference easing equations in their classic (t, b, c, d) form, in double precision, with the classic defaults:
    /// overshoot s = 1.70158 for the back eases; elastic amplitude c and period d * 0.3 (d * 0.45 in-out).
    /// </summary>
    private static double Reference(Ease ease, double t)
    {
        // With b = 0, c = 1 and d = 1 the equations map progress 0..1 to an eased value that
        // starts at 0 and ends at 1. The constants are doubles, so c / 2 is 0.5 and not an integer
        // division.
        const double b = 0, c = 1, d = 1, s = 1.70158;
        switch (ease)
        {
            case Ease.Linear: return c * t / d + b;
            case Ease.InSine: return -c * Math.Cos(t / d * (Math.PI / 2)) + c + b;
            case Ease.OutSine: return c * Math.Sin(t / d * (Math.PI / 2)) + b;
            case Ease.InOutSine: return -c / 2 * (Math.Cos(Math.PI * t / d) - 1) + b;
            case Ease.InQuad: t /= d; return c * t * t + b;
            case Ease.OutQuad: t /= d; return -c * t * (t - 2) + b;
            case Ease.InOutQuad:
                // The in-out eases double t, so the first half runs over 0..1 and the second over
                // 1..2, which is then shifted back. For t = 0.75: 1.5, then 0.5, and -0.5 * (0.5 *
                // -1.5 - 1) = 0.875.
                t /= d / 2;
                if (t < 1) return c / 2 * t * t + b;
                t--;
                return -c / 2 * (t * (t - 2) - 1) + b;
            case Ease.InCubic: t /= d; return c * t * t * t + b;
            case Ease.OutCubic: t = t / d - 1; return c * (t * t * t + 1) + b;
            case Ease.InOutCubic:
                t /= d / 2;
                if (t < 1) return c / 2 * t * t * t + b;
                // Shifting by 2 puts the second half on -1..0, where the odd power is negative and
                // climbs to 0. For t = 0.75: 1.5 - 2 = -0.5, so (-0.125 + 2) / 2 = 0.9375.
                t -= 2;
                return c / 2 * (t * t * t + 2) + b;
            case Ease.InQuart: t /= d; return c * t * t * t * t + b;
            case Ease.OutQuart: t = t / d - 1; return -c * (t * t * t * t - 1) + b;
            case Ease.InOutQuart:
                t /= d / 2;
                if (t < 1) return c / 2 * t * t * t * t + b;
                t -= 2;
                // An even power stays positive on -1..0, hence the signs opposite to the cubic and
                // quintic forms: at t = 0.75, -0.5 * (0.0625 - 2) = 0.96875.
                return -c / 2 * (t * t * t * t - 2) + b;
            case Ease.InQuint: t /= d; return c * t * t * t * t * t + b;
            case Ease.OutQuint: t = t / d - 1; return c * (t * t * t * t * t + 1) + b;
            case Ease.InOutQuint:
                t /= d / 2;
                if (t < 1) return c / 2 * t * t * t * t * t + b;
                t -= 2;
                return c / 2 * (t * t * t * t * t + 2) + b;
            // The exponential never reaches 0 by itself: at t = 0 it gives 2^-10, about 0.00098,
            // which is far above the tolerance of the comparison. The exact end cases of the other
            // expo eases are there for the same reason.
            case Ease.InExpo: return t == 0 ? b : c * Math.Pow(2, 10 * (t / d - 1)) + b;
            case Ease.OutExpo: return t == d ? b + c : c * (-Math.Pow(2, -10 * t / d) + 1) + b;
            case Ease.InOutExpo:
                if (t == 0) return b;
                if (t == d) return b + c;
                t /= d / 2;
                if (t < 1) return c / 2 * Math.Pow(2, 10 * (t - 1)) + b;
                t--;
                return c / 2 * (-Math.Pow(2, -10 * t) + 2) + b;
            case Ease.InCirc: t /= d; return -c * (Math.Sqrt(1 - t * t) - 1) + b;
            case Ease.OutCirc: t = t / d - 1; return c * Math.Sqrt(1 - t * t) + b;
            case Ease.InOutCirc:
                t /= d / 2;
                if (t < 1) return -c / 2 * (Math.Sqrt(1 - t * t) - 1) + b;
                // After the shift t lies in -1..0, which keeps 1 - t * t from going negative under
                // the square root. At the midpoint t is -1, the root is 0 and the result is 0.5.
                t -= 2;
                return c / 2 * (Math.Sqrt(1 - t * t) + 1) + b;
            case Ease.InElastic:
            {
                if (t == 0) return b;
                t /= d;
                if (t == 1) return b + c;
                var p = d * 0.3;
                // A quarter period of phase shift makes the sine -1 where the exponent is 0, so
                // the curve arrives at exactly 1 there. The far end keeps a remainder of the order
                // of 2^-10, so t = 0 needs its own return.
                var s1 = p / 4;
                t -= 1;
                return -(c * Math.Pow(2, 10 * t) * Math.Sin((t * d - s1) * (2 * Math.PI) / p)) + b;
            }
            case Ease.OutElastic:
            {
                if (t == 0) return b;
                t /= d;
                if (t == 1) return b + c;
                var p = d * 0.3;
                var s1 = p / 4;
                return c * Math.Pow(2, -10 * t) * Math.Sin((t * d - s1) * (2 * Math.PI) / p) + c + b;
            }
            case Ease.InOutElastic:
            {
                if (t == 0) return b;
                t /= d / 2;
                // This runs after the doubling, so 2 is the end of the tween.
                if (t == 2) return b + c;
                var p = d * (0.3 * 1.5);
                var s1 = p / 4;
                if (t < 1)
                {
                    t -= 1;
                    return -0.5 * (c * Math.Pow(2, 10 * t) * Math.Sin((t * d - s1) * (2 * Math.PI) / p)) + b;
                }
                // The second half starts here with t = 0, where the sine is -1: -0.5 + 1 = 0.5,
                // the value at which the two halves meet.
                t -= 1;
                return c * Math.Pow(2, -10 * t) * Math.Sin((t * d - s1) * (2 * Math.PI) / p) * 0.5 + c + b;
            }
            // The cubic dips below 0 before rising: at t = 0.25 it is 0.0625 * (2.70158 * 0.25 -
            // 1.70158), about -0.064. An engine ease that clamps its result would fail here.
            case Ease.InBack: t /= d; return c * t * t * ((s + 1) * t - s) + b;
            case Ease.OutBack: t = t / d - 1; return c * (t * t * ((s + 1) * t + s) + 1) + b;
            case Ease.InOutBack:
            {
                // The in-out form uses a larger overshoot, about 2.595, because each half is
                // scaled down by c / 2.
                var s2 = s * 1.525;
                t /= d / 2;
                if (t < 1) return c / 2 * (t * t * ((s2 + 1) * t - s2)) + b;
                t -= 2;
                return c / 2 * (t * t * ((s2 + 1) * t + s2) + 2) + b;
            }
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InBounce: return c - OutBounce(d - t) + b;
            case Ease.InOutBounce:
                // The first half is a mirrored bounce squeezed into 0..0.5, the second a plain one
                // lifted by 0.5. For t = 0.25: OutBounce(0.5) = 0.765625, so (1 - 0.765625) * 0.5
                // = 0.1171875.
                return t < d / 2 ? (c - OutBounce(d - t * 2)) * 0.5 + b : OutBounce(t * 2 - d) * 0.5 + c * 0.5 + b;
            // EveryEase takes its cases from the enum, so an ease added without a reference
            // equation ends up here and fails its test case.
            default: throw new ArgumentOutOfRangeException(nameof(ease));
        }
    }

    /// <summary>
    /// Four parabolas that meet at height 1. 7.5625 is 2.75 squared, so the first arc reaches 1 at
    /// t = 1 / 2.75. Each later arc is centred on its own low point (0.75, 0.9375, 0.984375) and
    /// touches 1 at its limits; the last one does so at t = 1. Changing a centre or an offset alone
    /// opens a jump between arcs.
    /// </summary>
    private static double OutBounce(double t)
    {
        if (t < 1 / 2.75) return 7.5625 * t * t;
        if (t < 2 / 2.75) { t -= 1.5 / 2.75; return 7.5625 * t * t + 0.75; }
        if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return 7.5625 * t * t + 0.9375; }
        t -= 2.625 / 2.75;
        return 7.5625 * t * t + 0.984375;
    }

    public static IEnumerable<object[]> EveryEase() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Every_ease_follows_the_standard_equation(Ease ease)
    {
        // Includes both ends, where the special cases apply, and 0.5, where the halves of the
        // in-out eases join.
        double[] samples = [0, 0.05, 0.1, 0.2, 0.25, 0.3, 1 / 3.0, 0.4, 0.45, 0.5, 0.55, 0.6, 2 / 3.0, 0.7, 0.75, 0.8, 0.9, 0.95, 1];
        foreach (var t in samples)
        {
            var expected = Reference(ease, t);
            var actual = Easing.Evaluate(ease, (float)t);
            // The engine takes a float while the reference works in doubles, so the limit leaves
            // room for single-precision rounding. The message names the ease and sample, as the
            // loop stops at the first mismatch.
            Assert.True(Math.Abs(expected - actual) < 2e-5, $"{ease} at {t}: expected {expected}, got {actual}");
        }
    }

    // ---- tweens in a running host ----------------------------------------------------------------------------

    private static (GameHost host, Node node) HostWithNode()
    {
        // Filled by the scene callback, which has to run before NewHost returns. The caller
        // disposes the host.
        Node n = null!;
        var host = EngineFixture.NewHost(s => n = s.CreateNode("Cup"));
        return (host, n);
    }

    [Fact]
    public void A_tween_uses_OutQuad_by_default_on_the_scaled_clock()
    {
        var (host, cup) = HostWithNode();
        using var _ = host;
        var t = cup.TweenPositionX(4, 1f);
        Assert.Equal(Ease.OutQuad, t.EaseType);
        host.StepSeconds(0.25f);
        // OutQuad is 1 - (1 - t)^2, so a quarter of the way through X is 4 * 0.4375 = 1.75; a
        // linear tween would give 1.
        Assert.Equal(4 * (1 - 0.75f * 0.75f), cup.Position.X, 3);
        host.StepSeconds(0.75f);
        // No tolerance here: the last step must write the end value itself and not a rounded
        // product.
        Assert.Equal(4f, cup.Position.X);
        Assert.True(t.IsComplete);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 2f)]   // half-way through the second play
    [InlineData(LoopType.Yoyo, 0.5f, 2f)]      // half-way back
    [InlineData(LoopType.Restart, 1.0f, 4f)]   // second play has just ended
    [InlineData(LoopType.Yoyo, 1.0f, 0f)]      // back at the start
    public void Two_loops_restart_or_go_back_and_forth(LoopType type, float intoSecondLoop, float expectedX)
    {
        var (host, cup) = HostWithNode();
        using var _ = host;
        var done = 0;
        cup.TweenPositionX(4, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => done++);
        host.StepSeconds(1f + intoSecondLoop);
        Assert.Equal(expectedX, cup.Position.X, 3);
        // The action belongs to the whole set of loops: after 1.5 s one loop has ended but nothing
        // has been reported.
        Assert.Equal(intoSecondLoop >= 1f ? 1 : 0, done);
        host.StepSeconds(2f);
        Assert.Equal(1, done); // once, never again
    }

    [Fact]
    public void An_endless_yoyo_swings_forever_and_never_completes()
    {
        var (host, joint) = HostWithNode();
        using var _ = host;
        // The swing runs from 4 to -4 degrees, and angles read back in 0..360, so -4 shows as 356.
        // Even swings end there and odd ones at 4.
        joint.LocalEulerAngles = new Vector3(0, 0, 4);
        var completed = false;
        var t = joint.TweenLocalRotation(new Vector3(0, 0, -4), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completed = true);
        for (var swing = 0; swing < 6; swing++)
        {
            host.StepSeconds(1f);
            Assert.Equal(swing % 2 == 0 ? 356f : 4f, joint.LocalEulerAngles.Z, 2);
        }
        host.StepSeconds(0.5f);
        // Half-way is 0 degrees, which rounding may turn into a reading just under 360; DeltaAngle
        // treats both as the same direction.
        Assert.Equal(0f, Mathx.DeltaAngle(0, joint.LocalEulerAngles.Z), 2);
        Assert.True(t.IsActive);
        Assert.False(completed);
        Assert.Equal(6, t.CompletedLoops);
    }

    [Fact]
    public void A_completion_action_runs_once_at_the_tween_step_and_may_chain_the_next_tween()
    {
        var (host, cup) = HostWithNode();
        using var _ = host;
        var order = new List<string>();
        cup.TweenPositionY(1, 0.5f).OnComplete(() =>
        {
            // Reading Y inside the action shows that the end value is written before the action
            // runs.
            order.Add($"first done at {cup.Position.Y}");
            cup.TweenPositionY(3, 0.5f).OnComplete(() => order.Add("second done"));
        });
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "first done at 1" }, order);
        // The extra 0.1 s avoids pinning down the frame in which a tween created inside a
        // completion action begins.
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "first done at 1", "second done" }, order);
        Assert.Equal(3f, cup.Position.Y);
    }

    [Fact]
    public void A_zero_duration_tween_applies_at_once_and_completes_at_the_next_tween_step()
    {
        var (host, dish) = HostWithNode();
        using var _ = host;
        var done = false;
        dish.TweenLocalPosition(new Vector3(-1.45f, -0.62f, 0), 0).OnComplete(() => done = true);
        dish.TweenScale(new Vector3(0.5f, 0.5f, 0), 0);
        Assert.Equal(new Vector3(-1.45f, -0.62f, 0), dish.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), dish.LocalScale);
        // The values are already in place, but the action must wait for a step, so a caller can
        // still attach it with OnComplete after creating the tween.
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Pausing_and_killing_every_tween_of_a_target()
    {
        Node cup = null!;
        SpriteView view = null!;
        using var host = EngineFixture.NewHost(s =>
        {
            cup = s.CreateNode("Cup");
            view = cup.AddComponent<SpriteView>();
        });
        var moveDone = false;
        cup.TweenPositionX(1, 1f).SetEase(Ease.Linear).OnComplete(() => moveDone = true);
        cup.TweenScale(2, 1f).SetEase(Ease.Linear);
        var fade = view.TweenAlpha(0, 1f).SetEase(Ease.Linear);
        host.StepSeconds(0.5f);

        // Tweens are grouped by the object they were started on: move and scale belong to the
        // node, the fade to its sprite view.
        Tweens.Pause(cup);
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, cup.Position.X, 3);
        Assert.Equal(1.5f, cup.LocalScale.X, 3);
        Assert.Equal(0f, view.color.a, 3); // the sprite view's tween is its own: not paused with the node

        Tweens.Play(cup);
        // The pause isn't made up for: X continues from 0.5 and gains 0.25.
        host.StepSeconds(0.25f);
        Assert.Equal(0.75f, cup.Position.X, 3);

        // Counts the move and the scale. Without the complete flag a kill leaves the value where
        // it is and skips the completion action.
        Assert.Equal(2, Tweens.Kill(cup));
        host.StepSeconds(1f);
        Assert.Equal(0.75f, cup.Position.X, 3);
        Assert.False(moveDone);
        Assert.False(Tweens.IsTweening(cup));
        Assert.True(fade.IsComplete);
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end_and_runs_the_completion()
    {
        var (host, cup) = HostWithNode();
        using var _ = host;
        var done = 0;
        cup.TweenPositionX(2, 1f).OnComplete(() => done++);
        host.Step();
        Tweens.Kill(cup, complete: true);
        Assert.Equal(2f, cup.Position.X);
        // The action has run inside Kill, with no further step. The three frames below make sure
        // the dead tween doesn't report again.
        Assert.Equal(1, done);
        host.StepFrames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_independent_ones()
    {
        var (host, cup) = HostWithNode();
        using var _ = host;
        var popup = host.Scenes.Current!.CreateNode("Popup");
        cup.TweenPositionX(1, 1f).SetEase(Ease.Linear);
        popup.TweenPositionX(1, 1f).SetEase(Ease.Linear).SetIndependent();
        host.StepSeconds(0.25f);
        // From 0.25 s on the cup stands still while the independent popup gains 0.5. At half speed
        // the next 0.5 s add 0.25 to the cup; the popup needs just 0.25 more and stops at 1.
        Time.Scale = 0;
        host.StepSeconds(0.5f);
        Assert.Equal(0.25f, cup.Position.X, 3);
        Assert.Equal(0.75f, popup.Position.X, 3);

        Time.Scale = 0.5f;
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, cup.Position.X, 3);
        Assert.Equal(1f, popup.Position.X, 3);
    }

    [Fact]
    public void A_tween_made_while_time_is_frozen_waits_for_the_clock()
    {
        var (host, can) = HostWithNode();
        using var _ = host;
        Time.Scale = 0;
        can.TweenLocalRotation(new Vector3(0, 0, -40), 0.1f);
        host.StepSeconds(1f);
        Assert.Equal(0f, can.LocalEulerAngles.Z);
        Time.Scale = 1;
        // The tween still needs its full 0.1 s, so the frozen second isn't credited to it. It ends
        // at -40 degrees, read as 320.
        host.StepSeconds(0.1f);
        Assert.Equal(320f, can.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// The last argument is the angle expected half-way. From 0 to 270 the shortest way is -90, so
    /// half is -45, read as 315; Beyond360 keeps the +270 and gives 135.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 0f)]        // across 0: 20 degrees, half-way is 0
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]
    [InlineData(0f, 270f, RotateMode.Shortest, 315f)]       // -90 is shorter than +270
    [InlineData(0f, 270f, RotateMode.Beyond360, 135f)]
    [InlineData(0f, 720f, RotateMode.Beyond360, 0f)]        // one full turn by half-way
    public void Rotation_tweens_turn_the_shortest_way_or_past_360(float from, float to, RotateMode mode, float half)
    {
        var (host, n) = HostWithNode();
        using var _ = host;
        n.LocalEulerAngles = new Vector3(0, 0, from);
        var turned = new List<float>();
        n.TweenLocalRotation(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            turned.Add(n.LocalEulerAngles.Z);
        }
        // Index 29 holds the angle after the 30th step, which is half a second.
        Assert.Equal(0f, Mathx.DeltaAngle(half, turned[29]), 2);
        Assert.Equal(0f, Mathx.DeltaAngle(to, turned[^1]), 2);
        // A turn of 720 reads 0 at half-way and at the end, just like no movement. At 12 degrees a
        // step it passes 180 at step 15, which proves that it turned.
        if (mode == RotateMode.Beyond360 && to == 720f) Assert.Contains(turned, z => z is > 170 and < 190);
    }

    [Fact]
    public void Every_kind_of_tween_reaches_its_end_value()
    {
        Node n = null!, child = null!;
        SpriteView view = null!;
        AudioSource source = null!;
        Camera cam = null!;
        using var host = EngineFixture.NewHost(s =>
        {
            n = s.CreateNode("N");
            n.LocalPosition = new Vector3(1, 0, 0);
            child = s.CreateNode("Child", n);
            view = n.AddComponent<SpriteView>();
            source = n.AddComponent<AudioSource>(a => a.volume = 1);
            cam = s.CreateNode("Cam").AddComponent<Camera>(c => c.orthographicSize = 5);
        });
        child.TweenPosition(new Vector3(3, 3, 0), 0.5f);
        // Both child tweens write its position, and the first one aims at world Z 0. The local Z
        // of -1 checked below therefore depends on this tween writing after the other in the final
        // step.
        child.TweenLocalPositionZ(-1, 0.5f);
        n.TweenScaleY(3, 0.5f);
        view.TweenColor(new Color(1, 0, 0, 0.5f), 0.5f);
        source.TweenVolume(0.25f, 0.5f);
        cam.TweenSize(7, 0.5f);
        n.TweenRotation(new Vector3(0, 180, 0), 0.5f);
        host.StepSeconds(0.5f);
        Assert.Equal(3f, n.LocalScale.Y, 4);
        Assert.Equal(new Color(1, 0, 0, 0.5f), view.color);
        Assert.Equal(0.25f, source.volume, 4);
        Assert.Equal(7f, cam.orthographicSize, 4);
        Assert.Equal(180f, n.EulerAngles.Y, 3);
        Assert.Equal(-1f, child.LocalPosition.Z, 4);
    }

    [Fact]
    public void A_tween_dies_with_its_target_and_a_throwing_completion_is_one_error_line()
    {
        Node cup = null!;
        using var host = EngineFixture.NewHost(s => cup = s.CreateNode("Cup"), catchExceptions: true);
        var done = false;
        cup.TweenPositionX(3, 1f).OnComplete(() => done = true);
        host.Step();
        // Destroying the target drops the tween without completing it, so after a step the count
        // is 0 and the action has not run.
        Node.Destroy(cup);
        host.Step();
        Assert.Equal(0, host.Tweens.Count);
        Assert.False(done);

        var other = host.Scenes.Current!.CreateNode("Other");
        other.TweenPositionX(1, 0.1f).OnComplete(() => throw new InvalidOperationException("oops"));
        // The tween ends after 6 of these 12 frames, so a completion that was tried again would
        // log more than one line. The end value must survive the exception.
        host.StepSeconds(0.2f);
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("oops"));
        Assert.Equal(1f, other.Position.X);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_its_target_is_when_the_delay_ends()
    {
        var (host, cup) = HostWithNode();
        using var _ = host;
        cup.TweenPositionX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.StepSeconds(0.25f);
        cup.Position = new Vector3(6, 0, 0);
        host.StepSeconds(0.25f);
        // The delay has just ended, and the start is read now and not at creation: the tween runs
        // from 6 to 10, so half a second later X is 8. A start captured at 0 would give 5.
        Assert.Equal(6f, cup.Position.X, 3);
        host.StepSeconds(0.5f);
        Assert.Equal(8f, cup.Position.X, 2);
    }
}
