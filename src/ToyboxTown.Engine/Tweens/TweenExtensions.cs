using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>Typed tweens of nodes, sprites, UI, audio and cameras.</summary>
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

    public static Tween TweenLocalPositionX(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.LocalPosition.X, x => n.LocalPosition = n.LocalPosition with { X = x }, to, duration);

    public static Tween TweenLocalPositionY(this Node n, float to, float duration) =>
        Tweens.To(n, () => n.LocalPosition.Y, y => n.LocalPosition = n.LocalPosition with { Y = y }, to, duration);

    /// <summary>Turns the world rotation to Euler angles <paramref name="to"/>.</summary>
    public static Tween TweenRotation(this Node n, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        RotationTween(n, () => n.EulerAngles, v => n.EulerAngles = v, to, duration, mode);

    public static Tween TweenLocalRotation(this Node n, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        RotationTween(n, () => n.LocalEulerAngles, v => n.LocalEulerAngles = v, to, duration, mode);

    private static Tween RotationTween(Node n, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration,
        RotateMode mode)
    {
        Vector3 start = default, end = default;
        var t = Tweens.To(n, () => 0f, p => set(start + (end - start) * p), 1f, duration);
        t.Begin = () =>
        {
            start = get();
            end = mode == RotateMode.Shortest
                ? start + new Vector3(Mathx.DeltaAngle(start.X, to.X), Mathx.DeltaAngle(start.Y, to.Y),
                    Mathx.DeltaAngle(start.Z, to.Z))
                : to;
        };
        t.Apply = p => set(start + (end - start) * p);
        return t;
    }

    public static Tween TweenScale(this Node n, Vector3 to, float duration) =>
        Tweens.To(n, () => n.LocalScale, v => n.LocalScale = v, to, duration);

    public static Tween TweenScale(this Node n, float to, float duration) => n.TweenScale(new Vector3(to), duration);

    public static Tween TweenColor(this SpriteView s, Color to, float duration) =>
        Tweens.To(s, () => s.color, c => s.color = c, to, duration);

    public static Tween TweenAlpha(this SpriteView s, float to, float duration) =>
        Tweens.To(s, () => s.color.a, a => s.color = s.color.WithAlpha(a), to, duration);

    public static Tween TweenAlpha(this UiElement e, float to, float duration) =>
        Tweens.To(e, () => e.alpha, a => e.alpha = a, to, duration);

    public static Tween TweenVolume(this AudioSource s, float to, float duration) =>
        Tweens.To(s, () => s.volume, v => s.volume = v, to, duration);

    public static Tween TweenSize(this Camera c, float to, float duration) =>
        Tweens.To(c, () => c.orthographicSize, v => c.orthographicSize = v, to, duration);
}
