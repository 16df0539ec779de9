/*
 * Walks the JSON of a file and creates its nodes and components at once, applying node keys and
 * registering ids on the way, while component settings wait in _binds. BuildNode recurses through
 * the children and clones prefab instances from catalog templates, whose components join
 * _components with the place they came from. BindAll then empties the queue, and CheckRequirements
 * has to follow it, because it examines the values that binding set. Errors go to the shared
 * problem collection and the walk continues past them.
 */
using System.Numerics;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Builds the node trees of one scene or prefab file, unattached to any host. Settings are collected while the
/// trees are built and bound once every id of the file is known; then components that state requirements check
/// themselves. Every problem is collected, so one run reports them all.
/// </summary>
internal sealed partial class ContentBuild
{
    /// <summary>
    /// Matching is ordinal, so "Name" is an unknown key. A key added here also needs a case in
    /// BuildNode or ApplyNodeSetting, or it is reported as one that cannot be set.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
        "prefab", "overrides",
    };

    private readonly ContentCatalog _catalog;
    private readonly ContentProblems _problems;
    /// <summary>
    /// Holds the ids written in this file; those inside an instantiated prefab are not added.
    /// </summary>
    private readonly Dictionary<string, Node> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Bound in the order queued, so when two entries set the same member the later one wins.
    /// </summary>
    private readonly List<PendingBind> _binds = new();
    private readonly List<(Component component, Origin origin)> _components = new();
    // Where each component sits in _components, so an override can move its origin without a search.
    private readonly Dictionary<Component, int> _componentIndex = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where a component was declared, for messages about it.</summary>
    internal readonly record struct Origin(string File, int Line);

    /// <summary>
    /// Value stays JSON until binding, because a reference in it may point to an id further down
    /// the file. Node is the one that messages name and, for onClick, the one that receives the
    /// click calls.
    /// </summary>
    private readonly record struct PendingBind(object Target, string Member, JsonTree Value, Node Node, string File);

    public ContentBuild(ContentCatalog catalog, string displayFile, ContentProblems problems)
    {
        _catalog = catalog;
        File = displayFile;
        _problems = problems;
    }

    /// <summary>The file as messages name it (relative to the repository).</summary>
    public string File { get; }

    /// <summary>Components built by this file (prefab instances included) with the place they come from.</summary>
    public IReadOnlyList<(Component component, Origin origin)> Components => _components;

    /// <summary>
    /// A null node, as for a root that is not an object, gives an empty path.
    /// </summary>
    private void Problem(int line, Node? node, string what) => _problems.Add(File, line, node?.Path ?? "", what);

    // ---- nodes ------------------------------------------------------------------------------------------------

    /// <summary>Builds one NODE (and its subtree) under <paramref name="parent"/>; null when it is not an object.</summary>
    public Node? BuildNode(JsonTree json, Node? parent)
    {
        if (!json.IsObject)
        {
            Problem(json.Line, parent, $"a node must be an object, not {json.Describe()}");
            return null;
        }

        // A prefab that cannot be loaded still yields a node, so the rest of this entry is checked
        // in the same run.
        var node = json["prefab"] is { } prefabRef ? InstantiatePrefab(prefabRef, parent) : new Node("Node");
        // The name is set before the node joins its parent, and problems with it are reported on
        // the parent because the node has no place in the tree yet. A prefab instance may leave
        // the name out.
        if (json["name"] is { } nameJson)
        {
            if (nameJson.Kind == JsonKind.String && !string.IsNullOrEmpty(nameJson.String)) node.Name = nameJson.String!;
            else Problem(nameJson.Line, parent, $"name must be a non-empty string, not {nameJson.Describe()}");
        }
        else if (json["prefab"] == null) Problem(json.Line, parent, "a node needs a \"name\"");

        // The node joins its parent before its other keys are read, so that the path in later
        // messages includes the parents.
        parent?.AddChildRaw(node);

        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, line, value) in json.Members)
        {
            if (!given.Add(key))
            {
                Problem(line, node, $"node key '{key}' is given twice");
                continue;
            }
            switch (key)
            {
                case "name" or "prefab": break;
                case "id": RegisterId(node, value); break;
                case "components": BuildComponents(node, value); break;
                case "children":
                    // A child that is not an object is reported by the recursive call and skipped;
                    // its siblings are still built.
                    if (!value.IsArray) Problem(value.Line, node, "children must be an array of nodes");
                    else foreach (var child in value.Items) BuildNode(child, node);
                    break;
                case "overrides": break; // applied below, once the node's own settings are in place
                default:
                    if (NodeKeys.Contains(key)) ApplyNodeSetting(node, key, value);
                    else Problem(line, node, $"unknown node key '{key}'");
                    break;
            }
        }

        // This runs after the loop wherever the key stands in the file. Override paths can
        // therefore reach children and components this entry adds, and the overriding settings are
        // queued behind the entry's own and win over them.
        if (json["overrides"] is { } overrides)
        {
            if (json["prefab"] == null) Problem(overrides.Line, node, "overrides are only for prefab instances");
            else ApplyOverrides(node, overrides);
        }
        return node;
    }

    private void RegisterId(Node node, JsonTree value)
    {
        // The three characters are the separators that ResolveNodeReference splits on, so an id
        // containing one could not be referred to.
        if (value.Kind != JsonKind.String || string.IsNullOrEmpty(value.String) ||
            value.String!.IndexOfAny(['/', ':', '#']) >= 0)
        {
            Problem(value.Line, node, $"id must be a non-empty string without '/', ':' or '#', not {value.Describe()}");
            return;
        }
        // The first node keeps the id, and references resolve to that one.
        if (_ids.TryGetValue(value.String, out var other))
            Problem(value.Line, node, $"duplicate id '{value.String}' (already used by {other.Path})");
        else _ids[value.String] = node;
    }

    /// <summary>Applies one of the node's own keys (position, tag, ...), or reports the wrong value.</summary>
    private void ApplyNodeSetting(Node node, string key, JsonTree value)
    {
        // These keys take effect at once instead of waiting in _binds, since none of them refers
        // to another node. Overrides of node keys come through here as well.
        switch (key)
        {
            case "tag":
                if (value.Kind == JsonKind.String && !string.IsNullOrEmpty(value.String)) node.Tag = value.String!;
                else Problem(value.Line, node, $"tag must be a non-empty string, not {value.Describe()}");
                break;
            case "layer":
                if (TryLayer(value, out var layer)) node.Layer = layer;
                else Problem(value.Line, node, $"layer must be a layer name ({KnownLayers()}), not {value.Describe()}");
                break;
            case "active":
                if (value.Kind == JsonKind.Bool) node.SetActiveRaw(value.Bool);
                else Problem(value.Line, node, $"active must be true or false, not {value.Describe()}");
                break;
            case "position":
                // A missing z becomes 0: [2, 3] gives (2, 3, 0).
                if (TryVector(value, 2, 3, out var p)) node.LocalPosition = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0);
                else Problem(value.Line, node, $"position must be an array of 2 or 3 numbers, not {value.Describe()}");
                break;
            case "rotation":
                if (value.Kind == JsonKind.Number) node.LocalEulerAngles = new Vector3(0, 0, (float)value.Number);
                else if (TryVector(value, 3, 3, out var r)) node.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
                else Problem(value.Line, node, $"rotation must be a number (degrees about z) or 3 numbers, not {value.Describe()}");
                break;
            case "scale":
                // A single number applies to the three axes alike. With two numbers z becomes 1,
                // not 0, which would flatten the node: [2, 3] gives (2, 3, 1).
                if (value.Kind == JsonKind.Number) node.LocalScale = new Vector3((float)value.Number);
                else if (TryVector(value, 2, 3, out var s)) node.LocalScale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1);
                else Problem(value.Line, node, $"scale must be a number or an array of 2 or 3 numbers, not {value.Describe()}");
                break;
            default:
                Problem(value.Line, node, $"'{key}' cannot be set here");
                break;
        }
    }

    /// <summary>
    /// Accepts a layer name or a whole number from 0 to 31, so 3 passes while 3.5 and 32 do not.
    /// </summary>
    internal static bool TryLayer(JsonTree value, out int layer)
    {
        layer = 0;
        if (value.Kind == JsonKind.String) layer = Layers.NameToLayer(value.String!);
        else if (value.Kind == JsonKind.Number && value.Number is >= 0 and < 32 && value.Number == Math.Floor(value.Number))
            layer = (int)value.Number;
        else return false;
        // An unknown name comes back from NameToLayer as a negative number and turns into false
        // here.
        return layer >= 0;
    }

    /// <summary>
    /// Goes through the 32 layer slots and leaves out those without a name.
    /// </summary>
    internal static string KnownLayers() =>
        string.Join(", ", Enumerable.Range(0, 32).Select(Layers.LayerToName).Where(n => n.Length > 0));

    /// <summary>
    /// Both bounds are inclusive, and items holds as many numbers as the file gave, so callers fill
    /// in a missing last one themselves. On failure items is empty, not null.
    /// </summary>
    internal static bool TryVector(JsonTree value, int min, int max, out float[] items)
    {
        items = Array.Empty<float>();
        if (!value.IsArray || value.Items.Count < min || value.Items.Count > max) return false;
        if (value.Items.Any(i => i.Kind != JsonKind.Number)) return false;
        items = value.Items.Select(i => (float)i.Number).ToArray();
        return true;
    }

    // ---- components -------------------------------------------------------------------------------------------

    private void BuildComponents(Node node, JsonTree list)
    {
        if (!list.IsArray)
        {
            Problem(list.Line, node, "components must be an array");
            return;
        }
        foreach (var json in list.Items)
        {
            if (!json.IsObject)
            {
                Problem(json.Line, node, $"a component must be an object, not {json.Describe()}");
                continue;
            }
            var typeJson = json["type"];
            if (typeJson is not { Kind: JsonKind.String })
            {
                Problem(json.Line, node, "a component needs a \"type\"");
                continue;
            }
            // FindComponent returns null for a type that cannot be created as well as for an
            // unknown name; the FindAny lookup below tells the two apart for the message.
            var type = _catalog.Types.FindComponent(typeJson.String!);
            if (type == null)
            {
                Problem(typeJson.Line, node, _catalog.Types.FindAny(typeJson.String!) is { } abstractType
                    ? $"component type '{abstractType.Name}' cannot be created on its own (it is abstract or needs arguments)"
                    : $"unknown component type '{typeJson.String}'");
                continue;
            }
            Component component;
            // A constructor that throws arrives wrapped in TargetInvocationException, hence the
            // inner message in the report. The component is then skipped and the next one is
            // tried.
            try { component = (Component)Activator.CreateInstance(type)!; }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
            {
                Problem(typeJson.Line, node, $"cannot create component '{type.Name}': {(e.InnerException ?? e).Message}");
                continue;
            }
            node.AddComponentRaw(component);
            // The origin is the line of the component's object, used later for requirement
            // problems that belong to no single setting.
            AddComponent(component, new Origin(File, json.Line));
            var given = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (key, line, value) in json.Members)
            {
                if (key == "type") continue;
                // The first value of a repeated key is kept and the later one is reported without
                // being queued.
                if (!given.Add(key)) Problem(line, node, $"{type.Name}.{key} is given twice");
                else _binds.Add(new PendingBind(component, key, value, node, File));
            }
        }
    }

    // ---- prefab instances -------------------------------------------------------------------------------------

    private Node InstantiatePrefab(JsonTree prefabRef, Node? parent)
    {
        // 7 is the length of "prefab:". The name must also pass IsSafeAssetName before the catalog
        // is asked for it.
        var name = prefabRef.Kind == JsonKind.String && prefabRef.String!.StartsWith("prefab:", StringComparison.Ordinal) &&
                   IsSafeAssetName(prefabRef.String[7..])
            ? prefabRef.String[7..]
            : null;
        if (name == null)
        {
            Problem(prefabRef.Line, parent, $"prefab must be \"prefab:NAME\" (a name inside content/prefabs), not {prefabRef.Describe()}");
            // An empty node is returned instead of null, so BuildNode can go on and report further
            // problems of this entry.
            return new Node("Node");
        }
        var entry = _catalog.GetPrefab(name, _problems, out var error);
        if (entry == null)
        {
            Problem(prefabRef.Line, parent, error!);
            return new Node(name);
        }
        // Clone fills the map from template object to copy. Keys are compared by reference, so two
        // components that count as equal stay separate.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = NodeCloner.Clone(entry.Template, map);
        // The copies are entered under the origin of their template, so a requirement that fails
        // on an instance points at the place in the prefab where the component was declared.
        foreach (var (component, origin) in entry.Components)
            if (map.TryGetValue(component, out var clone)) AddComponent((Component)clone, origin);
        return copy;
    }

    private void ApplyOverrides(Node instance, JsonTree overrides)
    {
        if (!overrides.IsObject)
        {
            Problem(overrides.Line, instance, "overrides must be an object of \"Child/Path:Type.field\": value");
            return;
        }
        foreach (var (key, line, value) in overrides.Members)
        {
            // "Door/Knob:Button.color" splits into the path "Door/Knob" and the member
            // "Button.color". Without a colon the path is empty and the instance's own root is the
            // target, as with "position".
            var colon = key.LastIndexOf(':');
            var path = colon >= 0 ? key[..colon] : "";
            var member = colon >= 0 ? key[(colon + 1)..] : key;
            var target = path.Length == 0 ? instance : instance.Find(path);
            if (target == null)
            {
                Problem(line, instance, $"override '{key}': no child '{path}' in the prefab");
                continue;
            }
            // No dot means a node key. Otherwise the text before the first dot is the component
            // type and the rest is the member.
            var dot = member.IndexOf('.');
            if (dot < 0)
            {
                // "Child/Path:active" sets a node key of the inner node.
                if (member is "tag" or "layer" or "active" or "position" or "rotation" or "scale") ApplyNodeSetting(target, member, value);
                else if (member == "name" && value.Kind == JsonKind.String && !string.IsNullOrEmpty(value.String)) target.Name = value.String!;
                else Problem(line, target, $"override '{key}' must name \"Type.field\" or a node key");
                continue;
            }
            var typeName = member[..dot];
            var field = member[(dot + 1)..];
            // With several components of that type on the node, the first one is overridden.
            var component = target.Components.FirstOrDefault(c => ContentTypes.IsNamed(c.GetType(), typeName));
            if (component == null)
            {
                Problem(line, target, $"override '{key}': no {typeName} on {target.Name}");
                continue;
            }
            // The value is bound by this build, so "#id" references in an override look up the ids
            // of this file, not those of the prefab's file.
            _binds.Add(new PendingBind(component, field, value, target, File));
            // From here on a failed requirement of this component points at the override line.
            // With several overrides on one component, the last one counts.
            ReplaceOrigin(component, new Origin(File, line));
        }
    }

    private void ReplaceOrigin(Component component, Origin origin)
    {
        // A component without an entry, such as a click call copied along with a template, is left
        // alone.
        if (_componentIndex.TryGetValue(component, out var i)) _components[i] = (component, origin);
    }

    private void AddComponent(Component component, Origin origin)
    {
        // The index is taken before the component is appended. It stays valid because entries are
        // replaced in place and not removed.
        _componentIndex[component] = _components.Count;
        _components.Add((component, origin));
    }

    // ---- binding and checks -----------------------------------------------------------------------------------

    /// <summary>Binds every collected setting, now that every id of the file is known.</summary>
    public void BindAll()
    {
        // Binding must not queue further settings in this list, since changing it would break the
        // loop. Clearing it afterwards keeps a second call from adding the same click calls again.
        foreach (var bind in _binds) Bind(bind);
        _binds.Clear();
    }

    /// <summary>Asks every component that states requirements to check its settings.</summary>
    public void CheckRequirements()
    {
        foreach (var (component, origin) in _components)
        {
            if (component is not IContentRequirements req) continue;
            // These three give the place for problems reported with a message alone, as in the
            // catch below, and must be set anew for each component.
            _problems.File = origin.File;
            _problems.Line = origin.Line;
            _problems.NodePath = component.NodeOrNull?.Path ?? "";
            // An exception from one component's check becomes a problem of its own, so the
            // components after it are still checked.
            try { req.CheckContent(_problems); }
            catch (Exception e)
            {
                _problems.Add($"{component.GetType().Name}.CheckContent failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
