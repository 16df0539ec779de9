/*
 * Turns the JSON values queued for components into typed .NET values and sets them through
 * reflection. BindAll passes in one pending setting at a time: Bind sends a button's onClick to
 * BindClicks and the rest to BindMember, which finds the member, has TryConvert produce a value of
 * its type and stores it. TryConvert calls itself for list elements and returns to BindMember for
 * the members of nested records, while references go to the asset catalog or to _ids, which must
 * be complete by then. A value that does not fit is reported, its member stays as it was, and
 * binding goes on.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace ToyboxTown.Engine;

internal sealed partial class ContentBuild
{
    private void Bind(PendingBind bind)
    {
        // onClick holds listeners to add, not a value to assign, so it is taken out before the
        // general path.
        if (bind.Target is Button button && bind.Member == "onClick")
        {
            BindClicks(button, bind.Value, bind.Node);
            return;
        }
        BindMember(bind.Target, bind.Member, bind.Value, bind.Node);
    }

    /// <summary>Sets a public field or settable property by its exact name.</summary>
    private void BindMember(object target, string member, JsonTree value, Node node)
    {
        var type = target.GetType();
        // A field wins over a property of the same name, because the property is looked up only
        // when no field matches. Case counts: "Speed" does not find a field named speed.
        var field = type.GetField(member, BindingFlags.Public | BindingFlags.Instance);
        var property = field == null ? type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance) : null;
        // The node's transform shorthands on every component are not settings.
        if (property?.DeclaringType == typeof(Component)) property = null;
        // Besides a missing name, this refuses properties without a public setter and indexers,
        // which cannot be set without an index.
        if (field == null && (property == null || property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0))
        {
            Problem(value.Line, node, $"unknown field '{member}' on {type.Name}");
            return;
        }
        if (field is { IsInitOnly: true } || field is { IsLiteral: true })
        {
            Problem(value.Line, node, $"field '{member}' of {type.Name} is read-only");
            return;
        }
        // With field null, the test above has proved that property is not null, which is what the
        // ! relies on.
        var memberType = field?.FieldType ?? property!.PropertyType;
        // TryConvert has already reported the problem when it returns false, so nothing is added
        // here.
        if (!TryConvert(memberType, value, node, $"{type.Name}.{member}", out var converted)) return;
        try
        {
            if (field != null) field.SetValue(target, converted);
            else property!.SetValue(target, converted);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException)
        {
            // An exception thrown inside a property setter arrives wrapped in
            // TargetInvocationException, so the inner message is the one that says what went
            // wrong.
            Problem(value.Line, node, $"{type.Name}.{member}: {(e.InnerException ?? e).Message}");
        }
    }

    /// <summary>
    /// Converts a file value to <paramref name="type"/>; false (with the problem reported) when it does not fit.
    /// </summary>
    private bool TryConvert(Type type, JsonTree v, Node node, string what, out object? result)
    {
        result = null;
        // For a nullable such as int?, null is a value and ends here. Otherwise the work goes on
        // with int, and a boxed int is what an int? member accepts.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (v.Kind == JsonKind.Null) return true;
            type = underlying;
        }
        // null clears a member of a reference type, lists and strings included. For a value type
        // it falls through to the branches below, which report it.
        if (v.Kind == JsonKind.Null && !type.IsValueType) return true;

        // A branch that ends without returning leaves its wording here for the shared report at
        // the bottom. A branch that reports for itself returns directly, so the same value is not
        // reported twice.
        string? expected = null;
        if (type == typeof(bool))
        {
            if (v.Kind == JsonKind.Bool) { result = v.Bool; return true; }
            expected = "true or false";
        }
        else if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            // 3.0 passes and 3.5 does not. The range is tested first because Convert.ChangeType
            // throws on overflow, and BindMember calls this method outside its try block:
            // 3000000000 for an int ends as "expected a whole number".
            if (v.Kind == JsonKind.Number && v.Number == Math.Floor(v.Number) && InRange(type, v.Number))
            {
                result = Convert.ChangeType(v.Number, type, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            // A single name gives the layer's index, not a bit: a layer at index 3 yields 3 here,
            // while an array holding that one name yields 1 << 3 = 8 below.
            if (type == typeof(int) && v.Kind == JsonKind.String && NamesLayers(what))
            {
                // A layer by name.
                var layer = Layers.NameToLayer(v.String!);
                if (layer >= 0) { result = layer; return true; }
                Problem(v.Line, node, $"{what}: unknown layer '{v.String}' (known: {KnownLayers()})");
                return false;
            }
            // Names at indexes 0 and 3 give 1 | 8 = 9. An empty array passes the All test and
            // gives the mask 0.
            if (type == typeof(int) && v.IsArray && v.Items.All(i => i.Kind == JsonKind.String) && NamesLayers(what))
            {
                // A layer mask as an array of layer names.
                var mask = 0;
                // An unknown name does not stop the loop, so each is reported. The partial mask
                // still lands in result, but the false return tells the caller to ignore it.
                var ok = true;
                foreach (var item in v.Items)
                {
                    var layer = Layers.NameToLayer(item.String!);
                    if (layer < 0) { Problem(item.Line, node, $"{what}: unknown layer '{item.String}' (known: {KnownLayers()})"); ok = false; }
                    else mask |= 1 << layer;
                }
                result = mask;
                return ok;
            }
            expected = "a whole number";
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            // The cast to object keeps the two branches apart. Without it the conditional would
            // widen the float back to double, and reflection refuses to store a boxed double in a
            // float field.
            if (v.Kind == JsonKind.Number) { result = type == typeof(float) ? (object)(float)v.Number : v.Number; return true; }
            expected = "a number";
        }
        else if (type == typeof(string))
        {
            // This must come before the general string case, which accepts whatever text it gets.
            if (v.Kind == JsonKind.String && IsSortingLayerField(what) && !SortingLayers.Exists(v.String!))
            {
                Problem(v.Line, node, $"{what}: unknown sorting layer \"{v.String}\" (known: {string.Join(", ", SortingLayers.Names)})");
                return false;
            }
            if (v.Kind == JsonKind.String) { result = v.String; return true; }
            expected = "a string";
        }
        else if (type.IsEnum)
        {
            // The name must match exactly. Enum.Parse alone would also take numbers such as "2"
            // and comma-separated lists.
            if (v.Kind == JsonKind.String && Enum.GetNames(type).Contains(v.String))
            {
                result = Enum.Parse(type, v.String!);
                return true;
            }
            expected = $"one of {string.Join(", ", Enum.GetNames(type))}";
        }
        else if (type == typeof(Vector2))
        {
            if (TryVector(v, 2, 2, out var a)) { result = new Vector2(a[0], a[1]); return true; }
            expected = "an array of 2 numbers";
        }
        else if (type == typeof(Vector3))
        {
            // Two numbers leave z at 0: [4, 5] becomes (4, 5, 0).
            if (TryVector(v, 2, 3, out var a)) { result = new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0); return true; }
            expected = "an array of 2 or 3 numbers";
        }
        else if (type == typeof(Color))
        {
            // A string that is not valid hex falls through to TryVector, fails there because it is
            // no array, and reaches the shared report. Three numbers give an opaque color with
            // alpha 1.
            if (v.Kind == JsonKind.String && Color.TryParseHex(v.String!, out var c)) { result = c; return true; }
            if (TryVector(v, 3, 4, out var a)) { result = new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f); return true; }
            expected = "[r, g, b, a] (0 to 1) or \"#RRGGBBAA\"";
        }
        else if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return TryConvertList(type, v, node, what, out result);
        else if (IsReferenceType(type))
            return TryResolveReference(type, v, node, what, out result);
        else if (IsPlainRecord(type))
            return TryConvertRecord(type, v, node, what, out result);
        else
        {
            // Delegates, interfaces, object and System types without a branch of their own end
            // here. The order of the tests above matters: a component class can have a
            // parameterless constructor and would pass as a plain record if IsReferenceType did
            // not claim it first.
            Problem(v.Line, node, $"{what}: a field of type {type.Name} cannot be set from a file");
            return false;
        }

        Problem(v.Line, node, $"{what}: expected {expected}, not {v.Describe()}");
        return false;
    }

    // Layers by name are for fields that say so ("layer", "groundMask", "layerMaskToHit"), so a string given to
    // another whole-number field reads as the wrong value it is.
    private static bool NamesLayers(string what)
    {
        // The text is "Type.member" or, for a list element, "Type.member[0]". The part after the
        // last dot serves for both, since an index does not disturb a Contains test.
        var member = what[(what.LastIndexOf('.') + 1)..];
        return member.Contains("layer", StringComparison.OrdinalIgnoreCase) || member.Contains("mask", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The member name must match in full apart from case, so "sortingLayerOrder" does not count.
    /// </summary>
    private static bool IsSortingLayerField(string what) =>
        what[(what.LastIndexOf('.') + 1)..].Equals("sortingLayer", StringComparison.OrdinalIgnoreCase) ||
        what[(what.LastIndexOf('.') + 1)..].Equals("sortingLayerName", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Bounds are inclusive and compared as doubles, before the conversion. The last line serves
    /// long, the one type left of those TryConvert passes in.
    /// </summary>
    private static bool InRange(Type type, double n) =>
        type == typeof(int) ? n is >= int.MinValue and <= int.MaxValue :
        type == typeof(short) ? n is >= short.MinValue and <= short.MaxValue :
        type == typeof(byte) ? n is >= 0 and <= 255 :
        type == typeof(uint) ? n is >= 0 and <= uint.MaxValue :
        n is >= long.MinValue and <= long.MaxValue;

    /// <summary>
    /// Converts the elements through TryConvert, with the index added to the name so that a message
    /// can say "Path.points[2]". Nested lists and lists of records work by the same recursion. An
    /// empty JSON array gives an empty collection, not null.
    /// </summary>
    private bool TryConvertList(Type type, JsonTree v, Node node, string what, out object? result)
    {
        result = null;
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (!v.IsArray)
        {
            Problem(v.Line, node, $"{what}: expected an array, not {v.Describe()}");
            return false;
        }
        // A bad element does not stop the loop, so one run reports them all. Nothing is built
        // afterwards, because leaving the element out would shift the ones behind it.
        var ok = true;
        var items = new List<object?>();
        for (var i = 0; i < v.Items.Count; i++)
        {
            if (TryConvert(element, v.Items[i], node, $"{what}[{i}]", out var item)) items.Add(item);
            else ok = false;
        }
        if (!ok) return false;
        if (type.IsArray)
        {
            // The array is created with the real element type, since an object[] could not be
            // stored in a float[] field.
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            result = array;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            result = list;
        }
        return true;
    }

    /// <summary>A small class or struct of settings (not an engine object) given as a JSON object.</summary>
    private static bool IsPlainRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type) && type != typeof(object) &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// Fills a new instance by sending its JSON keys back through BindMember, so unknown names and
    /// misfits are reported against the record's own type. Members the file leaves out keep the
    /// values the new instance started with.
    /// </summary>
    private bool TryConvertRecord(Type type, JsonTree v, Node node, string what, out object? result)
    {
        result = null;
        if (!v.IsObject)
        {
            Problem(v.Line, node, $"{what}: expected an object of {type.Name} fields, not {v.Describe()}");
            return false;
        }
        // A struct comes back boxed and reflection writes into that box, so the settings survive
        // until the finished record is stored in its owner.
        var record = Activator.CreateInstance(type)!;
        // BindMember returns nothing, so a rise in the problem count is how a failed member is
        // noticed. One bad member fails the whole record, and the outer member is not set.
        var before = _problems.Count;
        foreach (var (key, _, value) in v.Members) BindMember(record, key, value, node);
        result = record;
        return _problems.Count == before;
    }

    // ---- references -------------------------------------------------------------------------------------------

    private static bool IsReferenceType(Type t) =>
        typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Sprite) ||
        t == typeof(AudioClip) || t == typeof(AnimationClip) || t == typeof(AnimatorController);

    /// <summary>
    /// Chooses where to look by the field's type, then by the prefix of the text. Success is judged
    /// by error alone, because ResolveNodeReference can return a node together with an error.
    /// </summary>
    private bool TryResolveReference(Type type, JsonTree v, Node node, string what, out object? result)
    {
        result = null;
        if (v.Kind != JsonKind.String)
        {
            Problem(v.Line, node, $"{what}: expected a reference ({ReferenceHint(type)}), not {v.Describe()}");
            return false;
        }
        var text = v.String!;
        string? error;
        if (type == typeof(Sprite))
            result = Asset(text, "sprite:", SpriteOf, out error);
        else if (type == typeof(AudioClip))
            result = Asset(text, "clip:", ClipOf, out error);
        else if (type == typeof(AnimationClip))
            result = Asset(text, "anim:", name => (_catalog.GetAnimation(name, out var e), e), out error);
        else if (type == typeof(AnimatorController))
            result = Asset(text, "controller:", name => (_catalog.GetController(name, out var e), e), out error);
        else if (typeof(Node).IsAssignableFrom(type) && text.StartsWith("prefab:", StringComparison.Ordinal) && !IsSafeAssetName(text[7..]))
            error = $"\"{text}\": an asset name may not leave its folder (no \"..\", no leading '/', no '\\')";
        else if (typeof(Node).IsAssignableFrom(type) && text.StartsWith("prefab:", StringComparison.Ordinal))
        {
            // 7 is the length of "prefab:". The field receives the catalog entry's template
            // itself; unlike InstantiatePrefab, nothing is cloned here.
            var entry = _catalog.GetPrefab(text[7..], _problems, out error);
            result = entry?.Template;
        }
        else result = ResolveNodeReference(type, text, out error);

        if (error == null) return true;
        Problem(v.Line, node, $"{what}: {error}");
        return false;
    }

    /// <summary>
    /// Strips the prefix, checks the name and asks get for the asset. A bare "sprite:" is refused
    /// like a wrong prefix, and get sees only names that passed IsSafeAssetName. The result is null
    /// exactly when error is set.
    /// </summary>
    private static object? Asset(string text, string prefix, Func<string, (object? value, string? error)> get, out string? error)
    {
        error = null;
        if (!text.StartsWith(prefix, StringComparison.Ordinal) || text.Length == prefix.Length)
        {
            error = $"expected \"{prefix}NAME\", not \"{text}\"";
            return null;
        }
        var name = text[prefix.Length..];
        if (!IsSafeAssetName(name))
        {
            error = $"\"{text}\": an asset name may not leave its folder (no \"..\", no leading '/', no '\\')";
            return null;
        }
        var (value, why) = get(name);
        if (value == null) error = why ?? $"cannot load \"{text}\"";
        return value;
    }

    /// <summary>
    /// Returns either the sprite or a message that starts with the display path, so the reader
    /// learns which file to look at and not just which reference failed.
    /// </summary>
    private (object? value, string? error) SpriteOf(string name)
    {
        var sprites = _catalog.Host.Sprites;
        return sprites.TryGet(name, out var problem) is { } sprite
            ? (sprite, null)
            : (null, $"{_catalog.DisplayPath(sprites.PathOf(name)!)}: {problem}");
    }

    private (object? value, string? error) ClipOf(string name)
    {
        var audio = _catalog.Host.Audio;
        return audio.TryGetClip(name, out var problem) is { } clip
            ? (clip, null)
            : (null, $"{_catalog.DisplayPath(audio.ClipPath(name)!)}: {problem}");
    }

    /// <summary>A name that stays inside its asset folder: sub-folders allowed, no way up or out.</summary>
    internal static bool IsSafeAssetName(string name) =>
        name.Length > 0 && !name.StartsWith('/') && !name.Contains('\\') && !name.Contains(':') &&
        name.Split('/').All(part => part.Length > 0 && part != ".." && part != ".");

    /// <summary>"#id", "#id/Child/Path" and "#id:Type" (also "#id/Child/Path:Type").</summary>
    private object? ResolveNodeReference(Type type, string text, out string? error)
    {
        error = null;
        if (!text.StartsWith('#'))
        {
            error = $"expected a reference ({ReferenceHint(type)}), not \"{text}\"";
            return null;
        }
        // "#door/Knob:Button" gives the type name "Button", the id "door" and the path "Knob". The
        // split is clear because RegisterId refuses ids that contain '/', ':' or '#'.
        var body = text[1..];
        var colon = body.IndexOf(':');
        var typeName = colon >= 0 ? body[(colon + 1)..] : null;
        var nodePart = colon >= 0 ? body[..colon] : body;
        var slash = nodePart.IndexOf('/');
        var id = slash >= 0 ? nodePart[..slash] : nodePart;
        var path = slash >= 0 ? nodePart[(slash + 1)..] : "";

        // Ids inside a prefab's own file are not in _ids, so a node of an instance is reached by
        // the instance's id and a child path.
        if (!_ids.TryGetValue(id, out var target))
        {
            error = $"dangling reference \"{text}\": no node with id '{id}' in this file";
            return null;
        }
        if (path.Length > 0)
        {
            var inner = target.Find(path);
            if (inner == null)
            {
                error = $"dangling reference \"{text}\": {target.Name} has no child '{path}'";
                return null;
            }
            target = inner;
        }
        if (typeof(Node).IsAssignableFrom(type))
        {
            // The node is returned even when the error is set; TryResolveReference goes by the
            // error and refuses it.
            if (typeName != null) error = $"\"{text}\" names a component, but the field holds a node (drop \":{typeName}\")";
            return target;
        }

        // A component: the named type, or the field's own type when no ":Type" is given.
        Type wanted = type;
        if (typeName != null)
        {
            // FindAny also finds types that cannot be created on their own, so an abstract base
            // class can be named here.
            var named = _catalog.Types.FindAny(typeName);
            if (named == null)
            {
                error = $"unknown component type '{typeName}' in \"{text}\"";
                return null;
            }
            // The named type may be narrower or wider than the field's type, and unrelated types
            // stop here. After a wider one, the search below still tests against the field's type,
            // so the result can be stored.
            if (!type.IsAssignableFrom(named) && !named.IsAssignableFrom(type))
            {
                error = $"\"{text}\": a {typeName} does not fit a field of type {type.Name}";
                return null;
            }
            wanted = named;
        }
        // With several matches, the first in the node's component order is taken.
        var component = target.Components.FirstOrDefault(c => wanted.IsInstanceOfType(c) && type.IsInstanceOfType(c));
        if (component == null) error = $"dangling reference \"{text}\": {target.Path} has no {wanted.Name}";
        return component;
    }

    private static string ReferenceHint(Type type) =>
        type == typeof(Sprite) ? "\"sprite:NAME\"" :
        type == typeof(AudioClip) ? "\"clip:NAME\"" :
        type == typeof(AnimationClip) ? "\"anim:NAME\"" :
        type == typeof(AnimatorController) ? "\"controller:NAME\"" :
        typeof(Node).IsAssignableFrom(type) ? "\"#id\", \"#id/Child/Path\" or \"prefab:NAME\"" :
        $"\"#id:{type.Name}\"";

    // ---- button clicks ----------------------------------------------------------------------------------------

    /// <summary>"onClick": ["#id:Type.Method", "#id:Type.Method(3)"]: each becomes a click call on the button's node.</summary>
    private void BindClicks(Button button, JsonTree v, Node node)
    {
        if (!v.IsArray)
        {
            Problem(v.Line, node, "Button.onClick: expected an array of \"#id:Type.Method\"");
            return;
        }
        // A bad entry is reported and skipped, and the entries after it are still bound.
        foreach (var item in v.Items)
        {
            if (item.Kind != JsonKind.String || !ClickCallText.TryParse(item.String!, out var reference, out var method, out var argument))
            {
                Problem(item.Line, node, $"Button.onClick: expected \"#id:Type.Method\" or \"#id:Type.Method(arg)\", not {item.Describe()}");
                continue;
            }
            // Asking for plain Component lets the type written in the text decide. For that
            // request a null result and a set error go together, so testing for null is enough.
            var target = (Component?)ResolveNodeReference(typeof(Component), reference, out var error);
            if (target == null)
            {
                Problem(item.Line, node, $"Button.onClick: {error}");
                continue;
            }
            // ButtonClickCall.Call returns silently when no method fits, so a wrong name or
            // argument has to be found here to be seen at all.
            if (ButtonClickCall.FindMethod(target.GetType(), method, argument, out var why) == null)
            {
                Problem(item.Line, node, $"Button.onClick: {why}");
                continue;
            }
            // The argument stays text and is converted at each click. The call does not enter
            // _components, so CheckRequirements does not visit it, and it joins the calls the node
            // already has instead of replacing them.
            var call = new ButtonClickCall { button = button, target = target, method = method, argument = argument };
            node.AddComponentRaw(call);
        }
    }
}
