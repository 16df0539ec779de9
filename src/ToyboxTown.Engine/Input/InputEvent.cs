using System.Numerics;

namespace ToyboxTown.Engine;

public enum InputEventKind { Down, Move, Up, Key }

/// <summary>Keys the game reads.</summary>
public enum Key { Escape, R, F11 }

/// <summary>One raw input event, positions in virtual-screen pixels (1920 x 1080, origin bottom-left, y up).</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = Key.Escape, int Finger = 0)
{
    public static InputEvent Down(float x, float y) => new(InputEventKind.Down, new Vector2(x, y));
    public static InputEvent Move(float x, float y) => new(InputEventKind.Move, new Vector2(x, y));
    public static InputEvent Up(float x, float y) => new(InputEventKind.Up, new Vector2(x, y));
    public static InputEvent Press(Key key) => new(InputEventKind.Key, default, key);

    /// <summary>Events of a touch-screen finger; finger 0 is the primary pointer.</summary>
    public static InputEvent Down(int finger, float x, float y) => new(InputEventKind.Down, new Vector2(x, y), Finger: finger);
    public static InputEvent Move(int finger, float x, float y) => new(InputEventKind.Move, new Vector2(x, y), Finger: finger);
    public static InputEvent Up(int finger, float x, float y) => new(InputEventKind.Up, new Vector2(x, y), Finger: finger);
}
