using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Finger 0, the left mouse button: every press and release reported since the last frame becomes a down or an up
/// at its own position, in order, however short the click; while held, a move to where the pointer is now. A button
/// that reads released with no release reported (let go while the window lost it) still ends the touch.
/// </summary>
internal sealed class PrimaryPointer
{
    /// <summary>A press (true) or release of the button, at a virtual-screen point.</summary>
    public readonly record struct Change(bool Pressed, Vector2 At);

    private bool _down;
    private Vector2 _last = new(-1, -1);

    public bool IsDown => _down;

    public void Update(IReadOnlyList<Change> changes, Vector2 now, bool heldNow, List<InputEvent> into)
    {
        for (var i = 0; i < changes.Count; i++)
        {
            var c = changes[i];
            if (c.Pressed == _down) continue; // a second press without a release between (or the reverse) adds nothing
            into.Add(c.Pressed ? InputEvent.Down(c.At.X, c.At.Y) : InputEvent.Up(c.At.X, c.At.Y));
            _down = c.Pressed;
            _last = c.At;
        }
        if (_down && now != _last) into.Add(InputEvent.Move(now.X, now.Y));
        if (_down && !heldNow)
        {
            into.Add(InputEvent.Up(now.X, now.Y));
            _down = false;
        }
        _last = now;
    }
}
