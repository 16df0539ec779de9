using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// The main camera as a mapping from world units to virtual-screen pixels in Raylib's convention (origin top-left,
/// y down): the camera's position is the centre of the screen and its orthographic size is half the visible height.
/// </summary>
/// <remarks>
/// A snapped view (<see cref="SnappedTo"/>) places the world at a whole number of the target's pixels, and every
/// point on a grid of <see cref="GridStep"/> pixels from there: two snapped views of one size differ by a whole-pixel
/// shift, and a point's place under one is exactly its place under the other plus that shift (no rounding), so
/// the rasterizer covers exactly the shifted pixels (the backdrop scrolls instead of drawing again while the camera
/// pans). The grid is the rasterizer's own sub-pixel precision. The camera itself keeps its fraction.
/// </remarks>
public readonly struct CameraView
{
    /// <summary>Sub-pixel grid of a snapped view's points, in virtual pixels (a power of two: exact in floats).</summary>
    public const float GridStep = 1f / 256;

    public CameraView(float centerX, float centerY, float orthographicSize)
    {
        CenterX = centerX;
        CenterY = centerY;
        PixelsPerUnit = Screen.Height / (2f * Math.Max(orthographicSize, 1e-4f));
    }

    private CameraView(in CameraView exact, float offsetX, float offsetY)
    {
        CenterX = exact.CenterX;
        CenterY = exact.CenterY;
        PixelsPerUnit = exact.PixelsPerUnit;
        Snapped = true;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    public float CenterX { get; }
    public float CenterY { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The world's origin sits on a whole target pixel: a point is at (x, -y) * pixels per unit + offset.</summary>
    public bool Snapped { get; }

    /// <summary>Where a snapped view puts the world's origin, in virtual pixels (0 when not snapped).</summary>
    public float OffsetX { get; }
    public float OffsetY { get; }

    /// <summary>The view of a camera; with none, the scene convention (origin in the centre, size 5).</summary>
    public static CameraView Of(Camera? camera)
    {
        if (camera == null) return new CameraView(0, 0, 5);
        var p = camera.Node.Position;
        return new CameraView(p.X, p.Y, camera.orthographicSize);
    }

    /// <summary>
    /// This view with the world's origin moved to the nearest whole pixel of a target the virtual screen is
    /// letterboxed into (less than half a pixel away).
    /// </summary>
    public CameraView SnappedTo(Letterbox box)
    {
        var x = MathF.Round(box.X + (Screen.Width / 2f - CenterX * PixelsPerUnit) * box.Scale);
        var y = MathF.Round(box.Y + (Screen.Height / 2f + CenterY * PixelsPerUnit) * box.Scale);
        return new CameraView(in this, (x - box.X) / box.Scale, (y - box.Y) / box.Scale);
    }

    /// <summary>
    /// A world point on the virtual screen. Snapped: its place relative to the world's origin (the same every frame
    /// the point holds still) on the grid, plus the whole-pixel offset, which adds without rounding.
    /// </summary>
    public Vector2 ToScreen(float worldX, float worldY) => Snapped
        ? new(OnGrid(worldX * PixelsPerUnit) + OffsetX, OnGrid(-worldY * PixelsPerUnit) + OffsetY)
        : new(Screen.Width / 2f + (worldX - CenterX) * PixelsPerUnit, Screen.Height / 2f - (worldY - CenterY) * PixelsPerUnit);

    private static float OnGrid(float v) => MathF.Round(v / GridStep) * GridStep;
}
