namespace ToyboxTown.Bench;

/// <summary>Runs one benchmark by name: <c>frame</c> (frame cost and hit-test), <c>settings-writer</c> (a helper for
/// the settings durability test).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "frame";
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (which)
        {
            case "frame":
                return FrameCostBench.Run(rest);
            case "settings-writer":
                return SettingsWriter.Run(rest);
            default:
                Console.Error.WriteLine($"unknown benchmark '{which}'; try: frame, settings-writer");
                return 2;
        }
    }
}
