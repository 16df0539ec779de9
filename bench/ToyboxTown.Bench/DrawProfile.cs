using System.Diagnostics;
using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// Where a play scene's frame time goes: one frame drawn whole, recorded, then drawn again in parts and in altered
/// forms by the bare loop (the altered ones show wrong pictures; they only price a cost): the clear alone, the
/// background alone, with and without a clear under it, the first quarter, half and so on of the draws, everything
/// unblended, every quad shrunk to a pixel (the cost of the draws without their fill).
/// </summary>
internal static class DrawProfile
{
    public static List<(string part, double ms, long pixels)> Run(GameHost host, RaylibBackend backend, string scene, int repeats)
    {
        backend.Backdrop.Enabled = false;
        PlaySceneDraw.Enter(host, scene);
        for (var f = 0; f < 120; f++) { host.Clock.TargetFrameRate = 0; host.Step(); }
        var recorder = new FrameRecorder();
        backend.Tap = recorder;
        recorder.BeginFrame();
        host.Step();
        backend.Tap = null;
        backend.Backdrop.Enabled = true;
        var all = recorder.Commands.Take(recorder.Count).ToArray();
        var rows = new List<(string, double, long)>();
        void Row(string name, DrawCommand[] commands) => rows.Add((name, Time(commands, repeats), Pixels(commands)));
        var clear = new DrawCommand { Kind = DrawCommandKind.Clear, Tint = Raylib_cs.Color.Black };
        var background = all.Take(1).ToArray();
        Row("nothing drawn (the swap alone)", []);
        Row("a clear", [clear]);
        Row("the first picture (background), no clear", background);
        Row("a clear and the first picture", [clear, .. background]);
        for (var share = 1; share <= 4; share++)
            Row($"first {share * 25} % of the draws", all.Take(Math.Max(1, all.Length * share / 4)).ToArray());
        Row("every draw unblended (wrong picture)", all.Select(c => c with { Opaque = true, Tint = c.Tint with { A = 255 } }).ToArray());
        Row("every quad shrunk to one pixel (draw cost without fill)", all.Select(Shrink).ToArray());
        AddBackdropFrame(host, backend, rows, repeats);
        return rows;
    }

    /// <summary>
    /// A frame shown from the backdrop, with nothing of it redrawn (the scene settled, no finger): the copy of the
    /// backdrop onto the window alone, the same shown as a textured quad instead (what it replaced), and all of it.
    /// </summary>
    private static void AddBackdropFrame(GameHost host, RaylibBackend backend, List<(string, double, long)> rows, int repeats)
    {
        for (var f = 0; f < 2 * BackdropPlanner.SettleFrames; f++) { host.Clock.TargetFrameRate = 0; host.Step(); }
        var recorder = new FrameRecorder();
        backend.Tap = recorder;
        recorder.BeginFrame();
        host.Step();
        backend.Tap = null;
        if (!backend.Backdrop.Shown) return;
        var all = recorder.Commands.Take(recorder.Count).ToArray();
        var show = Array.FindIndex(all, c => c is { Kind: DrawCommandKind.Copy, Target: null });
        if (show < 0) return;
        var copy = all[show];
        var tex = copy.From.Texture;
        var quad = new DrawCommand
        {
            Kind = DrawCommandKind.Quad, Texture = tex, Source = new Raylib_cs.Rectangle(0, 0, tex.Width, -tex.Height),
            Destination = new Raylib_cs.Rectangle(0, 0, tex.Width, tex.Height), Tint = Raylib_cs.Color.White, Opaque = true,
        };
        void Row(string name, DrawCommand[] commands) => rows.Add((name, Time(commands, repeats), Pixels(commands)));
        Row("from the backdrop: its copy onto the window alone", [copy]);
        var scratch = Raylib_cs.Raylib.LoadRenderTexture(tex.Width, tex.Height);
        Row("a pan's scroll: the backdrop copied into another render texture", [copy with { Target = scratch, Dy = 1 }]);
        Raylib_cs.Raylib.UnloadRenderTexture(scratch);
        Row("from the backdrop: shown as a quad instead (before)", [quad]);
        Row("from the backdrop: the whole frame", all);
        Row("from the backdrop: the frame, shown as a quad", [.. all[..show], quad, .. all[(show + 1)..]]);
    }

    private static DrawCommand Shrink(DrawCommand c)
    {
        if (c.Kind == DrawCommandKind.Quad) c.Destination = c.Destination with { Width = 1, Height = 1 };
        return c;
    }

    /// <summary>Pixels of the window the quads cover (those drawn into the backdrop under scissors are left out).</summary>
    private static long Pixels(DrawCommand[] commands)
    {
        double sum = 0;
        var intoWindow = true;
        foreach (var c in commands)
            if (c.Kind == DrawCommandKind.Target) intoWindow = c.Target == null;
            else if (c.Kind == DrawCommandKind.Quad && intoWindow)
            {
                var d = c.Destination;
                var w = Math.Min(d.X + d.Width, Screen.Width) - Math.Max(d.X, 0);
                var h = Math.Min(d.Y + d.Height, Screen.Height) - Math.Max(d.Y, 0);
                if (w > 0 && h > 0) sum += w * h;
            }
        return (long)sum;
    }

    private static double Time(DrawCommand[] commands, int repeats)
    {
        var times = new double[repeats];
        for (var i = 0; i < repeats; i++) times[i] = BareReplay.DrawFrame(commands, commands.Length);
        return new FrameTimes(times).Median;
    }
}
