using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Typed tweens that read as sentences: <c>node.TweenPosition(to, 0.25f).SetEase(Ease.OutQuad).OnComplete(Settle)</c>.
/// Position, rotation and scale tweens belong to the node; colour, alpha, volume and size tweens to the component.
/// Each names its property by kind and holds no closure, so none allocates once warm.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Node n, Vector3 to, float duration) =>
        Tweens.Typed(n, TweenKind.Position, to, duration);

    public static Tween TweenLocalPosition(this Node n, Vector3 to, float duration) =>
        Tweens.Typed(n, TweenKind.LocalPosition, to, duration);

    public static Tween TweenPositionX(this Node n, float to, float duration) =>
        Tweens.Typed(n, TweenKind.PositionX, to, duration);

    public static Tween TweenPositionY(this Node n, float to, float duration) =>
        Tweens.Typed(n, TweenKind.PositionY, to, duration);

    public static Tween TweenPositionZ(this Node n, float to, float duration) =>
        Tweens.Typed(n, TweenKind.PositionZ, to, duration);

    public static Tween TweenLocalPositionX(this Node n, float to, float duration) =>
        Tweens.Typed(n, TweenKind.LocalPositionX, to, duration);

    public static Tween TweenLocalPositionY(this Node n, float to, float duration) =>
        Tweens.Typed(n, TweenKind.LocalPositionY, to, duration);

    public static Tween TweenLocalPositionZ(this Node n, float to, float duration) =>
        Tweens.Typed(n, TweenKind.LocalPositionZ, to, duration);

    /// <summary>Turns the world rotation to Euler angles <paramref name="to"/> (degrees).</summary>
    public static Tween TweenRotation(this Node n, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweens.Typed(n, TweenKind.Rotation, to, duration, mode);

    /// <summary>Turns the local rotation to Euler angles <paramref name="to"/> (degrees).</summary>
    public static Tween TweenLocalRotation(this Node n, Vector3 to, float duration,
        RotateMode mode = RotateMode.Shortest) =>
        Tweens.Typed(n, TweenKind.LocalRotation, to, duration, mode);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Node n, Vector3 to, float duration) =>
        Tweens.Typed(n, TweenKind.Scale, to, duration);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween TweenScale(this Node n, float to, float duration) => n.TweenScale(new Vector3(to), duration);

    public static Tween TweenScaleX(this Node n, float to, float duration) =>
        Tweens.Typed(n, TweenKind.ScaleX, to, duration);

    public static Tween TweenScaleY(this Node n, float to, float duration) =>
        Tweens.Typed(n, TweenKind.ScaleY, to, duration);

    public static Tween TweenColor(this SpriteView s, Color to, float duration) => Tweens.Typed(s, to, duration);

    /// <summary>Tweens only the alpha of the sprite's colour.</summary>
    public static Tween TweenAlpha(this SpriteView s, float to, float duration) =>
        Tweens.Typed(s, TweenKind.SpriteAlpha, to, duration);

    public static Tween TweenAlpha(this UiElement e, float to, float duration) =>
        Tweens.Typed(e, TweenKind.UiAlpha, to, duration);

    public static Tween TweenVolume(this AudioSource s, float to, float duration) =>
        Tweens.Typed(s, TweenKind.Volume, to, duration);

    /// <summary>Tweens an orthographic camera's size (half the visible height).</summary>
    public static Tween TweenSize(this Camera c, float to, float duration) =>
        Tweens.Typed(c, TweenKind.CameraSize, to, duration);
}
