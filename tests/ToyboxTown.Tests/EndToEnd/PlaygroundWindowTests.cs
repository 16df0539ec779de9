using System.Numerics;
using System.Text.Json;

using static ToyboxTown.Tests.EndToEnd.GameDump;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The Playground in the real window, played with a real X pointer: the bar opens, the girl is dragged out of it onto
/// the horse of the swings' second car, a tap on the start button turns the ride, and the game ends mid-ride: the
/// screenshot shows the car on its way, and the riders' calls and the turn sounds are heard on the null sink.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class PlaygroundWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    // The scene starts at the left end; the open bar lowers the camera by its height.
    private static readonly Vector2 Camera = new(-17.81f, -2.2f);
    private static readonly Vector2 BarButton = new(89, 81);

    // The girl waits on the bar's first point, 8 units left of the view's middle; her middle is 0.94 above her feet.
    private static readonly Vector3 GirlInBar = new(Camera.X - 8f, -7.05f + 0.94f, 0);
    private static readonly Vector3 AboveTheBar = GirlInBar + new Vector3(0, 2.5f, 0);
    private static readonly Vector3 SwingSeat = new(-12.1f, 1.4f, 0);
    private static readonly Vector3 StartButton = new(-10.3f, -1.45f, 0);

    private static Vector2 Screen(Vector3 world) => GameRun.ScreenOf(world, Camera);

    [E2eFact]
    public void A_girl_dragged_onto_a_swing_rides_when_the_start_button_is_tapped_and_calls_out_as_it_turns()
    {
        // About 7.5 s of play before the press. Frames of a fixed 1/60 s: a slow machine draws fewer frames before the
        // press, so the game, which ends on a frame count, ends later in the 330 frames of the ride, never after it.
        using var window = SceneWindow.Open(session, "playground", "Playground", 560, more: ["--fixed-dt", "0.0166667"]);
        var game = window.Game;
        Thread.Sleep(2500);
        game.Click(BarButton);
        Thread.Sleep(1200); // the bar slides up in 0.8 s
        // Up out of the bar first, then across to the seat, the button held all the way.
        game.Drag(Screen(GirlInBar), Screen(AboveTheBar), steps: 6, release: false, holdMs: 0);
        game.Drag(Screen(AboveTheBar), Screen(SwingSeat), steps: 12, press: false);
        Thread.Sleep(900);
        using var sound = SoundCapture.Start(session);
        game.Click(Screen(StartButton));
        var run = window.End(output, TimeSpan.FromSeconds(90), sound);

        var state = run.Dump;
        var girl = Node(state, "Girl");
        Assert.StartsWith("/Swings Ride/Car 2/Horse/Swingseat2/p1/Girl", PathOf(girl));
        var turns = Played(state, "swing_turn");
        output.WriteLine($"turns heard: {turns}");
        Assert.True(turns >= 1, $"the ride did not turn; the game said:\n{game.Stderr}");
        Assert.Equal(Played(state, "swing_turn"), Played(state, "rider_girl_1"));
        Assert.True(run.Peak > 0.05, $"the ride was not heard on the sink, peak {run.Peak}");

        // Still riding when the game ended: the button waits, and car 2 has left its home station.
        var button = Node(state, "Start Button");
        Assert.False(button.GetProperty("colliders")[0].GetProperty("enabled").GetBoolean());
        Assert.Equal(0.4f, button.GetProperty("sprites")[0].GetProperty("alpha").GetSingle(), 2);
        var car = Position(Node(state, "Car 2"));
        var home = Position(Node(state, "Station 2"));
        output.WriteLine($"car 2 at {car}, its station at {home}");
        Assert.True(Vector3.Distance(car, home) > 0.5f, $"car 2 is still at its station ({car})");

        // The screenshot shows the pink car where the dump says it is, the girl riding above it.
        var colour = run.Shot!.Mean(Screen(car + new Vector3(0, -0.3f, 0)), 4);
        output.WriteLine($"colour at car 2: {colour}");
        Assert.True(colour.X > 0.85f && colour.X > colour.Y + 0.1f, $"car 2 is not drawn where it rides ({colour})");
    }
}
