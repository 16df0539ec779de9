using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// Writes stored settings in a loop until killed: each round sets "round" and "text" to the round number and
/// flushes. The settings durability test kills this process at random moments and checks the file still parses.
/// Usage: <c>settings-writer FOLDER</c>.
/// </summary>
public static class SettingsWriter
{
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: settings-writer FOLDER");
            return 2;
        }
        var store = new SettingsStore(args[0], null);
        var round = store.GetInt("round");
        WriteRound(store, ++round); // the first write warms up the serializer, so kills land among real writes
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true) WriteRound(store, ++round);
    }

    private static void WriteRound(SettingsStore store, int round)
    {
        store.SetInt("round", round);
        store.SetString("text", new string('x', round % 500) + round);
        store.SetFloat("volume", round % 100 / 100f);
        store.Flush();
    }
}
