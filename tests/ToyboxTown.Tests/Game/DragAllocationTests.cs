using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>What play allocates once warm, in the House: the frames of a carry and the depth sort of a drop make nothing new.</summary>
public sealed class DragAllocationTests
{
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
