using System.Numerics;
using System.Text.Json;

using static ToyboxTown.Tests.EndToEnd.GameDump;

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

    // The first sausage lies on the tray left of the grill; a finger takes it by the middle of its picture.
    private static readonly Vector3 SausageMiddle = new(14.2f, -1.18f, 0);
    private static readonly Vector3 OverTheGrate = new(18.0f, -1.2f, 0);

    private static Vector2 Screen(Vector3 world) => GameRun.ScreenOf(world, CameraEndX);

    [E2eFact]
    public void A_sausage_dragged_onto_the_grill_is_heard_sizzling()
    {
        (double peak, double rms, double seconds) before, sizzling;
        ScenePlay run;
        using (var window = SceneWindow.Open(session, "foodtruck", "FoodTruck", 900, screenshot: false))
        {
            var game = window.Game;
            Thread.Sleep(2500);
            for (var i = 0; i < 3; i++) game.Drag(new Vector2(1700, 960), new Vector2(300, 960), afterMs: 400);
            Thread.Sleep(300);

            using (var quiet = SoundCapture.Start(session)) before = quiet.Stop();

            game.Drag(Screen(SausageMiddle), Screen(OverTheGrate), afterMs: 400);
            Thread.Sleep(2500); // the pick-up, the placing sound and the grill's pop are over; the sizzle loops on
            using (var listen = SoundCapture.Start(session))
            {
                Thread.Sleep(1200);
                sizzling = listen.Stop();
            }
            run = window.End(output, TimeSpan.FromSeconds(120));
        }
        output.WriteLine($"before: peak {before.peak:F3} rms {before.rms:F4}; sizzling: peak {sizzling.peak:F3} rms {sizzling.rms:F4} over {sizzling.seconds:F1} s");

        var dump = run.Dump;
        Assert.Equal("/Grate/Sausage 1", PathOf(Node(dump, "Sausage 1")));
        var sizzles = dump.GetProperty("audio").EnumerateArray()
            .Where(a => a.GetProperty("clip").GetString() == "grill_sizzle").Select(a => a.GetProperty("event").GetString()).ToList();
        Assert.Equal(["play"], sizzles);

        Assert.True(before.peak < 0.01, $"silence expected before the drop, peak {before.peak}");
        Assert.True(sizzling.rms > 0.005 && sizzling.peak > 0.05, $"no sizzle on the sink: peak {sizzling.peak}, rms {sizzling.rms}");
    }
}
