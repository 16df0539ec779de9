using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Names every node of a scene by where the scene file put it ("Kitchen/Shelf/Point2/Cup"; the second of two
/// siblings called "Cup" is "Cup[1]"), taken before anything moves. A saved world refers to things and places by
/// these keys, so a file still finds them after they were carried elsewhere, and a file written for an older
/// version of the scene misses only the nodes that were renamed, moved or removed since.
/// </summary>
public sealed class NodeKeys
{
    private readonly Dictionary<Node, string> _keyOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Node> _nodeOf = new(StringComparer.Ordinal);

    public static NodeKeys Of(Scene scene)
    {
        var keys = new NodeKeys();
        keys.AddSiblings(scene.Roots, "");
        return keys;
    }

    private void AddSiblings(IReadOnlyList<Node> siblings, string prefix)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var node in siblings)
        {
            if (node.IsDestroyed) continue;
            seen.TryGetValue(node.Name, out var n);
            seen[node.Name] = n + 1;
            var key = prefix + (n == 0 ? node.Name : $"{node.Name}[{n}]");
            _keyOf[node] = key;
            _nodeOf[key] = node;
            AddSiblings(node.Children, key + "/");
        }
    }

    public int Count => _keyOf.Count;

    public string? KeyOf(Node node) => _keyOf.TryGetValue(node, out var k) ? k : null;

    public Node? NodeOf(string key) => _nodeOf.TryGetValue(key, out var n) && !n.IsDestroyed ? n : null;

    /// <summary>The nodes in the order the scene file lists them (parents before children).</summary>
    public IEnumerable<Node> Nodes => _nodeOf.Values;
}
