using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Input as the game sees it in one frame, built from the raw events of that frame: the primary pointer (left
/// mouse button or first touch) with pressed, held and released flags, touch points with phases, and keys.
/// A press and a release in the same frame are seen as two frames: the release waits for the next one.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly List<InputEvent> _carry = new();
    private readonly bool[] _keysDown = new bool[3];
    private bool _held;
    private Vector2 _position;

    public bool PointerPressed { get; private set; }
    public bool PointerHeld => _held;
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition => _position;
    /// <summary>Where the pointer was last frame.</summary>
    public Vector2 PreviousPointerPosition { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>With multi-touch off only the first touch is reported.</summary>
    public bool MultiTouchEnabled { get; set; }

    public bool KeyDown(Key key) => _keysDown[(int)key];

    /// <summary>The raw events applied this frame (for recording).</summary>
    public List<InputEvent> FrameEvents { get; } = new();

    internal void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        PointerPressed = false;
        PointerReleased = false;
        PreviousPointerPosition = _position;
        Array.Clear(_keysDown);
        _touches.Clear();
        FrameEvents.Clear();

        var moved = false;
        var pending = _carry.Count > 0 ? _carry.ToArray() : null;
        _carry.Clear();
        if (pending != null) foreach (var e in pending) Apply(e, ref moved);
        foreach (var e in events) Apply(e, ref moved);

        if (PointerPressed) _touches.Add(new Touch(0, _position, TouchPhase.Began));
        else if (PointerReleased) _touches.Add(new Touch(0, _position, TouchPhase.Ended));
        else if (_held) _touches.Add(new Touch(0, _position, moved ? TouchPhase.Moved : TouchPhase.Stationary));
    }

    private void Apply(in InputEvent e, ref bool moved)
    {
        FrameEvents.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.Key:
                _keysDown[(int)e.Key] = true;
                break;
            case InputEventKind.Down:
                if (PointerReleased) { _carry.Add(e); FrameEvents.RemoveAt(FrameEvents.Count - 1); break; }
                _held = true;
                PointerPressed = true;
                moved |= _position != e.Position;
                _position = e.Position;
                break;
            case InputEventKind.Move:
                if (PointerReleased) { _carry.Add(e); FrameEvents.RemoveAt(FrameEvents.Count - 1); break; }
                moved |= _position != e.Position;
                _position = e.Position;
                break;
            case InputEventKind.Up:
                if (!_held) break;
                if (PointerPressed) { _carry.Add(e); FrameEvents.RemoveAt(FrameEvents.Count - 1); break; }
                moved |= _position != e.Position;
                _position = e.Position;
                _held = false;
                PointerReleased = true;
                break;
        }
    }

    internal void Reset()
    {
        _held = false;
        _carry.Clear();
    }
}
