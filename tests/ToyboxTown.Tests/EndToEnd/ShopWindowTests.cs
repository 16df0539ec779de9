using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The Shop in the real window, played with a real X pointer: taps on the apple crate hand out apples that land on
/// the floor, a drag puts one into the trolley; after three swipes to the checkout, a teddy carried over the scanner
/// shows its price and the scanner's beep is heard on the sink (the teddy makes no sound of its own).
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class ShopWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    private const float CameraStartX = -17.8f;
    private const float CheckoutCameraX = 26.7f - 5f * 1920 / 1080;
    private const float PixelsPerUnit = 108f;
    private const float FloorY = -3.3f;

    private static readonly Vector3 CrateMiddle = new(-16f, -1.46f, 0);
    private static readonly Vector3 AppleOnFloorMiddle = new(-16f, FloorY + 0.45f, 0);
    private static readonly Vector3 Basket = new(-20.0f, -1.95f, 0);
    private static readonly Vector3 TeddyMiddle = new(15.2f, -3.6f + 0.52f, 0);
    private static readonly Vector3 OverScanner = new(18.35f, -0.2f, 0);

    private sealed record Outcome(JsonElement Dump, double Peak);

    private static Vector2 Screen(Vector3 world, float cameraX) =>
        new(960 + (world.X - cameraX) * PixelsPerUnit, 540 + world.Y * PixelsPerUnit);

    private Outcome Play(string name, int frames, Action<GameRun> play)
    {
        var dump = Path.Combine(session.WorkDir, $"shop-{name}-{Guid.NewGuid():N}.json");
        using var game = GameRun.Start(session, "--scene", "Shop", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", dump);
        game.WaitForWindow();
        Thread.Sleep(2500); // the scene is up, and the exit door's shutting sound of the first frame is over
        using var sound = SoundCapture.Start(session);
        play(game);
        var code = game.WaitForExit(TimeSpan.FromSeconds(120));
        var (peak, rms, seconds) = sound.Stop();
        output.WriteLine($"{name}: exit {code}, sound peak {peak:F3} rms {rms:F4} over {seconds:F1} s");
        Assert.Equal(0, code);
        Assert.True(File.Exists(dump), $"no dump written; stderr:\n{game.Stderr}");
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return new Outcome(json.RootElement.Clone(), peak);
    }

    private void MoveTo(GameRun game, Vector2 p)
    {
        var (w, h) = game.WindowSize();
        var at = Letterbox.Fit(w, h).ToWindow(p);
        Run("mousemove", "--window", game.WaitForWindow(), Px(at.X), Px(at.Y));
    }

    private void Tap(GameRun game, Vector2 at)
    {
        MoveTo(game, at);
        Thread.Sleep(100);
        Run("click", "1");
        Thread.Sleep(700); // the apple falls to the floor
    }

    private void Drag(GameRun game, Vector2 from, Vector2 to, int steps = 12)
    {
        MoveTo(game, from);
        Thread.Sleep(100);
        Run("mousedown", "1");
        Thread.Sleep(150);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(game, Vector2.Lerp(from, to, i / (float)steps));
            Thread.Sleep(40);
        }
        Thread.Sleep(300);
        Run("mouseup", "1");
        Thread.Sleep(300);
    }

    private void Run(params string[] args)
    {
        var (code, _, stderr) = session.Tool("xdotool", args);
        if (code != 0) Assert.Fail($"xdotool {string.Join(' ', args)} failed ({code}): {stderr}");
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static IEnumerable<JsonElement> Nodes(JsonElement dump) => dump.GetProperty("nodes").EnumerateArray();

    private static string PathOf(JsonElement node) => node.GetProperty("path").GetString()!;

    private static Vector3 Position(JsonElement node)
    {
        var p = node.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    private static int Played(JsonElement dump, string clip) =>
        dump.GetProperty("audio").EnumerateArray().Count(a => a.GetProperty("clip").GetString() == clip);

    [E2eFact]
    public void Taps_on_the_crate_drop_apples_on_the_floor_and_a_drag_puts_one_in_the_trolley()
    {
        var run = Play("trolley", 600, game =>
        {
            Tap(game, Screen(CrateMiddle, CameraStartX));
            Tap(game, Screen(CrateMiddle, CameraStartX));
            Drag(game, Screen(AppleOnFloorMiddle, CameraStartX), Screen(Basket, CameraStartX));
        });
        var apples = Nodes(run.Dump).Where(n => PathOf(n).StartsWith("/Apple Crate Pool/", StringComparison.Ordinal) ||
                                                (n.GetProperty("name").GetString() == "toy3" && n.GetProperty("activeInHierarchy").GetBoolean()
                                                 && Position(n).X < -14.5f)).ToList();
        var inTrolley = apples.Where(n => PathOf(n).StartsWith("/Trolley/Basket/p", StringComparison.Ordinal)).ToList();
        var onFloor = apples.Where(n => n.GetProperty("activeInHierarchy").GetBoolean() && MathF.Abs(Position(n).Y - FloorY) < 0.05f).ToList();
        output.WriteLine(string.Join("\n", apples.Select(a => $"{PathOf(a)} {Position(a)}")));
        Assert.Single(inTrolley);
        Assert.Single(onFloor);
        Assert.Equal(2, Played(run.Dump, "bag_rustle"));
        Assert.True(run.Peak > 0.05, $"the crate was not heard on the sink, peak {run.Peak}");
    }

    [E2eFact]
    public void A_teddy_carried_over_the_scanner_makes_it_beep()
    {
        var run = Play("scanner", 900, game =>
        {
            for (var i = 0; i < 3; i++) Drag(game, new Vector2(1700, 960), new Vector2(300, 960));
            Thread.Sleep(300);
            Drag(game, Screen(TeddyMiddle, CheckoutCameraX), Screen(OverScanner, CheckoutCameraX));
        });
        var camera = Nodes(run.Dump).Single(n => n.GetProperty("name").GetString() == "Main Camera");
        Assert.Equal(CheckoutCameraX, Position(camera).X, 1);
        Assert.True(Played(run.Dump, "scanner_beep") >= 1, "the scanner did not beep");
        Assert.True(run.Peak > 0.05, $"the beep was not heard on the sink, peak {run.Peak}");
        var teddy = Nodes(run.Dump).Single(n => n.GetProperty("name").GetString() == "toy4" && Position(n).X > 14);
        Assert.True(MathF.Abs(Position(teddy).X - OverScanner.X) < 1.2f, $"the teddy lies at {Position(teddy)}");
    }
}
