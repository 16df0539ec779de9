using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using static ToyboxTown.Tests.EndToEnd.GameDump;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The Station in the real window, played with a real X pointer and keyboard: a hinged locker opens on a tap (heard
/// on the null sink, its inside seen on the screenshot), a cup is taken out and put back, and once the locker is
/// shut the cup can no longer be taken; the R key opens the Station from the House, and its lift rides to the
/// Rooftop, where a finger can play again at once.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed partial class StationWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    private const float LockerView = 12f;

    // The first locker's door and, once it has turned open, the door standing out beside its hinge.
    private static readonly Vector3 LockerDoor = new(11.95f, -0.75f, 0);
    private static readonly Vector3 OpenDoor = new(12.9f, -0.75f, 0);
    private static readonly Vector3 LockerInside = new(11.6f, 0.25f, 0);
    private static readonly Vector3 CupMiddle = new(11.7f, -1.2f, 0);
    private static readonly Vector3 OnTheFloor = new(10.2f, -3.4f, 0);

    private static Vector2 Screen(Vector3 world, float cameraX) => GameRun.ScreenOf(world, cameraX);

    [E2eFact]
    public void A_tapped_locker_opens_gives_up_its_cup_and_once_shut_with_the_cup_put_back_keeps_it_in()
    {
        // The Station as it is, seen from in front of the lockers.
        var scene = SceneLookingAt("Station", LockerView);

        var opened = Play("open", scene, 420, game =>
        {
            game.Click(Screen(LockerDoor, LockerView));
            Thread.Sleep(1500); // the door turns for a second
            game.Drag(Screen(CupMiddle, LockerView), Screen(OnTheFloor, LockerView));
            Thread.Sleep(800);
        });
        Assert.Equal(1, Played(opened.Dump, "locker_open"));
        Assert.True(opened.Peak > 0.05, $"the locker was not heard opening on the sink, peak {opened.Peak}");
        Assert.Equal("/Floor/Cup", Path(opened.Dump, "Cup"));
        var inside = opened.Shot!.Mean(Screen(LockerInside, LockerView), 5);
        output.WriteLine($"colour inside the open locker {inside}");
        Assert.True(inside.X < 0.5f && inside.Z > inside.X + 0.2f, $"the locker's dark blue inside is not shown ({inside})");

        var shut = Play("shut", scene, 900, game =>
        {
            game.Click(Screen(LockerDoor, LockerView));
            Thread.Sleep(1500);
            game.Drag(Screen(CupMiddle, LockerView), Screen(OnTheFloor, LockerView));
            Thread.Sleep(900);
            game.Drag(Screen(OnTheFloor + new Vector3(0, 0.4f, 0), LockerView), Screen(CupMiddle + new Vector3(0, 0.2f, 0), LockerView));
            Thread.Sleep(900);
            game.Click(Screen(OpenDoor, LockerView));
            Thread.Sleep(1500);
            game.Drag(Screen(CupMiddle, LockerView), Screen(OnTheFloor, LockerView));
            Thread.Sleep(800);
        });
        Assert.Equal("/Lockers/Locker 1 Shelf/p2/Cup", Path(shut.Dump, "Cup"));
        Assert.Equal(2, Played(shut.Dump, "pick_up"));
        Assert.True(Played(shut.Dump, "locker_close") >= 2, "the locker did not shut with its sound"); // the exit door's first one too
        // The last press, on the cup behind the shut door, takes nothing: it is a tap on the door, which opens again.
        Assert.Equal(2, Played(shut.Dump, "locker_open"));
    }

    [E2eFact]
    public void The_R_key_opens_the_Station_and_its_lift_rides_up_to_the_Rooftop_where_the_kite_can_be_carried()
    {
        using var window = SceneWindow.Open(session, "ride", "House", 1800, screenshot: false);
        var game = window.Game;
        Thread.Sleep(2500);
        game.TapKey("r");
        Thread.Sleep(2000); // the Station opens its curtain

        // Three swipes along the top of the wall, above everything that answers a tap, bring the lift into view.
        for (var i = 0; i < 3; i++)
        {
            game.Drag(new Vector2(1800, 1060), new Vector2(300, 1060), steps: 16);
            Thread.Sleep(300);
        }
        Thread.Sleep(800);
        game.Click(Screen(new Vector3(25.35f, 0.25f, 0), 17.8f)); // the up button
        Thread.Sleep(4500); // the doors shut, the curtain closes, the Rooftop loads and opens its curtain

        var kite = new Vector3(-14.8f, -2.8f, 0);
        game.Drag(Screen(kite, -17.81f), Screen(kite + new Vector3(3, 0.3f, 0), -17.81f));
        var state = window.End(output, TimeSpan.FromSeconds(90)).Dump;
        Assert.Equal("Rooftop", state.GetProperty("scene").GetProperty("name").GetString());
        var statics = state.GetProperty("statics");
        Assert.False(statics.GetProperty("GameManager.ForUI").GetBoolean());
        Assert.Equal(1, statics.GetProperty("GameManager.SelectedLevel").GetInt32());
        var moved = Position(Node(state, "Kite"));
        Assert.True(moved.X > -13.5f, $"the kite was not carried on the Rooftop: it is at {moved}; the game said:\n{game.Stderr}");
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    private string SceneLookingAt(string scene, float cameraX)
    {
        var text = File.ReadAllText(System.IO.Path.Combine(session.ContentDir, "scenes", scene + ".scene.json"));
        var moved = CameraStart().Replace(text, $"\"position\": [{cameraX.ToString(CultureInfo.InvariantCulture)}, 0, -10]", 1);
        var file = System.IO.Path.Combine(session.WorkDir, $"{scene}-at-{cameraX}-{Guid.NewGuid():N}.scene.json");
        File.WriteAllText(file, moved);
        return file;
    }

    [GeneratedRegex(@"""position"": \[-?[0-9.]+, 0, -10\]")]
    private static partial Regex CameraStart();

    private ScenePlay Play(string name, string scene, int frames, Action<GameRun> play) =>
        ScenePlay.Run(session, output, name, scene, frames, play);

    private static string? Path(JsonElement dump, string name) => Node(dump, name).GetProperty("path").GetString();
}
