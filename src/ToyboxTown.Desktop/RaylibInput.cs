using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Turns Raylib's polled mouse, touch and key state into the engine's input events: the left mouse button is the
/// first touch (down, move while held, up), positions mapped into the virtual screen; further touch points that
/// Raylib reports (its first one is the mouse itself) become fingers 1 and up; Escape, R and F11 are key events.
/// </summary>
/// <remarks>
/// Raylib polls button state once a frame, so a mouse press and release that both fall between two frames (under
/// about 16 ms) are not seen; real clicks last longer. Key presses come from Raylib's queue and are never lost. A button let go outside the window still ends the touch.
/// </remarks>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key engine)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.F11, Key.F11),
    ];

    private const int ExtraFingers = InputState.MaxFingers - 1;

    private bool _down;
    private Vector2 _last = new(-1, -1);

    // fingers 1..: the Raylib touch id each one follows (-1: free) and where it was last seen
    private readonly int[] _touchIds = Enumerable.Repeat(-1, ExtraFingers).ToArray();
    private readonly Vector2[] _touchAt = new Vector2[ExtraFingers];
    private readonly bool[] _seen = new bool[ExtraFingers];

    public void Poll(Letterbox box, List<InputEvent> into)
    {
        var p = box.ToVirtual(Raylib.GetMousePosition());
        if (!_down && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            into.Add(InputEvent.Down(p.X, p.Y));
            _down = true;
        }
        else if (_down && p != _last) into.Add(InputEvent.Move(p.X, p.Y));

        if (_down && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            into.Add(InputEvent.Up(p.X, p.Y));
            _down = false;
        }
        _last = p;
        PollTouches(box, into);

        PollKeys(into);
    }

    // Raylib queues every key press of the frame, so a tap that is pressed and let go between two frames still
    // counts; its polled key state would already read "up" again by then.
    private static void PollKeys(List<InputEvent> into)
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (raylib, engine) in Keys)
                if ((int)raylib == code) into.Add(InputEvent.Press(engine));
    }

    private void PollTouches(Letterbox box, List<InputEvent> into)
    {
        Array.Clear(_seen);
        var count = Math.Min(Raylib.GetTouchPointCount(), ExtraFingers + 1);
        for (var i = 1; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var p = box.ToVirtual(Raylib.GetTouchPosition(i));
            var slot = Array.IndexOf(_touchIds, id);
            if (slot < 0)
            {
                slot = Array.IndexOf(_touchIds, -1);
                if (slot < 0) continue;
                _touchIds[slot] = id;
                into.Add(InputEvent.Down(slot + 1, p.X, p.Y));
            }
            else if (p != _touchAt[slot]) into.Add(InputEvent.Move(slot + 1, p.X, p.Y));
            _touchAt[slot] = p;
            _seen[slot] = true;
        }
        for (var slot = 0; slot < ExtraFingers; slot++)
        {
            if (_touchIds[slot] < 0 || _seen[slot]) continue;
            into.Add(InputEvent.Up(slot + 1, _touchAt[slot].X, _touchAt[slot].Y));
            _touchIds[slot] = -1;
        }
    }
}
