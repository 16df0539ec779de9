using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// What play allocates once warm: the frames of a carry, the depth sort of a drop, and whole gestures (take, carry,
/// let go, land, glide, sort) in every play scene make nothing new.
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
