namespace ToyboxTown.Engine;

/// <summary>
/// The host's log: one line per message ("info: ...", "warning: ...", "error: ...") to stderr (unless quiet) and to
/// a file when one is open (beside the settings, "toybox-town.log"). The most recent lines are kept in memory so
/// tests and the dump can read what was logged.
/// </summary>
public sealed class LogSink
{
    /// <summary>Name of the log file in the settings folder.</summary>
    public const string FileName = "toybox-town.log";

    /// <summary>
    /// Lines kept in memory; each new one beyond these replaces the oldest, so a long session does not grow
    /// without bound and a line logged during play allocates nothing.
    /// </summary>
    public const int MemoryLimit = 10_000;

    /// <summary>A log file larger than this at start-up is moved to "NAME.1" and a new one begun.</summary>
    public const long FileLimitBytes = 1 << 20;

    private readonly LogRing _lines = new(MemoryLimit);
    private readonly Func<int> _frame;
    private StreamWriter? _file;

    internal LogSink(Func<int> frame) { _frame = frame; }

    /// <summary>Write to stderr as well (on by default; off for quiet tests).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>The lines logged so far (the last <see cref="MemoryLimit"/>), oldest first.</summary>
    public LogRing Lines => _lines;

    /// <summary>The open log file, or null.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Opens (appending) a log file; failure to open it is logged and play goes on.</summary>
    public void OpenFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full) && new FileInfo(full).Length > FileLimitBytes) File.Move(full, full + ".1", overwrite: true);
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                { AutoFlush = true };
            FilePath = full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"cannot open log file {path}: {e.Message}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>True when a line with exactly this text was logged.</summary>
    public bool Contains(string text)
    {
        foreach (var l in _lines)
            if (l.Text == text) return true;
        return false;
    }

    /// <summary>The number of lines of a level (tests: "exactly one warning").</summary>
    public int Count(LogLevel level)
    {
        var n = 0;
        foreach (var l in _lines)
            if (l.Level == level) n++;
        return n;
    }

    public void Write(LogLevel level, string text)
    {
        // One message, one line: embedded line breaks would split it in the file.
        if (text.Contains('\n') || text.Contains('\r')) text = text.Replace("\r", "").Replace('\n', ' ');
        var line = new LogLine(_frame(), level, text);
        _lines.Add(line);
        if (!EchoToConsole && _file == null) return;
        lock (_writing)
        {
            var formatted = Format(level, text);
            if (EchoToConsole) Console.Error.WriteLine(formatted);
            if (_file == null) return;
            try { _file.WriteLine(formatted); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { _file = null; }
        }
    }

    // "label: text" in a buffer kept for the next line, so a line logged during play makes no new string.
    private char[] _buffer = new char[256];
    private readonly object _writing = new();

    private ReadOnlySpan<char> Format(LogLevel level, string text)
    {
        var label = Label(level);
        var length = label.Length + 2 + text.Length;
        if (_buffer.Length < length) _buffer = new char[Math.Max(length, _buffer.Length * 2)];
        label.CopyTo(_buffer);
        ": ".CopyTo(_buffer.AsSpan(label.Length));
        text.CopyTo(_buffer.AsSpan(label.Length + 2));
        return _buffer.AsSpan(0, length);
    }

    internal void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    internal static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
