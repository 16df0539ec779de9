using System.Numerics;
using System.Text.Json;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>Reads the state a game run wrote with --dump: its nodes, their places and the sounds it played.</summary>
internal static class GameDump
{
    public static IEnumerable<JsonElement> Nodes(JsonElement dump) => dump.GetProperty("nodes").EnumerateArray();

    /// <summary>The one node of that name; fails when there is none or more than one.</summary>
    public static JsonElement Node(JsonElement dump, string name) =>
        Nodes(dump).Single(n => n.GetProperty("name").GetString() == name);

    public static string PathOf(JsonElement node) => node.GetProperty("path").GetString()!;

    public static Vector3 Position(JsonElement node)
    {
        var p = node.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    /// <summary>How many times the run played a clip.</summary>
    public static int Played(JsonElement dump, string clip) =>
        dump.GetProperty("audio").EnumerateArray().Count(a => a.GetProperty("clip").GetString() == clip);
}
