using System.Numerics;
using static ToyboxTown.Tests.EndToEnd.GameDump;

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

    // The cup stands on the floor at (-15.2, -3.7); a finger takes it by the middle of its picture.
    private static readonly Vector3 CupMiddle = new(-15.2f, -3.2f, 0);

    // The tenth point of the kitchen shelf (the bottom board, second slot) is free at the start.
    private static readonly Vector3 ShelfPoint = new(-13.38f, 1.2f - 1.18f, 0);

    private static Vector2 Screen(Vector3 world, float cameraX = CameraStartX) => GameRun.ScreenOf(world, cameraX);

    private ScenePlay Play(string name, Action<GameRun> play) => ScenePlay.Run(session, output, name, "House", 420, play);

    [E2eFact]
    public void A_cup_dragged_from_the_floor_lands_on_a_free_shelf_point_and_its_pick_up_is_heard()
    {
        var quiet = Play("quiet", _ => { });
        Assert.Equal("/Kitchen/Cup", Node(quiet.Dump, "Cup").GetProperty("path").GetString());
        Assert.Equal(0, Played(quiet.Dump, "dish_clink"));
        Assert.True(quiet.Peak < 0.01, $"silence expected without a touch, peak {quiet.Peak}");

        var dragged = Play("drag", game => game.Drag(Screen(CupMiddle), Screen(ShelfPoint + new Vector3(0.1f, 0.75f, 0))));
        var cup = Node(dragged.Dump, "Cup");
        Assert.Equal("/Kitchen/Kitchen Shelf/p10/Cup", cup.GetProperty("path").GetString());
        Assert.True(Vector3.Distance(ShelfPoint, Position(cup)) < 0.01f, $"the cup rests at {Position(cup)}");
        Assert.Equal(1, Played(dragged.Dump, "dish_clink"));
        Assert.True(dragged.Peak > 0.05, $"the pick-up was not heard on the sink, peak {dragged.Peak}");

        // On the screen: the cup's picture is on the shelf point now and gone from the floor.
        var onShelf = Screen(ShelfPoint + new Vector3(0, 0.25f, 0));
        var onFloor = Screen(CupMiddle);
        var shelfChange = Vector3.Distance(quiet.Shot!.Mean(onShelf, 4), dragged.Shot!.Mean(onShelf, 4));
        var floorChange = Vector3.Distance(quiet.Shot!.Mean(onFloor, 4), dragged.Shot!.Mean(onFloor, 4));
        output.WriteLine($"colour change on the shelf {shelfChange:F3}, on the floor {floorChange:F3}");
        Assert.True(shelfChange > 0.1f, $"no cup drawn on the shelf point ({shelfChange:F3})");
        Assert.True(floorChange > 0.1f, $"the cup is still drawn on the floor ({floorChange:F3})");
    }

    [E2eFact]
    public void Picking_up_the_cup_alone_is_heard_on_the_sink()
    {
        // The finger holds the cup until the run ends, so the only sound is the pick-up (a cup clinks).
        ScenePlay held;
        try
        {
            held = Play("hold", game => game.Drag(Screen(CupMiddle), Screen(CupMiddle + new Vector3(1, 1, 0)), release: false));
        }
        finally
        {
            session.Xdotool("mouseup", "1"); // the X server keeps the button down for the next test otherwise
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
        var swiped = Play("swipe", game => game.Drag(new Vector2(1700, 960), new Vector2(300, 960)));
        var camera = Position(Node(swiped.Dump, "Main Camera"));
        var expected = CameraStartX + 1400 / GameRun.PixelsPerUnit;
        Assert.True(MathF.Abs(camera.X - expected) < 0.5f, $"camera at {camera.X}, expected about {expected}");
        Assert.Equal((0f, -10f), (camera.Y, camera.Z));
        Assert.Equal("/Kitchen/Cup", Node(swiped.Dump, "Cup").GetProperty("path").GetString());
    }
}
