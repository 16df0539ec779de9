using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Input as the game sees it in one frame, built from the raw events of that frame. Finger 0 is the primary
/// pointer (the left mouse button, or the first touch): pressed this frame, held, released this frame, position.
/// Every finger down is a touch point with a phase (began, moved, stationary, ended); fingers other than 0 come
/// from real touch screens and are reported only while <see cref="MultiTouchEnabled"/> is on. Keys are reported in
/// the frame they were pressed. A press and a release of one finger in the same frame are seen as two frames: the
/// release (and what follows it) waits for the next one, so no press is ever lost.
/// </summary>
public sealed class InputState
{
    /// <summary>Finger ids 0 to MaxFingers - 1 are tracked; events of other ids are ignored.</summary>
    public const int MaxFingers = 10;

    private struct Finger
    {
        public bool Held, Pressed, Released, Moved;
        public Vector2 Position;
    }

    private readonly Finger[] _fingers = new Finger[MaxFingers];
    private readonly List<Touch> _touches = new();
    private List<InputEvent> _carry = new();
    private List<InputEvent> _carryNext = new();
    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];

    public bool PointerPressed => _fingers[0].Pressed;
    public bool PointerHeld => _fingers[0].Held;
    public bool PointerReleased => _fingers[0].Released;

    /// <summary>Primary pointer position in virtual-screen pixels (origin bottom-left, y up).</summary>
    public Vector2 PointerPosition => _fingers[0].Position;

    /// <summary>Where the primary pointer was last frame.</summary>
    public Vector2 PreviousPointerPosition { get; private set; }

    /// <summary>The touch points of this frame: the primary pointer first, then other fingers by id.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Off (the default): only the primary pointer is reported as a touch.</summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>Whether a key was pressed this frame.</summary>
    public bool KeyDown(Key key) => (uint)key < (uint)_keysDown.Length && _keysDown[(int)key];

    /// <summary>The raw events applied this frame, in order (for recording).</summary>
    public List<InputEvent> FrameEvents { get; } = new();

    internal void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        PreviousPointerPosition = _fingers[0].Position;
        for (var i = 0; i < MaxFingers; i++)
        {
            ref var f = ref _fingers[i];
            f.Pressed = f.Released = f.Moved = false;
        }
        Array.Clear(_keysDown);
        _touches.Clear();
        FrameEvents.Clear();

        // events held back last frame come first, in their order; anything after a held-back event of the same
        // finger waits too, so a finger's events never change order
        (_carry, _carryNext) = (_carryNext, _carry);
        _carryNext.Clear();
        for (var i = 0; i < _carry.Count; i++) Apply(_carry[i]);
        for (var i = 0; i < events.Count; i++) Apply(events[i]);
        _carry.Clear();

        for (var i = 0; i < MaxFingers; i++)
        {
            if (i > 0 && !MultiTouchEnabled) break;
            ref var f = ref _fingers[i];
            var phase = f.Pressed ? TouchPhase.Began
                : f.Released ? TouchPhase.Ended
                : f.Held ? (f.Moved ? TouchPhase.Moved : TouchPhase.Stationary)
                : (TouchPhase?)null;
            if (phase is { } p) _touches.Add(new Touch(i, f.Position, p));
        }
    }

    private void Apply(in InputEvent e)
    {
        if (e.Kind == InputEventKind.Key)
        {
            if ((uint)e.Key < (uint)_keysDown.Length) _keysDown[(int)e.Key] = true;
            FrameEvents.Add(e);
            return;
        }
        if ((uint)e.Finger >= MaxFingers) return;
        ref var f = ref _fingers[e.Finger];
        if (MustWait(e, f))
        {
            _carryNext.Add(e);
            return;
        }
        FrameEvents.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.Down:
                if (f.Held)
                {
                    // the up of the last press was lost (released outside the window): end that press in this
                    // frame and begin the new one in the next, so every began has its ended
                    FrameEvents.RemoveAt(FrameEvents.Count - 1);
                    _carryNext.Add(e);
                    f.Held = false;
                    f.Released = true;
                    break;
                }
                f.Held = true;
                f.Pressed = true;
                Move(ref f, e.Position);
                break;
            case InputEventKind.Move:
                Move(ref f, e.Position);
                break;
            case InputEventKind.Up:
                if (!f.Held) break;
                Move(ref f, e.Position);
                f.Held = false;
                f.Released = true;
                break;
        }
    }

    // A finger that went down this frame releases (or presses again) next frame; one released this frame moves or
    // presses again next frame; and once one of its events waits, the later ones wait behind it.
    private bool MustWait(in InputEvent e, in Finger f)
    {
        for (var i = 0; i < _carryNext.Count; i++)
            if (_carryNext[i].Kind != InputEventKind.Key && _carryNext[i].Finger == e.Finger) return true;
        return e.Kind switch
        {
            InputEventKind.Up => f.Pressed,
            InputEventKind.Down => f.Released || f.Pressed,
            InputEventKind.Move => f.Released,
            _ => false,
        };
    }

    private static void Move(ref Finger f, Vector2 to)
    {
        if (f.Position != to) f.Moved = true;
        f.Position = to;
    }

    /// <summary>Lifts every finger and drops held-back events.</summary>
    internal void Reset()
    {
        for (var i = 0; i < MaxFingers; i++) _fingers[i].Held = false;
        _carry.Clear();
        _carryNext.Clear();
    }
}
