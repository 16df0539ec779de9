namespace ToyboxTown.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logged line.</summary>
public readonly record struct LogLine(int Frame, LogLevel Level, string Text);

/// <summary>
/// The host's log: one line per message to stderr (unless quiet) and to a file when one is set; every line is kept
/// in memory so tests and the dump can read it.
/// </summary>
public sealed class LogSink
{
    private readonly List<LogLine> _lines = new();
    private readonly Func<int> _frame;
    private StreamWriter? _file;

    internal LogSink(Func<int> frame) { _frame = frame; }

    /// <summary>Write to stderr as well (on by default).</summary>
    public bool EchoToConsole { get; set; } = true;

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Opens (appending) a log file; failure to open it is logged and play goes on.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"cannot open log file {path}: {e.Message}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string text) => _lines.Exists(l => l.Text == text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(_frame(), level, text);
        _lines.Add(line);
        var formatted = $"{Label(level)}: {text}";
        if (EchoToConsole) Console.Error.WriteLine(formatted);
        try { _file?.WriteLine(formatted); }
        catch (IOException) { _file = null; }
    }

    internal void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}

/// <summary>The running host's log, for game code.</summary>
public static class Log
{
    public static void Info(string text) => Sink?.Info(text);
    public static void Warning(string text) => Sink?.Warning(text);
    public static void Error(string text) => Sink?.Error(text);

    private static LogSink? Sink => GameHost.Current?.Log;
}
