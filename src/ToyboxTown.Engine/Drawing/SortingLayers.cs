namespace ToyboxTown.Engine;

/// <summary>Sorting layers, back to front.</summary>
public static class SortingLayers
{
    public static readonly string[] Names = ["Background", "Default", "Character_Layer", "Drag_Layer", "Foreground"];

    /// <summary>Rank of a sorting layer (higher is drawn in front); unknown names rank as "Default".</summary>
    public static int Rank(string? name)
    {
        var i = name == null ? -1 : Array.IndexOf(Names, name);
        return i < 0 ? 1 : i;
    }

    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;
}
