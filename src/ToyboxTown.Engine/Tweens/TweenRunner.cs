namespace ToyboxTown.Engine;

/// <summary>Advances every tween once per frame (after timed routines); tweens of a target can be paused or killed.</summary>
public sealed class TweenRunner
{
    private readonly GameHost _host;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(GameHost host) { _host = host; }

    public int Count => _tweens.Count;

    internal Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Tick()
    {
        var scaled = _host.Clock.DeltaTime;
        var real = _host.Clock.UnscaledDeltaTime;
        var count = _tweens.Count; // tweens added by completion actions start next frame
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            var dt = t.Independent ? real : scaled;
            if (dt <= 0 && t.Started && t.Duration > 0) continue;
            t.Step(dt);
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Kills every tween of a target (a node, a component); returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public void PauseTarget(object target)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, target)) t.Pause();
    }

    public void PlayTarget(object target)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, target)) t.Play();
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Clear() => _tweens.Clear();

    /// <summary>Drops every tween except those whose target <paramref name="keep"/> accepts.</summary>
    internal void Clear(Func<object?, bool> keep) => _tweens.RemoveAll(t => !keep(t.Target));
}

/// <summary>The running host's tweens, for game code.</summary>
public static class Tweens
{
    private static TweenRunner R => GameHost.RequireCurrent().Tweens;

    /// <summary>Kills every tween of a target; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false) => R.KillTarget(target, complete);
    public static void Pause(object target) => R.PauseTarget(target);
    public static void Play(object target) => R.PlayTarget(target);
    public static bool IsTweening(object target) => R.IsTweening(target);

    /// <summary>A tween of any float, driven by getter and setter (used by the typed helpers).</summary>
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
    public static Tween To(object target, Func<System.Numerics.Vector3> get, Action<System.Numerics.Vector3> set,
        System.Numerics.Vector3 end, float duration)
    {
        var t = new Tween(target, duration);
        System.Numerics.Vector3 start = default, to = end;
        t.Begin = () => start = get();
        t.Apply = p => set(start + (to - start) * p);
        t.AdvanceLoop = () => { var d = to - start; start = to; to += d; };
        return R.Add(t);
    }

    /// <summary>A tween of a colour, driven by getter and setter.</summary>
    public static Tween To(object target, Func<Color> get, Action<Color> set, Color end, float duration)
    {
        var t = new Tween(target, duration);
        Color start = default;
        t.Begin = () => start = get();
        t.Apply = p => set(Color.Lerp(start, end, p));
        return R.Add(t);
    }
}
