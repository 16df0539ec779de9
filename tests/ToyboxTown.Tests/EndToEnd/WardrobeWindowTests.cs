using System.Numerics;
using System.Text.Json;
using ToyboxTown.Desktop;

using static ToyboxTown.Tests.EndToEnd.GameDump;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// Clothes and voices in the real window, played with a real X pointer: a child pans to the wardrobe, brings the
/// boy out of the character bar, drags a dress from the wardrobe onto him and taps his face.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class WardrobeWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    // Swipes clamp the camera at the bedroom's end, one swipe of 1100 pixels brings it back 1100 / 108 units to the
    // wardrobe, and the open bar lowers it by the bar's height.
    private static readonly Vector2 Camera = new(53.4f - 5f * 1920 / 1080 - 1100f / GameRun.PixelsPerUnit, -2.2f);

    private static readonly Vector2 BarButton = new(89, 81);
    private static readonly Vector3 BoyInBar = new(Camera.X - 4.8f, -7.05f + 0.94f, 0);
    private static readonly Vector3 FloorSpot = new(34.8f, -3.9f + 0.94f, 0);
    private static readonly Vector3 BoyDress = new(34.8f, -3.9f + 1.05f, 0);
    private static readonly Vector3 BoyFace = new(34.8f, -3.9f + 2.2f, 0);
    private static readonly Vector3 DressInWardrobe = new(30.4f, -2.98f, 0);

    private static Vector2 Screen(Vector3 world) => GameRun.ScreenOf(world, Camera);

    private sealed record Outcome(Screenshot Shot, JsonElement Dump, double QuietPeak, double VoicePeak);

    private Outcome Play(string name, bool dress)
    {
        using var window = SceneWindow.Open(session, "wardrobe-" + name, "House", 1500);
        var game = window.Game;
        Thread.Sleep(1200);
        for (var i = 0; i < 7; i++) game.Drag(new Vector2(1700, 960), new Vector2(300, 960));
        game.Drag(new Vector2(500, 760), new Vector2(1600, 760));
        Thread.Sleep(200);
        game.Click(BarButton);
        Thread.Sleep(1200); // the bar slides up in 0.8 s
        game.Drag(Screen(BoyInBar), Screen(FloorSpot));
        Thread.Sleep(800);
        if (dress)
        {
            game.Drag(Screen(DressInWardrobe), Screen(BoyDress));
            Thread.Sleep(1000);
        }
        double quiet, voice;
        using (var sound = SoundCapture.Start(session))
        {
            Thread.Sleep(1000);
            quiet = sound.Stop().peak;
        }
        using (var sound = SoundCapture.Start(session))
        {
            game.Click(Screen(BoyFace));
            Thread.Sleep(1500);
            voice = sound.Stop().peak;
        }
        var run = window.End(output, TimeSpan.FromSeconds(120));
        output.WriteLine($"{name}: peak before the tap {quiet:F3}, after {voice:F3}");
        return new Outcome(run.Shot!, run.Dump, quiet, voice);
    }

    private static JsonElement Fields(JsonElement node, string type) =>
        node.GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    private static bool VoicePlayed(JsonElement dump) =>
        dump.GetProperty("audio").EnumerateArray().Any(a =>
            a.GetProperty("clip").GetString()!.StartsWith("chatter_boy", StringComparison.Ordinal) &&
            a.GetProperty("event").GetString() == "play");

    [E2eFact]
    public void A_dress_dragged_from_the_wardrobe_onto_the_boy_dresses_him_hands_the_old_one_back_and_his_face_speaks()
    {
        var plain = Play("plain", dress: false);
        var dressed = Play("dressed", dress: true);

        var boy = Fields(Node(dressed.Dump, "Boy"), "CharacterManager");
        Assert.Equal(2, boy.GetProperty("currentDressNumber").GetInt32());
        var garment = Node(dressed.Dump, "Boy Dress 2");
        Assert.Equal(0, Fields(garment, "ClothAttacherObjects").GetProperty("currentIndexHolding").GetInt32());
        // Handed back: it lies folded on the floor below where it was let go.
        Assert.Equal(-3.3f, garment.GetProperty("position")[1].GetSingle(), 1);
        Assert.True(dressed.Dump.GetProperty("nodes").EnumerateArray().Single(n =>
            n.GetProperty("path").GetString()!.EndsWith("/Boy/Body/Pose/Torso/Dress/Dress2", StringComparison.Ordinal))
            .GetProperty("activeInHierarchy").GetBoolean(), "the boy's dress 2 is not shown");

        // On the screen: the boy's dress is drawn in another colour.
        var change = Vector3.Distance(plain.Shot.Mean(Screen(BoyDress), 6), dressed.Shot.Mean(Screen(BoyDress), 6));
        output.WriteLine($"colour change at the boy's dress {change:F3}");
        Assert.True(change > 0.08f, $"the boy's dress looks the same ({change:F3})");

        // The tap on his face is heard on the sink, and nothing was heard just before it.
        foreach (var run in new[] { plain, dressed })
        {
            Assert.True(VoicePlayed(run.Dump), "no voice of the boy played");
            Assert.True(run.QuietPeak < 0.02, $"sound before the tap, peak {run.QuietPeak:F3}");
            Assert.True(run.VoicePeak > 0.05, $"the voice was not heard on the sink, peak {run.VoicePeak:F3}");
        }
    }
}
