using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// An orthographic camera. Its orthographic size is half the visible height in world units; the visible width
/// follows the virtual screen's 16:9 aspect. Screen pixels have their origin at the bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public float depth;
    public bool enabled = true;

    /// <summary>The main camera: the first active camera on a node tagged "MainCamera".</summary>
    public static Camera? main => GameHost.Current?.MainCamera;

    public float aspect => (float)Screen.Width / Screen.Height;

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => orthographicSize * aspect;

    /// <summary>Pixel position (z ignored) to a world point at the camera's own z plus <c>screen.Z</c>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Node.Position;
        var x = c.X + (screen.X / Screen.Width * 2 - 1) * HalfWidth;
        var y = c.Y + (screen.Y / Screen.Height * 2 - 1) * orthographicSize;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    /// <summary>World point to a pixel position; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Node.Position;
        var x = ((world.X - c.X) / HalfWidth + 1) / 2 * Screen.Width;
        var y = ((world.Y - c.Y) / orthographicSize + 1) / 2 * Screen.Height;
        return new Vector3(x, y, world.Z - c.Z);
    }

    internal override void Attached(GameHost host) => host.Cameras.Add(this);
    internal override void Detached(GameHost host) => host.Cameras.Remove(this);
}

/// <summary>The fixed virtual screen the game sees, whatever the window size.</summary>
public static class Screen
{
    public const int Width = 1920;
    public const int Height = 1080;
}
