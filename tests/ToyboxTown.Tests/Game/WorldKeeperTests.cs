/*
 * Checks that what a child changes in a play scene survives quitting, leaving and relaunching, and
 * that tidy, undo, fresh starts and a full restart treat the saved world correctly. KeptWorld runs
 * a real scene in a headless host over a settings folder; Relaunch disposes the host and starts
 * another on the same folder, so state can only travel through the saved files. The usual path is
 * to change something by finger or by code, save or wait, relaunch, then compare with the new
 * scene. Nodes belong to one host, so they have to be looked up again after a relaunch.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>A play scene in a headless host whose settings (and worlds) live in a folder of its own, launched again at will.</summary>
internal sealed class KeptWorld : IDisposable
{
    private readonly string _dir;
    /// <summary>
    /// True only when the folder was made here; a folder handed in by the caller is left in place
    /// on Dispose.
    /// </summary>
    private readonly bool _ownsDir;
    public GameHost Host { get; private set; } = null!;
    private Finger _finger = null!;

    public KeptWorld(string scene, string? dir = null, bool fresh = false)
    {
        _ownsDir = dir == null;
        // The Guid gives each world an empty folder of its own, so no test finds a world saved by
        // another.
        _dir = dir ?? Path.Combine(Path.GetTempPath(), "tt-kept-" + Guid.NewGuid().ToString("N"));
        Launch(scene, fresh);
    }

    public string Dir => _dir;

    /// <summary>
    /// Replaces Host without disposing the old one, so a caller launching again has to dispose it
    /// first, as Relaunch does. The finger is tied to a host and is renewed along with it.
    /// </summary>
    public void Launch(string scene, bool fresh = false)
    {
        Host = SceneWorld.Start(scene, settingsDir: _dir, fresh: fresh);
        _finger = new Finger(Host);
    }

    /// <summary>Quits (the host shuts down) and launches the same scene again.</summary>
    public void Relaunch(string? scene = null, bool fresh = false)
    {
        // The name is read before Dispose, while the old host still has its current scene.
        var name = scene ?? Host.Scenes.Current!.Name;
        Host.Dispose();
        Launch(name, fresh);
    }

    /// <summary>
    /// Single fails on a missing or doubled path, so a changed scene shows up here and not as a
    /// puzzling result later. Item does the same by name.
    /// </summary>
    public Node Find(string path) => Host.Scenes.Current!.AllNodes().Single(n => n.Path == path);

    public Interactable Item(string name) =>
        Host.Scenes.Current!.AllNodes().Single(n => n.Name == name).GetComponent<Interactable>()!;

    public T First<T>() where T : class => Host.Scenes.FindFirst<T>(includeInactive: true)!;

    public WorldKeeper Keeper => First<WorldKeeper>();

    /// <summary>
    /// Takes the thing by the centre of its first picture, since the node's own position may lie
    /// off the picture. The 0.8 s at the end lets it fall and settle before anything is checked.
    /// </summary>
    public void Carry(Interactable item, Vector3 to)
    {
        var b = item.GetComponentsInChildren<SpriteView>()[0].bounds;
        _finger.Press(Host.WorldToScreen(b.center with { Z = 0 }));
        _finger.DragTo(Host.WorldToScreen(to), 6);
        _finger.Release();
        StepSeconds(0.8f);
    }

    /// <summary>Holds a UI button down for a while, then lets go.</summary>
    public void Hold(Node button, float seconds)
    {
        var (min, size) = button.GetComponent<Button>()!.ScreenRect;
        _finger.Press(min + size / 2);
        StepSeconds(seconds);
        _finger.Release();
    }

    /// <summary>
    /// With 0 seconds Hold steps no frames between press and release, so buttons that need a hold
    /// do not react.
    /// </summary>
    public void Click(Node button) => Hold(button, 0);

    public void StepSeconds(float seconds) => Host.StepFrames((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        // The host goes first because shutting down can still write the world; deleting the folder
        // before that would let the save bring files back or fail.
        Host.Dispose();
        GameStatics.Reset();
        if (_ownsDir && Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}

public sealed class WorldKeeperTests
{
    /// <summary>
    /// Looked up on each call, so it returns the shelf point of the scene now loaded. A point
    /// remembered from before a relaunch would never be the same node.
    /// </summary>
    private static Node ShelfPoint(KeptWorld w) => w.Find("/Kitchen/Kitchen Shelf").GetComponent<PlacingObjectData>()!.arrayOfPoints[9];

    private static void CupOntoShelf(KeptWorld w)
    {
        var target = ShelfPoint(w);
        // The drop is a little beside and above the point, so the cup has to be snapped into
        // place. The check below makes a missed drop fail here and not in the test that relies on
        // it.
        w.Carry(w.Item("Cup"), target.Position + new Vector3(0.1f, 0.3f, 0));
        Assert.Same(target, w.Item("Cup").Node.Parent);
    }

    [Fact]
    public void A_cup_put_on_the_shelf_is_still_there_after_a_quit_and_a_new_launch()
    {
        using var w = new KeptWorld("House");
        CupOntoShelf(w);
        var order = w.Item("Cup").GetLowesetSortingOrder();

        w.Relaunch();

        var cup = w.Item("Cup");
        Assert.Same(ShelfPoint(w), cup.Node.Parent);
        // The parent alone is not enough: the cup's own flag and its drawing order have to come
        // back too.
        Assert.True(cup.ChildOfPAO);
        Assert.Equal(order, cup.GetLowesetSortingOrder());
        Assert.True(w.Keeper.Restored);
        // A reset still goes back to where the scene file put it, not to where the world put it back.
        cup.ResetMe();
        w.StepSeconds(0.5f);
        Assert.NotSame(ShelfPoint(w), cup.Node.Parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_thing_authored_hidden_and_put_elsewhere_by_the_world_still_resets_to_where_the_scene_put_it(bool shownByTheWorld)
    {
        // A lemon waiting hidden in the Shop's crate until the crate hands it out.
        const string key = "Lemon Crate/toy3";
        using var w = new KeptWorld("Shop");
        var scene = w.Host.Scenes.Current!;
        var keys = NodeKeys.Of(scene);
        // Taken before the record is altered, as a path and plain values, so they can still be
        // compared once this host is gone.
        var (home, place, scale) = (keys.NodeOf(key)!.Parent!.Path, keys.NodeOf(key)!.LocalPosition, keys.NodeOf(key)!.LocalScale);
        var doc = WorldSnapshot.Capture(scene.Name, keys, null);
        var record = (JsonObject)doc["objects"]![key]!;
        // An empty parent places the lemon at the root of the scene, which is where it is looked
        // for after the launch.
        record["parent"] = "";
        record["position"] = new JsonArray(-12f, -3.5f, 0f);
        record["scale"] = new JsonArray(0.5f, 0.5f, 1f);
        record["active"] = shownByTheWorld;
        w.Host.Dispose(); // its own save on quitting comes first
        w.Host.World.Save(scene.Name, doc);
        w.Launch(scene.Name);

        var lemon = w.Host.Scenes.Current!.Roots.Single(n => n.Name == "toy3");
        // Its behaviours wake when it is first shown: by the restore itself, or later.
        lemon.SetActive(true);
        w.Host.Step();
        lemon.GetComponent<Interactable>()!.ResetMe();

        Assert.Equal(home, lemon.Parent?.Path);
        Assert.Equal(place, lemon.LocalPosition);
        Assert.Equal(scale, lemon.LocalScale);
    }

    [Fact]
    public void Leaving_a_scene_and_coming_back_finds_the_cup_on_the_shelf()
    {
        using var w = new KeptWorld("House");
        CupOntoShelf(w);
        // The host keeps running here, so the cup has to be kept when the scene is left and not
        // only on shutdown.
        w.Host.Scenes.LoadImmediately("LevelSelect");
        w.Host.Step();
        w.Host.Scenes.LoadImmediately("House");
        w.Host.Step();
        Assert.Same(ShelfPoint(w), w.Item("Cup").Node.Parent);
    }

    [Fact]
    public void The_world_is_saved_a_few_seconds_after_the_last_change_not_every_frame_and_not_when_nothing_changed()
    {
        using var w = new KeptWorld("House");
        var store = w.Host.World;
        w.StepSeconds(5);
        Assert.Equal(0, store.Writes);

        CupOntoShelf(w);
        // Carry has let about 0.8 s pass since the finger was lifted, which is too soon for a
        // save. With 3 s more there is exactly one, so the delay lies between 0.8 s and 3.8 s.
        Assert.Equal(0, store.Writes);
        w.StepSeconds(3);
        Assert.Equal(1, store.Writes);

        // A tap that changes nothing is compared, not written (before the House's plant wilts by itself).
        w.Click(w.Find("/Shell/World/TidyButton"));
        w.StepSeconds(4);
        Assert.Equal(1, store.Writes);

        // Without a finger nothing is saved, whatever the scene does by itself meanwhile.
        w.StepSeconds(10);
        Assert.Equal(1, store.Writes);
    }

    // Each kind of state a child changes: change it, quit, launch again, and read it back.
    public static TheoryData<string, string> Kinds => new()
    {
        { "House", "locker" },
        { "House", "switch" },
        { "House", "state changer" },
        { "House", "character" },
        { "House", "hidden thing with another picture" },
        { "Shop", "generator" },
        { "Station", "cell door" },
        { "Playground", "picture frame" },
        { "House", "plant" },
        { "House", "tapped picture" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_state_comes_back_after_a_new_launch(string scene, string kind)
    {
        using var w = new KeptWorld(scene);
        var expected = Change(w, kind);
        w.StepSeconds(1.5f);
        w.Relaunch();
        Assert.Equal(expected, Read(w, kind));
        // Guards the test itself: if the changed state equalled the one the scene starts with, the
        // check above would pass without anything being restored.
        Assert.NotEqual(expected, ReadFresh(scene, kind));
        Assert.Empty(w.Host.Exceptions);
    }

    /// <summary>
    /// Uses a new folder, so no saved world is involved. Disposing it resets the game's statics
    /// while the caller's world is still alive.
    /// </summary>
    private static string ReadFresh(string scene, string kind)
    {
        using var fresh = new KeptWorld(scene);
        return Read(fresh, kind);
    }

    /// <summary>
    /// Makes the change, saves and returns the state as Read words it. A new kind needs a branch in
    /// both methods: without one here nothing changes, and Read throws.
    /// </summary>
    private static string Change(KeptWorld w, string kind)
    {
        switch (kind)
        {
            case "locker":
                w.First<LockerObject>().CurrentState = lockerState.open;
                break;
            case "switch":
                w.First<SwitcherObject>().CustomCallFromOthers();
                break;
            case "state changer":
                var changer = w.First<StateChangerObject>();
                changer.touchCount = 2;
                changer.isFirstTime = true;
                break;
            case "character":
                var c = w.First<CharacterManager>();
                // Picks a dress other than the current one, 2 if it is 1 and otherwise 1, so the
                // change is real whatever the scene starts with.
                var dress = c.currentDressNumber == 1 ? 2 : 1;
                c.ChangeMyDressTo(dress);
                c.currentDressNumber = dress;
                break;
            case "hidden thing with another picture":
                var cup = w.Item("Cup");
                // Once the cup is hidden its picture is found only with includeInactive. Both the
                // hiding and the new picture have to be restored.
                cup.Node.SetActive(false);
                cup.GetComponentInChildren<SpriteView>(includeInactive: true)!.sprite = w.Host.Sprites.Get("teacup");
                break;
            case "generator":
                w.First<ObjectGenerator>().currentIndexToActive = 2;
                break;
            case "plant":
                w.StepSeconds(0.2f);
                w.First<Plants_Mechanics>().Shrink_animation();
                // Gives the wilting time to finish, as Read includes the bone's angle in whole
                // degrees and a value caught halfway would not match later.
                w.StepSeconds(3.5f);
                break;
            case "picture frame":
                var frame = w.First<picture_box_changes>();
                frame.m1 = 3;
                frame.GetComponent<SpriteView>()!.sprite = frame.Pic2;
                break;
            case "tapped picture":
                var tapped = TappedPicture(w);
                // The handler is called directly, so no finger, camera position or overlapping
                // thing can get in the way of the two taps.
                tapped.GetComponent<ActionHandler>()!.OnMouseDown!();
                tapped.GetComponent<ActionHandler>()!.OnMouseDown!();
                break;
            case "cell door":
                var cell = w.First<CellDoorHandler>();
                // Goes to the opposite of the current state, so the door differs from the scene's
                // start whether that was open or locked.
                if (cell.OpenState!.Node.ActiveSelf) cell.LockCell();
                else cell.UnlockCell();
                break;
        }
        // Saved by hand because these changes come without a finger, and the timed save waits for
        // one.
        w.Keeper.Save();
        return Read(w, kind);
    }

    private static string Read(KeptWorld w, string kind) => kind switch
    {
        "locker" => w.First<LockerObject>().currentState.ToString(),
        "switch" => w.First<SwitcherObject>().touchCount.ToString(),
        "state changer" => $"{w.First<StateChangerObject>().touchCount} {w.First<StateChangerObject>().isFirstTime}",
        "character" => $"{w.First<CharacterManager>().Node.Name} {w.First<CharacterManager>().currentDressNumber}",
        "hidden thing with another picture" => $"{w.Item("Cup").Node.ActiveSelf} {w.Item("Cup").GetComponentInChildren<SpriteView>(includeInactive: true)!.sprite?.name}",
        "generator" => w.First<ObjectGenerator>().currentIndexToActive.ToString(),
        "cell door" => w.First<CellDoorHandler>().OpenState!.Node.ActiveSelf.ToString(),
        "plant" => $"{w.First<Plants_Mechanics>().only_srkin} {w.First<Plants_Mechanics>().Bone4!.LocalEulerAngles.Z:0}",
        "picture frame" => $"{w.First<picture_box_changes>().m1} {w.First<picture_box_changes>().GetComponent<SpriteView>()!.sprite?.name}",
        // The picture shown, and the one the next tap brings: a restored picture must not show twice.
        "tapped picture" => $"{TappedPicture(w).GetComponent<SpriteView>()!.sprite?.name} {NextTappedPicture(w)}",
        _ => throw new ArgumentException(kind),
    };

    /// <summary>The kitchen's picture frame: a prop (no dragged thing) whose taps go through its pictures.</summary>
    private static TapReaction TappedPicture(KeptWorld w) => w.Host.Scenes.Current!.AllNodes()
        .Select(n => n.GetComponent<TapReaction>())
        .First(t => t is { sprites.Length: > 1 } && t.GetComponent<Interactable>() == null)!;

    private static string? NextTappedPicture(KeptWorld w)
    {
        // One tap shows the next picture; the taps after it go once round, back to the picture shown.
        var tapped = TappedPicture(w);
        var press = tapped.GetComponent<ActionHandler>()!.OnMouseDown!;
        press();
        var next = tapped.GetComponent<SpriteView>()!.sprite?.name;
        // With three pictures, one press finds the next and two more lead back to the first shown,
        // so reading leaves the picture as it was.
        for (var i = 1; i < tapped.sprites.Length; i++) press();
        return next;
    }

    [Fact]
    public void Riders_kept_on_the_rides_come_back_quietly_and_the_swings_still_know_their_rider()
    {
        using var w = new KeptWorld("Playground");
        w.StepSeconds(1f);
        CharacterBarController.instance!.PanelButtonFunction();
        w.StepSeconds(1.2f);
        var finger = new Finger(w.Host);
        void Seat(string character, string seat)
        {
            var to = w.Host.Scenes.Current!.AllNodes().Single(n => n.Name == seat).GetComponent<Collider>()!.bounds.center with { Z = 0 };
            finger.CarryOutOfTheBar(w.Item(character), to);
            w.StepSeconds(1f);
            // The character hangs on a point that is itself below the seat, so the seat's name is
            // two levels up.
            Assert.Equal(seat, w.Item(character).Node.Parent?.Parent?.Name);
        }
        Seat("Girl", "Swingseat2");
        w.Host.MainCamera!.Node.Position = w.Host.MainCamera.Node.Position with { X = w.Item("Boy").Node.Position.X + 8f };
        w.StepSeconds(0.2f);
        Seat("Boy", "Bighorse");
        w.Keeper.Save();

        // This static outlives the host. Clearing it means the true at the end can only have been
        // set by restoring the rider.
        circle_swings.female_sit = false;
        w.Relaunch();
        w.StepSeconds(1f);

        Assert.Equal("Swingseat2", w.Item("Girl").Node.Parent?.Parent?.Name);
        Assert.Equal("Bighorse", w.Item("Boy").Node.Parent?.Parent?.Name);
        // The probe belongs to the new host, so it covers the whole launch: riders put back by the
        // world must not set off the ride sounds a child's drop would.
        Assert.DoesNotContain(w.Host.Audio.Probe, e => e.Clip is { } c && c.StartsWith("ride_", StringComparison.Ordinal));
        Assert.True(circle_swings.female_sit);
    }

    [Fact]
    public void A_character_left_standing_in_the_room_can_be_picked_up_fed_and_given_things_after_a_new_launch()
    {
        using var w = new KeptWorld("House");
        // Needed once per launch, since a new host starts with its own camera. It reads w.Host
        // when called and so reaches the current one.
        void LookAtTheKitchen()
        {
            var camera = w.Host.MainCamera!.Node;
            camera.Position = camera.Position with { X = -17.8f };
            w.StepSeconds(1f);
        }
        LookAtTheKitchen();
        CharacterBarController.instance!.PanelButtonFunction();
        w.StepSeconds(1.2f);
        var finger = new Finger(w.Host);
        finger.CarryOutOfTheBar(w.Item("Grandmother"), new Vector3(-15f, -2.6f, 0));
        w.StepSeconds(1f);
        CharacterBarController.instance!.PanelButtonFunction();
        w.StepSeconds(1.2f);
        w.Keeper.Save();

        w.Relaunch();
        LookAtTheKitchen();
        var gran = (CharacterManager)w.Item("Grandmother");
        Assert.False(gran.isInCharacterBar);

        // Her hands are there to take things, as after a drop out of the bar.
        Assert.True(gran.Hand(0)!.ActiveInHierarchy && gran.Hand(1)!.ActiveInHierarchy, "her hands take nothing");
        // A cookie carried to her mouth is held there.
        var cookie = w.Item("Cookie");
        var mouth = gran.Node.GetComponentsInChildren<PlacingObjectData>().Single(a => a.Node.Name == "PlacingObjectForMouth");
        // The distance from the cookie's position to the centre of its picture. Carry holds it by
        // that centre, so adding the distance to the target brings the cookie itself to the mouth
        // and not its picture.
        var grab = cookie.GetComponentsInChildren<SpriteView>()[0].bounds.center - cookie.Node.Position;
        w.Carry(cookie, (mouth.GetComponent<Collider>()!.bounds.center + grab) with { Z = 0 });
        Assert.Equal("MouthPoint", cookie.Node.Parent?.Name);
        // And a finger on her picks her up.
        finger = new Finger(w.Host);
        // Carry used the world's own finger; this one was made for the relaunched host, as the
        // earlier one still pointed at the disposed host.
        finger.Press(w.Host.WorldToScreen(gran.GetComponent<Collider>()!.bounds.center with { Z = 0 }));
        Assert.Same(gran.Node, ItemMover.selectedItem);
        finger.Release();
    }

    [Fact]
    public void A_file_for_an_older_scene_restores_what_still_matches_and_drops_the_rest()
    {
        using var w = new KeptWorld("House");
        CupOntoShelf(w);
        w.Keeper.Save();
        var doc = w.Host.World.Load("House")!;
        var objects = (JsonObject)doc["objects"]!;
        var bananaKey = objects.Select(p => p.Key).Single(k => k.EndsWith("/Banana", StringComparison.Ordinal) || k == "Banana");
        // The banana was renamed since, and a thing's place is a node the scene has no more.
        objects["Old Banana"] = objects[bananaKey]!.DeepClone();
        // Completes the rename. The record was cloned before this because a JsonNode that already
        // has a parent cannot be added in a second place.
        objects.Remove(bananaKey);
        var plateKey = objects.Select(p => p.Key).First(k => k.EndsWith("Plate", StringComparison.Ordinal));
        objects[plateKey]!["parent"] = "Kitchen/Gone Shelf/Point1";
        // Wrong in two ways: no such node exists, and its position has text where a number
        // belongs. Neither may stop the rest from being restored.
        objects["Kitchen/Teapot Nobody Knows"] = new JsonObject { ["parent"] = "", ["position"] = new JsonArray(1, "x", 3) };
        ((JsonObject)doc["states"]!)["Kitchen/Nothing#LockerObject"] = new JsonObject { ["open"] = true };
        w.Host.World.Save("House", doc);
        var plateStart = w.Item("Plate").Node.Parent;

        w.Host.Dispose();
        w.Launch("House");

        Assert.Same(ShelfPoint(w), w.Item("Cup").Node.Parent);
        Assert.Empty(w.Host.Exceptions);
        // The space before the 0 matters: " 0 dropped" rules out a count of zero but still accepts
        // one such as " 10 dropped".
        Assert.Contains(w.Host.Log.Lines, l => l.Text.Contains("dropped") && !l.Text.Contains(" 0 dropped"));
        // Compared by name, because the parent seen before the launch is a node of the old host.
        // The plate has to stay where the scene puts it.
        Assert.Equal(plateStart?.Name, w.Item("Plate").Node.Parent?.Name);
    }

    [Fact]
    public void Tidy_needs_a_hold_puts_the_scene_back_and_undo_brings_the_world_back_for_ten_seconds()
    {
        using var w = new KeptWorld("House");
        CupOntoShelf(w);
        var tidy = w.Find("/Shell/World/TidyButton");

        // 0.2 s is too short to count as a hold and 1.2 s below is enough, so a passing touch
        // cannot clear the room.
        w.Hold(tidy, 0.2f);
        w.Host.Step();
        Assert.Same(ShelfPoint(w), w.Item("Cup").Node.Parent);

        w.Hold(w.Find("/Shell/World/TidyButton"), 1.2f);
        w.Host.Step();
        Assert.NotSame(ShelfPoint(w), w.Item("Cup").Node.Parent);
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == "sparkle");
        var undo = w.Find("/Shell/World/UndoButton");
        Assert.True(undo.ActiveSelf);

        w.Click(undo);
        w.Host.Step();
        Assert.Same(ShelfPoint(w), w.Item("Cup").Node.Parent);
        Assert.False(w.Find("/Shell/World/UndoButton").ActiveSelf);

        // Tidy again and let the ten seconds pass: the undo is gone, and the tidy scene is what a new launch finds.
        w.Hold(w.Find("/Shell/World/TidyButton"), 1.2f);
        // Just past the ten seconds of the undo. The relaunch that follows shows that the tidy
        // scene was kept and not the world from before it.
        w.StepSeconds(10.5f);
        Assert.False(w.Find("/Shell/World/UndoButton").ActiveSelf);
        w.Relaunch();
        Assert.NotSame(ShelfPoint(w), w.Item("Cup").Node.Parent);
    }

    [Fact]
    public void Every_button_of_the_shell_has_a_look_of_its_own_so_undo_is_no_second_back_arrow()
    {
        using var w = new KeptWorld("House");
        var shell = w.Find("/Shell");
        // A button's look: its own picture and the pictures drawn on it.
        var looks = shell.GetComponentsInChildren<Button>(includeInactive: true)
            .Select(b => (b.Node.Path, Look: string.Join("+", b.Node.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.sprite?.name))))
            .ToList();
        // Undo is hidden at first; this makes sure it is among the buttons compared, so the loop
        // below cannot pass by missing it.
        Assert.Contains(looks, l => l.Path.EndsWith("/UndoButton", StringComparison.Ordinal));
        foreach (var same in looks.GroupBy(l => l.Look).Where(g => g.Count() > 1))
            Assert.Fail($"{string.Join(" and ", same.Select(l => l.Path))} look the same ({same.Key})");
    }

    [Fact]
    public void Fresh_starts_the_scene_as_made_and_leaves_the_saved_world_alone()
    {
        using var w = new KeptWorld("House");
        CupOntoShelf(w);
        w.Relaunch();
        var file = w.Host.World.FileFor("House")!;
        var before = File.ReadAllBytes(file);

        w.Relaunch(fresh: true);
        Assert.NotSame(ShelfPoint(w), w.Item("Cup").Node.Parent);
        // A real change by finger, followed by 4 s, would be saved in a normal run. It has to
        // leave the file untouched here, through both the timed save and the quit.
        w.Carry(w.Item("Banana"), ShelfPoint(w).Position + new Vector3(0.1f, 0.3f, 0));
        w.StepSeconds(4);
        w.Relaunch();

        // Compared byte by byte, so even a rewrite with other contents of the same meaning is
        // caught.
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Same(ShelfPoint(w), w.Item("Cup").Node.Parent);
    }

    [Fact]
    public void Start_the_world_again_waits_for_the_grown_up_then_forgets_every_scene()
    {
        using var w = new KeptWorld("House");
        CupOntoShelf(w);
        w.Keeper.Save();
        // An empty world is enough, since only the file's existence is checked. It stands for a
        // scene that is not loaded at the time.
        w.Host.World.Save("Shop", new JsonObject());

        w.Keeper.StartTheWorldAgain();
        w.Host.Step();
        var gate = w.First<GrownUpGate>();
        Assert.True(gate.IsOpen);
        // Asking alone must not delete anything; the file goes only after the gate's digits have
        // been entered.
        Assert.True(File.Exists(w.Host.World.FileFor("Shop")));
        // Loops over a copy, so the entries do not disturb the loop should the gate change what it
        // asks for.
        foreach (var d in gate.Asked.ToArray()) gate.Digit(d);
        w.StepSeconds(0.5f);

        Assert.NotSame(ShelfPoint(w), w.Item("Cup").Node.Parent);
        Assert.False(File.Exists(w.Host.World.FileFor("Shop")));
        // The bool is turned into 1 or 0 for the comparison: the game must not stay paused once
        // the gate has been passed.
        Assert.Equal(0f, Game_level_menu_controller.check_pause_is_true ? 1f : 0f);
        // Quitting and launching once more shows that the old world is not written back after it
        // was forgotten.
        w.Relaunch();
        Assert.NotSame(ShelfPoint(w), w.Item("Cup").Node.Parent);
    }

    [Fact]
    public void Menus_have_nothing_to_keep_show_no_tidy_button_and_write_no_world()
    {
        using var w = new KeptWorld("LevelSelect");
        w.StepSeconds(1);
        Assert.False(w.Keeper.Keeps);
        Assert.False(w.Find("/Shell/World/TidyButton").ActiveSelf);
        // Takes the menu through a shutdown as well, so the folder check covers the moment of
        // quitting and not only the second of running.
        w.Relaunch();
        Assert.Empty(Directory.GetFiles(w.Dir, "world-*"));
    }
}
