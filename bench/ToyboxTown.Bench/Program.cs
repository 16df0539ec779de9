namespace ToyboxTown.Bench;

/// <summary>
/// Runs one benchmark by name: <c>frame</c> (logic frame cost, allocations and hit-test), <c>draw</c> (drawing), <c>draw-check</c> (the backdrop changes no pixel), <c>characters</c> (what a dragged character costs), <c>food</c> (the Food Truck's emitters and popcorn), <c>lively</c> (what clothes, faces and limbs cost), <c>scene-load</c> (scene loading speed), <c>alloc-types</c> (what whole gestures allocate, by type),
/// <c>package-startup</c> (the packaged build's first frame) or <c>settings-writer</c>
/// (a child process for the settings durability test). Usage: <c>ToyboxTown.Bench &lt;frame|draw|settings-writer&gt; [options]</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.WriteLine("usage: ToyboxTown.Bench <frame|draw|draw-check|characters|food|lively|scene-load|alloc-types|package-startup|settings-writer> [options]");
            return 0;
        }
        var rest = args[1..];
        switch (args[0])
        {
            case "alloc-types":
                return GestureAllocationSampler.Run(rest);
            case "frame":
                return FrameCostBench.Run(rest);
            case "draw":
                return DrawBench.Run(rest);
            case "draw-check":
                return BackdropCheck.Run(rest);
            case "characters":
                return CharacterBench.Run(rest);
            case "food":
                return FoodTruckBench.Run(rest);
            case "lively":
                return LivelyCharacterBench.Run(rest);
            case "scene-load":
                return SceneLoadBench.Run(rest);
            case "settings-writer":
                return SettingsWriter.Run(rest);
            case "package-startup":
                return PackageStartupBench.Run(rest);
            default:
                Console.Error.WriteLine($"unknown benchmark '{args[0]}'; try: frame, draw, draw-check, characters, food, lively, scene-load, alloc-types, package-startup, settings-writer");
                return 2;
        }
    }
}
