/*
 * Runs HostRunner.Main on the test's own thread with a scripted window backend, then checks what
 * that backend recorded: thread ids, frame numbers and disposals. Open blocks on two events that
 * PrepareScene and PollInput set from the worker, so a host that did this work only after opening
 * would run into the timeout and fail an assertion. The recorded values are read after Main has
 * returned.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.EndToEnd;

namespace ToyboxTown.Tests.Engine;

/// <summary>
/// A window run makes its host, loads the start scene and runs its first frame up to the drawing on a worker while
/// the backend opens on the calling thread, which then draws every frame and runs every later one; a backend that
/// cannot open ends the run with one line, its host shut down.
/// </summary>
public sealed class WindowStartTests
{
    [Fact]
    public void The_start_scene_loads_and_steps_its_first_frame_while_the_window_opens_and_every_frame_is_drawn_on_the_opening_thread()
    {
        var backend = new OpeningBackend();
        var (code, stderr) = Run(backend, "--scene", "Sandbox", "--frames", "3");

        Assert.True(code == HostRunner.ExitOk, stderr);
        // Main ran synchronously on this thread, so this is the id that opening, drawing and the
        // later frames must carry.
        var me = Environment.CurrentManagedThreadId;
        Assert.True(backend.SceneLoadedWhileOpening, "the start scene was not prepared while the window opened");
        Assert.True(backend.FirstFrameSteppedWhileOpening, "the first frame was not stepped while the window opened");
        Assert.Equal(me, backend.OpenThread);
        Assert.NotEqual(me, backend.PrepareThread);
        // With three frames, the first asks for its delta on the worker that prepared the scene,
        // and the other two ask on the opening thread.
        Assert.Equal(new[] { backend.PrepareThread!.Value, me, me }, backend.FrameThreads);
        Assert.Equal(new[] { me, me, me }, backend.PresentThreads);
        Assert.Equal(new[] { 1, 2, 3 }, backend.PresentedFrames); // each frame stepped once, drawn once
        Assert.Equal("Sandbox", backend.FirstShown);
        Assert.Equal(1, backend.Disposed);
    }

    /// <summary>
    /// Open throws before either wait, so this test sits out no timeout. The exception has to come
    /// back as an exit code and a line on stderr instead of escaping from Main.
    /// </summary>
    [Fact]
    public void A_window_that_cannot_open_ends_the_run_with_one_line_and_shuts_the_host_down()
    {
        var backend = new OpeningBackend { FailOpen = new InvalidOperationException("no OpenGL 3.3") };
        var (code, stderr) = Run(backend, "--scene", "Sandbox", "--frames", "3");

        Assert.Equal(HostRunner.ExitCrash, code);
        Assert.Contains("error: cannot open the game window (InvalidOperationException: no OpenGL 3.3); try --headless", stderr);
        Assert.Empty(backend.PresentThreads);
        Assert.Equal(1, backend.Disposed);
    }

    [Fact]
    public void A_recorded_run_steps_every_frame_on_the_opening_thread()
    {
        // Here the first frame is stepped only after Open returns, so waiting for it inside Open
        // would block for the full 20 seconds.
        var backend = new OpeningBackend { WaitForFirstFrame = false };
        var recording = Path.Combine(Path.GetTempPath(), $"toybox-window-start-{Guid.NewGuid():N}.replay");
        try
        {
            var (code, stderr) = Run(backend, "--scene", "Sandbox", "--frames", "2", "--record", recording);

            Assert.True(code == HostRunner.ExitOk, stderr);
            var me = Environment.CurrentManagedThreadId;
            Assert.Equal(new[] { me, me }, backend.FrameThreads);
            Assert.Equal(new[] { 1, 2 }, backend.PresentedFrames);
        }
        finally
        {
            File.Delete(recording);
        }
    }

    /// <summary>
    /// Gives the host a fresh settings folder and a captured stderr, and hands it the test's
    /// backend through the factory argument.
    /// </summary>
    private static (int code, string stderr) Run(OpeningBackend backend, params string[] args)
    {
        var settings = Directory.CreateTempSubdirectory("toybox-window-start-").FullName;
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            string[] all = ["--content", E2eSession.FindContent(), "--settings-dir", settings, "--offline", .. args];
            // Tuple parts are evaluated left to right, so the text is read after Main has finished
            // writing it.
            return (HostRunner.Main(all, GameAssembly.Assembly, _ => backend), err.ToString());
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when Main throws.
            Console.SetError(oldErr);
            Directory.Delete(settings, true);
        }
    }

    /// <summary>
    /// A window that takes its time to open: it waits (up to a while) for the start scene to be prepared and its
    /// first frame stepped.
    /// </summary>
    private sealed class OpeningBackend : IHostBackend
    {
        /// <summary>
        /// Neither event is reset, so a signal given before Open starts waiting still counts.
        /// </summary>
        private readonly ManualResetEventSlim _prepared = new();
        private readonly ManualResetEventSlim _stepped = new();
        private bool _opened;

        public bool WaitForFirstFrame { get; init; } = true;
        public bool FirstFrameSteppedWhileOpening { get; private set; }
        public List<int> FrameThreads { get; } = new();
        public List<int> PresentedFrames { get; } = new();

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
            if (FailOpen != null) throw FailOpen;
            // Wait returns false when the time runs out, which turns a host that prepares too late
            // into a failed assertion instead of a hang.
            SceneLoadedWhileOpening = _prepared.Wait(TimeSpan.FromSeconds(20));
            if (WaitForFirstFrame) FirstFrameSteppedWhileOpening = _stepped.Wait(TimeSpan.FromSeconds(20));
            _opened = true;
        }

        public bool PrepareScene(Scene next)
        {
            // Keeps the thread of the first call only, so preparing another scene later would not
            // overwrite it.
            PrepareThread ??= Environment.CurrentManagedThreadId;
            _prepared.Set();
            return true;
        }

        public float NextFrameDelta(GameHost host)
        {
            FrameThreads.Add(Environment.CurrentManagedThreadId);
            return 1f / 60f;
        }

        public void PollInput(List<InputEvent> into)
        {
            if (!_opened) _stepped.Set(); // the frame's step is under way before the window is open
        }

        public void Present(GameHost host)
        {
            PresentThreads.Add(Environment.CurrentManagedThreadId);
            // Records the clock's count at drawing time: a frame drawn twice would repeat a
            // number, and one stepped but not drawn would leave a gap.
            PresentedFrames.Add(host.Clock.FrameCount);
            FirstShown ??= host.Scenes.Current?.Name;
        }

        /// <summary>
        /// A count and not a flag, so that a second disposal shows up as 2.
        /// </summary>
        public void Dispose() => Disposed++;
    }
}
