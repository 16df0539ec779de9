/*
 * Plays the real House scene in a headless host and checks how its objects answer a tap, by the
 * clips in the audio probe and by where nodes end up. Each test opens its own HouseWorld and finds
 * nodes by name. Before touching, LookBeside moves the camera, since a point must be on screen and
 * clear of the character bar's button to be pressed. Tap then lets the answer run out before
 * results are read, while the gift test steps by single frames to see the middle of its hop.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>Everything in the House answers a child's tap: a sound of its own kind, and for some a little show.</summary>
public sealed class HouseSoundTests
{
    [Fact]
    public void Every_thing_that_can_be_picked_up_or_tapped_has_a_sound()
    {
        using var w = new HouseWorld();
        var nodes = w.Host.Scenes.Current!.AllNodes().ToList();
        // Paths are gathered instead of asserted one by one, so a failure lists all the silent
        // nodes at once.
        var silent = new List<string>();
        foreach (var node in nodes)
        {
            var item = node.GetComponent<Interactable>();
            var reaction = node.GetComponent<TapReaction>();
            var motion = node.GetComponent<TapMotion>();
            if (item == null && reaction == null && motion == null) continue;
            // Characters answer with their own voices and faces.
            if (node.Tag == "Character") continue;
            // One clip from any of the three components is enough. A missing component gives null,
            // which is filtered out, and missing picture sounds count as an empty list.
            var sounds = new[] { item?.tappingSound, reaction?.tapSound, motion?.tapSound }
                .Concat(reaction?.pictureSounds ?? []).Where(c => c != null);
            if (!sounds.Any()) silent.Add(node.Path);
        }
        Assert.Empty(silent);
        // These props need a TapReaction in particular, not just some sound. Single also fails if
        // a name is missing from the scene or used twice.
        foreach (var prop in new[] { "Stove", "Wall Picture", "Landscape Picture", "Round Picture", "Chair", "Chair 2", "Table", "Sofa", "Bin" })
            Assert.True(nodes.Single(n => n.Name == prop).GetComponent<TapReaction>() != null, $"{prop} does not react to a tap");
    }

    [Theory]
    [InlineData("Cat", "cat_meow")]
    [InlineData("Dog", "dog_bark")]
    [InlineData("Gift", "gift_open")]
    [InlineData("Toy Car", "car_drive")]
    [InlineData("Radio", "radio_tune")]
    [InlineData("Stove", "oven_ding")]
    [InlineData("Exit Door", "door_open")]
    [InlineData("Wall Picture", "picture_boing")]
    [InlineData("Round Picture", "picture_boing")]
    [InlineData("Sofa", "cushion_puff")]
    [InlineData("Bin", "bin_swallow")]
    [InlineData("Lamp", "lamp_click")]
    public void A_tap_is_answered_with_the_sound_of_its_kind(string name, string clip)
    {
        using var w = new HouseWorld();
        var thing = w.Host.Scenes.Current!.AllNodes().Single(n => n.Name == name);
        var middle = Picture(thing).center with { Z = 0 };
        LookBeside(w, middle.X);
        Tap(w, middle);
        // Contains leaves room for other sounds during the same tap; only the expected clip has to
        // be among them.
        Assert.Contains(w.Host.Audio.Probe, e => e.Clip == clip);
    }

    [Fact]
    public void A_tapped_toy_car_drives_off_a_little_and_stays_on_the_floor_but_a_dragged_one_does_not()
    {
        using var w = new HouseWorld();
        var car = w.Item("Toy Car");
        LookBeside(w, car.Node.Position.X);
        var start = car.Node.Position;
        Tap(w, HouseWorld.Middle(car));
        // The drive goes left, so the start minus the new X is positive: between 1 and 2 units.
        Assert.InRange(start.X - car.Node.Position.X, 1f, 2f);
        Assert.Equal(start.Y, car.Node.Position.Y, 3);
        Assert.Equal("Default", car.GetComponentsInChildren<SpriteView>()[0].sortingLayer);

        // Taken after the first drive, so the drag is measured from where the car now stands.
        // Dragged 2 units right, it must still be there after the 1.2 seconds in which a tap would
        // have driven it at least 1 unit back.
        var before = car.Node.Position;
        w.Press(w.ScreenOf(HouseWorld.Middle(car)));
        w.DragTo(w.ScreenOf(HouseWorld.Middle(car) + new Vector3(2, 0.3f, 0)));
        w.Release();
        w.StepSeconds(1.2f);
        Assert.Equal(before.X + 2, car.Node.Position.X, 1);
    }

    [Fact]
    public void The_gift_hops_and_lands_where_it_stood()
    {
        using var w = new HouseWorld();
        var gift = w.Item("Gift");
        var look = gift.Node.Children.Single(c => c.Name == "Look");
        var rest = look.LocalPosition;
        LookBeside(w, gift.Node.Position.X);
        // Tap is not used here because it would step through the whole hop, and the highest point
        // could no longer be seen.
        w.Press(w.ScreenOf(HouseWorld.Middle(gift)));
        w.Release();
        var highest = rest.Y;
        for (var i = 0; i < 40; i++)
        {
            w.Host.Step();
            highest = MathF.Max(highest, look.LocalPosition.Y);
        }
        Assert.True(highest > rest.Y + 0.2f, "the gift hopped");
        // The comparison has no tolerance, so the hop has to end by restoring the exact rest
        // position.
        Assert.Equal(rest, look.LocalPosition);
    }

    /// <summary>Brings a point into view left of the middle, away from the character bar's button below the middle.</summary>
    private static void LookBeside(HouseWorld w, float x) => w.Look(Math.Clamp(x + 4, -17.8f, 17.8f));

    /// <summary>
    /// The wait of 1.2 seconds is about 72 frames, and the checks after a tap rely on the movement
    /// being over by then.
    /// </summary>
    private static void Tap(HouseWorld w, Vector3 at)
    {
        w.Press(w.ScreenOf(at));
        w.Release();
        w.StepSeconds(1.2f);
    }

    /// <summary>
    /// Joins the bounds of the node's sprite views into one box. Views without a sprite are left
    /// out, and a node with no picture at all makes Min throw, which fails the test.
    /// </summary>
    private static Bounds Picture(Node node)
    {
        var views = node.GetComponentsInChildren<SpriteView>().Where(v => v.sprite != null).Select(v => v.bounds).ToList();
        return Bounds.FromMinMax(new Vector2(views.Min(b => b.min.X), views.Min(b => b.min.Y)),
            new Vector2(views.Max(b => b.max.X), views.Max(b => b.max.Y)), 0);
    }
}
