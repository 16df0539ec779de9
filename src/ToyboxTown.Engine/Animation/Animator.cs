using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Plays the clips of its controller as states named after them. The first clip is the default pose: it is
/// applied when the animator joins the scene and plays from there. Every frame, after tweens, the animator takes
/// the first transition whose bool parameter has its value, advances the state's clock (scaled time times
/// <see cref="speed"/>), calls the events passed, and sets the animated properties of its node and the nodes
/// below it. A looping clip wraps; any other holds its last key and is then finished. Hidden or switched off, the
/// animator goes back to its default state.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public bool enabled = true;
    /// <summary>Rate of the state clock (1 normal; 0 holds; a negative rate counts as 0).</summary>
    public float speed = 1f;
    /// <summary>Runs on the real clock, untouched by the time scale (pause overlays).</summary>
    public bool unscaledTime;

    private Dictionary<string, bool> _bools = new();
    private Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private HashSet<string> _warned = new();
    private ClipBinding? _binding;
    private float _eventsAfter;

    /// <summary>The state playing now (a clip name), or "" when nothing plays.</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>The clip of the current state, or null.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current state (within one loop for a looping clip).</summary>
    public float StateTime { get; private set; }

    /// <summary>Share of the current clip played: 0 at its start, 1 at its end.</summary>
    public float NormalizedTime => CurrentClip is { length: > 0 } c ? StateTime / c.length : 1f;

    /// <summary>True once a clip that does not loop has reached its end (or when nothing plays).</summary>
    public bool IsStateFinished => CurrentClip is not { } c || (!c.loop && StateTime >= c.length);

    /// <summary>The controller's clips (the first is the default pose); empty without a controller.</summary>
    public IReadOnlyList<AnimationClip> clips =>
        (IReadOnlyList<AnimationClip>?)controller?.animationClips ?? Array.Empty<AnimationClip>();

    /// <summary>Whether the controller has a state of that name.</summary>
    public bool HasState(string state) => FindClip(state) != null;

    /// <summary>
    /// Plays a state. A state other than the current one starts from its beginning; asking for the state that is
    /// already current changes nothing, so a request repeated every frame does not hold it at its first frame. An
    /// unknown name is logged once and ignored.
    /// </summary>
    public void Play(string state)
    {
        if (state == CurrentState && CurrentClip != null) return;
        Play(state, 0f);
    }

    /// <summary>Plays a state from a share of its length (0 its start, 1 its end), even if it is current.</summary>
    public void Play(string state, float normalizedTime)
    {
        var clip = FindClip(state);
        if (clip == null)
        {
            WarnOnce("state:" + state, $"animator on {NodeOrNull?.Path}: no state '{state}'");
            return;
        }
        Enter(clip, Math.Clamp(normalizedTime, 0f, 1f) * clip.length);
    }

    public void SetBool(string parameter, bool value) => _bools[parameter] = value;

    public bool GetBool(string parameter) =>
        _bools.TryGetValue(parameter, out var v) ? v : controller?.BoolParameters.GetValueOrDefault(parameter) ?? false;

    protected override void ResetAfterClone()
    {
        // a copy keeps the parameters but gets its own collections; the copied shallow ones are the original's
        _bools = new Dictionary<string, bool>(_bools);
        _bindings = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        _warned = new HashSet<string>();
        _binding = null;
        CurrentState = "";
        CurrentClip = null;
        StateTime = 0;
    }

    internal override void Attached(GameHost host)
    {
        host.Animators.Add(this);
        if (CurrentClip == null && EnterDefault()) _binding!.Apply(this, 0f);
    }

    /// <summary>
    /// Hiding the node (or switching the animator off) sends it back to its default state at time 0, so it starts
    /// afresh when shown again; a state played while it is being shown again (an enable hook) wins. Bool parameters
    /// keep their values.
    /// </summary>
    internal override void ActiveChanged(bool active)
    {
        if (!active) ReturnToDefault();
    }

    private bool _stoppedInDefault;

    private void ReturnToDefault()
    {
        EnterDefault();
        _stoppedInDefault = true;
    }

    private bool EnterDefault()
    {
        if (controller is not { animationClips.Count: > 0 })
        {
            CurrentClip = null;
            CurrentState = "";
            _binding = null;
            return false;
        }
        Enter(controller.animationClips[0], 0f);
        return true;
    }

    internal override void Detached(GameHost host) => host.Unlist(host.Animators, this);

    // ---- playback ----------------------------------------------------------------------------------------------

    private AnimationClip? FindClip(string state)
    {
        if (controller == null) return null;
        var list = controller.animationClips;
        for (var i = 0; i < list.Count; i++)
            if (list[i].name == state) return list[i];
        return null;
    }

    // The current clip plays once and its last pose has been written.
    private bool _heldAtEnd;

    private void Enter(AnimationClip clip, float time)
    {
        _heldAtEnd = false;
        CurrentClip = clip;
        CurrentState = clip.name;
        StateTime = time;
        _eventsAfter = time > 0 ? time : -1f; // events at the very start fire on the first advance
        if (!_bindings.TryGetValue(clip, out var binding)) _bindings[clip] = binding = new ClipBinding(clip);
        binding.Bind(Node, Host);
        _binding = binding;
    }

    private GameHost? Host => NodeOrNull?.Scene?.Host;

    /// <summary>One frame: transitions, clock, events, pose.</summary>
    internal void Tick(GameHost host)
    {
        if (NodeOrNull is not { ActiveInHierarchy: true, IsDestroyed: false }) return;
        if (!enabled)
        {
            if (!_stoppedInDefault) ReturnToDefault();
            return;
        }
        _stoppedInDefault = false;
        if (CurrentClip == null || CurrentClip != FindClip(CurrentState)) EnterDefault(); // a controller set later
        TakeTransition();
        var clip = CurrentClip;
        if (clip == null || _binding == null) return;

        var dt = (unscaledTime ? host.Clock.UnscaledDeltaTime : host.Clock.DeltaTime) * MathF.Max(0f, speed);
        var to = StateTime + dt;
        if (clip.loop && clip.length > 0)
        {
            // each pass over the end fires the rest of this loop's events, then the next loop's from its start
            for (var wraps = 0; to > clip.length && wraps < 8; wraps++)
            {
                FireEvents(host, clip, _eventsAfter, clip.length);
                if (CurrentClip != clip) return; // an event switched the state
                _eventsAfter = -1f;
                to -= clip.length;
            }
            if (to > clip.length) to %= clip.length;
        }
        else
        {
            // A clip played once holds its last pose: written on the frame it ends, then left alone, so tweens and
            // behaviours may turn the same nodes (a dragged doll's swinging limbs) until another state starts.
            if (_heldAtEnd) return;
            to = MathF.Min(to, clip.length);
        }

        FireEvents(host, clip, _eventsAfter, to);
        if (CurrentClip != clip) return;
        _eventsAfter = to;
        StateTime = to;
        _binding.Apply(this, to);
        _heldAtEnd = !clip.loop && to >= clip.length;
    }

    private void TakeTransition()
    {
        var transitions = controller?.Transitions;
        if (transitions == null) return;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.to == CurrentState || (t.from != "*" && t.from != CurrentState)) continue;
            if (GetBool(t.parameter) != t.value) continue;
            var clip = FindClip(t.to);
            if (clip == null) continue;
            Enter(clip, 0f);
            return;
        }
    }

    private void FireEvents(GameHost host, AnimationClip clip, float after, float upTo)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time <= after || e.time > upTo) continue;
            if (!AnimationEventCall.Send(host, Node, e))
                WarnOnce("event:" + e.function, $"animator on {Node.Path}: clip '{clip.name}' calls '{e.function}', which no behaviour of the node has");
            if (CurrentClip != clip) return;
        }
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) (Host ?? GameHost.Current)?.Log.Warning(message);
    }

    /// <summary>The nodes and sprites one clip's tracks drive under one animator, resolved when the state starts.</summary>
    private sealed class ClipBinding(AnimationClip clip)
    {
        private Node?[] _targets = Array.Empty<Node?>();
        private Sprite?[][] _sprites = Array.Empty<Sprite?[]>();

        public void Bind(Node root, GameHost? host)
        {
            var tracks = clip.Tracks;
            if (_targets.Length != tracks.Count)
            {
                _targets = new Node?[tracks.Count];
                _sprites = new Sprite?[tracks.Count][];
            }
            for (var i = 0; i < tracks.Count; i++)
            {
                _targets[i] = root.Find(tracks[i].path);
                if (tracks[i].property == "sprite" && _sprites[i] == null)
                {
                    var names = tracks[i].spriteNames;
                    var sprites = new Sprite?[names.Count];
                    for (var k = 0; k < names.Count; k++) sprites[k] = host?.Sprites.Get(names[k]);
                    _sprites[i] = sprites;
                }
            }
        }

        public void Apply(Animator animator, float time)
        {
            var tracks = clip.Tracks;
            for (var i = 0; i < tracks.Count && i < _targets.Length; i++)
            {
                var node = _targets[i];
                if (node == null || node.IsDestroyed || tracks[i].keys.Count == 0) continue;
                ApplyTrack(tracks[i], node, _sprites[i], time);
            }
        }

        private static void ApplyTrack(AnimationTrack track, Node node, Sprite?[]? sprites, float time)
        {
            switch (track.property)
            {
                // an unchanged value leaves the node's transform untouched
                case "position":
                    var p = Sample3(track, time, node.LocalPosition);
                    if (p != node.LocalPosition) node.LocalPosition = p;
                    break;
                case "rotation":
                    var r = Sample3(track, time, node.LocalEulerAngles);
                    if (r != node.LocalEulerAngles) node.LocalEulerAngles = r;
                    break;
                case "scale":
                    var s = Sample3(track, time, node.LocalScale);
                    if (s != node.LocalScale) node.LocalScale = s;
                    break;
                case "active":
                    node.SetActive(Step(track, time)[0] >= 0.5f);
                    break;
                case "alpha":
                    SetAlpha(node, Sample1(track, time));
                    break;
                case "sprite":
                    var index = (int)Step(track, time)[0];
                    if (sprites != null && (uint)index < (uint)sprites.Length) SetSprite(node, sprites[index]);
                    break;
            }
        }

        private static void SetAlpha(Node node, float alpha)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is SpriteView v && v.color.a != alpha) v.color = v.color.WithAlpha(alpha);
        }

        private static void SetSprite(Node node, Sprite? sprite)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is SpriteView v)
                {
                    v.sprite = sprite;
                    return;
                }
        }

        /// <summary>The key at or before a time (the first key before it starts).</summary>
        private static float[] Step(AnimationTrack track, float time)
        {
            var keys = track.keys;
            var k = keys[0].value;
            for (var i = 1; i < keys.Count && keys[i].time <= time; i++) k = keys[i].value;
            return k;
        }

        private static float Sample1(AnimationTrack track, float time)
        {
            var (a, b, t) = Segment(track, time);
            return Lerp(a, b, 0, t, 1f);
        }

        /// <summary>Linear between the keys around a time; the first and last keys hold outside them.</summary>
        private static Vector3 Sample3(AnimationTrack track, float time, Vector3 current)
        {
            var (a, b, t) = Segment(track, time);
            return new Vector3(Lerp(a, b, 0, t, current.X), Lerp(a, b, 1, t, current.Y), Lerp(a, b, 2, t, current.Z));
        }

        private static (float[] a, float[] b, float t) Segment(AnimationTrack track, float time)
        {
            var keys = track.keys;
            if (time <= keys[0].time) return (keys[0].value, keys[0].value, 0);
            for (var i = 1; i < keys.Count; i++)
            {
                if (time > keys[i].time) continue;
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return (v0, v1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
            var last = keys[^1].value;
            return (last, last, 0);
        }

        // a key with fewer values than the property has leaves the missing ones as they are
        private static float Lerp(float[] a, float[] b, int i, float t, float fallback)
        {
            if (i >= a.Length || i >= b.Length) return fallback;
            return a[i] + (b[i] - a[i]) * t;
        }
    }
}
