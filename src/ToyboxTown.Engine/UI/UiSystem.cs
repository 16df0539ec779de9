using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// UI elements, clicks and the pointer guard. A press over an element selects it and reaches no collider; a
/// release over the same button clicks it. The selection is held until the next press elsewhere.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiElement> _elements = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sortedCanvases = new();
    private Button? _pressed;

    internal UiSystem() { }

    public IReadOnlyList<UiElement> Elements => _elements;

    /// <summary>The element that holds the selection, if any.</summary>
    public UiElement? Selected { get; private set; }

    /// <summary>The canvases of the live scene and kept nodes, in the order they joined.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The canvases in drawing order, back to front (sorting order; equal orders as they joined).</summary>
    public IReadOnlyList<Canvas> CanvasesBackToFront
    {
        get
        {
            SortCanvases();
            return _sortedCanvases;
        }
    }

    internal void AddCanvas(Canvas c) => _canvases.Add(c);
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void Add(UiElement e) => _elements.Add(e);
    internal void Remove(UiElement e)
    {
        _elements.Remove(e);
        if (Selected == e) Selected = null;
        if (_pressed == e) _pressed = null;
    }

    /// <summary>
    /// The topmost shown element with a raycast target under a screen point, or null. "Topmost" is the drawing order:
    /// the canvas with the highest sorting order (of equal ones, the last to join), and inside it the element drawn
    /// last (later siblings and children are over earlier ones and their parents).
    /// </summary>
    public UiElement? ElementAt(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = _sortedCanvases.Count - 1; i >= 0; i--)
        {
            var canvas = _sortedCanvases[i];
            if (!canvas.enabled || canvas.IsDestroyed || canvas.NodeOrNull is not { ActiveInHierarchy: true } node) continue;
            var hit = TopmostIn(node, canvas, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    private static UiElement? TopmostIn(Node node, Canvas canvas, Vector2 p)
    {
        if (!node.ActiveSelf) return null;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas other && other != canvas) return null; // a nested canvas answers in its own turn
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            var hit = TopmostIn(node.GetChild(i), canvas, p);
            if (hit != null) return hit;
        }
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is UiElement { enabled: true, IsDestroyed: false, raycastTarget: true } e &&
                e.EffectiveAlpha > 0.001f && e.Contains(p))
                return e;
        }
        return null;
    }

    /// <summary>Canvases from the lowest sorting order to the highest; equal orders keep the order they joined in.</summary>
    private void SortCanvases()
    {
        _sortedCanvases.Clear();
        foreach (var c in _canvases)
        {
            var at = _sortedCanvases.Count;
            while (at > 0 && _sortedCanvases[at - 1].sortingOrder > c.sortingOrder) at--;
            _sortedCanvases.Insert(at, c);
        }
    }

    /// <summary>
    /// The element that answers a press on <paramref name="hit"/>: the nearest button or slider at or above it, so a
    /// label or icon on a button clicks the button.
    /// </summary>
    private static UiElement? Handler(UiElement? hit)
    {
        for (var n = hit?.NodeOrNull; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is (Button or Slider) and { IsDestroyed: false } and UiElement { enabled: true } e) return e;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>True when the pointer is over an element or one holds the selection.</summary>
    public bool IsPointerOverElement(Vector2 pointer) => ElementAt(pointer) != null || Selected is { IsShown: true };

    internal void Update(InputState input)
    {
        if (input.PointerPressed)
        {
            var hit = ElementAt(input.PointerPosition);
            var handler = Handler(hit);
            Selected = handler ?? hit;
            _pressed = handler is Button { interactable: true } b ? b : null;
            if (_pressed != null) _pressed.IsPressed = true;
            if (handler is Slider s && s.interactable) Drag(s, input.PointerPosition);
        }
        else if (input.PointerHeld && Selected is Slider s && s.interactable) Drag(s, input.PointerPosition);

        if (input.PointerReleased && _pressed != null)
        {
            var b = _pressed;
            _pressed = null;
            b.IsPressed = false;
            if (Handler(ElementAt(input.PointerPosition)) == b) b.Click();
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
