using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Owns the frame loop over a backend. One frame, always in this order: apply a requested scene load; sample input;
/// first frames; fixed physics steps; pointer hooks; frame updates in creation order; timed routines and delayed
/// calls; tweens; end of frame (destroy queued nodes, flush stored settings); draw.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    private readonly List<InputEvent> _frameEvents = new();
    private readonly List<InputEvent> _queued = new();
    private readonly PointerRouter _pointer;
    private float _physicsDebt;
    private bool _quit;
    private bool _steppedAhead;

    public GameHost(IHostBackend backend, HostOptions? options = null, SettingsStore? settings = null)
    {
        Backend = backend;
        Options = options ?? new HostOptions { Headless = backend.IsHeadless };
        Clock = new Clock();
        Log = new LogSink(() => Clock.FrameCount) { EchoToConsole = !Options.Quiet };
        Random = new RandomSource(Options.Seed);
        Lifecycle = new Lifecycle(this);
        Timers = new Timers(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Audio = new AudioSystem(this);
        Ui = new UiSystem();
        Platform = new PlatformServices(this) { ForceOffline = Options.Offline };
        Sprites = new SpriteLibrary(Log);
        Scenes = new SceneManager(this);
        // With a settings folder the log file sits beside settings.json; it opens first so a load warning reaches it.
        if (settings == null && Options.SettingsDir != null) Log.OpenFile(System.IO.Path.Combine(Options.SettingsDir, LogSink.FileName));
        Settings = settings ?? (Options.SettingsDir != null ? new SettingsStore(Options.SettingsDir, Log) : new SettingsStore());
        World = Options.SettingsDir != null && !Options.Fresh ? new WorldStore(Options.SettingsDir, Log) : new WorldStore();
        _pointer = new PointerRouter(this);
        MakeCurrent();
    }

    /// <summary>The host whose frame is running on this thread (the last one made current).</summary>
    public static GameHost? Current => _current;

    public static GameHost RequireCurrent() => _current ?? throw new InvalidOperationException("no running game host");

    /// <summary>Makes this host the one the static facades (Time, Input, ...) talk to.</summary>
    public void MakeCurrent() => _current = this;

    public IHostBackend Backend { get; }
    public HostOptions Options { get; }
    public Clock Clock { get; }
    public LogSink Log { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public PlatformServices Platform { get; }
    public SpriteLibrary Sprites { get; }
    public SettingsStore Settings { get; }

    /// <summary>What the player made of each scene (in memory for tests and <c>--fresh</c> runs).</summary>
    public WorldStore World { get; }

    internal Lifecycle Lifecycle { get; }
    internal Timers Timers { get; }
    internal RoutineRunner Routines { get; }

    internal List<SpriteView> Drawables { get; } = new();
    internal List<LineView> Lines { get; } = new();
    internal List<Camera> Cameras { get; } = new();
    internal List<RigidBody> Bodies { get; } = new();
    internal List<Animator> Animators { get; } = new();
    internal List<IkChain> IkChains { get; } = new();
    internal List<ParticleEmitter> Emitters { get; } = new();

    public IReadOnlyList<SpriteView> SpriteViews => Drawables;
    public IReadOnlyList<LineView> LineViews => Lines;
    public IReadOnlyList<ParticleEmitter> ParticleEmitters => Emitters;

    /// <summary>The behaviours alive, in creation order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => Lifecycle.Behaviours;

    /// <summary>The node pointer hooks go to while the pointer is held.</summary>
    public Node? PointerTarget => _pointer.Target;

    /// <summary>The node a press at this virtual-screen point would reach (the touch hit-test), or null.</summary>
    public Node? HitTest(Vector2 screenPoint) => _pointer.FindTarget(screenPoint);

    /// <summary>Catch exceptions from behaviours and log them as one line (tests may turn this off).</summary>
    public bool CatchExceptions { get; set; } = true;

    /// <summary>Exceptions caught from behaviours this run.</summary>
    public List<Exception> Exceptions { get; } = new();

    /// <summary>Where each exception of <see cref="Exceptions"/> came from ("Cup.OnFrame on /Shelf/Cup"), in the same order.</summary>
    public List<string> ExceptionSites { get; } = new();

    /// <summary>The first active, enabled camera on a node tagged "MainCamera" (or any camera).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in Cameras)
            {
                if (!c.enabled || c.NodeOrNull is not { ActiveInHierarchy: true, IsDestroyed: false }) continue;
                if (c.Node.Tag == "MainCamera") return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>Set when a quit was requested; the loop ends after the current frame.</summary>
    public bool QuitRequested => _quit;

    internal void RequestQuit() => _quit = true;

    /// <summary>Forgets a quit request (a soak run told to go on past the game's quit).</summary>
    internal void CancelQuit() => _quit = false;

    /// <summary>Extra work at fixed points of the frame (the host's replay and recording, the monkey).</summary>
    public event Action<GameHost, List<InputEvent>>? InputSampling;
    public event Action<GameHost>? FrameEnded;
    public event Action? SceneUnloaded;

    /// <summary>Raised while the current scene is still whole, just before a load replaces it.</summary>
    public event Action? SceneUnloading;

    /// <summary>Raised once when the host shuts down, while the current scene is still whole.</summary>
    public event Action? ShuttingDown;

    internal void OnSceneUnloading() => SceneUnloading?.Invoke();

    /// <summary>Input events to apply in the next frame (tests, replays).</summary>
    public void QueueInput(InputEvent e) => _queued.Add(e);

    /// <summary>Runs one whole frame (the rest of it after <see cref="StepAhead"/>: its drawing).</summary>
    public void Step()
    {
        if (_steppedAhead)
        {
            _steppedAhead = false;
            MakeCurrent();
        }
        else Advance();

        // 10. draw
        Backend.Present(this);
    }

    /// <summary>
    /// Runs the next frame up to its drawing, which the next <see cref="Step"/> does. A window run uses it for the
    /// start scene's first frame while the window opens on another thread; the frame is the same frame either way.
    /// </summary>
    public void StepAhead()
    {
        if (_steppedAhead) return;
        Advance();
        _steppedAhead = true;
    }

    /// <summary>Steps 1 to 9 of a frame: everything but the drawing.</summary>
    private void Advance()
    {
        MakeCurrent();
        // The clocks move first so that a scene loaded in step 1 already sees this frame's count and time.
        Clock.BeginFrame(Backend.NextFrameDelta(this));

        // 1. a requested scene load
        Scenes.ApplyPending();

        // 2. input
        _frameEvents.Clear();
        Backend.PollInput(_frameEvents);
        _frameEvents.AddRange(_queued);
        _queued.Clear();
        InputSampling?.Invoke(this, _frameEvents);
        Input.BeginFrame(_frameEvents);
        Ui.Update(Input);

        // 3. first frames
        Lifecycle.RunFirstFrames();

        // 4. fixed physics steps for the scaled time that passed
        _physicsDebt += Clock.DeltaTime;
        var steps = 0;
        while (_physicsDebt >= Clock.FixedDeltaTime - 1e-6f && steps < 8)
        {
            _physicsDebt -= Clock.FixedDeltaTime;
            Physics.Step(Clock.FixedDeltaTime);
            steps++;
        }
        if (steps == 8) _physicsDebt = 0;
        ParticleRunner.Tick(this, Clock.DeltaTime);

        // 5. pointer hooks
        _pointer.Route(Input);

        // 6. frame updates
        Lifecycle.RunFrameUpdates();

        // 7. routines and delayed calls
        Routines.Tick();
        Timers.Tick();

        // 8. tweens, then animation poses
        Tweens.Tick();
        AnimationRunner.Tick(this);

        // 9. end of frame; destroy last: a behaviour that destroyed a node this frame still saw it until now
        Lifecycle.FlushDestroyed();
        Audio.Update(Clock.UnscaledDeltaTime);
        Settings.Flush();
        FrameEnded?.Invoke(this);
    }

    /// <summary>Runs frames until the frame limit, a quit or the window closing. Returns the frames run.</summary>
    public int Run(int? frames = null)
    {
        var limit = frames ?? Options.Frames;
        var n = 0;
        while (!_quit && !Backend.CloseRequested && (limit == null || n < limit))
        {
            Step();
            n++;
        }
        return n;
    }

    /// <summary>Runs a number of frames (tests).</summary>
    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    internal void OnSceneUnloaded()
    {
        // The old scene's behaviours and nodes were torn down; what the kept nodes started goes on.
        Timers.DropDead();
        Routines.DropFinished();
        Tweens.KillDeadTargets();
        _pointer.Reset();
        Ui.Reset();
        SceneUnloaded?.Invoke();
    }

    private bool _batchingRemovals;
    private readonly Dictionary<object, Action> _listsToCompact = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Takes a torn-down component out of one of the host's lists. While removals are batched (a whole scene is
    /// being unloaded) the list only drops its torn-down entries once, when the batch ends.
    /// </summary>
    internal void Unlist<T>(List<T> list, T component) where T : Component
    {
        if (!_batchingRemovals) list.Remove(component);
        else if (!_listsToCompact.ContainsKey(list)) _listsToCompact[list] = () => list.RemoveAll(static c => c.TornDown);
    }

    internal void BatchRemovals(bool on)
    {
        _batchingRemovals = on;
        if (on) return;
        foreach (var compact in _listsToCompact.Values) compact();
        _listsToCompact.Clear();
    }

    internal void ReportException(Exception e, string where)
    {
        Exceptions.Add(e);
        ExceptionSites.Add(where);
        var trace = e.StackTrace ?? "";
        var newline = trace.IndexOf('\n');
        var first = (newline < 0 ? trace : trace[..newline]).Trim();
        Log.Error($"{where}: {e.GetType().Name}: {e.Message} {first}".TrimEnd());
    }

    /// <summary>A screen point (virtual pixels) for a world point through the main camera.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = MainCamera ?? throw new InvalidOperationException("no main camera");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose()
    {
        var shuttingDown = ShuttingDown;
        ShuttingDown = null;
        try { shuttingDown?.Invoke(); }
        catch (Exception e) when (CatchExceptions) { ReportException(e, "shutting down"); }
        Settings.Save();
        Log.Close();
        Backend.Dispose();
        if (_current == this) _current = null;
    }
}
