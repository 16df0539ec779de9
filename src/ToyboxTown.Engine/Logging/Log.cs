namespace ToyboxTown.Engine;

/// <summary>
/// The running host's log, for game code: one line per message. Lines written while no host runs are dropped.
/// </summary>
public static class Log
{
    public static void Info(string text) => Sink?.Info(text);
    public static void Warning(string text) => Sink?.Warning(text);
    public static void Error(string text) => Sink?.Error(text);

    private static LogSink? Sink => GameHost.Current?.Log;
}
