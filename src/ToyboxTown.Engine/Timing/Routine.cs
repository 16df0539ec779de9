namespace ToyboxTown.Engine;

/// <summary>
/// A handle to a running timed routine; see <see cref="Behaviour.StartRoutine"/>. Starting a routine allocates
/// nothing of the engine's once warm: the host reuses the state of routines that have ended. The handle may be
/// kept, copied, stopped and yielded (from another routine, to wait for this one) as long as one likes: it knows
/// the one routine it was made for and, once that has ended, reads as finished and stopping it does nothing; a
/// later routine that reuses the state is never reached through it. The default handle is a finished routine.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineState? _state;
    private readonly int _serial;

    internal Routine(RoutineState state)
    {
        _state = state;
        _serial = state.Serial;
    }

    // The state while it still belongs to this routine.
    private RoutineState? Live => _state != null && _state.Serial == _serial ? _state : null;

    /// <summary>The behaviour that started the routine; null once it has ended and its state went to another.</summary>
    public Behaviour? Owner => Live?.Owner;

    public bool IsFinished => Live is not { IsFinished: false };

    internal RoutineState? StateOf(out int serial)
    {
        serial = _serial;
        return _state;
    }

    /// <summary>The state, only while this routine is still running on it.</summary>
    internal RoutineState? Running => Live is { IsFinished: false } s ? s : null;

    public bool Equals(Routine other) => ReferenceEquals(_state, other._state) && _serial == other._serial;
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_state, _serial);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}
