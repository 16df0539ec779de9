/*
 * Tests the change from one scene to the next with a backend that needs several frames for each.
 * SlowBackend counts how often it is asked about a scene and says yes only after a set number of
 * refusals. NewHost registers scenes B and C and makes A current at once; the tests then call
 * Load, step the host, and look at the current scene, the load handle and the Counter in each
 * scene.
 */
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

/// <summary>
/// A requested scene is built at once but replaces the current one only when the backend has it ready (a window
/// loads its textures meanwhile); until then the current scene runs on. A newer request wins over one still
/// being prepared, and a scene that cannot be built fails at once.
/// </summary>
public sealed class ScenePreparationTests
{
    /// <summary>A backend that needs a number of frames to get each scene ready, and notes what it was asked.</summary>
    private sealed class SlowBackend(int framesPerScene) : IHostBackend
    {
        private readonly HeadlessBackend _inner = new();
        /// <summary>
        /// Keyed by the scene itself and not by its name, so Prepared would show "B" twice if a
        /// repeated request built the scene again.
        /// </summary>
        private readonly Dictionary<Scene, int> _asked = new();

        public List<string> Prepared { get; } = new();
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public IAudioBackend Audio => _inner.Audio;
        public float NextFrameDelta(GameHost host) => 1f / 60;
        public void PollInput(List<InputEvent> into) { }
        public void Present(GameHost host) { }
        public void Dispose() => _inner.Dispose();

        /// <summary>
        /// True only once the count passes framesPerScene: with 3, the first three calls answer
        /// false and the fourth true. The name is noted at the first call only.
        /// </summary>
        public bool PrepareScene(Scene next)
        {
            if (!_asked.ContainsKey(next)) Prepared.Add(next.Name);
            _asked[next] = _asked.GetValueOrDefault(next) + 1;
            return _asked[next] > framesPerScene;
        }
    }

    /// <summary>
    /// Separates built from live: the object exists as soon as the scene is built, but created
    /// turns true only when OnCreate runs.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int frames;
        public bool created;
        protected override void OnCreate() => created = true;
        protected override void OnFrame() => frames++;
    }

    private static (GameHost host, SlowBackend backend, Counter first) NewHost(int framesPerScene, Dictionary<string, Counter> made)
    {
        var backend = new SlowBackend(framesPerScene);
        var host = new GameHost(backend, new HostOptions { Quiet = true }) { CatchExceptions = false };
        // Registering only stores the builder. A scene's entry in made appears when its builder
        // runs, which lets a test look at a scene that is not live yet.
        foreach (var name in new[] { "B", "C" })
            host.Scenes.Register(name, s => made[name] = s.CreateNode("n").AddComponent<Counter>());
        Counter? first = null;
        host.Scenes.LoadNow("A", s => first = s.CreateNode("n").AddComponent<Counter>());
        return (host, backend, first!);
    }

    [Fact]
    public void The_current_scene_runs_on_until_the_next_one_is_ready()
    {
        var made = new Dictionary<string, Counter>();
        var (host, backend, first) = NewHost(framesPerScene: 3, made);
        var load = host.Scenes.Load("B");
        // These three frames use up the three refusals. A still runs its OnFrame in each, hence
        // the 3 below, and B's counter is already in made.
        host.StepFrames(3);
        Assert.Equal("A", host.Scenes.Current!.Name);
        Assert.False(load.isDone);
        Assert.Equal(3, first.frames);
        Assert.False(made["B"].created); // built, not yet live

        // The fourth call to the backend answers true; the switch, the end of the load and B's
        // OnCreate all happen within this one frame.
        host.Step();
        Assert.Equal("B", host.Scenes.Current!.Name);
        Assert.True(load.isDone);
        Assert.False(load.failed);
        Assert.True(made["B"].created);
        Assert.Equal(["B"], backend.Prepared);
    }

    [Fact]
    public void A_newer_request_replaces_one_still_being_prepared()
    {
        var made = new Dictionary<string, Counter>();
        var (host, _, _) = NewHost(framesPerScene: 2, made);
        host.Scenes.Load("B");
        host.Step();
        var second = host.Scenes.Load("C");
        // C starts its own count: two refusals, then ready on the third frame. The one frame spent
        // on B does not help it, and B never goes live.
        host.StepFrames(3);
        Assert.Equal("C", host.Scenes.Current!.Name);
        Assert.True(second.isDone);
        Assert.False(made["B"].created);
    }

    [Fact]
    public void The_same_request_again_goes_on_being_prepared()
    {
        var made = new Dictionary<string, Counter>();
        var (host, backend, _) = NewHost(framesPerScene: 2, made);
        // Each round asks again and steps once. The third call makes the count 3, above 2, so B is
        // ready; had each request begun anew, the count would stay at 1 and A would remain.
        for (var i = 0; i < 3; i++)
        {
            host.Scenes.Load("B");
            host.Step();
        }
        Assert.Equal("B", host.Scenes.Current!.Name);
        Assert.Equal(["B"], backend.Prepared);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_fails_at_once()
    {
        var made = new Dictionary<string, Counter>();
        var (host, backend, _) = NewHost(framesPerScene: 5, made);
        ContentCatalog.Install(host, Path.Combine(Path.GetTempPath(), "no-such-content"), []);
        var load = host.Scenes.Load("/no/such/file.scene.json");
        // One step is enough although the backend would need more than five. The empty Prepared
        // list shows that it was not asked at all.
        host.Step();
        Assert.True(load.isDone);
        Assert.True(load.failed);
        Assert.Equal("A", host.Scenes.Current!.Name);
        Assert.Empty(backend.Prepared);
    }
}
