using System.Numerics;
using System.Text.Json.Nodes;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Turns a scene into the document a world file holds and back. Every <see cref="Interactable"/> the scene file made
/// is kept by its <see cref="NodeKeys"/> key: its parent (a placing point, a hand, a room, or none for the ground),
/// local position, scale and turn, whether it is shown and may be dragged, whether it sits in a placing area, the
/// picture on its own node and its sorting. Every behaviour that implements <see cref="IKeepsState"/> adds its own
/// record. Things made while playing have no key and are not kept; neither is a thing being carried (its last
/// saved record stands).
/// </summary>
public static class WorldSnapshot
{
    public static JsonObject Capture(string scene, NodeKeys keys, JsonObject? previous)
    {
        var objects = new JsonObject();
        var states = new JsonObject();
        var oldObjects = previous?["objects"] as JsonObject;
        foreach (var node in keys.Nodes)
        {
            if (node.IsDestroyed) continue;
            var key = keys.KeyOf(node)!;
            var item = node.GetComponent<Interactable>();
            if (item != null)
            {
                if (IsCarried(item)) { if (oldObjects?[key] is JsonNode old) objects[key] = old.DeepClone(); }
                else if (Record(item, keys) is { } rec) objects[key] = rec;
            }
            foreach (var (stateKey, keeper) in KeepersOn(node, key))
            {
                var record = new StateRecord();
                keeper.SaveState(record);
                states[stateKey] = record.Values;
            }
        }
        return new JsonObject { ["scene"] = scene, ["objects"] = objects, ["states"] = states };
    }

    private static bool IsCarried(Interactable item) => ItemMover.selectedItem == item.Node;

    private static JsonObject? Record(Interactable item, NodeKeys keys)
    {
        var node = item.Node;
        string parent = "";
        if (node.Parent != null && keys.KeyOf(node.Parent) is not { } parentKey) return null;
        if (node.Parent != null) parent = keys.KeyOf(node.Parent)!;
        var rec = new JsonObject
        {
            ["parent"] = parent,
            ["position"] = Vector(node.LocalPosition),
            ["scale"] = Vector(node.LocalScale),
            ["rotation"] = Vector(node.LocalEulerAngles),
            ["active"] = node.ActiveSelf,
            ["drag"] = item.isAllowToDrag,
            ["placed"] = item.ChildOfPAO,
        };
        var lowest = FirstView(node);
        if (lowest?.sprite != null) rec["sprite"] = lowest.sprite.name;
        if (lowest != null)
        {
            rec["layer"] = lowest.sortingLayer;
            rec["order"] = item.GetLowesetSortingOrder();
        }
        return rec;
    }

    // The picture of a thing: the sprite view on its own node, else the first one below it (things drawn by a
    // "Look" child).
    private static SpriteView? FirstView(Node node) => node.GetComponentInChildren<SpriteView>(includeInactive: true);

    private static JsonArray Vector(Vector3 v) => new(Finite(v.X), Finite(v.Y), Finite(v.Z));

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    /// <summary>The behaviours on a node that keep their own state, each with its record's key.</summary>
    private static IEnumerable<(string key, IKeepsState keeper)> KeepersOn(Node node, string nodeKey)
    {
        Dictionary<string, int>? seen = null;
        foreach (var c in node.Components)
        {
            if (c is not IKeepsState keeper) continue;
            seen ??= new Dictionary<string, int>(StringComparer.Ordinal);
            var type = c.GetType().Name;
            seen.TryGetValue(type, out var n);
            seen[type] = n + 1;
            yield return ($"{nodeKey}#{type}{(n == 0 ? "" : $"[{n}]")}", keeper);
        }
    }

    /// <summary>What a restore did: records used, and records dropped because nothing in the scene matched them.</summary>
    public readonly record struct Outcome(int Restored, int Dropped);

