using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// What play allocates once warm: the frames of a carry, the depth sort of a drop, whole gestures (take, carry,
/// let go, land, glide, sort) in every play scene, things dragged round a rolling ball, and the character bar opened
/// and closed by its button make nothing new.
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
        for (var round = 0; round < 3; round++)
            foreach (var thing in things) Gesture(world, thing, allocated: null);

        var allocated = new List<string>();
        foreach (var thing in things) Gesture(world, thing, allocated);
        Assert.True(allocated.Count == 0, $"{scene}: {string.Join("; ", allocated)}");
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

        for (var round = 0; round < 3; round++) Round(null);
        var allocated = new List<string>();
        Round(allocated);
        Assert.True(allocated.Count == 0, $"Playground by the ball: {string.Join("; ", allocated)}");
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

        // a tap on the bar's button, then the frames while the bar and the camera slide
        void Toggle(List<string>? allocated, string what)
        {
            var (min, size) = button.ScreenRect; // the button rides up with the open bar
            var at = min + size / 2;
            for (var f = 0; f < 60; f++)
            {
                if (f == 0) world.Host.QueueInput(InputEvent.Down(at.X, at.Y));
                else if (f == 1) world.Host.QueueInput(InputEvent.Up(at.X, at.Y));
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Host.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated != null && bytes != 0) allocated.Add($"{what} frame {f}: {bytes} B");
            }
        }

        var allocated = new List<string>();
        for (var round = 0; round < 5; round++)
        {
            var measured = round >= 3 ? allocated : null;
            Toggle(measured, $"opening {round}");
            Assert.True(bar.isCharacterPanelOpen, $"the bar did not open in round {round}");
            Toggle(measured, $"closing {round}");
            Assert.False(bar.isCharacterPanelOpen, $"the bar did not close in round {round}");
        }
        Assert.True(allocated.Count == 0, string.Join("; ", allocated));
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
        var before = GC.GetAllocatedBytesForCurrentThread();
        Carry(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        world.Host.QueueInput(InputEvent.Up(from.X, from.Y));
        world.Host.Step();
        world.StepSeconds(1);
        Assert.Null(ItemMover.selectedItem);

        var item = node.GetComponent<Interactable>()!;
        item.ChangeMySortingOrderAccordingToWorld();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) item.ChangeMySortingOrderAccordingToWorld();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
