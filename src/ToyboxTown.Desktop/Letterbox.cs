using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Where the 1920 x 1080 virtual screen sits in a window of any size: scaled to fit, centred, with bars on the two
/// sides that are too long. Maps window pixels (origin top-left, y down) to virtual pixels (origin bottom-left, y up).
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    public float Width => Screen.Width * Scale;
    public float Height => Screen.Height * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = Math.Min((float)w / Screen.Width, (float)h / Screen.Height);
        return new Letterbox((w - Screen.Width * scale) / 2, (h - Screen.Height * scale) / 2, scale);
    }

    /// <summary>True when the window shows bars beside the virtual screen (at least half a pixel wide).</summary>
    public bool HasBars => X >= 0.5f || Y >= 0.5f;

    /// <summary>A window pixel as a virtual-screen pixel; points on the bars are clamped to the nearest edge.</summary>
    public Vector2 ToVirtual(Vector2 window)
    {
        var x = (window.X - X) / Scale;
        var y = Screen.Height - (window.Y - Y) / Scale;
        return new Vector2(Math.Clamp(x, 0, Screen.Width), Math.Clamp(y, 0, Screen.Height));
    }

    /// <summary>A virtual-screen pixel as a window pixel (tests that drive the window with real pointer events).</summary>
    public Vector2 ToWindow(Vector2 virtualPoint) =>
        new(X + virtualPoint.X * Scale, Y + (Screen.Height - virtualPoint.Y) * Scale);
}
