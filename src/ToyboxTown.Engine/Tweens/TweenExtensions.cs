using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Typed tweens that read as sentences: <c>node.TweenPosition(to, 0.25f).SetEase(Ease.OutQuad).OnComplete(Settle)</c>.
/// Position, rotation and scale tweens belong to the node; colour, alpha, volume and size tweens to the component.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Node n, Vector3 to, float duration) =>
        Tweens.To(n, () => n.Position, v => n.Position = v, to, duration);

    public static Tween TweenLocalPosition(this Node n, Vector3 to, float duration) =>
        Tweens.To(n, () => n.LocalPosition, v => n.LocalPosition = v, to, duration);

    public static Tween TweenPositionX(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.Position.X, x => n.Position = n.Position with { X = x }, to, duration);

    public static Tween TweenPositionY(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.Position.Y, y => n.Position = n.Position with { Y = y }, to, duration);

    public static Tween TweenPositionZ(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.Position.Z, z => n.Position = n.Position with { Z = z }, to, duration);

    public static Tween TweenLocalPositionX(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.LocalPosition.X, x => n.LocalPosition = n.LocalPosition with { X = x }, to, duration);

    public static Tween TweenLocalPositionY(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.LocalPosition.Y, y => n.LocalPosition = n.LocalPosition with { Y = y }, to, duration);

    public static Tween TweenLocalPositionZ(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.LocalPosition.Z, z => n.LocalPosition = n.LocalPosition with { Z = z }, to, duration);

    /// <summary>Turns the world rotation to Euler angles <paramref name="to"/> (degrees).</summary>
    public static Tween TweenRotation(this Node n, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweens.Rotation(n, () => n.EulerAngles, v => n.EulerAngles = v, to, duration, mode);

    /// <summary>Turns the local rotation to Euler angles <paramref name="to"/> (degrees).</summary>
    public static Tween TweenLocalRotation(this Node n, Vector3 to, float duration,
        RotateMode mode = RotateMode.Shortest) =>
        Tweens.Rotation(n, () => n.LocalEulerAngles, v => n.LocalEulerAngles = v, to, duration, mode);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Node n, Vector3 to, float duration) =>
        Tweens.To(n, () => n.LocalScale, v => n.LocalScale = v, to, duration);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween TweenScale(this Node n, float to, float duration) => n.TweenScale(new Vector3(to), duration);

    public static Tween TweenScaleX(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.LocalScale.X, x => n.LocalScale = n.LocalScale with { X = x }, to, duration);

    public static Tween TweenScaleY(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.LocalScale.Y, y => n.LocalScale = n.LocalScale with { Y = y }, to, duration);

    public static Tween TweenColor(this SpriteView s, Color to, float duration) =>
        Tweens.To(s, () => s.color, c => s.color = c, to, duration);

    /// <summary>Tweens only the alpha of the sprite's colour.</summary>
    public static Tween TweenAlpha(this SpriteView s, float to, float duration) =>
        Tweens.To(s, () => s.color.a, a => s.color = s.color.WithAlpha(a), to, duration);

    public static Tween TweenAlpha(this UiElement e, float to, float duration) =>
        Tweens.To(e, () => e.alpha, a => e.alpha = a, to, duration);

    public static Tween TweenVolume(this AudioSource s, float to, float duration) =>
        Tweens.To(s, () => s.volume, v => s.volume = v, to, duration);

    /// <summary>Tweens an orthographic camera's size (half the visible height).</summary>
    public static Tween TweenSize(this Camera c, float to, float duration) =>
        Tweens.To(c, () => c.orthographicSize, v => c.orthographicSize = v, to, duration);
}
