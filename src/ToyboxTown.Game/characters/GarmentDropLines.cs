using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The garment drop's log lines, made once: "Raycast N" for the counts a drop meets, and "Overlap HIT" for the
/// hits met lately, so dropping again where it was dropped before writes the same text without a new string.
/// </summary>
internal sealed class GarmentDropLines
{
    private const int KeptHits = 8;

    private static readonly string[] RaycastCounts = MakeRaycastCounts(32);

    private readonly (Collider? collider, string? path, int x, int y, int distance, string text)[] _hits =
        new (Collider?, string?, int, int, int, string)[KeptHits];
    private int _next;

    /// <summary>"Raycast N".</summary>
    public static string RaycastCount(int n) => (uint)n < (uint)RaycastCounts.Length ? RaycastCounts[n] : "Raycast " + n;

    /// <summary>"Overlap " and the hit as it prints.</summary>
    public string Of(RaycastHit hit)
    {
        // The hit prints its node's path: a node renamed or moved since has a new path string. Points are compared
        // by bits: -0 and 0 are equal floats but print differently.
        var path = hit.Node.Path;
        var x = BitConverter.SingleToInt32Bits(hit.point.X);
        var y = BitConverter.SingleToInt32Bits(hit.point.Y);
        var d = BitConverter.SingleToInt32Bits(hit.distance);
        foreach (var kept in _hits)
            if (ReferenceEquals(kept.collider, hit.collider) && ReferenceEquals(kept.path, path) && kept.x == x && kept.y == y && kept.distance == d)
                return kept.text;
        var text = "Overlap " + hit;
        _hits[_next] = (hit.collider, path, x, y, d, text);
        _next = (_next + 1) % KeptHits;
        return text;
    }

    private static string[] MakeRaycastCounts(int count)
    {
        var lines = new string[count];
        for (var n = 0; n < count; n++) lines[n] = "Raycast " + n;
        return lines;
    }
}
