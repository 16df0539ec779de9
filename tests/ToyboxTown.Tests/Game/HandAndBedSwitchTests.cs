/*
 * Checks two switches that turn colliders on and off: one for the hands of characters in and out
 * of the character bar, one for a bed. Each test builds a small world in the fixture's build
 * callback, which fills the locals declared above it, then steps frames and reads the colliders'
 * enabled flags. The hand test runs as one sequence, where each carry starts from the state the
 * last one left.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class HandAndBedSwitchTests
{
    [Fact]
    public void Hands_take_things_only_during_a_hold_and_only_out_of_the_bar_and_a_seated_character_still_takes_a_cup()
    {
        CharacterKit.Bar bar = null!;
        CharacterManager boy = null!;
        PlacingObjectData chair = null!;
        Interactable cup = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            fx.Ground("Floor", -3, width: 30);
            // Two standing points but a character on point 0 alone, so the switcher must report
            // its_in_bar1 true and its_in_bar2 false.
            bar = fx.BarWith(points: 2, characterOn: new[] { 0 });
            chair = fx.Seat("Chair", new Vector3(0, -1, 0));
            boy = fx.Character("Boy", new Vector3(-6, -3, 0), configure: c =>
            {
                c.isInCharacterBar = false;
                c.arrayOfAreasToCollideWith = new[] { chair.GetComponent<Collider>()! };
            });
            cup = fx.Item("Cup", new Vector3(6, -3, 0));
            var waiting = bar.Characters[0];
            s.CreateNode("Hands").AddComponent<character_pickup_fall_inbar>(h =>
            {
                h.lefthand1 = waiting.HandCollider(0);
                h.righthand1 = waiting.HandCollider(1);
                h.ch1 = bar.Points[0];
                h.lefthand2 = boy.HandCollider(0);
                h.righthand2 = boy.HandCollider(1);
                h.ch2 = bar.Points[1];
            });
        });
        var switcher = f.Scene.AllNodes().Single(n => n.Name == "Hands").GetComponent<character_pickup_fall_inbar>()!;
        // The cup accepts just the boy's hand 0, so it can end up in no other hand.
        cup.arrayOfAreasToCollideWith = new[] { boy.HandCollider(0) };
        var inBar = bar.Characters[0];

        // Nothing lies under this point, which shows that the hold itself turns the free boy's
        // hands on, with no item picked up.
        f.Press(new Vector3(8, 3, 0)); // a hold on nothing
        Assert.True(switcher.its_in_bar1 && !switcher.its_in_bar2);
        Assert.False(inBar.HandCollider(0).enabled || inBar.HandCollider(1).enabled);
        Assert.True(boy.HandCollider(0).enabled && boy.HandCollider(1).enabled);
        f.Release();
        Assert.False(boy.HandCollider(0).enabled || boy.HandCollider(1).enabled);
        // Lets the release settle before the next press, since a drop is resolved 0.05 s after
        // letting go.
        f.StepSeconds(0.1f);

        f.Carry(new Vector3(-6, -2, 0), new Vector3(0, 0, 0));
        Assert.Same(chair.arrayOfPoints[0], boy.Node.Parent);
        Assert.False(boy.HandCollider(0).enabled); // seated, its hands are off

        // The hold turns them on, and they stay on until the drop has been resolved, 0.05 s after the release.
        f.Carry(new Vector3(6, -3, 0), boy.arrayOfHands[0]!.Position);
        Assert.Same(cup.Node, boy.Held(0));
        Assert.Equal("holding", boy.GetComponent<Animator>()!.CurrentState);
        Assert.False(boy.HandCollider(0).enabled);
    }

    [Fact]
    public void A_bed_switches_its_collider_off_while_someone_lies_in_it_and_on_once_it_is_empty()
    {
        PlacingObjectData bed = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            bed = fx.Area("Bed", Vector3.Zero, new Vector2(3, 1), new[] { new Vector3(0, 0.3f, 0) });
            bed.Node.AddComponent<HandlingBedIssue>(b => b.myChild = bed.arrayOfPoints[0]);
        });
        var box = bed.GetComponent<BoxCollider>()!;
        // A bare node is enough: the bed goes by whether its point has a child, not by what the
        // child is.
        var sleeper = f.Scene.CreateNode("Sleeper", bed.arrayOfPoints[0]);
        f.Host.Step();
        Assert.False(box.enabled);
        // A second frame shows that the collider stays off while the point is taken, rather than
        // flipping each frame.
        f.Host.Step();
        Assert.False(box.enabled);
        sleeper.SetParent(null);
        f.Host.Step();
        Assert.True(box.enabled);
    }
}
