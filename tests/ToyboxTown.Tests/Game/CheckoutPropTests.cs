/*
 * Tests the shop counter's props: a scanner that prices goods laid on it, a trolley rolled with
 * the finger, and a bag that drops paper pieces. Scanner and Trolley build a world, step it once
 * and return the fixture with the component. The caller then owns the fixture and disposes it
 * through a using variable. Goods are moved by setting their position, while the trolley and the
 * bag are driven by the pointer. A held trolley claims the pointer through two flags on
 * GameManager.Instance, and these must be cleared however the hold ends.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class CheckoutPropTests
{
    // ---- scanner -----------------------------------------------------------------------------------------------

    private static (PlayFixture, Scanner_working) Scanner(params string[] goods) => Scanner(false, goods);

    /// <summary>
    /// The trigger flag picks how a good is noticed, by overlap or by contact with a kinematic
    /// body. Both kinds of scanner must behave alike.
    /// </summary>
    private static (PlayFixture, Scanner_working) Scanner(bool trigger, params string[] goods)
    {
        Scanner_working scanner = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            var body = ShopParts.Prop(fx, "Scanner", Vector3.Zero);
            if (trigger) body.GetComponent<BoxCollider>()!.isTrigger = true;
            else body.AddComponent<RigidBody>(b => b.bodyType = BodyType.Kinematic);
            var light = ShopParts.Prop(fx, "Light", new Vector3(0, 0.6f, 0), 0.3f, parent: body);
            // The light is a child of the scanner, so a collider of its own could be touched by
            // goods in place of the scanner's.
            Component.Destroy(light.GetComponent<Collider>());
            // Starts fully transparent, so that any alpha seen later comes from the blink.
            light.GetComponent<SpriteView>()!.color = new Color(1, 0, 0, 0);
            var canvas = s.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var label = s.CreateNode("Price", canvas).AddComponent<TextLabel>(t => t.raycastTarget = false);
            scanner = body.AddComponent<Scanner_working>(sc =>
            {
                sc.text = label;
                sc.light_blink = light.GetComponent<SpriteView>();
                sc.beepSound = fx.Clip("beep");
            });
            // Goods wait five units to the left, one unit apart going down from y = 2, clear of
            // the scanner at the origin.
            for (var i = 0; i < goods.Length; i++) fx.Item(goods[i], new Vector3(-5, 2 - i, 0));
        });
        f.Host.Step();
        return (f, scanner);
    }

    /// <summary>
    /// Searches root nodes only and throws if no root has the name.
    /// </summary>
    private static Node Good(PlayFixture f, string name) => f.Host.Scenes.Current!.Roots.First(r => r.Name == name);

    /// <summary>
    /// Sets the position directly, without a drag, then runs two frames so that the enter or exit
    /// is noticed before the caller looks.
    /// </summary>
    private static void Lay(PlayFixture f, Node good, Vector3 at)
    {
        good.Position = at;
        f.Host.StepFrames(2);
    }

    [Theory]
    [InlineData(false)] // a solid scanner on a rigid body: contacts
    [InlineData(true)]  // a trigger scanner: overlaps
    public void Each_priced_good_shows_its_price_blinks_the_light_and_beeps_and_other_things_change_nothing(bool trigger)
    {
        var (f, scanner) = Scanner(trigger, "toy1", "toy2", "toy3", "toy4", "toy5", "apple");
        using var _ = f;
        // The apple goes first, while the label is still empty, so any price it caused would show.
        Lay(f, Good(f, "apple"), Vector3.Zero);
        Assert.Equal("", scanner.text!.text);
        Lay(f, Good(f, "apple"), new Vector3(-5, -5, 0));

        var expected = new[] { "$ 50", "$ 80", "$ 30", "$ 120", "$ 500" };
        for (var i = 0; i < 5; i++)
        {
            var good = Good(f, $"toy{i + 1}");
            Lay(f, good, Vector3.Zero);
            Assert.Equal(expected[i], scanner.text!.text);
            Assert.True(scanner.collide);
            // Each toy must leave before the next arrives, as a good laid on an occupied scanner
            // is not priced.
            Lay(f, good, new Vector3(-5, -3, 0));
            Assert.False(scanner.collide);
        }
        // Five beeps for six goods: one for each toy and none for the apple.
        Assert.Equal(5, ShopParts.Heard(f, "beep"));
        Assert.Equal(5, f.Host.Log.Lines.Count(l => l.Text == "toy enter"));
        Assert.Equal(5, f.Host.Log.Lines.Count(l => l.Text == "toy exit"));
    }

    [Fact]
    public void A_second_good_laid_on_while_the_first_is_there_waits_until_one_has_left()
    {
        var (f, scanner) = Scanner("toy1", "toy2");
        using var _ = f;
        Lay(f, Good(f, "toy1"), Vector3.Zero);
        f.StepSeconds(0.2f);
        Assert.True(scanner.light_blink!.color.a > 0.3f);
        Lay(f, Good(f, "toy2"), new Vector3(0.2f, 0, 0));
        Assert.Equal("$ 50", scanner.text!.text);
        Lay(f, Good(f, "toy1"), new Vector3(-5, -3, 0));
        // The second toy is taken off and laid on again, because its price comes with a fresh
        // enter on an empty scanner.
        Lay(f, Good(f, "toy2"), new Vector3(-5, -2, 0));
        Lay(f, Good(f, "toy2"), Vector3.Zero);
        Assert.Equal("$ 80", scanner.text.text);
        // The alpha was above 0.3 at about 0.2 s into the first blink. Here the second blink must
        // have run out completely.
        f.StepSeconds(0.7f);
        Assert.Equal(0f, scanner.light_blink.color.a, 3); // blinked on and off again
    }

    // ---- trolley -----------------------------------------------------------------------------------------------

    private const float LineY = -3.83f;

    private static (PlayFixture, trollymove) Trolley(Vector3 at)
    {
        trollymove trolley = null!;
        var f = new PlayFixture(backgroundWidth: 60, build: (s, fx) =>
        {
            // Needed for the slot25 sound that is expected when the trolley is taken hold of.
            ShellWorld.SoundController(s);
            var body = ShopParts.Prop(fx, "Trolley", at, 1.5f);
            trolley = body.AddComponent<trollymove>();
        });
        f.Host.Step();
        return (f, trolley);
    }

    [Fact]
    public void Held_it_owns_the_pointer_and_rolls_along_its_line_two_units_beside_the_finger_up_to_its_limits()
    {
        var (f, trolley) = Trolley(new Vector3(0, LineY, 0));
        using var _ = f;
        // Lets the end of the test show that ordinary items can be picked again once the trolley
        // is released.
        var loose = f.Item("Cup", new Vector3(3, 2, 0));
        f.Host.Step();
        f.Press(new Vector3(0, LineY, 0) + new Vector3(0.3f, 0, 0));
        Assert.True(GameManager.Instance.ForUI && GameManager.Instance.ForMiniGame);
        Assert.Equal(1, f.Host.Audio.Probe.Count(e => e.Clip == "slot25"));

        f.DragToScreen(new Vector2(1900, 600), 10); // far right and high above the line
        // Gives the trolley time to reach its limit. The finger's x is cut to 8.55, so the trolley
        // stops at 6.55, and the finger's height does not lift it off the line.
        f.StepSeconds(3);
        Assert.Equal(8.55f - 2, trolley.Node.Position.X, 2); // the finger's x is held to 8.55, the trolley keeps left of it
        Assert.Equal(LineY, trolley.Node.Position.Y, 3);

        f.Release();
        Assert.False(GameManager.Instance.ForUI || GameManager.Instance.ForMiniGame);
        f.Press(new Vector3(3, 2, 0));
        Assert.Same(loose.Node, ItemMover.selectedItem);
    }

    [Fact]
    public void A_finger_level_with_it_or_a_trolley_off_its_line_still_gives_a_place_on_the_line()
    {
        var (f, trolley) = Trolley(new Vector3(0, -2.5f, 0));
        using var _ = f;
        // The finger is exactly level with the trolley, so their height difference is zero.
        // Dividing by it would give a place that is not finite, which the check a few frames later
        // would catch.
        f.Press(new Vector3(0, -2.5f, 0));
        f.Host.StepFrames(3);
        Assert.True(Mathx.IsFinite(trolley.Node.Position));
        f.StepSeconds(2);
        Assert.Equal(LineY, trolley.Node.Position.Y, 3);
        // The finger is at x = 0 and the trolley ends two units to its right, whereas in the test
        // above it ends two units to the left.
        Assert.Equal(2f, trolley.Node.Position.X, 2);
        f.Release();
    }

    [Fact]
    public void A_trolley_that_goes_away_while_held_gives_the_pointer_back()
    {
        var (f, trolley) = Trolley(new Vector3(0, LineY, 0));
        using var _ = f;
        f.Press(new Vector3(0, LineY, 0));
        // There is no release here. Switching the node off must clear both flags itself, or they
        // would stay set with nothing left to clear them.
        trolley.Node.SetActive(false);
        Assert.False(GameManager.Instance.ForUI || GameManager.Instance.ForMiniGame);
    }

    // ---- bag ---------------------------------------------------------------------------------------------------

    [Fact]
    public void Every_tap_on_the_bag_drops_one_more_piece_at_its_point()
    {
        using var f = new PlayFixture(build: (s, fx) =>
        {
            // Created outside the scene, so it serves only as the pattern to copy, and the pieces
            // are found among the roots by their "(Clone)" name.
            var template = new Node("PaperBag");
            template.AddComponent<SpriteView>(v => v.sprite = fx.Host.Sprites.Get("square"));
            var bag = ShopParts.Prop(fx, "Bags", new Vector3(0, 1, 0));
            bag.AddComponent<drop_thing_bag>(b =>
            {
                b.coal = template;
                b.point = ShopParts.Point(fx, "Drop", new Vector3(2, 0, 0));
            });
        });
        f.Host.Step();
        for (var i = 1; i <= 3; i++)
        {
            f.Press(new Vector3(0, 1, 0));
            f.Release();
            var pieces = f.Host.Scenes.Current!.Roots.Where(r => r.Name == "PaperBag(Clone)").ToList();
            // Pieces from earlier taps stay, so the count equals the number of taps so far. They
            // carry only a sprite and no body, so they also remain at the drop point.
            Assert.Equal(i, pieces.Count);
            Assert.All(pieces, p => PlayFixture.Near(new Vector3(2, 0, 0), p.Position));
        }
    }
}
