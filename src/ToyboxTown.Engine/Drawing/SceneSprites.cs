using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Every sprite a scene can show, hidden nodes included, with the smallest scale each is drawn at: those of sprite
/// views, UI images, slider fills and particle emitters, and those that behaviours keep in fields (a sprite or an
/// array or list of sprites) to swap in at run time. Works on a scene that is built but not yet live, so a renderer
/// can prepare its textures before the scene replaces the current one.
/// </summary>
public static class SceneSprites
{
    private static readonly Dictionary<Type, FieldInfo[]> SpriteFields = new();

    /// <summary>The sprites of the trees under these roots, each once, at the smallest scale it is drawn at.</summary>
    public static List<SpriteUse> Collect(IEnumerable<Node> roots)
    {
        var rootList = roots.ToList();
        var pixelsPerUnit = CameraPixelsPerUnit(rootList);
        var smallest = new Dictionary<Sprite, float>(ReferenceEqualityComparer.Instance);
        foreach (var root in rootList) Visit(root, pixelsPerUnit, smallest);
        return smallest.Select(kv => new SpriteUse(kv.Key, kv.Value)).ToList();
    }

    private static void Visit(Node node, float pixelsPerUnit, Dictionary<Sprite, float> smallest)
    {
        var viewScale = 0f;
        foreach (var c in node.Components)
        {
            switch (c)
            {
                case SpriteView { sprite: { } s }:
                    viewScale = WorldScale(node, s, pixelsPerUnit);
                    Add(smallest, s, viewScale);
                    break;
                case Image { sprite: { } s } image:
                    viewScale = UiScale(image, s, 1f);
                    Add(smallest, s, viewScale);
                    break;
                case Slider { fillSprite: { } s } slider:
                    Add(smallest, s, UiScale(slider, s, 0.4f)); // the bar is 40 % of the slider's height
                    break;
                case ParticleEmitter { sprite: { } s }:
                    Add(smallest, s, 0);
                    break;
                case LineView { texture: { } s }:
                    Add(smallest, s, 0);
                    break;
            }
        }
        foreach (var c in node.Components)
        {
            if (c is not Behaviour) continue;
            foreach (var field in FieldsOf(c.GetType()))
                foreach (var s in SpritesIn(field.GetValue(c)))
                    Add(smallest, s, viewScale);
        }
        for (var i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), pixelsPerUnit, smallest);
    }

    private static void Add(Dictionary<Sprite, float> smallest, Sprite sprite, float scale)
    {
        if (!float.IsFinite(scale) || scale < 0) scale = 0;
        smallest[sprite] = smallest.TryGetValue(sprite, out var known) ? MathF.Min(known, scale) : scale;
    }

    /// <summary>Screen pixels per world unit of the scene's main camera (the scene convention when it has none).</summary>
    private static float CameraPixelsPerUnit(List<Node> roots)
    {
        Camera? any = null;
        foreach (var root in roots)
        {
            var cam = root.GetComponentInChildren<Camera>(includeInactive: true);
            if (cam == null) continue;
            if (cam.Node.Tag == "MainCamera") return PixelsPerUnit(cam);
            any ??= cam;
        }
        return any != null ? PixelsPerUnit(any) : Screen.Height / 10f;
    }

    private static float PixelsPerUnit(Camera cam) => Screen.Height / (2f * MathF.Max(cam.orthographicSize, 1e-4f));

    private static float WorldScale(Node node, Sprite sprite, float pixelsPerUnit)
    {
        var s = node.LossyScale;
        return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y)) * pixelsPerUnit / sprite.PixelsPerUnit;
    }

    private static float UiScale(UiElement element, Sprite sprite, float heightShare)
    {
        var (_, size) = element.ScreenRect;
        return MathF.Min(size.X / sprite.Width, size.Y * heightShare / sprite.Height);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (SpriteFields)
        {
            if (SpriteFields.TryGetValue(type, out var known)) return known;
            var found = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.FieldType == typeof(Sprite) || typeof(IEnumerable<Sprite>).IsAssignableFrom(f.FieldType))
                        found.Add(f);
            return SpriteFields[type] = found.ToArray();
        }
    }

    private static IEnumerable<Sprite> SpritesIn(object? value) => value switch
    {
        Sprite s => [s],
        IEnumerable<Sprite> many => many.Where(s => s != null),
        _ => [],
    };
}
