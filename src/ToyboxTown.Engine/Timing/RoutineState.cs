using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>
/// The state behind a <see cref="Routine"/> handle: the iterator, the iterators it runs nested, its current wait.
/// The runner gives the states of ended routines to new ones; every routine has its own serial, so a kept handle
/// of an ended routine never reaches the next one.
/// </summary>
internal sealed class RoutineState
{
    // The routine's body, and below it the routines it is running nested (made only when one first nests, then
    // kept with the state).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    private WaitState _wait;

    public int Serial;
    public Behaviour Owner = null!;
    public bool IsFinished;

    public void Reset(int serial, Behaviour owner, IEnumerator body)
    {
        Serial = serial;
        Owner = owner;
        _top = body;
        _below?.Clear();
        _wait = default;
        IsFinished = false;
    }

    /// <summary>Lets go of the iterators and what the wait referred to, so a kept state holds no scene alive.</summary>
    public void Release()
    {
        IsFinished = true;
        _top = null;
        _below?.Clear();
        _wait.Clear();
        Owner = null!;
    }

    public void Stop() => IsFinished = true;

    public bool IsReady(GameHost host) => !IsFinished && _wait.IsOver(host);

    /// <summary>Runs the routine up to its next wait. Returns false once it is finished.</summary>
    public bool Advance(GameHost host)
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
                case WaitInstruction w:
                    w.Arm(ref _wait, host);
                    return true;
                case IEnumerator nested:
                    (_below ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                case Routine other:
                    _wait.ForRoutine(other);
                    return true;
                case Tween tween:
                    _wait.ForTween(tween);
                    return true;
                default: // null, or anything else: the next frame
                    _wait.ForNextFrame(host);
                    return true;
            }
        }
        IsFinished = true;
        return false;
    }
}
