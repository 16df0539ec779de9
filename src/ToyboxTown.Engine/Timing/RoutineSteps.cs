using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>
/// Routine bodies that allocate nothing once warm, for the routines game code starts on every touch or drop:
/// <c>StartRoutine(RoutineSteps.After(0.25f, static t => t.Settle(), this))</c> waits, then calls the action with its
/// state. A body belongs to the routine it is started in: it goes back to be reused when it has run to its end
/// (a routine stopped before that simply leaves its body to the collector), so do not keep it or start it twice.
/// A static lambda or a kept delegate with a reference (or a small value) as state allocates nothing.
/// </summary>
public static class RoutineSteps
{
    /// <summary>Waits <paramref name="seconds"/> of the scaled clock (as <see cref="Wait.Seconds"/>), then calls
    /// <paramref name="then"/> with <paramref name="state"/>.</summary>
    public static IEnumerator After<T>(float seconds, Action<T> then, T state) =>
        AfterBody<T>.Rent(Wait.Seconds(seconds), then, state);

    private sealed class AfterBody<T> : IEnumerator
    {
        [ThreadStatic] private static Stack<AfterBody<T>>? _free; // hosts on other threads keep their own

        private WaitInstruction _wait = null!;
        private Action<T> _then = null!;
        private T _state = default!;
        private bool _waited;

        public static AfterBody<T> Rent(WaitInstruction wait, Action<T> then, T state)
        {
            var body = _free is { Count: > 0 } free ? free.Pop() : new AfterBody<T>();
            body._wait = wait;
            body._then = then;
            body._state = state;
            body._waited = false;
            return body;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = _wait;
                return true;
            }
            Current = null;
            var (then, state) = (_then, _state);
            _then = null!;
            _state = default!;
            (_free ??= new Stack<AfterBody<T>>()).Push(this);
            then(state);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
