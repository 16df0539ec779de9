using System.Numerics;
using static ToyboxTown.Tests.EndToEnd.GameDump;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The world a child made outlives the game: a cup dragged onto the kitchen shelf in one launch stands on that shelf
/// in the next launch of the same install, in the dump and on the screen.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class WorldWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    private const float CameraStartX = -26.7f + 5f * 1920 / 1080;
    private static readonly Vector3 CupMiddle = new(-15.2f, -3.2f, 0);
    private static readonly Vector3 ShelfPoint = new(-13.38f, 1.2f - 1.18f, 0);
    private const string CupOnShelf = "/Kitchen/Kitchen Shelf/p10/Cup";

    private static Vector2 Screen(Vector3 world) => GameRun.ScreenOf(world, CameraStartX);

    [E2eFact]
    public void A_cup_put_on_the_shelf_is_on_the_shelf_after_quitting_and_launching_again()
    {
        var install = session.NewFolder("world");

        var authored = ScenePlay.Run(session, output, "authored", "House", 240, _ => { });
        Assert.Equal("/Kitchen/Cup", Node(authored.Dump, "Cup").GetProperty("path").GetString());

        // First launch: the cup goes onto the shelf, then the run ends by itself (the game quits).
        var first = ScenePlay.Run(session, output, "first", "House", 420,
            game => game.Drag(Screen(CupMiddle), Screen(ShelfPoint + new Vector3(0.1f, 0.75f, 0))), settingsDir: install);
        Assert.Equal(CupOnShelf, Node(first.Dump, "Cup").GetProperty("path").GetString());
        Assert.True(Directory.GetFiles(install, "world-House*.json").Length > 0, "no world file beside the settings");

        // Second launch of the same install, untouched: the cup is where the child left it.
        var second = ScenePlay.Run(session, output, "second", "House", 240, _ => { }, settingsDir: install);
        var cup = Node(second.Dump, "Cup");
        Assert.Equal(CupOnShelf, cup.GetProperty("path").GetString());
        Assert.True(Vector3.Distance(ShelfPoint, Position(cup)) < 0.01f, $"the cup rests at {Position(cup)}");

        var onShelf = Screen(ShelfPoint + new Vector3(0, 0.25f, 0));
        var onFloor = Screen(CupMiddle);
        var shelfChange = Vector3.Distance(authored.Shot!.Mean(onShelf, 4), second.Shot!.Mean(onShelf, 4));
        var floorChange = Vector3.Distance(authored.Shot!.Mean(onFloor, 4), second.Shot!.Mean(onFloor, 4));
        output.WriteLine($"colour change on the shelf {shelfChange:F3}, on the floor {floorChange:F3}");
        Assert.True(shelfChange > 0.1f, $"no cup drawn on the shelf point after the relaunch ({shelfChange:F3})");
        Assert.True(floorChange > 0.1f, $"the cup is drawn on the floor again after the relaunch ({floorChange:F3})");
    }
}
