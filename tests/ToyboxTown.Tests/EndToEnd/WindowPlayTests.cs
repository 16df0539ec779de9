using System.Numerics;
using System.Text.Json;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The real game in its window on a private X server: a real pointer click on the ball of the demo scene rings a
/// bell (heard on the sound server's null sink) and slides the ball across (seen in the screenshot and the dump).
/// A run without the click is the control: ball at home, silence. The clicked run first makes the window tall and
/// narrow, so the click also goes through the letterbox mapping with bars above and below.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class WindowPlayTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    // world (-4, -1) and (4, -1) through the camera of size 5: 108 px per unit around the centre (960, 540)
    private static readonly Vector2 BallHome = new(960 - 4 * 108, 540 - 108);
    private static readonly Vector2 BallAway = new(960 + 4 * 108, 540 - 108);
    private static readonly Vector3 Sky = new(0xBF / 255f, 0xE6 / 255f, 1f);

    private ScenePlay Play(bool click)
    {
        var scene = Path.Combine(session.ContentDir, "scenes", "E2eDemo.scene.json");
        using var sound = SoundCapture.Start(session);
        using var window = SceneWindow.Open(session, click ? "click" : "quiet", scene, 240);
        Thread.Sleep(1000); // the scene is up and drawn
        if (click)
        {
            window.Game.Resize(1000, 900);
            window.Game.Click(BallHome);
        }
        var run = window.End(output, TimeSpan.FromSeconds(90), sound);
        Assert.DoesNotContain("no audio device", window.Game.Stderr);
        return run;
    }

    private static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    private static bool IsBall(Vector3 c) => c.X > 0.8f && c.Y < 0.45f && c.Z < 0.45f;

    private static Vector3 BallPosition(JsonElement dump)
    {
        foreach (var n in dump.GetProperty("nodes").EnumerateArray())
        {
            if (n.GetProperty("path").GetString() != "/Ball") continue;
            var p = n.GetProperty("position");
            return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        }
        throw new InvalidOperationException("no /Ball in the dump");
    }

    private static int BellsPlayed(JsonElement dump) =>
        dump.GetProperty("audio").EnumerateArray().Count(a =>
            a.GetProperty("clip").GetString() == "bell_ring" && a.GetProperty("event").GetString() == "oneshot");

    [E2eFact]
    public void A_real_click_on_the_ball_rings_the_bell_and_slides_the_ball_across()
    {
        var quiet = Play(click: false);
        Assert.True(IsBall(quiet.Shot!.Mean(BallHome)), $"the ball is not drawn at home: {quiet.Shot!.Mean(BallHome)}");
        Assert.True(Distance(quiet.Shot!.Mean(BallAway), Sky) < 0.05f, "without a click the far side shows only sky");
        Assert.Equal(0, BellsPlayed(quiet.Dump));
        Assert.True(quiet.Peak < 0.01, $"silence expected without a click, peak {quiet.Peak}");

        var clicked = Play(click: true);
        Assert.Equal(1, BellsPlayed(clicked.Dump));
        Assert.Equal(4f, BallPosition(clicked.Dump).X, 2);
        Assert.True(IsBall(clicked.Shot!.Mean(BallAway)), $"the ball is not drawn where it slid to: {clicked.Shot!.Mean(BallAway)}");
        Assert.True(Distance(clicked.Shot!.Mean(BallHome), Sky) < 0.05f, "the ball's old place shows sky again");
        Assert.True(clicked.Peak > 0.05, $"the bell was not heard on the sink, peak {clicked.Peak}");
    }
}
