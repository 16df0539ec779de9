using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Desktop;

/// <summary>
/// The desktop window: titled "Toybox Town", resizable, paced at the host clock's frame-rate target. Every frame is
/// drawn into a fixed 1920 x 1080 render texture (the virtual screen the game sees) which is letterboxed into the
/// window; F11 toggles full screen. Without a display it prints one line and exits with code 1.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    public const string WindowTitle = "Toybox Town";

    // The render texture keeps straight alpha at 1 where the background is opaque, so the window and the
    // screenshot show no see-through pixels: colour blends as usual, alpha adds up.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly HostOptions _options;
    private readonly RenderTexture2D _screen;
    private readonly TextureCache _textures;
    private readonly GameFont _font;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly RaylibInput _input = new();
    private readonly RaylibAudioBackend _audio;
    private readonly List<string> _pendingErrors = new();
    private GameHost? _host;
    private int _targetFps;
    private bool _disposed;

    public RaylibBackend(HostOptions options, bool vsync = false)
    {
        _options = options;
        var problem = DisplayCheck.Problem();
        if (problem != null) Exit(problem);

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var opened = NativeStderr.Silenced(() =>
        {
            Raylib.InitWindow(1280, 720, WindowTitle);
            return Raylib.IsWindowReady();
        });
        if (!opened) Exit(DisplayCheck.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY")));
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        Raylib.SetWindowMinSize(320, 180);

        _screen = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);
        Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Bilinear);
        _textures = new TextureCache(_pendingErrors.Add);
        _font = GameFont.Load(ContentFolder.Find(options));
        _world = new WorldRenderer(_textures);
        _ui = new UiRenderer(_textures, _font);
        _audio = new RaylibAudioBackend();
        SetTargetFps(60);
    }

    public bool IsHeadless => false;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public IAudioBackend Audio => _audio;

    /// <summary>Frames presented so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Texture changes (draw batches) of the world in the last frame.</summary>
    public int LastFrameTextureSwitches => _world.TextureSwitches;

    /// <summary>Where the virtual screen sits in the window now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The font text is drawn in (its file, or "built-in").</summary>
    public string FontSource => _font.Source;

    public float NextFrameDelta(GameHost host)
    {
        Attach(host);
        if (host.Clock.TargetFrameRate != _targetFps) SetTargetFps(host.Clock.TargetFrameRate);
        if (_options.FixedDt is { } fixedDt) return fixedDt;
        var dt = Raylib.GetFrameTime();
        // the first frame has no previous one; a long stall (a drag of the window) must not jump the game ahead
        return dt <= 0 ? 1f / Math.Max(1, _targetFps) : Math.Min(dt, 0.1f);
    }

    public void PollInput(List<InputEvent> into)
    {
        var start = into.Count;
        _input.Poll(Letterbox, into);
        for (var i = start; i < into.Count; i++)
            if (into[i] is { Kind: InputEventKind.Key, Key: Key.F11 }) ToggleFullScreen();
    }

    public void Present(GameHost host)
    {
        Attach(host);
        FlushMessages(host);
        var camera = host.MainCamera;
        Raylib.BeginTextureMode(_screen);
        Raylib.ClearBackground(camera?.backgroundColor.ToRaylib() ?? RlColor.Black);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _world.Draw(host, camera);
        _ui.Draw(host);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var box = Letterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        // render textures are stored bottom-up: a negative source height turns the picture the right way
        Raylib.DrawTexturePro(_screen.Texture, new Rectangle(0, 0, Screen.Width, -Screen.Height),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, RlColor.White);
        Raylib.EndDrawing();
        FramesDrawn++;
    }

    /// <summary>Writes the last frame drawn (the virtual screen, 1920 x 1080) as a PNG; false if there is none.</summary>
    public bool SaveScreenshot(string path)
    {
        if (FramesDrawn == 0) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromTexture(_screen.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    private void Attach(GameHost host)
    {
        if (_host == host) return;
        _host = host;
        if (_audio.Warning != null) host.Log.Warning(_audio.Warning);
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_options.ScreenshotFile is { } shot && !SaveScreenshot(shot))
            Console.Error.WriteLine($"error: could not write the screenshot '{shot}'");
        _audio.Dispose();
        _font.Dispose();
        _textures.Dispose();
        Raylib.UnloadRenderTexture(_screen);
        Raylib.CloseWindow();
    }
}
