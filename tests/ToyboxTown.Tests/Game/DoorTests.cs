/*
 * Checks three kinds of door by building a small scene, acting on it and reading back nodes, clips
 * and static flags: a door shown by two pictures that leads to another scene, a sliding cell gate
 * that locks a bench, and a door that fades. DoorWorld and CellWorld build the first two inside a
 * PlayFixture callback and keep the nodes their tests look at, while the fading door is built in
 * its own test. Tests act through taps, presses and clicks, and StepSeconds carries the timed
 * moves and loads forward between assertions.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// Every test builds its own world and disposes it, so sound counts start afresh each time but
/// include whatever plays while the scene starts.
/// </summary>
public sealed class DoorTests
{
    private static readonly Vector3 DoorAt = new(-4, 0, 0);

    private sealed class DoorWorld : IDisposable
    {
        public readonly PlayFixture F;
        public DoorScripts Door = null!;
        public Node Shut = null!, Open = null!;
        public Button Next = null!;
        public Animator Curtain = null!;

        public DoorWorld(string nextScene = "Rooftop")
        {
            // The callback runs while F is still being constructed, so it must use its own f and
            // not the field. It fills the other fields before the constructor returns, which lets
            // tests read them at once.
            F = new PlayFixture(build: (s, f) =>
            {
                f.Sound.buttonClick = f.Clip("click");
                Shut = Picture(s, f, "Door Shut", DoorAt);
                Open = Picture(s, f, "Door Open", DoorAt);
                var canvas = s.CreateNode("Canvas");
                canvas.AddComponent<Canvas>();
                var next = s.CreateNode("Next", canvas);
                Next = next.AddComponent<Button>();
                // The fields are set in the configuring callback because the door needs them from
                // its start: the closing clip is already counted once before any tap.
                Door = s.CreateNode("Door").AddComponent<DoorScripts>(d =>
                {
                    d.openDoor = Open;
                    d.closeDoor = Shut;
                    d.nextButton = Next;
                    d.nextSceneName = nextScene;
                    d.openingSound = f.Clip("door_open");
                    d.closingSound = f.Clip("door_close");
                });
                Curtain = ElevatorTests.CurtainIn(s);
            });
            F.Host.Scenes.Catalog = new ShellCatalog(ShellWorld.BuildOrder, new HashSet<string>());
            // Only Rooftop is registered here, which gives the leaving test a scene to land in.
            // The failing test names Shop, which gets no such registration, so Fixture stays
            // current.
            F.Host.Scenes.Register("Rooftop", s => s.CreateNode("Roof"));
        }

        /// <summary>
        /// Both pictures are placed at the same point with the same scale, so one tap position
        /// serves the door whether it is open or shut.
        /// </summary>
        private static Node Picture(Scene s, PlayFixture f, string name, Vector3 at)
        {
            var n = s.CreateNode(name);
            n.LocalPosition = at;
            n.LocalScale = new Vector3(2, 3, 1);
            n.AddComponent<SpriteView>(v => v.sprite = f.Host.Sprites.Get("square"));
            return n;
        }

        public void Tap(Vector3 at) => F.Tap(at);

        public int Heard(string clip) => F.Heard(clip);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_door_starts_shut_with_its_closing_sound_and_taps_on_its_picture_open_and_shut_it_with_the_next_button()
    {
        using var w = new DoorWorld();
        // The tuples read shut picture, open picture, next button; exactly one picture shows at a
        // time, and the button goes with the open one.
        Assert.Equal((true, false, false), (w.Shut.ActiveSelf, w.Open.ActiveSelf, w.Next.Node.ActiveSelf));
        Assert.Equal(1, w.Heard("door_close"));

        // This tap lands 8 units to the right of the door's centre, so it shows that a tap
        // elsewhere leaves the door shut.
        w.Tap(new Vector3(4, 0, 0));
        Assert.True(w.Shut.ActiveSelf);
        w.Tap(DoorAt);
        Assert.Equal((false, true, true), (w.Shut.ActiveSelf, w.Open.ActiveSelf, w.Next.Node.ActiveSelf));
        Assert.Equal(1, w.Heard("door_open"));

        GameManager.Instance.ForUI = true;
        w.Tap(DoorAt);
        Assert.True(w.Open.ActiveSelf);
        GameManager.Instance.ForUI = false;
        w.Tap(DoorAt);
        Assert.Equal((true, false, false), (w.Shut.ActiveSelf, w.Open.ActiveSelf, w.Next.Node.ActiveSelf));
        // One closing sound came from the start and one from this tap; the tap made under ForUI
        // added none.
        Assert.Equal(2, w.Heard("door_close"));
    }

    [Fact]
    public void The_next_button_pressed_twice_clicks_once_closes_the_curtain_and_loads_the_next_scene_two_seconds_later()
    {
        using var w = new DoorWorld();
        w.Tap(DoorAt);
        w.Next.Click();
        w.Next.Click();
        Assert.Equal(1, w.Heard("click"));
        Assert.Equal("curtain_close", w.Curtain.CurrentState);
        w.Tap(DoorAt); // the door no longer answers once the child is leaving
        Assert.True(w.Open.ActiveSelf);
        // The two waits bracket the delay: at 1.9 s the old scene is still current, and at 2.1 s
        // the new one has replaced it.
        w.F.StepSeconds(1.9f);
        Assert.Equal("Fixture", w.F.Host.Scenes.Current!.Name);
        w.F.StepSeconds(0.2f);
        Assert.Equal("Rooftop", w.F.Host.Scenes.Current!.Name);
    }

    [Fact]
    public void A_door_to_a_scene_that_cannot_be_loaded_opens_the_curtain_again_and_keeps_working()
    {
        using var w = new DoorWorld(nextScene: "Shop");
        w.Tap(DoorAt);
        w.Next.Click();
        w.F.StepSeconds(2.2f);
        Assert.Equal("Fixture", w.F.Host.Scenes.Current!.Name);
        Assert.Equal("curtain_open", w.Curtain.CurrentState);
        // With stop false again the button answers a second time, which the click count of 2
        // confirms; had it stayed locked, the count would be 1.
        Assert.False(w.Door.stop);
        w.Next.Click();
        Assert.Equal(2, w.Heard("click"));
    }

    // ---- the cell ------------------------------------------------------------------------------------------------

    private static readonly Vector3 CellAt = new(3, 0, 0);

    private sealed class CellWorld : IDisposable
    {
        public readonly PlayFixture F;
        public CellDoorHandler Cell = null!;
        public Node Gate = null!, Green = null!, Red = null!;
        public Interactable Toy = null!;
        public Collider Bench = null!;

        public CellWorld(bool startsOpen)
        {
            F = new PlayFixture(build: (s, f) =>
            {
                var room = s.CreateNode("Cell");
                room.LocalPosition = CellAt;
                Gate = s.CreateNode("Gate", room);
                var area = f.Area("Bench", new Vector3(0, -1, 0), new Vector2(2, 1), new[] { Vector3.Zero }, parent: room);
                Bench = area.GetComponent<Collider>()!;
                Toy = f.Item("Toy", Vector3.Zero, order: 21, parent: area.arrayOfPoints[0]);
                // Set by hand because no drag puts the toy on the bench; a thing carried into an
                // area ends up with this flag true.
                Toy.ChildOfPAO = true;
                // The two tap zones overlap where the gate stands, as they do in a real cell.
                var open = Zone(s, "Open Zone", room);
                var shut = Zone(s, "Shut Zone", room);
                Green = s.CreateNode("Green", room);
                Red = s.CreateNode("Red", room);
                // The lights begin as green on and red off, so a shut cell showing red alone
                // proves that the handler switched both.
                Red.SetActive(false);
                Cell = room.AddComponent<CellDoorHandler>(c =>
                {
                    c.OpenState = open;
                    c.CloseState = shut;
                    c.AreaToEffect = new[] { Bench };
                    c.Gate = Gate;
                    c.GreenLight = Green;
                    c.Redight = Red;
                    c.isOpen = startsOpen;
                    c.OpenSound = f.Clip("gate_open");
                    c.CloseSound = f.Clip("gate_close");
                });
            });
        }

        /// <summary>
        /// Neither zone is moved from the room's origin, so both cover x 1 to 5 and y -2 to 2 in
        /// the world, and a tap at CellAt falls inside both.
        /// </summary>
        private static Collider Zone(Scene s, string name, Node parent) =>
            s.CreateNode(name, parent).AddComponent<BoxCollider>(b => b.size = new Vector2(4, 4));

        public void Tap() => F.Tap(CellAt);

        public int Heard(string clip) => F.Heard(clip);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_cell_that_starts_shut_is_silent_locks_its_bench_and_lights_red_once_the_gate_has_slid_home()
    {
        using var w = new CellWorld(startsOpen: false);
        Assert.Equal(0, w.Heard("gate_open") + w.Heard("gate_close"));
        // The lock takes hold at once, before the gate has finished sliding; only the red light
        // waits for the end of the move.
        Assert.False(w.Toy.isAllowToDrag);
        Assert.False(w.Bench.enabled);
        Assert.False(w.Red.ActiveSelf);
        w.F.StepSeconds(0.5f);
        // The position is local to the room: the gate is created at 0 and slides to 1.55 when
        // shut, or to -1.37 when open.
        Assert.Equal(1.55f, w.Gate.LocalPosition.X, 3);
        Assert.True(w.Red.ActiveSelf);
        Assert.False(w.Green.ActiveSelf);
        Assert.False(w.Cell.working);
    }

    [Fact]
    public void A_tap_opens_the_shut_cell_and_frees_the_toy_only_when_the_gate_is_fully_open_ignoring_taps_meanwhile()
    {
        using var w = new CellWorld(startsOpen: false);
        // Lets the starting slide finish first, since a moving gate ignores taps.
        w.F.StepSeconds(0.6f);
        w.F.Press(CellAt);
        Assert.True(CameraController.stop && ItemMover.stop);
        Assert.Equal(1, w.Heard("gate_open"));
        Assert.False(w.Red.ActiveSelf);
        w.F.Release();
        Assert.False(CameraController.stop || ItemMover.stop); // a release during the move still frees them

        w.Tap(); // the gate is still moving
        w.F.StepSeconds(0.2f);
        Assert.False(w.Toy.isAllowToDrag);
        Assert.Equal(0, w.Heard("gate_close"));
        w.F.StepSeconds(0.3f);
        // The gate reaching its open position also proves that the tap made during the move did
        // not turn it back.
        Assert.Equal(-1.37f, w.Gate.LocalPosition.X, 3);
        Assert.True(w.Toy.isAllowToDrag);
        Assert.True(w.Bench.enabled);
        Assert.True(w.Green.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_open_cell_shuts_it_and_does_not_open_it_again_where_the_zones_overlap()
    {
        using var w = new CellWorld(startsOpen: true);
        Assert.Equal(1, w.Heard("gate_open"));
        w.F.StepSeconds(0.6f);
        Assert.True(w.Toy.isAllowToDrag);

        w.Tap();
        Assert.False(w.Toy.isAllowToDrag);
        Assert.Equal(0, w.Heard("gate_close")); // the first shutting is silent
        w.F.StepSeconds(0.6f);
        Assert.Equal(1.55f, w.Gate.LocalPosition.X, 3);
        Assert.True(w.Red.ActiveSelf);
        // The count is still the one from the start, so the tap that shut the gate did not also
        // count as an opening tap.
        Assert.Equal(1, w.Heard("gate_open"));

        // This tap opens the cell and the next one shuts it for the second time, which is the
        // first shutting to be heard.
        w.Tap();
        w.F.StepSeconds(0.6f);
        w.Tap();
        Assert.Equal(1, w.Heard("gate_close"));
    }

    [Fact]
    public void A_cell_ignores_a_press_while_something_is_dragged_or_the_pointer_is_owned_elsewhere()
    {
        using var w = new CellWorld(startsOpen: false);
        w.F.StepSeconds(0.6f);
        // Each setter raises one flag for a single tap and lowers it again, so the two flags are
        // tested separately.
        foreach (var set in new Action<bool>[] { v => GameManager.Instance.ForUI = v, v => GameManager.Instance.ForMiniGame = v })
        {
            set(true);
            w.Tap();
            set(false);
        }
        ItemMover.selectedItem = w.Toy.Node;
        w.Tap();
        // Cleared by hand because selectedItem is static and would otherwise still name the toy
        // after this tap.
        ItemMover.selectedItem = null;
        Assert.Equal(0, w.Heard("gate_open"));
        Assert.True(w.Red.ActiveSelf);
    }

    // ---- the fading door -------------------------------------------------------------------------------------------

    [Fact]
    public void A_fading_door_vanishes_on_one_tap_comes_back_on_the_next_and_ignores_taps_while_the_game_is_paused()
    {
        Node door = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            ShellWorld.SoundController(s);
            door = s.CreateNode("Door");
            door.LocalScale = new Vector3(2, 3, 1);
            door.AddComponent<SpriteView>(v => v.sprite = fx.Host.Sprites.Get("square"));
            door.AddComponent<BoxCollider>();
            door.AddComponent<Door_Fade_Effect>();
        });
        var view = door.GetComponent<SpriteView>()!;
        f.Press(Vector3.Zero);
        f.Release();
        Assert.Equal(0f, view.color.a);
        Game_level_menu_controller.check_pause_is_true = true;
        f.Press(Vector3.Zero);
        f.Release();
        Assert.Equal(0f, view.color.a);
        Game_level_menu_controller.check_pause_is_true = false;
        // The door is fully transparent here yet still takes the tap, so its fading must not
        // switch off what receives taps.
        f.Press(Vector3.Zero);
        f.Release();
        Assert.Equal(1f, view.color.a);
        // Three taps but two plays: the tap made during the pause is silent as well as without
        // effect.
        Assert.Equal(2, f.Host.Audio.Probe.Count(e => e.Clip == "slot40" && e.Event == "play"));
    }
}
