namespace ToyboxTown.Engine;

/// <summary>
/// The clips an animator can play ("controller:NAME"); the first clip is the default pose. Transitions switch
/// states when a bool parameter changes.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) { this.name = name; }

    public string name { get; }
    public List<AnimationClip> animationClips { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Default values of bool parameters.</summary>
    public Dictionary<string, bool> BoolParameters { get; } = new();
}

/// <summary>From state <see cref="from"/> ("*" any) to <see cref="to"/> when <see cref="parameter"/> equals <see cref="value"/>.</summary>
public sealed record AnimatorTransition(string from, string to, string parameter, bool value);
