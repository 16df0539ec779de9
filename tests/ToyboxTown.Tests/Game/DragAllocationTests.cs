using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// What play allocates once warm: the frames of a carry, the depth sort of a drop, whole gestures (take, carry,
/// let go, land, glide, sort) in every play scene, things dragged round a rolling ball, the character bar opened
/// and closed by its button, a character taken off the open bar and put back, and doors, rides, the lift and machines tapped again and again make nothing new.
/// </summary>
public sealed class DragAllocationTests
{
    private const int CarryFrames = 45;
    private const int RestFrames = 45;

    [Theory]
    [InlineData("House", "Cup,Cookie,Apple,Bucket,Bottle,Banana,Teapot")]
    [InlineData("Shop", "Handbag,Shopping List,Shopping Bag,Balloon red,Balloon blue")]
    [InlineData("Station", "Phone,Notebook,Coin,Ball,Trophy")]
    [InlineData("Rooftop", "Watering Can,Lemonade,Kite,Beach Ball,Teddy")]
    [InlineData("FoodTruck", "Ketchup,Water Tank,Sausage 1,Firewood 1,Firewood 3")]
    [InlineData("Playground", "Ice Cream,Teddy,Yoyo,Kite,Lollipop")]
    public void Whole_gestures_allocate_nothing_once_warm(string scene, string names)
    {
        using var world = new SceneWorld(scene);
        var things = names.Split(',');
        AssertRoundsAllocateNothingOnceWarm(3, 1, allocated =>
        {
            foreach (var thing in things) Gesture(world, thing, allocated);
        }, $"{scene}: ");
    }

    [Fact]
    public void Dragging_things_round_the_rolling_beach_ball_allocates_nothing_once_warm()
    {
        using var world = new SceneWorld("Playground");
        var ball = world.Find("Beach Ball");
        var body = ball.GetComponent<RigidBody>()!;
        // the kite and the lollipop lie on the ground on either side of the ball (the yoyo's side is its right),
        // and are carried round and over it
        var ground = world.Find("Lollipop").Position.Y;
        world.Find("Kite").Position = new Vector3(ball.Position.X + 3.4f, ground, 0);
        world.Find("Lollipop").Position = new Vector3(ball.Position.X - 1.8f, ground, 0);
        void Round(List<string>? allocated)
        {
            foreach (var (thing, push) in new[] { ("Kite", 2.5f), ("Lollipop", -2.5f) })
            {
                body.velocity = new Vector2(push, 1.5f); // rolling towards the thing as it is taken
                Gesture(world, thing, allocated);
            }
        }

        AssertRoundsAllocateNothingOnceWarm(3, 1, Round, "Playground by the ball: ");
        Assert.InRange(ball.Position.X, world.Find("Lollipop").Position.X - 3, world.Find("Kite").Position.X + 3);
    }

    [Fact]
    public void Opening_and_closing_the_character_bar_by_its_button_allocate_nothing_once_warm()
    {
        using var world = new SceneWorld("House");
        var bar = CharacterBarController.instance!;
        var button = bar.characterPanelTransform!.GetComponent<Button>()!;
        world.StepSeconds(2.5f); // the bar's first close and its silence are over
        Assert.False(bar.isCharacterPanelOpen);

        // a tap on the bar's button (it rides up with the open bar), then the frames while the bar and the camera slide
        void Toggle(List<string>? allocated, string what) => TapButton(world, button, 60, allocated, what);

        var round = 0;
        void Round(List<string>? allocated)
        {
            Toggle(allocated, $"opening {round}");
            Assert.True(bar.isCharacterPanelOpen, $"the bar did not open in round {round}");
            Toggle(allocated, $"closing {round}");
            Assert.False(bar.isCharacterPanelOpen, $"the bar did not close in round {round}");
            round++;
        }

        AssertRoundsAllocateNothingOnceWarm(3, 2, Round);
    }

