namespace ToyboxTown.Engine;

/// <summary>A sound: its name ("clip:NAME" in scene files), file and length in seconds.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? path = null)
    {
        this.name = name;
        this.length = length;
        Path = path;
    }

    public string name { get; }

    /// <summary>Length in seconds.</summary>
    public float length { get; }

    /// <summary>The WAV/OGG file, or null for a clip with no file (silent).</summary>
    public string? Path { get; }

    /// <summary>Backend data (a loaded sound); set by the audio backend.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => name;
}
