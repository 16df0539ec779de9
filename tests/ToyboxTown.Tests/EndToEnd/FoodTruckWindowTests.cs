using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The Food Truck in the real window, played with a real X pointer: three swipes take the camera to the grill, and a
/// sausage dragged from its tray onto the grate is heard sizzling on the sink, long after its placing sounds and the
/// grill's pop have died away. Before the drop the street is silent.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class FoodTruckWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    // Three swipes of 1400 px take the camera to its right-hand limit: the background's end less half a view.
    private const float CameraEndX = 26.7f - 5f * 1920 / 1080;
    private const float PixelsPerUnit = 108f;

    // The first sausage lies on the tray left of the grill; a finger takes it by the middle of its picture.
    private static readonly Vector3 SausageMiddle = new(14.2f, -1.18f, 0);
    private static readonly Vector3 OverTheGrate = new(18.0f, -1.2f, 0);

    private static Vector2 Screen(Vector3 world) =>
        new(960 + (world.X - CameraEndX) * PixelsPerUnit, 540 + world.Y * PixelsPerUnit);

    [E2eFact]
    public void A_sausage_dragged_onto_the_grill_is_heard_sizzling()
    {
        var dumpFile = Path.Combine(session.WorkDir, $"foodtruck-{Guid.NewGuid():N}.json");
        (double peak, double rms, double seconds) before, sizzling;
        using (var game = GameRun.Start(session, "--scene", "FoodTruck", "--frames", "900", "--dump", dumpFile))
        {
            game.WaitForWindow();
            Thread.Sleep(2500);
            for (var i = 0; i < 3; i++) Drag(game, new Vector2(1700, 960), new Vector2(300, 960));
            Thread.Sleep(300);

            using (var quiet = SoundCapture.Start(session)) before = quiet.Stop();

            Drag(game, Screen(SausageMiddle), Screen(OverTheGrate));
            Thread.Sleep(2500); // the pick-up, the placing sound and the grill's pop are over; the sizzle loops on
            using (var listen = SoundCapture.Start(session))
            {
                Thread.Sleep(1200);
                sizzling = listen.Stop();
            }
            var code = game.WaitForExit(TimeSpan.FromSeconds(120));
            Assert.Equal(0, code);
        }
        output.WriteLine($"before: peak {before.peak:F3} rms {before.rms:F4}; sizzling: peak {sizzling.peak:F3} rms {sizzling.rms:F4} over {sizzling.seconds:F1} s");

        using var json = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var dump = json.RootElement;
        var sausage = dump.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("name").GetString() == "Sausage 1");
        Assert.Equal("/Grate/Sausage 1", sausage.GetProperty("path").GetString());
        var sizzles = dump.GetProperty("audio").EnumerateArray()
            .Where(a => a.GetProperty("clip").GetString() == "grill_sizzle").Select(a => a.GetProperty("event").GetString()).ToList();
        Assert.Equal(["play"], sizzles);

        Assert.True(before.peak < 0.01, $"silence expected before the drop, peak {before.peak}");
        Assert.True(sizzling.rms > 0.005 && sizzling.peak > 0.05, $"no sizzle on the sink: peak {sizzling.peak}, rms {sizzling.rms}");
    }

    /// <summary>Presses at one virtual-screen point, moves there in small steps with the button held, and lets go.</summary>
    private void Drag(GameRun game, Vector2 from, Vector2 to, int steps = 12)
    {
        var window = game.WaitForWindow();
        var (w, h) = game.WindowSize();
        var box = Letterbox.Fit(w, h);
        void MoveTo(Vector2 p)
        {
            var at = box.ToWindow(p);
            Run("mousemove", "--window", window, Px(at.X), Px(at.Y));
        }
        MoveTo(from);
        Thread.Sleep(100);
        Run("mousedown", "1");
        Thread.Sleep(150);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Thread.Sleep(40);
        }
        Thread.Sleep(150);
        Run("mouseup", "1");
        Thread.Sleep(400);
    }

    private void Run(params string[] args)
    {
        var (code, _, stderr) = session.Tool("xdotool", args);
        if (code != 0) Assert.Fail($"xdotool {string.Join(' ', args)} failed ({code}): {stderr}");
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