    /// <summary>
    /// Puts the scene into the saved world: first every thing that has no initial place yet takes the one the scene
    /// gave it, then every thing into its place, then the sorting (outer things first, so a cup on a tray keeps its
    /// own order), then the behaviours' own states. What no longer matches (a key the
    /// scene has no more, a parent that is gone, a parent inside the thing itself, a value of the wrong kind) is
    /// dropped per record and the authored state stays.
    /// </summary>
    public static Outcome Apply(JsonObject doc, NodeKeys keys, SpriteLibrary? sprites)
    {
        int restored = 0, dropped = 0;
        // A thing authored hidden wakes only when first shown, perhaps by this restore or long after it: its
        // initial place is taken now, before anything moves it, so a reset still sends it where the scene put it.
        foreach (var node in keys.Nodes)
            if (!node.IsDestroyed && node.GetComponent<Interactable>() is { } sleeper) sleeper.TakeInitialPlaceNow();
        var placed = new List<(Interactable item, JsonObject rec)>();
        if (doc["objects"] is JsonObject objects)
        {
            foreach (var (key, value) in objects)
            {
                if (value is JsonObject rec && keys.NodeOf(key)?.GetComponent<Interactable>() is { } item && Place(item, rec, keys, sprites))
                {
                    placed.Add((item, rec));
                    restored++;
                }
                else dropped++;
            }
        }
        placed.Sort(static (a, b) => Depth(a.item.Node).CompareTo(Depth(b.item.Node)));
        foreach (var (item, rec) in placed) Sort(item, rec);

        if (doc["states"] is JsonObject states)
        {
            var byKey = new Dictionary<string, IKeepsState>(StringComparer.Ordinal);
            foreach (var node in keys.Nodes)
                foreach (var (k, keeper) in KeepersOn(node, keys.KeyOf(node)!)) byKey[k] = keeper;
            foreach (var (key, value) in states)
            {
                if (value is JsonObject rec && byKey.TryGetValue(key, out var keeper))
                {
                    keeper.RestoreState(new StateRecord(rec));
                    restored++;
                }
                else dropped++;
            }
        }
        return new Outcome(restored, dropped);
    }

    private static bool Place(Interactable item, JsonObject rec, NodeKeys keys, SpriteLibrary? sprites)
    {
        if (!TryVector(rec["position"], out var position) || !TryVector(rec["scale"], out var scale) ||
            !TryVector(rec["rotation"], out var rotation))
            return false;
        Node? parent = null;
        var parentKey = rec["parent"] is JsonValue pv && pv.TryGetValue<string>(out var pk) ? pk : null;
        if (parentKey == null) return false;
        if (parentKey.Length > 0)
        {
            parent = keys.NodeOf(parentKey);
            // A parent that is gone, or one inside the thing itself (a file written for another scene layout).
            if (parent == null || parent == item.Node || parent.IsChildOf(item.Node)) return false;
        }
        var node = item.Node;
        Tweens.Kill(node);
        node.SetParent(parent, keepWorld: false);
        node.LocalPosition = position;
        node.LocalScale = scale;
        node.LocalEulerAngles = rotation;
        if (Flag(rec, "active") is { } active) node.SetActive(active);
        if (Flag(rec, "drag") is { } drag) item.isAllowToDrag = drag;
        if (Flag(rec, "placed") is { } inArea) item.ChildOfPAO = inArea;
        if (rec["sprite"] is JsonValue sv && sv.TryGetValue<string>(out var spriteName) && sprites != null &&
            FirstView(node) is { } view && view.sprite?.name != spriteName && sprites.Exists(spriteName))
            view.sprite = sprites.Get(spriteName);
        return true;
    }

    private static void Sort(Interactable item, JsonObject rec)
    {
        if (rec["layer"] is JsonValue lv && lv.TryGetValue<string>(out var layer) &&
            rec["order"] is JsonValue ov && ov.TryGetValue<int>(out var order))
            // Never back onto the drag layer: a thing saved mid-flight lands among the others.
            item.ChangeMySortingOrderAccordingToGround(order, layer == "Drag_Layer" ? "Default" : layer);
    }

    private static int Depth(Node node)
    {
        var d = 0;
        for (var p = node.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static bool? Flag(JsonObject rec, string key) =>
        rec[key] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : null;

    private static bool TryVector(JsonNode? node, out Vector3 v)
    {
        v = default;
        if (node is not JsonArray { Count: 3 } a) return false;
        var xyz = new float[3];
        for (var i = 0; i < 3; i++)
            if (a[i] is not JsonValue e || !e.TryGetValue<float>(out xyz[i]) || !float.IsFinite(xyz[i])) return false;
        v = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }
}
