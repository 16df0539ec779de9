/*
 * Runs HostRunner.Main in process with a fake window backend and checks which thread does what.
 * Run supplies the arguments, captures standard error and returns the exit code with it;
 * OpeningBackend records thread ids, the first scene shown and the number of disposals for the
 * test to read afterwards. The proof of overlap is a handshake: Open blocks until PrepareScene
 * signals, which can succeed only if the scene is loaded on another thread meanwhile.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.EndToEnd;

namespace ToyboxTown.Tests.Engine;

/// <summary>
/// A window run makes its host and loads the start scene on a worker while the backend opens on the calling thread,
/// which then runs every frame; a backend that cannot open ends the run with one line, its host shut down.
/// </summary>
public sealed class WindowStartTests
{
    [Fact]
    public void The_start_scene_loads_while_the_window_opens_and_every_frame_runs_on_the_opening_thread()
    {
        var backend = new OpeningBackend();
        var (code, stderr) = Run(backend, "--scene", "Sandbox", "--frames", "3");

        Assert.True(code == HostRunner.ExitOk, stderr);
        // Run calls Main directly on the test's thread, so this id is also that of the thread that
        // called Main.
        var me = Environment.CurrentManagedThreadId;
        Assert.True(backend.SceneLoadedWhileOpening, "the start scene was not prepared while the window opened");
        Assert.Equal(me, backend.OpenThread);
        Assert.NotEqual(me, backend.PrepareThread);
        // Three entries because the run is limited by --frames 3, and each must carry the opening
        // thread's id.
        Assert.Equal(new[] { me, me, me }, backend.PresentThreads);
        Assert.Equal("Sandbox", backend.FirstShown);
        Assert.Equal(1, backend.Disposed);
    }

    [Fact]
    public void A_window_that_cannot_open_ends_the_run_with_one_line_and_shuts_the_host_down()
    {
        var backend = new OpeningBackend { FailOpen = new InvalidOperationException("no OpenGL 3.3") };
        var (code, stderr) = Run(backend, "--scene", "Sandbox", "--frames", "3");

        Assert.Equal(HostRunner.ExitCrash, code);
        Assert.Contains("error: cannot open the game window (InvalidOperationException: no OpenGL 3.3); try --headless", stderr);
        // The run asked for three frames, so an empty list shows that the failure came before any
        // frame was presented.
        Assert.Empty(backend.PresentThreads);
        Assert.Equal(1, backend.Disposed);
    }

    private static (int code, string stderr) Run(OpeningBackend backend, params string[] args)
    {
        // A fresh settings folder for each run keeps saved state of one run out of the next.
        var settings = Directory.CreateTempSubdirectory("toybox-window-start-").FullName;
        var oldErr = Console.Error;
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so it is swapped only for the call and put
        // back in the finally block, even when Main throws.
        Console.SetError(err);
        try
        {
            string[] all = ["--content", E2eSession.FindContent(), "--settings-dir", settings, "--offline", .. args];
            // The factory ignores its argument and hands out the test's own backend, so its
            // recorded fields can be read once Main has returned.
            return (HostRunner.Main(all, GameAssembly.Assembly, _ => backend), err.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            Directory.Delete(settings, true);
        }
    }

    /// <summary>A window that takes its time to open: it waits (up to a while) for the start scene to be prepared.</summary>
    private sealed class OpeningBackend : IHostBackend
    {
        private readonly ManualResetEventSlim _prepared = new();

        public Exception? FailOpen { get; init; }
        public int? OpenThread { get; private set; }
        public int? PrepareThread { get; private set; }
        public bool SceneLoadedWhileOpening { get; private set; }
        public List<int> PresentThreads { get; } = new();
        public string? FirstShown { get; private set; }
        public int Disposed { get; private set; }

        public bool IsHeadless => false;
        public bool CloseRequested => false;
        public IAudioBackend Audio { get; } = new SilentAudioBackend();

        public void Open()
        {
            OpenThread = Environment.CurrentManagedThreadId;
            // The throw comes after the thread id is recorded but before the wait, so a failing
            // open does not sit out the timeout.
            if (FailOpen != null) throw FailOpen;
            // Wait returns false after 20 seconds instead of blocking for good, so a host that
            // loads the scene only after Open fails an assertion and does not hang the test.
            SceneLoadedWhileOpening = _prepared.Wait(TimeSpan.FromSeconds(20));
        }

        public bool PrepareScene(Scene next)
        {
            // Only the first call's thread is kept; later scenes do not overwrite it.
            PrepareThread ??= Environment.CurrentManagedThreadId;
            _prepared.Set();
            return true;
        }

        public float NextFrameDelta(GameHost host) => 1f / 60f;

        public void PollInput(List<InputEvent> into) { }

        public void Present(GameHost host)
        {
            PresentThreads.Add(Environment.CurrentManagedThreadId);
            FirstShown ??= host.Scenes.Current?.Name;
        }

        /// <summary>
        /// A counter and not a flag, so that a second disposal would show up as 2.
        /// </summary>
        public void Dispose() => Disposed++;
    }
}
