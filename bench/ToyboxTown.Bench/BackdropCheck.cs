using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// Proves the backdrop changes no pixel: play scenes in a 1920 x 1080 window while a finger takes, carries and lets
/// go of things, and while the check itself moves, recolours, re-sorts, hides and shows pictures at the back, pans
/// the camera (across, slanting while pictures change, under a pixel a frame, by a jump) and resizes the window;
/// after every frame the picture is drawn twice, with the backdrop as it stands and with every item drawn at the
/// same (snapped) view, and the two are compared pixel by pixel. A frame whose backdrop holds scrolled pixels may differ by
/// the rasterizer's rounding only (see <see cref="ScrollRoundingLevels"/>). Prints two lines a scene and exits 1
/// when a frame differed (the first differing pair is written as PNGs with <c>--out DIR</c>).
/// Usage: <c>draw-check [--scenes House,Shop] [--out DIR]</c>, under a display.
/// </summary>
internal static class BackdropCheck
{
    private static readonly Dictionary<string, string[]> Things = new()
    {
        ["House"] = DrawBench.HouseThings,
        ["Shop"] = DrawBench.ShopThings,
        ["Station"] = DrawBench.StationThings,
        ["Rooftop"] = DrawBench.RooftopThings,
        ["Playground"] = DrawBench.PlaygroundThings,
        ["FoodTruck"] = DrawBench.FoodTruckThings,
    };

    /// <summary>
    /// How far a frame holding scrolled pixels may be from the frame drawn whole. Every corner lands exactly on the
    /// shifted place (so every edge covers the same pixels), but the rasterizer works out each pixel's texture
    /// coordinates from planes taken at the target's origin, so a picture drawn a few pixels over samples some
    /// texels a float rounding apart: a level or two, in a few hundred pixels. A scroll put wrong (by a pixel, in the
    /// wrong direction, a strip not drawn) moves whole edges by far more.
    /// </summary>
    private const int ScrollRoundingLevels = 2;
    private const int ScrollRoundingPixels = Screen.Width * Screen.Height / 100;