    [Fact]
    public void Taking_a_character_off_the_open_bar_and_letting_go_over_it_again_and_again_allocates_nothing_once_warm()
    {
        using var world = new SceneWorld("House");
        var bar = CharacterBarController.instance!;
        world.StepSeconds(2.5f); // the bar's first close is over
        bar.characterPanelTransform!.GetComponent<Button>()!.Click();
        world.StepSeconds(1.5f);
        Assert.True(bar.isCharacterPanelOpen);
        var point = bar.arrayOfStandingPoints[0];
        var character = point.GetChild(0);
        var at = world.ScreenOf(character.GetComponent<Collider>()!.bounds.center with { Z = 0 });

        // each tap takes the character off her point (she speaks) and, let go over the bar, puts her back on it:
        // her path and those below her change twice a tap
        var tap = 0;
        void TapAndCheck(List<string>? allocated)
        {
            Tap(world, at, 60, allocated, $"tap {tap++}", pressed: () => Assert.Same(character, ItemMover.selectedItem));
            Assert.Same(point, character.Parent);
        }

        AssertRoundsAllocateNothingOnceWarm(4, 4, TapAndCheck);
    }

    [Fact]
    public void Opening_and_closing_the_settings_popup_by_its_buttons_allocate_nothing_once_warm()
    {
        using var world = new SceneWorld("House");
        world.StepSeconds(2.5f); // the settings button is locked until the character bar's first close
        void Press(string button, List<string>? allocated, string what) => TapButton(world,
            world.Host.Scenes.AllLiveNodes().First(n => n.Name == button && n.ActiveInHierarchy).GetComponent<UiElement>()!,
            45, allocated, what);

        var round = 0;
        void Round(List<string>? allocated)
        {
            Press("SettingsButton", allocated, $"opening {round}");
            Assert.True(SettingPopup2.checksetingisopem, $"the popup did not open in round {round}");
            Press("CloseButton", allocated, $"closing {round}");
            Assert.False(GameManager.Instance.ForUI, $"the popup did not close in round {round}");
            round++;
        }

        AssertRoundsAllocateNothingOnceWarm(3, 2, Round);
    }

    [Theory]
    [InlineData("Station", "Locker 1")]
    [InlineData("Station", "Locker 3")]
    [InlineData("Station", "Cell 1")]
    [InlineData("Station", "Lift")]
    [InlineData("Rooftop", "Lift")]
    [InlineData("Rooftop", "Surprise Box")]
    [InlineData("House", "Radio")]
    [InlineData("House", "Toy Car")]
    [InlineData("House", "Cat")]
    public void Tapping_doors_rides_the_lift_and_machines_again_and_again_allocates_nothing_once_warm(string scene, string thing)
    {
        using var world = new SceneWorld(scene);
        world.StepSeconds(40); // what a scene makes once in its first half minute is not what a tap makes
        // the world is saved (a snapshot of every thing in it) 3 s after a finger lifts: a file write, not the tap's
        if (WorldKeeper.instance is { } keeper) keeper.saveDelay = float.PositiveInfinity;
        var collider = world.Find(thing).GetComponentsInChildren<Collider>(true)[0];
        // a tap on the thing, then long enough for a ride of the swings to end
        var tap = 0;
        void TapTheThing(List<string>? allocated)
        {
            var at = collider.bounds.center with { Z = 0 };
            world.Look(at.X);
            Tap(world, world.ScreenOf(at), 360, allocated, $"tap {tap++}");
        }

        AssertRoundsAllocateNothingOnceWarm(4, 4, TapTheThing, $"{scene}, {thing}: ");
    }

