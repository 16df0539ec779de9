using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// A rectangle of the screen-space UI, laid out in reference pixels (1920 x 1080, origin bottom-left): its
/// <see cref="anchor"/> is a point of the parent rectangle (0..1), <see cref="offset"/> moves it from there, and
/// <see cref="pivot"/> says which point of the element sits at the anchored position. The node's local x and y move
/// it further, in reference pixels, so a tween of the node's position slides the element.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 offset;
    public Vector2 size = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
    public float alpha = 1f;
    public bool raycastTarget = true;
    public bool enabled = true;

    /// <summary>The element's rectangle in screen pixels: (x, y) of the bottom-left corner, width, height.</summary>
    public (Vector2 min, Vector2 size) ScreenRect
    {
        get
        {
            var (pmin, psize) = ParentRect();
            var scale = Node.LossyScale;
            var s = new Vector2(size.X * scale.X, size.Y * scale.Y);
            var local = Node.LocalPosition;
            var at = pmin + psize * anchor + offset + new Vector2(local.X, local.Y);
            return (at - s * pivot, s);
        }
    }

    private (Vector2 min, Vector2 size) ParentRect()
    {
        for (var p = Node.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() != null) break;
            var e = p.GetComponent<UiElement>();
            if (e != null) return e.ScreenRect;
        }
        return (Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (min, s) = ScreenRect;
        return screenPoint.X >= min.X && screenPoint.X <= min.X + s.X && screenPoint.Y >= min.Y && screenPoint.Y <= min.Y + s.Y;
    }

    /// <summary>Alpha multiplied down the UI parents (and canvas groups).</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = alpha;
            for (var p = Node.Parent; p != null; p = p.Parent)
            {
                var e = p.GetComponent<UiElement>();
                if (e != null) a *= e.alpha;
            }
            return a;
        }
    }

    /// <summary>Visible, enabled, on an active node under an enabled canvas.</summary>
    public bool IsShown => enabled && !IsDestroyed && NodeOrNull is { ActiveInHierarchy: true } && Canvas != null;

    public Canvas? Canvas => Node.GetComponentInParent<Canvas>() is { enabled: true } c ? c : null;

    internal override void Attached(GameHost host) => host.Ui.Add(this);
    internal override void Detached(GameHost host) => host.Ui.Remove(this);
}
