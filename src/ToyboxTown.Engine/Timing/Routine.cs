using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>A running timed routine; see <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    // The routine's body, and below it the routines it is running nested (made only when one nests, so a plain
    // routine is one object less).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    private WaitInstruction? _wait;
    private int _resumeFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public Behaviour Owner { get; }
    public bool IsFinished { get; private set; }

    internal void Stop() => IsFinished = true;

    internal bool IsReady(GameHost host)
    {
        if (IsFinished) return false;
        if (_wait != null) return _wait.IsOver(host);
        return host.Clock.FrameCount >= _resumeFrame;
    }

    // The lambdas live in their own methods: captured inside Advance, their closure would be allocated on every
    // resume, whatever the routine yielded.
    private static WaitInstruction WaitFor(Routine other) => Wait.Until(() => other.IsFinished);
    private static WaitInstruction WaitFor(Tween tween) => Wait.Until(() => !tween.IsActive);

    /// <summary>Runs the routine up to its next wait. Returns false once it is finished.</summary>
    internal bool Advance(GameHost host)
    {
        while (!IsFinished && _top != null)
        {
            var top = _top;
            if (!top.MoveNext())
            {
                _top = _below is { Count: > 0 } ? _below.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _wait = null;
                    _resumeFrame = host.Clock.FrameCount + 1;
                    return true;
                case WaitInstruction w:
                    _wait = w;
                    w.Begin(host);
                    return true;
                case IEnumerator nested:
                    (_below ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                case Routine other:
                    _wait = WaitFor(other);
                    return true;
                case Tween tween:
                    _wait = WaitFor(tween);
                    return true;
                default:
                    _wait = null;
                    _resumeFrame = host.Clock.FrameCount + 1;
                    return true;
            }
        }
        IsFinished = true;
        return false;
    }
}
