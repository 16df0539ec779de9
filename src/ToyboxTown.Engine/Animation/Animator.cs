namespace ToyboxTown.Engine;

/// <summary>Plays states named after the clips of its controller; bool parameters may switch states.</summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public bool enabled = true;
    public float speed = 1f;

    private readonly Dictionary<string, bool> _bools = new();

    /// <summary>The state playing now (a clip name), or "" before anything played.</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; internal set; }

    /// <summary>The controller's clips (the first is the default pose); empty without a controller.</summary>
    public IReadOnlyList<AnimationClip> clips =>
        (IReadOnlyList<AnimationClip>?)controller?.animationClips ?? Array.Empty<AnimationClip>();

    protected override void ResetAfterClone() { }

    /// <summary>Plays a state by name from its start; an unknown name is logged and ignored.</summary>
    public void Play(string state)
    {
        if (controller != null && controller.animationClips.All(c => c.name != state))
        {
            GameHost.Current?.Log.Warning($"animator on {NodeOrNull?.Path}: no state '{state}'");
            return;
        }
        CurrentState = state;
        StateTime = 0;
    }

    public void SetBool(string parameter, bool value) => _bools[parameter] = value;

    public bool GetBool(string parameter) =>
        _bools.TryGetValue(parameter, out var v) ? v : controller?.BoolParameters.GetValueOrDefault(parameter) ?? false;

    internal override void Attached(GameHost host)
    {
        if (CurrentState == "" && controller?.animationClips.Count > 0) CurrentState = controller.animationClips[0].name;
        host.Animators.Add(this);
    }

    internal override void Detached(GameHost host) => host.Animators.Remove(this);
}
