using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Desktop;

/// <summary>
/// The desktop window: titled "Toybox Town", resizable, paced at the host clock's frame-rate target. The game sees a
/// fixed 1920 x 1080 virtual screen, letterboxed into the window: each frame is drawn straight into the window,
/// scaled and offset onto the letterbox, so it is sharp at any size and costs no extra copy. F11 toggles full
/// screen. Without a display it prints one line and exits with code 1.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    public const string WindowTitle = "Toybox Town";

    /// <summary>Time a frame spends uploading textures decoded for a coming scene (at least one a frame).</summary>
    private const double UploadBudgetMs = 4;

    private readonly HostOptions _options;
    private readonly System.Reflection.Assembly? _gameAssembly;
    private readonly TextureCache _textures;
    private GameFont _font = null!;
    private WorldRenderer _world = null!;
    private UiRenderer _ui = null!;
    private RaylibInput _input = null!;
    private readonly BatchCounter _batches = new();
    private Backdrop _backdrop = null!;
    private readonly List<Sprite> _newSprites = new();
    private readonly TaskCompletionSource<bool> _audioDevice = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly RaylibAudioBackend _audio;
    private readonly List<string> _pendingErrors = new();
    private readonly Task<GameFont.Prepared?> _fontGlyphs;
    private readonly Task<ButtonHook> _buttonHook;
    private bool _opened;
    private GameHost? _host;
    private GameHost? _lastHost;
    private Scene? _shownScene;
    private int _framesUntilFree;
    private Scene? _preparing;
    private List<SpriteUse> _preparingUses = [];
    private List<SpriteUse> _startUses = [];
    private readonly List<Sprite> _standIns = new();
    private bool _startLoading = true;
    private int _targetFps;
    private (Camera? Camera, float X, float Y, float Size) _lastCamera;
    private bool _panning;
    private int _framesSinceMove = PanHoldFrames;

    /// <summary>Frames a pan's snapped view outlasts the camera's last move.</summary>
    private const int PanHoldFrames = 8;
    private string? _inputWarning;
    private bool _inputWarned;
    private readonly int _windowThread = Environment.CurrentManagedThreadId;
    private bool _disposed;

    /// <summary>Opens the window at once (the benchmarks make their hosts on an open window).</summary>
    /// <param name="options">The command line's options.</param>
    /// <param name="gameAssembly">The game's components: with it the start scene's code compiles ahead.</param>
    /// <param name="vsync">Pace frames by the display instead of the frame-rate target.</param>
    public RaylibBackend(HostOptions options, System.Reflection.Assembly? gameAssembly = null, bool vsync = false)
        : this(options, gameAssembly, vsync, openNow: true)
    {
    }

    private RaylibBackend(HostOptions options, System.Reflection.Assembly? gameAssembly, bool vsync, bool openNow)
    {
        _options = options;
        _gameAssembly = gameAssembly;
        StartupTrace.Mark("backend");
        var problem = DisplayCheck.Problem();
        if (problem != null) Exit(problem);
        if (!openNow) StartupProfile.Start(options);

        NativeHeap.KeepLargeBlocksApart();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);

        // the font's glyphs, the sound device and the start scene's pictures need no window: they get ready while it opens
        _fontGlyphs = Task.Run(() => GameFont.Prepare(ContentFolder.Find(options)));
        _buttonHook = Task.Run(ButtonHook.Locate);
        _textures = new TextureCache(_pendingErrors.Add);
        // what the start scene plays before its first frame is on screen waits for that frame
        _audio = new RaylibAudioBackend(_audioDevice.Task) { Holding = !openNow };
        if (openNow) Open();
    }

    /// <summary>
    /// A backend whose window opens in <see cref="Open"/>: the runner makes the host and loads the start scene on
    /// another thread meanwhile. Without a display it prints one line and exits with code 1 here already, before
    /// anything else has run. What this start had to compile is remembered for the next (<see cref="StartupProfile"/>).
    /// </summary>
    public static RaylibBackend ToOpen(HostOptions options, System.Reflection.Assembly? gameAssembly) =>
        new(options, gameAssembly, vsync: false, openNow: false);

    /// <summary>
    /// Opens the window on the calling thread, which then draws every frame; once only. Until it returns, another
    /// thread may use <see cref="PrepareScene"/> and <see cref="Audio"/> (whose first use waits for the sound device).
    /// </summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        var opened = NativeStderr.Silenced(() =>
        {
            var audio = Task.Run(() => { _audioDevice.TrySetResult(RaylibAudioBackend.OpenDevice()); });
            StartupTrace.Mark("init window");
            Raylib.InitWindow(1280, 720, WindowTitle);
            StartupTrace.Mark("window open");
            audio.Wait();
            DisplayCheck.CloseProbe();
            return (bool)Raylib.IsWindowReady();
        });
        if (!opened) Exit(DisplayCheck.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY")));
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        Raylib.SetWindowMinSize(320, 180);
        WindowIcon.Apply(ContentFolder.Find(_options));
        var (setCallback, hookProblem) = _buttonHook.Result;
        hookProblem ??= MouseButtonReports.Install(setCallback);
        if (hookProblem != null) _inputWarning = $"quick clicks may be missed: the mouse buttons could not be hooked ({hookProblem})";

        // made once the window is open: what the window opens beside (the host, the start scene) does not need them
        _input = new RaylibInput();
        _backdrop = new Backdrop();
        _font = GameFont.Of(_fontGlyphs);
        _world = new WorldRenderer(_textures, _batches);
        _ui = new UiRenderer(_textures, _font, _batches);
        SetTargetFps(60);
        StartupTrace.Mark("window ready");
    }

    public bool IsHeadless => false;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public IAudioBackend Audio => _audio;

    /// <summary>The sprite textures (the drawing benchmark draws the very same texture in its bare loop).</summary>
    internal TextureCache Textures => _textures;

    /// <summary>Sees every draw of the world and the UI (the drawing benchmark records frames with it).</summary>
    internal IDrawTap? Tap
    {
        get => _world.Tap;
        set => _world.Tap = _ui.Tap = _backdrop.Tap = value;
    }

    /// <summary>The kept back part of the picture (the benchmark and the pixel check turn it off to compare).</summary>
    internal Backdrop Backdrop => _backdrop;

    /// <summary>Frames presented so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Texture changes (each one a draw call) in the last frame, world and UI.</summary>
    public int LastFrameTextureSwitches => _batches.Switches;

    /// <summary>Where the virtual screen sits in the window now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public float NextFrameDelta(GameHost host)
    {
        Attach(host);
        // the start scene's first frame, run while the window opens: the window's first frame time is nothing yet
        if (!OnWindowThread) return _options.FixedDt ?? 1f / Math.Max(1, host.Clock.TargetFrameRate);
        if (host.Clock.TargetFrameRate != _targetFps) SetTargetFps(host.Clock.TargetFrameRate);
        if (_options.FixedDt is { } fixedDt) return fixedDt;
        var dt = Raylib.GetFrameTime();
        // the first frame has no previous one; a long stall (a drag of the window) must not jump the game ahead
        return dt <= 0 ? 1f / Math.Max(1, _targetFps) : Math.Min(dt, 0.1f);
    }

    /// <summary>False on the thread that runs the start scene's first frame while the window opens.</summary>
    private bool OnWindowThread => Environment.CurrentManagedThreadId == _windowThread;

    public void PollInput(List<InputEvent> into)
    {
        if (!OnWindowThread) return; // no window yet, no input: the window reports none before its first frame either
        var start = into.Count;
        _input.Poll(Letterbox, into);
        for (var i = start; i < into.Count; i++)
            if (into[i] is { Kind: InputEventKind.Key, Key: Key.F11 }) ToggleFullScreen();
    }

    public void Present(GameHost host)
    {
        Attach(host);
        if (FramesDrawn == 0)
        {
            StartupTrace.Mark("present");
            // a first frame run ahead of the window left these to the window's thread
            if (host.Clock.TargetFrameRate != _targetFps) SetTargetFps(host.Clock.TargetFrameRate);
            _audio.PlayHeld();
        }
        // the first frame uploads only what it shows (below); what else is decoded by then goes up after it
        if (FramesDrawn > 0)
        {
            _textures.Pump(UploadBudgetMs);
            _font.Pump();
        }
        if (host.Scenes.Current != _shownScene) EnterScene(host);
        else if (_framesUntilFree > 0 && --_framesUntilFree == 0) FreeUnused(host);
        StandInForHidden(host);
        PreloadNewSprites(host);
        if (FramesDrawn == 0) StartupTrace.Mark("textures");
        FlushMessages(host);
        _lastHost = host;
        _panning = CameraPanned(host.MainCamera);
        DrawFrame(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Letterbox, into: null);
        FramesDrawn++;
        if (FramesDrawn == 1)
        {
            StartupTrace.Mark("first frame");
            ReportFirstFrame();
            _textures.Request(_startUses); // what the start scene can show but did not in its first frame
            _startUses = [];
            _font.CompleteLater(); // the first frame's glyphs went up with its text, if it had any
        }
    }

    /// <summary>
    /// Starts loading the textures of a scene about to replace the current one; true once they are all uploaded.
    /// The uploads go on in <see cref="Present"/>, a few milliseconds a frame, while the current scene runs on.
    /// </summary>
    public bool PrepareScene(Scene next)
    {
        if (_preparing != next)
        {
            _preparing = next;
            _preparingUses = SceneSprites.Collect(next.Roots);
        }
        if (FramesDrawn == 0)
        {
            // the start scene: what its first frame shows starts decoding now (while the window opens), the rest of
            // what it can show after that frame; its code is compiled ahead meanwhile
            _textures.Request(StartupWarmup.FirstFrameUses(next, _preparingUses));
            StartupWarmup.Compile(_gameAssembly, next);
            return true;
        }
        return _textures.Request(_preparingUses);
    }

    /// <summary>A new scene is on: what it does not use is freed a frame later, to keep its first frame short.</summary>
    private void EnterScene(GameHost host)
    {
        _shownScene = host.Scenes.Current;
        if (_preparing == _shownScene)
        {
            if (FramesDrawn == 0) _startUses = _preparingUses;
            _preparing = null;
            _preparingUses = [];
        }
        _framesUntilFree = 2;
    }

    /// <summary>
    /// Frees what neither the scene on screen, the nodes kept across loads nor a scene being prepared uses, so
    /// memory stays flat from scene to scene.
    /// </summary>
    private void FreeUnused(GameHost host)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal);
        var roots = (_shownScene?.Roots ?? []).Concat(host.Scenes.Kept);
        foreach (var use in SceneSprites.Collect(roots)) Keep(keep, use);
        if (_preparing != null && _preparing != _shownScene) foreach (var use in _preparingUses) Keep(keep, use);
        if (_textures.FreeExcept(keep)) NativeHeap.GiveBackFreePages();
    }

    private static void Keep(HashSet<string> keep, SpriteUse use)
    {
        if (use.Sprite.Path != null) keep.Add(use.Sprite.Path);
    }

    /// <summary>
    /// While the start scene's pictures load (from its first frame until they are all up), a picture that a frame
    /// draws only where nothing of it can be seen (behind the closed curtain of a play scene, off the screen) is
    /// not waited for: a see-through stand-in is drawn instead, and the frame after it is looked at again.
    /// </summary>
    private void StandInForHidden(GameHost host)
    {
        foreach (var s in _standIns)
            if (s.BackendHandle == _textures.SeeThrough) s.BackendHandle = null;
        _standIns.Clear();
        if (!_startLoading) return;
        if (FramesDrawn > 0 && !_textures.Busy)
        {
            _startLoading = false;
            return;
        }
        foreach (var s in FirstFrameCover.HiddenSprites(host, _textures.Get))
        {
            if (s.BackendHandle != null || s.Path == null || _textures.Holds(s.Path)) continue;
            s.BackendHandle = _textures.SeeThrough;
            _standIns.Add(s);
        }
    }

    /// <summary>
    /// Gathers the sprites about to be drawn (on active nodes) that have no texture yet and loads them together:
    /// the start scene's first frame, and sprites no preparation foresaw (a view made by code).
    /// </summary>
    private void PreloadNewSprites(GameHost host)
    {
        _newSprites.Clear();
        var views = host.SpriteViews;
        for (var i = 0; i < views.Count; i++)
            if (views[i] is { enabled: true, sprite: { BackendHandle: null } s } v && Shown(v)) _newSprites.Add(s);
        var elements = host.Ui.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.enabled || !Shown(e)) continue;
            if (e is ToyboxTown.Engine.Image { sprite: { BackendHandle: null } s }) _newSprites.Add(s);
            else if (e is Slider { fillSprite: { BackendHandle: null } f }) _newSprites.Add(f);
        }
        if (_newSprites.Count > 0) _textures.Preload(_newSprites);
    }

    private static bool Shown(Component c) => !c.IsDestroyed && c.NodeOrNull is { ActiveInHierarchy: true };

    /// <summary>
    /// Whether the camera is panning: it moved without changing its size in this frame or one of the few before
    /// (a finger's swipe moves it only on frames with pointer events). Such a frame is drawn through a view snapped
    /// to whole pixels, so the backdrop scrolls instead of being drawn again. A camera that has held still that
    /// long is drawn where it is, to the fraction of a pixel.
    /// </summary>
    private bool CameraPanned(Camera? camera)
    {
        var now = camera == null ? default : (camera, camera.Node.Position.X, camera.Node.Position.Y, camera.orthographicSize);
        var last = _lastCamera;
        _lastCamera = now;
        if (camera == null || last.Camera != camera || last.Size != now.Item4) _framesSinceMove = PanHoldFrames;
        else if (last.X != now.Item2 || last.Y != now.Item3) _framesSinceMove = 0;
        else if (_framesSinceMove < PanHoldFrames) _framesSinceMove++;
        return _framesSinceMove < PanHoldFrames;
    }

    /// <summary>
    /// Draws a frame into the window (or a render texture of the given size): the camera's background, the world and
    /// the UI, the virtual screen scaled and offset onto the letterbox, so it is sharp at any size and costs no extra
    /// copy. Where the backdrop holds the back of the world unchanged, the frame starts from it instead of a clear
    /// and draws only the items in front of it.
    /// </summary>
    private void DrawFrame(GameHost host, int width, int height, Letterbox box, RenderTexture2D? into, bool backdrop = true)
    {
        var camera = host.MainCamera;
        var clear = camera?.backgroundColor.ToRaylib() ?? RlColor.Black;
        _batches.BeginFrame();
        // a pan is snapped to whole pixels where they are the virtual screen's (other window sizes draw pans whole)
        _world.Prepare(host, camera, _panning && _backdrop.Scrolls && box == new Letterbox(0, 0, 1) ? box : null);
        if (backdrop) _backdrop.Update(_world, width, height, box, clear, _textures.Generation, _batches);
        else _backdrop.Skip();
        if (into is { } target) Raylib.BeginTextureMode(target);
        else Raylib.BeginDrawing();
        var bars = box.HasBars;
        if (_backdrop.Shown) _backdrop.Draw(into);
        else if (bars || !_world.CoveredByFirst)
        {
            // one clear a frame at most: the camera's colour, or black for the bars and the camera's colour as a
            // rectangle; none under a background that covers the screen
            Raylib.ClearBackground(bars ? RlColor.Black : clear);
            Tap?.Clear(bars ? RlColor.Black : clear);
        }
        if (bars)
        {
            var inside = Backdrop.BoxPixels(box);
            Raylib.BeginScissorMode((int)inside.X, (int)inside.Y, (int)inside.Width, (int)inside.Height);
            Tap?.Scissor(inside);
        }
        Raylib.BeginMode2D(new Camera2D(new Vector2(box.X, box.Y), Vector2.Zero, 0, box.Scale));
        if (bars && !_backdrop.Shown && !_world.CoveredByFirst)
        {
            Tap?.Shape(ShapeKind.Rectangle);
            Raylib.DrawRectangle(0, 0, Screen.Width, Screen.Height, clear);
        }
        Blending.Begin();
        _world.DrawFrom(_backdrop.HeldItems);
        _ui.Draw(host);
        Blending.End();
        Raylib.EndMode2D();
        if (bars)
        {
            Raylib.EndScissorMode();
            Tap?.Scissor(null);
        }
        if (into != null) Raylib.EndTextureMode();
        else Raylib.EndDrawing();
    }

    /// <summary>
    /// Writes the last frame drawn as a 1920 x 1080 PNG: the scene is drawn once more, unchanged since that frame,
    /// into a render texture of the virtual screen's size. False if no frame was drawn.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (FramesDrawn == 0 || _lastHost == null) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var target = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);
        try
        {
            DrawFrame(_lastHost, Screen.Width, Screen.Height, new Letterbox(0, 0, 1), target);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image); // render textures are stored bottom-up
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            return ok;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// The last frame drawn once more into a 1920 x 1080 image, with the backdrop as it stands (kept and brought up
    /// to date as a frame would) or with every item drawn (the pixel check compares the two). The caller unloads it.
    /// </summary>
    internal Raylib_cs.Image CaptureFrame(bool backdrop)
    {
        if (_lastHost == null) throw new InvalidOperationException("no frame drawn yet");
        var target = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);
        try
        {
            DrawFrame(_lastHost, Screen.Width, Screen.Height, new Letterbox(0, 0, 1), target, backdrop);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// For the start-up benchmark: with TOYBOX_FIRST_FRAME_PROBE=1 the time from process start to the first frame
    /// on screen is printed to stdout (kept out of the log so runs stay comparable).
    /// </summary>
    private static void ReportFirstFrame()
    {
        if (Environment.GetEnvironmentVariable("TOYBOX_FIRST_FRAME_PROBE") != "1") return;
        var ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine($"first-frame-ms {ms:F0}");
        Console.Out.Flush();
    }

    private void Attach(GameHost host)
    {
        if (_host != host)
        {
            _host = host;
            _inputWarned = false;
            if (_audio.Warning != null) host.Log.Warning(_audio.Warning);
        }
        // known once the window is open (a first frame run ahead of the window logs it when drawn)
        if (_inputWarned || !OnWindowThread) return;
        _inputWarned = true;
        if (_inputWarning != null) host.Log.Warning(_inputWarning);
    }

    private void FlushMessages(GameHost host)
    {
        foreach (var e in _pendingErrors) host.Log.Error(e);
        _pendingErrors.Clear();
        while (_audio.Errors.TryDequeue(out var e)) host.Log.Error(e);
    }

    private void SetTargetFps(int fps)
    {
        _targetFps = fps;
        Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    private static void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>One line on stderr and exit code 1: a missing display is the player's setup, not a crash.</summary>
    private static void Exit(string line)
    {
        Console.Error.WriteLine(line);
        Environment.Exit(1);
    }

    /// <summary>
    /// Where the mouse button hook goes, found while the window opens (a class, not a tuple: the start-up's task of
    /// it then runs on code compiled ahead).
    /// </summary>
    private sealed record ButtonHook(nint SetCallback, string? Problem)
    {
        public static ButtonHook Locate()
        {
            var (setCallback, problem) = MouseButtonReports.Locate();
            return new ButtonHook(setCallback, problem);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audioDevice.TrySetResult(false);
        if (!_opened) return;
        if (_options.ScreenshotFile is { } shot && !SaveScreenshot(shot))
            Console.Error.WriteLine($"error: could not write the screenshot '{shot}'");
        _audio.Dispose();
        _ui.Dispose();
        _backdrop.Dispose();
        _font.Dispose();
        _textures.Dispose();
        MouseButtonReports.Forget();
        Raylib.CloseWindow();
    }
}
