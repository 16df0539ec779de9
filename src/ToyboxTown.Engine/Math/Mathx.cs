using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>Small math helpers the engine and game share.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Signed shortest difference from one angle to another, in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>An angle folded into [0, 360).</summary>
    public static float NormalizeAngle(float degrees)
    {
        var a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Rotation from Euler degrees, applied z, then x, then y (the usual order for 2D-first scenes).</summary>
    public static Quaternion FromEuler(Vector3 euler)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), euler.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * Deg2Rad);
        return qy * qx * qz;
    }

    /// <summary>Euler degrees (each in [0, 360)) of a rotation, inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix for y*x*z order; x is taken from the m23 term.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var sinX = -m.M32;
        float x, y, z;
        if (MathF.Abs(sinX) > 0.9999f)
        {
            x = MathF.PI / 2 * MathF.Sign(sinX);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        else
        {
            x = MathF.Asin(Math.Clamp(sinX, -1f, 1f));
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Clean(x * Rad2Deg), Clean(y * Rad2Deg), Clean(z * Rad2Deg));
    }

    // Keeps round-trips of plain 2D angles exact enough to compare (e.g. 90 stays 90, -0 becomes 0).
    private static float Clean(float degrees)
    {
        var a = NormalizeAngle(degrees);
        var r = MathF.Round(a, 3);
        if (MathF.Abs(a - r) < 1e-4f) a = r;
        return a >= 360f ? a - 360f : a;
    }

    /// <summary>Moves a value towards a target by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// The standard critically damped smoothing step (smooth-damp): moves <paramref name="current"/> towards
    /// <paramref name="target"/>, reaching it in about <paramref name="smoothTime"/> seconds, no faster than
    /// <paramref name="maxSpeed"/>, never overshooting. <paramref name="velocity"/> carries the motion from one call to
    /// the next (start it at zero). A frame time of 0 (time scale 0) leaves everything as it is.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var goal = target;
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        var length = change.Length();
        if (length > maxChange && length > 0) change *= maxChange / length;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (Vector2.Dot(goal - current, output - goal) > 0)
        {
            output = goal;
            velocity = Vector2.Zero;
        }
        return output;
    }

    /// <summary>The float form of <see cref="SmoothDamp(Vector2, Vector2, ref Vector2, float, float, float)"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed,
        float deltaTime)
    {
        var v = new Vector2(velocity, 0);
        var result = SmoothDamp(new Vector2(current, 0), new Vector2(target, 0), ref v, smoothTime, maxSpeed, deltaTime);
        velocity = v.X;
        return result.X;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