    // Looks at the thing, takes it by the middle of its picture, carries it round a loop, lets go where it was taken and rests
    // while it lands, glides and is sorted. Notes each frame that allocated, by the thing and the frame's place in
    // the gesture.
    private static void Gesture(SceneWorld world, string thing, List<string>? allocated)
    {
        var node = world.Find(thing);
        world.Look(world.Middle(thing).X);
        var from = world.ScreenOf(world.Middle(thing));
        for (var f = 0; f < CarryFrames + RestFrames; f++)
        {
            if (f == 0) world.Host.QueueInput(InputEvent.Down(from.X, from.Y));
            else if (f < CarryFrames)
            {
                var t = f / (float)CarryFrames * MathF.Tau;
                var at = from + new Vector2(MathF.Sin(t) * 300, (1 - MathF.Cos(t)) * 120);
                world.Host.QueueInput(InputEvent.Move(at.X, at.Y));
            }
            else if (f == CarryFrames) world.Host.QueueInput(InputEvent.Up(from.X, from.Y));
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated != null && bytes != 0) allocated.Add($"{thing} frame {f}: {bytes} B");
            if (f == 0)
                Assert.True(ItemMover.selectedItem == node,
                    $"{thing} was not taken by a press on its middle (taken: {ItemMover.selectedItem?.Path ?? "nothing"})");
        }
        Assert.Null(ItemMover.selectedItem);
    }

    [Theory]
    [InlineData("Cup")]
    [InlineData("Teapot")]
    public void Carrying_a_thing_about_and_sorting_it_into_the_world_allocate_nothing_once_warm(string thing)
    {
        using var world = new SceneWorld("House");
        var node = world.Find(thing);
        var from = world.ScreenOf(world.Middle(thing));
        world.Host.QueueInput(InputEvent.Down(from.X, from.Y));
        world.Host.Step();
        Assert.Same(node, ItemMover.selectedItem);

        void Carry(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                var t = f / 60f * MathF.Tau;
                var at = from + new Vector2(MathF.Sin(t) * 300, (1 - MathF.Cos(t)) * 120);
                world.Host.QueueInput(InputEvent.Move(at.X, at.Y));
                world.Host.Step();
            }
        }
        Carry(300);
        Assert.Equal(0, SteadyAllocation.Bytes(() => Carry(120)));

        world.Host.QueueInput(InputEvent.Up(from.X, from.Y));
        world.Host.Step();
        world.StepSeconds(1);
        Assert.Null(ItemMover.selectedItem);

        var item = node.GetComponent<Interactable>()!;
        item.ChangeMySortingOrderAccordingToWorld();
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 20; i++) item.ChangeMySortingOrderAccordingToWorld();
        }));
    }

    /// <summary>
    /// Runs <paramref name="warm"/> rounds, then <paramref name="measured"/> rounds that note each frame that
    /// allocated (measured again while they note something), and fails with what the last measured rounds noted.
    /// </summary>
    private static void AssertRoundsAllocateNothingOnceWarm(int warm, int measured, Action<List<string>?> round,
        string what = "")
    {
        for (var i = 0; i < warm; i++) round(null);
        var allocated = SteadyAllocation.Frames(noted =>
        {
            for (var i = 0; i < measured; i++) round(noted);
        });
        Assert.True(allocated.Count == 0, what + string.Join("; ", allocated));
    }

    /// <summary>A tap at the middle of a UI element, then its frames; what any frame allocates goes to the list.</summary>
    private static void TapButton(SceneWorld world, UiElement button, int frames, List<string>? allocated, string what)
    {
        var (min, size) = button.ScreenRect;
        Tap(world, min + size / 2, frames, allocated, what);
    }

    /// <summary>
    /// A tap at a screen point, then its frames; what any frame allocates goes to the list. <paramref name="pressed"/>
    /// checks the press frame.
    /// </summary>
    private static void Tap(SceneWorld world, Vector2 at, int frames, List<string>? allocated, string what, Action? pressed = null)
    {
        for (var f = 0; f < frames; f++)
        {
            if (f == 0) world.Host.QueueInput(InputEvent.Down(at.X, at.Y));
            else if (f == 1) world.Host.QueueInput(InputEvent.Up(at.X, at.Y));
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated != null && bytes != 0) allocated.Add($"{what} frame {f}: {bytes} B");
            if (f == 0) pressed?.Invoke();
        }
    }
}
