using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The House in the real window, played with a real X pointer: a cup dragged from the kitchen floor lands on a free
/// shelf point (in the dump and on the screenshot) with its pick-up sound on the sink; a swipe on the empty wall pans
/// the camera. A run left alone is the control: everything where the scene put it, and silence.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class HouseWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    // The camera starts with the kitchen's left edge at the screen's left edge: x = -26.7 + 5 * 16 / 9.
    private const float CameraStartX = -26.7f + 5f * 1920 / 1080;
    private const float PixelsPerUnit = 108f;

    // The cup stands on the floor at (-15.2, -3.7); a finger takes it by the middle of its picture.
    private static readonly Vector3 CupMiddle = new(-15.2f, -3.2f, 0);

    // The tenth point of the kitchen shelf (the bottom board, second slot) is free at the start.
    private static readonly Vector3 ShelfPoint = new(-13.38f, 1.2f - 1.18f, 0);

    private sealed record Outcome(Screenshot Shot, JsonElement Dump, double Peak);

    private static Vector2 Screen(Vector3 world, float cameraX = CameraStartX) =>
        new(960 + (world.X - cameraX) * PixelsPerUnit, 540 + world.Y * PixelsPerUnit);

    private Outcome Play(string name, Action<GameRun> play)
    {
        var shot = Path.Combine(session.WorkDir, $"house-{name}-{Guid.NewGuid():N}.png");
        var dump = Path.Combine(session.WorkDir, $"house-{name}-{Guid.NewGuid():N}.json");
        using var game = GameRun.Start(session, "--scene", "House", "--frames", "420", "--screenshot", shot, "--dump", dump);
        game.WaitForWindow();
        Thread.Sleep(2500); // the scene is up and drawn, and the exit door's shutting sound of the first frame is over
        using var sound = SoundCapture.Start(session);
        play(game);
        var code = game.WaitForExit(TimeSpan.FromSeconds(120));
        var (peak, rms, seconds) = sound.Stop();
        output.WriteLine($"{name}: exit {code}, sound peak {peak:F3} rms {rms:F4} over {seconds:F1} s");
        Assert.Equal(0, code);
        Assert.True(File.Exists(dump), $"no dump written; stderr:\n{game.Stderr}");
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return new Outcome(Screenshot.Load(shot), json.RootElement.Clone(), peak);
    }

    /// <summary>Presses at one virtual-screen point, moves there in small steps with the button held, and lets go.</summary>
    private void Drag(GameRun game, Vector2 from, Vector2 to, int steps = 12, bool release = true)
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
        if (release) Run("mouseup", "1");
    }

    private void Run(params string[] args)
    {
        var (code, _, stderr) = session.Tool("xdotool", args);
        if (code != 0) Assert.Fail($"xdotool {string.Join(' ', args)} failed ({code}): {stderr}");
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static JsonElement Node(JsonElement dump, string name) =>
        dump.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("name").GetString() == name);

    private static Vector3 Position(JsonElement node)
    {
        var p = node.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    private static int Played(JsonElement dump, string clip) =>
        dump.GetProperty("audio").EnumerateArray().Count(a => a.GetProperty("clip").GetString() == clip);

    [E2eFact]
    public void A_cup_dragged_from_the_floor_lands_on_a_free_shelf_point_and_its_pick_up_is_heard()
    {
        var quiet = Play("quiet", _ => { });
        Assert.Equal("/Kitchen/Cup", Node(quiet.Dump, "Cup").GetProperty("path").GetString());
        Assert.Equal(0, Played(quiet.Dump, "dish_clink"));
        Assert.True(quiet.Peak < 0.01, $"silence expected without a touch, peak {quiet.Peak}");

        var dragged = Play("drag", game => Drag(game, Screen(CupMiddle), Screen(ShelfPoint + new Vector3(0.1f, 0.75f, 0))));
        var cup = Node(dragged.Dump, "Cup");
        Assert.Equal("/Kitchen/Kitchen Shelf/p10/Cup", cup.GetProperty("path").GetString());
        Assert.True(Vector3.Distance(ShelfPoint, Position(cup)) < 0.01f, $"the cup rests at {Position(cup)}");
        Assert.Equal(1, Played(dragged.Dump, "dish_clink"));
        Assert.True(dragged.Peak > 0.05, $"the pick-up was not heard on the sink, peak {dragged.Peak}");

        // On the screen: the cup's picture is on the shelf point now and gone from the floor.
        var onShelf = Screen(ShelfPoint + new Vector3(0, 0.25f, 0));
        var onFloor = Screen(CupMiddle);
        var shelfChange = Vector3.Distance(quiet.Shot.Mean(onShelf, 4), dragged.Shot.Mean(onShelf, 4));
        var floorChange = Vector3.Distance(quiet.Shot.Mean(onFloor, 4), dragged.Shot.Mean(onFloor, 4));
        output.WriteLine($"colour change on the shelf {shelfChange:F3}, on the floor {floorChange:F3}");
        Assert.True(shelfChange > 0.1f, $"no cup drawn on the shelf point ({shelfChange:F3})");
        Assert.True(floorChange > 0.1f, $"the cup is still drawn on the floor ({floorChange:F3})");
    }

    [E2eFact]
    public void Picking_up_the_cup_alone_is_heard_on_the_sink()
    {
        // The finger holds the cup until the run ends, so the only sound is the pick-up (a cup clinks).
        Outcome held;
        try
        {
            held = Play("hold", game => Drag(game, Screen(CupMiddle), Screen(CupMiddle + new Vector3(1, 1, 0)), release: false));
        }
        finally
        {
            Run("mouseup", "1"); // the X server keeps the button down for the next test otherwise
        }
        Assert.Equal(1, Played(held.Dump, "dish_clink"));
        Assert.Equal(0, Played(held.Dump, "place"));
        Assert.True(held.Peak > 0.05, $"the pick-up was not heard on the sink, peak {held.Peak}");
        Assert.Equal("/Cup", Node(held.Dump, "Cup").GetProperty("path").GetString());
        Assert.Equal("/Cup", held.Dump.GetProperty("statics").GetProperty("ItemMover.selectedItem").GetString());
    }

    [E2eFact]
    public void A_swipe_on_the_empty_wall_pans_the_camera_towards_the_living_room()
    {
        var swiped = Play("swipe", game => Drag(game, new Vector2(1700, 960), new Vector2(300, 960)));
        var camera = Position(Node(swiped.Dump, "Main Camera"));
        var expected = CameraStartX + 1400 / PixelsPerUnit;
        Assert.True(MathF.Abs(camera.X - expected) < 0.5f, $"camera at {camera.X}, expected about {expected}");
        Assert.Equal((0f, -10f), (camera.Y, camera.Z));
        Assert.Equal("/Kitchen/Cup", Node(swiped.Dump, "Cup").GetProperty("path").GetString());
    }
}
