using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// The running host's tweens, for game code: make a tween of any value, and pause, resume or kill every tween of a
/// target. The typed tweens (position, rotation, scale, colour, alpha, volume, camera size) are in
/// <see cref="TweenExtensions"/>. No tween allocates once warm (see <see cref="Tween"/> for what a kept handle
/// may do); the getter and setter of <c>To</c> are the caller's, so keep them in fields to allocate nothing.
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

    /// <summary>A tween of any float, driven by getter and setter (kept delegates allocate nothing).</summary>
    public static Tween To(object target, Func<float> get, Action<float> set, float end, float duration)
    {
        var s = R.Rent(target, TweenKind.CustomFloat, duration);
        s.GetFloat = get;
        s.SetFloat = set;
        s.End.X = end;
        return R.Add(s);
    }

    /// <summary>A tween of a vector, driven by getter and setter.</summary>
    public static Tween To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        var s = R.Rent(target, TweenKind.CustomVector, duration);
        s.GetVector = get;
        s.SetVector = set;
        s.End = end;
        return R.Add(s);
    }

    /// <summary>A tween of a colour (every channel), driven by getter and setter.</summary>
    public static Tween To(object target, Func<Color> get, Action<Color> set, Color end, float duration)
    {
        var s = R.Rent(target, TweenKind.CustomColor, duration);
        s.GetColor = get;
        s.SetColor = set;
        s.EndColor = end;
        return R.Add(s);
    }

    /// <summary>A typed tween of a property its kind names, to a vector (number kinds use X).</summary>
    internal static Tween Typed(object target, TweenKind kind, Vector3 end, float duration,
        RotateMode mode = RotateMode.Shortest)
    {
        var r = R;
        var s = r.Rent(target, kind, duration);
        s.End = end;
        s.Rotate = mode;
        return r.Add(s);
    }

    internal static Tween Typed(object target, TweenKind kind, float end, float duration) =>
        Typed(target, kind, new Vector3(end, 0, 0), duration);

    /// <summary>A typed tween of a sprite view's colour.</summary>
    internal static Tween Typed(SpriteView target, Color end, float duration)
    {
        var r = R;
        var s = r.Rent(target, TweenKind.SpriteColor, duration);
        s.EndColor = end;
        return r.Add(s);
    }
}
