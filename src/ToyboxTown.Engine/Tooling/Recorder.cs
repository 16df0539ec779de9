using System.Text;

namespace ToyboxTown.Engine;

/// <summary>Writes the input events the game saw, one JSON line each, as they happen (a crash keeps what was seen).</summary>
public sealed class Recorder : IDisposable
{
    private readonly StreamWriter _writer;

    public Recorder(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    public void Write(int frame, IEnumerable<InputEvent> events)
    {
        foreach (var e in events) _writer.WriteLine(Replay.Format(frame, e));
    }

    public void Dispose() => _writer.Dispose();
}
