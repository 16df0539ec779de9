using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// The main camera as a mapping from world units to virtual-screen pixels in Raylib's convention (origin top-left,
/// y down): the camera's position is the centre of the screen and its orthographic size is half the visible height.
/// </summary>
public readonly struct CameraView
{
    public CameraView(float centerX, float centerY, float orthographicSize)
    {
        CenterX = centerX;
        CenterY = centerY;
        PixelsPerUnit = Screen.Height / (2f * Math.Max(orthographicSize, 1e-4f));
    }

    public float CenterX { get; }
    public float CenterY { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The view of a camera; with none, the scene convention (origin in the centre, size 5).</summary>
    public static CameraView Of(Camera? camera)
    {
        if (camera == null) return new CameraView(0, 0, 5);
        var p = camera.Node.Position;
        return new CameraView(p.X, p.Y, camera.orthographicSize);
    }

    public Vector2 ToScreen(float worldX, float worldY) =>
        new(Screen.Width / 2f + (worldX - CenterX) * PixelsPerUnit, Screen.Height / 2f - (worldY - CenterY) * PixelsPerUnit);
}
