using System.Numerics;
using static ToyboxTown.Tests.EndToEnd.GameDump;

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
    private const float FloorY = -3.3f;

    private static readonly Vector3 CrateMiddle = new(-16f, -1.46f, 0);
    private static readonly Vector3 AppleOnFloorMiddle = new(-16f, FloorY + 0.45f, 0);
    private static readonly Vector3 Basket = new(-20.0f, -1.95f, 0);
    private static readonly Vector3 TeddyMiddle = new(15.2f, -3.6f + 0.52f, 0);
    private static readonly Vector3 OverScanner = new(18.35f, -0.2f, 0);

    private static Vector2 Screen(Vector3 world, float cameraX) => GameRun.ScreenOf(world, cameraX);

    private ScenePlay Play(string name, int frames, Action<GameRun> play) =>
        ScenePlay.Run(session, output, name, "Shop", frames, play, screenshot: false);

    private void Tap(GameRun game, Vector2 at)
    {
        game.MoveTo(at);
        Thread.Sleep(100);
        session.Xdotool("click", "1");
        Thread.Sleep(700); // the apple falls to the floor
    }

    // The shop's drags wait a little longer at the end, so a thing let go over the trolley or scanner settles.
    private static void Drag(GameRun game, Vector2 from, Vector2 to) => game.Drag(from, to, holdMs: 300, afterMs: 300);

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
