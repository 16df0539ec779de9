using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// The running host's tweens, for game code: make a tween of any value, and pause, resume or kill every tween of a
/// target. The typed tweens (position, rotation, scale, colour, alpha, volume, camera size) are in
/// <see cref="TweenExtensions"/>.
/// </summary>
public static class Tweens
{
    private static TweenRunner R => GameHost.RequireCurrent().Tweens;

    /// <summary>
    /// Kills every tween of a target; with <paramref name="complete"/> each jumps to its end value and runs its
    /// completion action first. A node's tweens are its position, rotation and scale tweens only: the tweens of
    /// its sprite views or audio sources have those components as targets.
    /// </summary>
    public static int Kill(object target, bool complete = false) => R.KillTarget(target, complete);

    /// <summary>Pauses every tween of a target where it is.</summary>
    public static void Pause(object target) => R.PauseTarget(target);

    /// <summary>Resumes the paused tweens of a target.</summary>
    public static void Play(object target) => R.PlayTarget(target);

    /// <summary>True while a tween of the target is alive (paused ones included).</summary>
    public static bool IsTweening(object target) => R.IsTweening(target);

    /// <summary>A tween of any float, driven by getter and setter (the typed helpers build on it).</summary>
    public static Tween To(object target, Func<float> get, Action<float> set, float end, float duration)
    {
        var t = new Tween(target, duration);
        float start = 0, to = end;
        t.Begin = () => start = get();
        t.Apply = p => set(start + (to - start) * p);
        t.AdvanceLoop = () => { var d = to - start; start = to; to += d; };
        return R.Add(t);
    }

    /// <summary>A tween of a vector, driven by getter and setter.</summary>
    public static Tween To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        var t = new Tween(target, duration);
        Vector3 start = default, to = end;
        t.Begin = () => start = get();
        t.Apply = p => set(start + (to - start) * p);
        t.AdvanceLoop = () => { var d = to - start; start = to; to += d; };
        return R.Add(t);
    }

    /// <summary>A tween of a colour (every channel), driven by getter and setter.</summary>
    public static Tween To(object target, Func<Color> get, Action<Color> set, Color end, float duration)
    {
        var t = new Tween(target, duration);
        Color start = default;
        t.Begin = () => start = get();
        t.Apply = p => set(Color.Lerp(start, end, p));
        return R.Add(t);
    }

    /// <summary>A rotation tween over Euler angles: the shortest way to <paramref name="end"/>, or by the exact
    /// difference (past 360 degrees, e.g. 0 to 720 turns twice).</summary>
    internal static Tween Rotation(Node target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration,
        RotateMode mode)
    {
        var t = new Tween(target, duration);
        Vector3 start = default, to = end;
        t.Begin = () =>
        {
            start = get();
            to = mode == RotateMode.Shortest
                ? start + new Vector3(Mathx.DeltaAngle(start.X, end.X), Mathx.DeltaAngle(start.Y, end.Y),
                    Mathx.DeltaAngle(start.Z, end.Z))
                : end;
        };
        t.Apply = p => set(start + (to - start) * p);
        t.AdvanceLoop = () => { var d = to - start; start = to; to += d; };
        return R.Add(t);
    }
}
