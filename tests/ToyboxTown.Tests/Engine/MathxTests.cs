/*
 * Checks the scalar and vector helpers in Mathx with small numeric cases. Smooth damping is run as
 * a ten-second simulation at 60 frames a second, with the velocity carried from call to call by
 * reference.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class MathxTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f, 10f)]
    [InlineData(5f, -5f, 0.3f, 100f)]
    [InlineData(0f, 3f, 1f, 1f)]   // held back by the speed limit
    public void Smooth_damp_reaches_the_target_without_overshooting_or_speeding(float from, float to, float smoothTime,
        float maxSpeed)
    {
        var pos = new Vector2(from, 0);
        var goal = new Vector2(to, 0);
        var velocity = Vector2.Zero;
        const float dt = 1f / 60;
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            var next = Mathx.SmoothDamp(pos, goal, ref velocity, smoothTime, maxSpeed, dt);
            // The sign makes the check work in both directions: going from 5 to -5, a position of
            // -5.1 gives -1 * -0.1 = 0.1 and fails.
            Assert.True(MathF.Sign(to - from) * (next.X - to) <= 1e-4f, $"overshot at frame {frame}: {next.X}");
            // A step may be up to half as long again as maxSpeed * dt.
            Assert.True(Vector2.Distance(next, pos) <= maxSpeed * dt * 1.5f + 1e-4f, $"too fast at frame {frame}");
            pos = next;
        }
        Assert.Equal(to, pos.X, 2);
    }

    [Fact]
    public void Smooth_damp_with_no_time_passing_changes_nothing()
    {
        var velocity = new Vector2(1, 1);
        var p = Mathx.SmoothDamp(new Vector2(1, 2), new Vector2(5, 5), ref velocity, 0.3f, 10, 0);
        Assert.Equal(new Vector2(1, 2), p);
        Assert.Equal(new Vector2(1, 1), velocity);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    public void MoveTowards_stops_at_the_target(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowards(from, to, step));

    /// <summary>
    /// Results lie above -180 and up to 180. A half turn counts as positive: -540 is the same angle
    /// as 180, so turning there from 0 gives 180 and not -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -540f, 180f)]
    public void DeltaAngle_is_the_signed_shortest_turn(float from, float to, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 4);
}
