using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// UI elements, clicks and the pointer guard. A press over an element selects it and reaches no collider; a
/// release over the same button clicks it. The selection is held until the next press elsewhere.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiElement> _elements = new();
    private Button? _pressed;

    internal UiSystem() { }

    public IReadOnlyList<UiElement> Elements => _elements;

    /// <summary>The element that holds the selection, if any.</summary>
    public UiElement? Selected { get; private set; }

    internal void Add(UiElement e) => _elements.Add(e);
    internal void Remove(UiElement e)
    {
        _elements.Remove(e);
        if (Selected == e) Selected = null;
        if (_pressed == e) _pressed = null;
    }

    /// <summary>The topmost shown element with a raycast target under a screen point, or null.</summary>
    public UiElement? ElementAt(Vector2 screenPoint)
    {
        UiElement? best = null;
        var bestKey = (int.MinValue, int.MinValue);
        for (var i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.raycastTarget || !e.IsShown || e.EffectiveAlpha <= 0.001f || !e.Contains(screenPoint)) continue;
            var key = (e.Canvas!.sortingOrder, i);
            if (best == null || key.CompareTo(bestKey) >= 0) { best = e; bestKey = key; }
        }
        return best;
    }

    /// <summary>True when the pointer is over an element or one holds the selection.</summary>
    public bool IsPointerOverElement(Vector2 pointer) => ElementAt(pointer) != null || Selected is { IsShown: true };

    internal void Update(InputState input)
    {
        if (input.PointerPressed)
        {
            var hit = ElementAt(input.PointerPosition);
            Selected = hit;
            _pressed = hit as Button is { interactable: true } b ? b : null;
            if (_pressed != null) _pressed.IsPressed = true;
            if (hit is Slider s && s.interactable) Drag(s, input.PointerPosition);
        }
        else if (input.PointerHeld && Selected is Slider s && s.interactable) Drag(s, input.PointerPosition);

        if (input.PointerReleased && _pressed != null)
        {
            var b = _pressed;
            _pressed = null;
            b.IsPressed = false;
            if (ElementAt(input.PointerPosition) == b) b.Click();
        }
    }

    private static void Drag(Slider s, Vector2 p)
    {
        var (min, size) = s.ScreenRect;
        var t = size.X <= 0 ? 0 : Math.Clamp((p.X - min.X) / size.X, 0, 1);
        s.value = s.min + (s.max - s.min) * t;
    }

    /// <summary>Clears the selection (a scene load).</summary>
    internal void Reset()
    {
        Selected = null;
        _pressed = null;
    }
}

/// <summary>The UI pointer guard, for game code.</summary>
public static class UiPointer
{
    /// <summary>The pointer is over a UI element or one holds the selection.</summary>
    public static bool IsOverUi()
    {
        var h = GameHost.RequireCurrent();
        return h.Ui.IsPointerOverElement(h.Input.PointerPosition);
    }
}
