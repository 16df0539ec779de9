namespace ToyboxTown.Engine;

/// <summary>Named layers (up to 32) and layer masks.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int InteractableObject = 8;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[UI] = "UI";
        Names[InteractableObject] = "InteractableObject";
        Names[9] = "Character";
        Names[10] = "Ground";
        Names[11] = "Area";
    }

    /// <summary>Every layer bit set.</summary>
    public const int Everything = ~0;

    /// <summary>The index of a layer name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Whether a mask holds a layer; a layer outside 0..31 is in no mask (a shift would wrap around).</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
