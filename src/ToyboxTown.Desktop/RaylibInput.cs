using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Turns the window's mouse, touch and key input into the engine's input events: the left mouse button is the
/// first touch (<see cref="PrimaryPointer"/>: every press and release the window system reports, in order, at its
/// own position), positions mapped into the virtual screen; further touch points that Raylib reports (its first one
/// is the mouse itself) become fingers 1 and up; Escape, R and F11 are key events.
/// </summary>
/// <remarks>
/// Button changes come from <see cref="MouseButtonReports"/> once it is installed; before that (or where it cannot
/// be) from Raylib's polled state, which misses a press and release that both fall between two frames. Key presses
/// come from Raylib's queue and are never lost. A button let go outside the window still ends the touch.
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

    private readonly PrimaryPointer _pointer = new();
    private readonly List<MouseButtonReports.Report> _reports = new();
    private readonly List<PrimaryPointer.Change> _changes = new();

    // fingers 1..: the Raylib touch id each one follows (-1: free) and where it was last seen
    private readonly int[] _touchIds = Enumerable.Repeat(-1, ExtraFingers).ToArray();
    private readonly Vector2[] _touchAt = new Vector2[ExtraFingers];
    private readonly bool[] _seen = new bool[ExtraFingers];

    public void Poll(Letterbox box, List<InputEvent> into)
    {
        var now = box.ToVirtual(Raylib.GetMousePosition());
        _changes.Clear();
        if (MouseButtonReports.Installed)
        {
            _reports.Clear();
            MouseButtonReports.TakeInto(_reports);
            foreach (var r in _reports)
                if (r.Button == (int)MouseButton.Left) _changes.Add(new PrimaryPointer.Change(r.Pressed, box.ToVirtual(r.At)));
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _changes.Add(new PrimaryPointer.Change(true, now));
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _changes.Add(new PrimaryPointer.Change(false, now));
        }
        _pointer.Update(_changes, now, Raylib.IsMouseButtonDown(MouseButton.Left), into);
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
