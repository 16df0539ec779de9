namespace ToyboxTown.Engine;

/// <summary>One logged line: the frame it was written in, its level and its text.</summary>
public readonly record struct LogLine(int Frame, LogLevel Level, string Text)
{
    /// <summary>The line as it is written to stderr and the log file: "warning: text".</summary>
    public override string ToString() => $"{LogSink.Label(Level)}: {Text}";
}
