using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Turns Raylib's polled mouse and key state into the engine's input events: the left mouse button is the first
/// touch (down, move while held, up), positions mapped into the virtual screen; Escape, R and F11 are key events.
/// </summary>
/// <remarks>
/// Raylib polls button state once a frame, so a press and release that both fall between two frames (under about
/// 16 ms) are not seen; real clicks last longer. A button let go outside the window still ends the touch.
/// </remarks>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key engine)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.F11, Key.F11),
    ];

    private bool _down;
    private Vector2 _last = new(-1, -1);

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

        foreach (var (raylib, engine) in Keys)
            if (Raylib.IsKeyPressed(raylib)) into.Add(InputEvent.Press(engine));
    }
}
