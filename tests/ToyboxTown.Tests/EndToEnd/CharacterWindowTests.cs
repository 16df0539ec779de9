using System.Numerics;
using System.Text.Json;
using ToyboxTown.Desktop;

using static ToyboxTown.Tests.EndToEnd.GameDump;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// Characters in the real window, played with a real X pointer: a child pans to the bedroom, opens the character
/// bar, drags the boy onto the floor, seats him on the sofa, puts the mug into his hand and drags him back down
/// onto the bar.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class CharacterWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    // Swipes clamp the camera at the bedroom's end; the open bar lowers it by the bar's height.
    private static readonly Vector2 Camera = new(53.4f - 5f * 1920 / 1080, -2.2f);

    private static readonly Vector2 BarButton = new(89, 81);

    // The boy waits on the bar's second point, 4.8 units left of the view's middle; his middle is 0.94 above his feet.
    private static readonly Vector3 BoyInBar = new(Camera.X - 4.8f, -7.05f + 0.94f, 0);
    private static readonly Vector3 FloorSpot = new(42.0f, -3.9f + 0.94f, 0);
    private static readonly Vector3 BoyOnFloor = new(42.0f, -3.9f + 1.34f, 0);
    private static readonly Vector3 SofaSpot = new(39.6f, -2.2f + 1.34f, 0);
    private static readonly Vector3 SeatedHead = new(39.85f, -0.8f, 0);
    private static readonly Vector3 MugMiddle = new(42.3f, -3.65f, 0);
    private static readonly Vector3 RightHandSpot = new(40.13f, -1.55f, 0);
    private static readonly Vector3 BackOnBar = new(39.8f, -5.8f, 0);

    private static Vector2 Screen(Vector3 world) => GameRun.ScreenOf(world, Camera);

    private ScenePlay Play(string name, Action<GameRun> play)
    {
        using var window = SceneWindow.Open(session, "characters-" + name, "House", 1300);
        var game = window.Game;
        Thread.Sleep(1200);
        for (var i = 0; i < 7; i++) game.Drag(new Vector2(1700, 960), new Vector2(300, 960));
        Thread.Sleep(200);
        game.Click(BarButton);
        Thread.Sleep(1200); // the bar slides up in 0.8 s
        game.Drag(Screen(BoyInBar), Screen(FloorSpot));
        Thread.Sleep(800);
        game.Drag(Screen(BoyOnFloor), Screen(SofaSpot));
        Thread.Sleep(600);
        play(game);
        return window.End(output, TimeSpan.FromSeconds(120));
    }

    private static string? AnimatorState(JsonElement node) =>
        node.GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == "Animator")
            .GetProperty("fields").GetProperty("CurrentState").GetString();

    private static bool Logged(JsonElement dump, string text) =>
        dump.GetProperty("log").EnumerateArray().Any(l => l.GetProperty("text").GetString() == text);

    [E2eFact]
    public void The_boy_comes_out_of_the_bar_sits_on_the_sofa_holds_the_mug_and_goes_back_onto_the_bar()
    {
        var seated = Play("seated", _ => { });
        var boy = Node(seated.Dump, "Boy");
        Assert.Equal("/Bedroom/Bedroom Sofa Places/p2/Boy", PathOf(boy));
        Assert.Equal("sitting", AnimatorState(boy));

        var back = Play("back", game =>
        {
            game.Drag(Screen(MugMiddle), Screen(RightHandSpot));
            Thread.Sleep(600);
            game.Drag(Screen(SeatedHead), Screen(BackOnBar));
        });
        Assert.True(Logged(back.Dump, "Playing my Clip"), "the mug never reached the boy's hand");
        boy = Node(back.Dump, "Boy");
        Assert.Equal("/Main Camera/Character Bar/Bar/Point2/Boy", PathOf(boy));
        Assert.Equal("standing", AnimatorState(boy));
        Assert.Equal("/Bedroom/Mug", PathOf(Node(back.Dump, "Mug")));

        // On the screen: the boy's face is on the sofa in the first run and on the bar in the second.
        var onSofa = Screen(SeatedHead);
        var onBar = Screen(BoyInBar + new Vector3(0, 0.55f, 0));
        var sofaChange = Vector3.Distance(seated.Shot!.Mean(onSofa, 5), back.Shot!.Mean(onSofa, 5));
        var barChange = Vector3.Distance(seated.Shot!.Mean(onBar, 4), back.Shot!.Mean(onBar, 4));
        output.WriteLine($"colour change at the sofa {sofaChange:F3}, on the bar {barChange:F3}");
        Assert.True(sofaChange > 0.1f, $"no boy drawn seated on the sofa ({sofaChange:F3})");
        Assert.True(barChange > 0.1f, $"no boy drawn back on the bar ({barChange:F3})");
    }
}
