namespace ToyboxTown.Engine;

/// <summary>A keyframed clip of child-node properties with events ("anim:NAME" in scene files).</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }

    /// <summary>Property tracks, keyed by child path and property (filled by the clip loader).</summary>
    public List<AnimationTrack> Tracks { get; } = new();

    /// <summary>Events that call a behaviour's operation by name at a time.</summary>
    public List<AnimationEvent> Events { get; } = new();

    public override string ToString() => name;
}

/// <summary>Keyframes of one property of one child node ("Body/Arm", "rotation").</summary>
public sealed class AnimationTrack
{
    public string path = "";
    public string property = "";
    public List<(float time, float[] value)> keys = new();

    /// <summary>For a "sprite" track: the sprite names; each key's value is { index into this list }.</summary>
    public List<string> spriteNames = new();
}

/// <summary>At <see cref="time"/>, calls operation <see cref="function"/> on the animator's node's behaviours.</summary>
public sealed record AnimationEvent(float time, string function, string? stringParameter = null);