    private sealed class Tally
    {
        public int Frames, Shown, Scrolled, Differing, RoundedMost;
        public long Rounded;
        public string? First;
    }

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("error: the pixel check needs a display; run it under xvfb-run");
            return 1;
        }
        var scenes = (Option(args, "--scenes") ?? "House,Shop,Station,Rooftop,FoodTruck,Playground").Split(',');
        var outDir = Option(args, "--out");
        var content = DrawBench.FindContent();
        var settings = Directory.CreateTempSubdirectory("toybox-check-").FullName;
        var options = new HostOptions { Quiet = true, ContentDir = content, FixedDt = 1f / 60, Offline = true, SettingsDir = settings, Fresh = true };
        var failed = false;
        using (var backend = new RaylibBackend(options))
        using (var host = new GameHost(backend, options))
        {
            Raylib.SetWindowSize(Screen.Width, Screen.Height);
            ContentCatalog.Install(host, content, [ToyboxTown.Game.GameAssembly.Assembly]);
            foreach (var scene in scenes)
            {
                var tally = Check(host, backend, scene, Things.GetValueOrDefault(scene, []), outDir);
                Console.WriteLine($"{scene}: {tally.Frames} frames compared, backdrop shown in {tally.Shown}, scrolled in {tally.Scrolled}, {tally.Differing} differing{(tally.First != null ? $"; first: {tally.First}" : "")}");
                Console.WriteLine($"{scene}: rounding in frames holding scrolled pixels: {tally.Rounded} pixels in all, at most {tally.RoundedMost} in a frame (limits: {ScrollRoundingLevels} levels, {ScrollRoundingPixels} pixels a frame)");
                failed |= tally.Differing > 0;
            }
        }
        Directory.Delete(settings, true);
        return failed ? 1 : 0;
    }

    private static Tally Check(GameHost host, RaylibBackend backend, string scene, string[] things, string? outDir)
    {
        PlaySceneDraw.Enter(host, scene);
        var tally = new Tally();
        void Frames(int n, Action<int>? each = null, GestureFinger? finger = null)
        {
            for (var i = 0; i < n; i++)
            {
                each?.Invoke(i);
                host.Clock.TargetFrameRate = 0;
                finger?.Drive();
                host.Step();
                if (backend.Backdrop.Scrolled) tally.Scrolled++;
                Compare(backend, scene, tally, outDir, backend.Backdrop.HoldsScrolled);
            }
        }

        Frames(45); // the scene settles into its backdrop
        if (things.Length > 0) Frames(150, finger: new GestureFinger(host, things, letGo: true));
        Frames(20);
        var order = DrawList.OrderOf(host).OfType<SpriteView>().Where(v => v.color.a > 0 && OnScreen(host, v)).ToList();
        if (order.Count > 8)
        {
            var back = order[order.Count / 4];
            var middle = order[order.Count / 2];
            var start = back.Node.Position;
            Frames(20, i => back.Node.Position = start + new Vector3(0.05f * i, 0.02f * i, 0)); // a tween at the back
            Frames(10);
            Frames(1, _ => back.Node.Position = start);
            Frames(10);
            var colour = middle.color;
            Frames(1, _ => middle.color = colour with { a = colour.a * 0.5f, r = colour.r * 0.7f });
            Frames(10);
            Frames(1, _ => middle.color = colour);
            Frames(5);
            var covered = MostCovered(order);
            var sorting = covered.sortingOrder;
            Frames(1, _ => covered.sortingOrder = sorting + 1000); // in front of what covered it
            Frames(10);
            Frames(1, _ => covered.sortingOrder = sorting);
            Frames(5);
            Frames(1, _ => back.enabled = false);
            Frames(10);
            Frames(1, _ => back.enabled = true);
            Frames(5);
            Frames(1, _ => middle.Node.SetActive(false));
            Frames(10);
            Frames(1, _ => middle.Node.SetActive(true));
            Frames(10);
            Frames(1, _ => middle.flipX = !middle.flipX);
            Frames(5);
            Frames(1, _ => middle.flipX = !middle.flipX);
            Frames(40); // settled again
        }
        if (host.MainCamera is { } camera)
        {
            var at = camera.Node.Position;
            Frames(15, i => camera.Node.Position = at + new Vector3(0.07f * (i + 1), 0, 0)); // a pan
            Frames(10);
            Frames(15, i => camera.Node.Position = at + new Vector3(0.07f * (14 - i), 0, 0));
            Frames(10);
            // a slanting pan while a picture at the back moves and another changes colour
            var back = order.Count > 8 ? order[order.Count / 4] : null;
            var middle = order.Count > 8 ? order[order.Count / 2] : null;
            var start = back?.Node.Position ?? default;
            var colour = middle?.color ?? default;
            Frames(20, i =>
            {
                camera.Node.Position = at + new Vector3(-0.05f * (i + 1), 0.03f * (i + 1), 0);
                if (back != null) back.Node.Position = start + new Vector3(0, 0.04f * i, 0);
                if (middle != null && i == 10) middle.color = colour with { g = colour.g * 0.5f };
            });
            if (back != null) back.Node.Position = start;
            if (middle != null) middle.color = colour;
            var slow = camera.Node.Position;
            Frames(12, i => camera.Node.Position = slow + new Vector3(0.003f * (i + 1), -0.002f * (i + 1), 0)); // under a pixel a frame
            Frames(1, _ => camera.Node.Position = slow + new Vector3(30, 0, 0)); // a jump further than a screen
            Frames(4, i => camera.Node.Position = slow + new Vector3(30 - 0.06f * (i + 1), 0, 0));
            Frames(1, _ => camera.Node.Position = at);
            Frames(10);
        }
        Frames(1, _ => Raylib.SetWindowSize(1280, 720));
        Frames(10);
        Frames(1, _ => Raylib.SetWindowSize(Screen.Width, Screen.Height));
        Frames(20);
        return tally;
    }

    private static bool OnScreen(GameHost host, SpriteView v)
    {
        var b = v.bounds;
        var lo = host.WorldToScreen(b.min);
        var hi = host.WorldToScreen(b.max);
        return hi.X > 0 && lo.X < Screen.Width && hi.Y > 0 && lo.Y < Screen.Height;
    }

    /// <summary>The picture, sorted by its own order, that the most later pictures of its layer overlap.</summary>
    private static SpriteView MostCovered(List<SpriteView> order)
    {
        var best = order[0];
        var most = -1;
        for (var i = 0; i < order.Count; i++)
        {
            var v = order[i];
            if (v.EffectiveSorting != (SortingLayers.Rank(v.sortingLayer), v.sortingOrder)) continue; // a group's member
            var b = v.bounds;
            var n = 0;
            for (var j = i + 1; j < order.Count; j++)
                if (order[j].sortingLayer == v.sortingLayer && Overlap(b, order[j].bounds)) n++;
            if (n > most) (best, most) = (v, n);
        }
        return best;
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    private static unsafe void Compare(RaylibBackend backend, string scene, Tally tally, string? outDir, bool scrolled)
    {
        // only a window of the virtual screen's size draws the very backdrop a 1920 x 1080 capture uses
        if (Raylib.GetScreenWidth() != Screen.Width || Raylib.GetScreenHeight() != Screen.Height) return;
        var kept = backend.CaptureFrame(backdrop: true);
        var shown = backend.Backdrop.Shown;
        var whole = backend.CaptureFrame(backdrop: false);
        try
        {
            tally.Frames++;
            if (shown) tally.Shown++;
            var a = (uint*)kept.Data;
            var b = (uint*)whole.Data;
            // a frame must match exactly, one whose backdrop holds scrolled pixels up to the rasterizer's rounding
            var tolerance = scrolled ? ScrollRoundingLevels : 0;
            int count = 0, rounded = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, levels = 0;
            for (var y = 0; y < Screen.Height; y++)
            for (var x = 0; x < Screen.Width; x++)
            {
                var i = y * Screen.Width + x;
                if (a[i] == b[i]) continue;
                var apart = 0;
                for (var shift = 0; shift < 32; shift += 8)
                    apart = Math.Max(apart, Math.Abs((int)((a[i] >> shift) & 0xFF) - (int)((b[i] >> shift) & 0xFF)));
                if (apart <= tolerance)
                {
                    rounded++;
                    continue;
                }
                count++;
                levels = Math.Max(levels, apart);
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
            tally.Rounded += rounded;
            tally.RoundedMost = Math.Max(tally.RoundedMost, rounded);
            if (rounded > ScrollRoundingPixels && count == 0) (count, levels, x0, y0, x1, y1) = (rounded, tolerance, 0, 0, Screen.Width - 1, Screen.Height - 1);
            if (count == 0) return;
            tally.Differing++;
            if (tally.First != null) return;
            tally.First = string.Create(CultureInfo.InvariantCulture, $"frame {tally.Frames}{(scrolled ? " (holding scrolled pixels)" : "")}: {count} pixels in ({x0}, {y0})-({x1}, {y1}) from the top-left, up to {levels} levels apart{(rounded > ScrollRoundingPixels ? $" ({rounded} within the rounding: too many)" : "")}");
            if (outDir == null) return;
            Directory.CreateDirectory(outDir);
            Raylib.ExportImage(kept, Path.Combine(outDir, $"{scene}-backdrop.png"));
            Raylib.ExportImage(whole, Path.Combine(outDir, $"{scene}-whole.png"));
        }
        finally
        {
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(whole);
        }
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
