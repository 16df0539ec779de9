using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// What a finger on a character or a garment allocates once warm, in the House's bedroom with the bar open: the six
/// characters' mouths log every held frame, the boy's limbs swing and fall back at each change of direction, and a
/// dress from the wardrobe unfolds and follows the finger; none of it makes anything new.
/// </summary>
public sealed class CharacterAllocationTests
{
    private const float Wardrobe = 34.3f;

    public enum Held { BoySwungLeftAndRight, DressFromTheWardrobe }

    [Theory]
    [InlineData(Held.BoySwungLeftAndRight)]
    [InlineData(Held.DressFromTheWardrobe)]
    public void A_finger_holding_it_and_moving_it_about_allocates_nothing_once_warm(Held what)
    {
        using var world = new SceneWorld("House");
        world.StepSeconds(1); // the curtain opens
        world.Look(Wardrobe);
        world.Get<Button>("Bar Button").Click();
        world.StepSeconds(1);
        var boy = world.Find("Boy");
        boy.SetParent(null);
        boy.Position = new Vector3(34.8f, -3.9f, 0);
        boy.LocalScale = Vector3.One;
        boy.GetComponent<CharacterManager>()!.InteractedWith();
        world.StepSeconds(1);

        var thing = what == Held.BoySwungLeftAndRight ? boy : world.Find("Girl Dress 2");
        var grip = world.ScreenOf(what == Held.BoySwungLeftAndRight ? boy.Position + new Vector3(0, 1, 0) : thing.Position);
        world.Host.QueueInput(InputEvent.Down(grip.X, grip.Y));
        world.Host.Step();
        Assert.True(thing == ItemMover.selectedItem, $"the finger at {grip} holds {ItemMover.selectedItem?.Path ?? "nothing"}; the boy is at {boy.Position}, camera {world.Camera.Position}");

        var frame = 0;
        void Move(int frames)
        {
            for (var f = 0; f < frames; f++, frame++)
            {
                // Side to side about every 1.3 s: the swing changes direction and falls back again and again.
                var at = grip + new Vector2(300 * MathF.Sin(frame * 0.08f), what == Held.DressFromTheWardrobe ? -150 : 0);
                world.Host.QueueInput(InputEvent.Move(at.X, at.Y));
                world.Host.Step();
            }
        }
        Move(300);
        var lines = world.Host.Log.Lines.Count;
        Assert.Equal(0, SteadyAllocation.Bytes(() => Move(240)));
        Assert.Same(thing, ItemMover.selectedItem);
        // The held frames went on logging all along: six mouths a frame, and the boy's swing on top.
        Assert.True(world.Host.Log.Lines.Count - lines >= 6 * 240, $"{world.Host.Log.Lines.Count - lines} lines logged in 240 held frames");
    }

    [Fact]
    public void A_dress_taken_from_the_wardrobe_put_on_the_girl_and_the_one_handed_back_hung_up_again_allocates_nothing_once_warm()
    {
        using var world = new SceneWorld("House");
        world.StepSeconds(1); // the curtain opens
        world.Look(Wardrobe);
        world.Get<Button>("Bar Button").Click();
        world.StepSeconds(1);
        var girl = world.Get<CharacterManager>("Girl");
        world.CarryOutOfTheBar(girl, new Vector3(34.8f, -3.9f, 0));
        world.Get<Button>("Bar Button").Click(); // the bar closed again, so the girl's dress is the only one swapped
        world.StepSeconds(1);
        Assert.False(girl.isInCharacterBar, "the girl is out of the bar");
        var dress = world.Get<ClothAttacherObjects>("Girl Dress 2");
        var wardrobeRail = world.Find("Wardrobe Rail");
        var rail = wardrobeRail.GetComponent<Collider>()!.bounds.center with { Z = 0 };

        // One whole gesture each way: the dress onto the girl (the one she wore handed back, folded, to the floor),
        // then that one, picked up from the floor, hung up on the rail again.
        void Round()
        {
            var worn = girl.currentDressNumber;
            var held = dress.currentIndexHolding;
            world.Carry(Picture(dress), girl.Node.GetComponent<Collider>()!.bounds.center with { Z = 0 });
            // Checked without making anything on the way: a failing check's message is made only when it fails.
            if (girl.currentDressNumber != held || dress.currentIndexHolding != worn || dress.Node.Parent != null)
                Assert.Fail($"the girl wears {girl.currentDressNumber} (not {held}), the garment holds {dress.currentIndexHolding} (not {worn}), under {dress.Node.Parent?.Path ?? "nothing"}");
            world.Carry(Picture(dress), rail);
            if (!dress.ChildOfPAO || dress.Node.Parent?.Parent != wardrobeRail)
                Assert.Fail($"the dress should hang on the rail again; it is under {dress.Node.Parent?.Path ?? "nothing"}");
        }

        for (var warm = 0; warm < 3; warm++) Round();
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            Round();
            Round();
        }));
    }

    private static Vector3 Picture(Interactable thing) => thing.GetComponent<SpriteView>()!.bounds.center with { Z = 0 };
}
