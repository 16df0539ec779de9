using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>The running host's input this frame, for game code.</summary>
public static class Input
{
    private static InputState S => GameHost.RequireCurrent().Input;

    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];

    /// <summary>Pointer position in virtual-screen pixels (origin bottom-left, y up).</summary>
    public static Vector2 MousePosition => S.PointerPosition;

    /// <summary>Button 0 (the primary pointer) went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;

    public static bool GetKeyDown(Key key) => S.KeyDown(key);

    /// <summary>
    /// The node the press that is down now went to (the one that gets the pointer hooks, from step 5 of the frame
    /// the press began in), or null: the press began over a UI element, on no receiver, or the pointer is up.
    /// </summary>
    public static Node? PressTarget => GameHost.RequireCurrent().PointerTarget;

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }
}
