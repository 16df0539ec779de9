/*
 * Checks a balloon's string through drags, drops, hiding and sorting. ThreadTemplate and Balloon
 * make the parts, and Build puts one balloon and one hook area into a play scene and steps it
 * once. The tests then move a pretend finger, let time pass, and compare the string's two ends,
 * layer and order with the balloon's. Two tests build scenes of their own, because they need a
 * second balloon or a character's hand.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class ThreadAttacherTests
{
    private static readonly Vector3 BalloonAt = new(0, 2, 0);
    private static readonly Vector3 AnchorAt = new(0, -1, 0);

    /// <summary>A string template outside the scene: a line view and two thread points.</summary>
    internal static Node ThreadTemplate()
    {
        // The nodes are made with new instead of through a scene, so the template itself is not
        // among the scene's roots when strings are counted there by their "Thread" tag.
        var root = new Node("Thread") { Tag = "Thread" };
        root.AddComponent<LineView>();
        var a = new Node("Start");
        var b = new Node("End");
        a.SetParent(root);
        b.SetParent(root);
        root.AddComponent<ThreadRenderer>(t => t.arrayOfThreadPoints = new[] { a, b });
        return root;
    }

    /// <summary>A balloon on a string, its string's end at a "Knot" child, under a "Stand" parent.</summary>
    internal static AttacherObjects Balloon(PlayFixture f, Vector3 at, Node template, Node anchor, string name = "Balloon",
        Action<AttacherObjects>? configure = null)
    {
        var stand = ShopParts.Point(f, "Stand", Vector3.Zero);
        var node = f.Scene.CreateNode(name, stand);
        node.LocalPosition = at;
        node.LocalScale = new Vector3(0.8f, 0.8f, 1);
        node.AddComponent<SpriteView>(v =>
        {
            v.sprite = f.Host.Sprites.Get("square");
            v.sortingOrder = 6;
        });
        node.AddComponent<BoxCollider>();
        // The knot sits 0.5 below the balloon in local units, and the balloon's scale is 0.8, so
        // in the world the string ends 0.5 x 0.8 = 0.4 lower: at y 1.6 for a balloon at y 2.
        var knot = ShopParts.Point(f, "Knot", new Vector3(0, -0.5f, 0), node);
        return node.AddComponent<AttacherObjects>(o =>
        {
            o.ThreadPrefab = template;
            o.startingStaticPoint = anchor;
            o.endingMovingPoint = knot;
            // The alpha of 0.4 is deliberately not 1, so a test can tell that the string comes out
            // opaque whatever is set here.
            o.threadColor = new Color(0.2f, 0.3f, 0.9f, 0.4f);
            o.threadWidth = 0.04f;
            // Runs after the defaults above, so a test can add areas and a material or replace a
            // value already set.
            configure?.Invoke(o);
        });
    }

    /// <summary>
    /// Returns the fixture undisposed, so each caller has to take ownership of it with a using of
    /// its own.
    /// </summary>
    private static (PlayFixture, AttacherObjects, PlacingObjectData) Build(Action<PlacingObjectData>? area = null)
    {
        AttacherObjects balloon = null!;
        PlacingObjectData hooks = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            var anchor = ShopParts.Point(fx, "Anchor", AnchorAt);
            // The area has a single point, so one foreign child on it is enough to fill the area
            // in the "taken" case.
            hooks = fx.Area("Hooks", new Vector3(4, 2, 0), new Vector2(2, 2), new[] { new Vector3(0.5f, 0, 0) }, order: 30,
                configure: area);
            balloon = Balloon(fx, BalloonAt, ThreadTemplate(), anchor, configure: o =>
            {
                o.arrayOfAreasToCollideWith = new Collider[] { hooks.GetComponent<Collider>()! };
                o.threadMaterial = fx.Host.Sprites.Get("circle");
            });
        });
        // One frame passes before a test reads the string, since Line relies on Thread being set.
        f.Host.Step();
        return (f, balloon, hooks);
    }

    /// <summary>
    /// Goes through Thread on each call, so after a hide and show it reads the string in use now
    /// and not an earlier one.
    /// </summary>
    private static LineView Line(AttacherObjects o) => o.Thread!.Node.GetComponent<LineView>()!;

    [Fact]
    public void The_string_runs_from_the_anchor_to_the_object_and_follows_it_while_it_is_carried()
    {
        var (f, balloon, _) = Build();
        using var _f = f;
        var line = Line(balloon);
        Assert.Equal("Thread", line.Node.Tag);
        Assert.Equal(new Color(0.2f, 0.3f, 0.9f, 1f), line.color); // drawn opaque
        Assert.Equal(0.04f, line.width);
        Assert.Equal("circle", line.texture?.name); // the string's material: a picture drawn along it
        PlayFixture.Near(AnchorAt, line.positions[0]);
        PlayFixture.Near(BalloonAt + new Vector3(0, -0.4f, 0), line.positions[1]);

        f.Press(BalloonAt);
        f.DragTo(new Vector3(-3, 1, 0));
        f.Host.Step();
        PlayFixture.Near(AnchorAt, line.positions[0]);
        PlayFixture.Near(balloon.endingMovingPoint!.Position, line.positions[1]);
    }

    [Fact]
    public void Let_go_over_nothing_it_glides_back_home_in_a_quarter_second_with_its_string_following()
    {
        var (f, balloon, _) = Build();
        using var _f = f;
        var home = balloon.Node.Parent;
        f.Press(BalloonAt);
        f.DragTo(new Vector3(-4, -2, 0));
        f.Release();
        f.Host.StepFrames(3 + 8); // the release waits 0.05 s; half-way through the glide
        Assert.Same(home, balloon.Node.Parent);
        // The drop was at x -4 and home is at x 0, so a value strictly between them shows a glide
        // under way, neither still waiting nor already home.
        Assert.True(balloon.Node.Position.X > -4 && balloon.Node.Position.X < 0);
        f.StepSeconds(0.3f);
        PlayFixture.Near(BalloonAt, balloon.Node.LocalPosition);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), balloon.Node.LocalScale);
        PlayFixture.Near(balloon.endingMovingPoint!.Position, Line(balloon).positions[1]);
        // The layer and the order 6 given by Balloon must both return, or the balloon would stay
        // sorted as if it were still carried.
        Assert.Equal("Default", balloon.GetComponent<SpriteView>()!.sortingLayer);
        Assert.Equal(6, balloon.GetComponent<SpriteView>()!.sortingOrder);
    }

    public static TheoryData<string, bool> Areas => new()
    {
        { "free", true },
        { "taken", false },
        { "behaviour off", true }, // its collider still takes the balloon
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Let_go_over_an_allowed_area_it_hangs_in_a_free_point_or_goes_home(string area, bool hung)
    {
        var (f, balloon, hooks) = Build();
        using var _f = f;
        // Any child on the hook point makes it count as taken; the extra node needs no picture or
        // collider.
        if (area == "taken") ShopParts.Point(f, "Other", Vector3.Zero, hooks.arrayOfPoints[0]);
        if (area == "behaviour off") hooks.enabled = false;
        f.Press(BalloonAt);
        f.DragTo(new Vector3(4, 2, 0));
        f.Release();
        f.StepSeconds(0.4f);
        if (hung)
        {
            Assert.Same(hooks.arrayOfPoints[0], balloon.Node.Parent);
            PlayFixture.Near(hooks.arrayOfPoints[0].Position, balloon.Node.Position);
            Assert.True(balloon.ChildOfPAO);
            // The balloon started at order 6, so 30 can only have come from the area it now hangs
            // in.
            Assert.Equal(30, balloon.GetComponent<SpriteView>()!.sortingOrder);
            Assert.Contains(f.Host.Log.Lines, l => l.Text == "Object is dragged inside an area");
        }
        else PlayFixture.Near(BalloonAt, balloon.Node.Position);
        PlayFixture.Near(balloon.endingMovingPoint!.Position, Line(balloon).positions[1]);
    }

    [Fact]
    public void A_hidden_balloon_takes_its_string_with_it_so_one_string_hangs_however_often_it_comes_back()
    {
        var (f, balloon, _) = Build();
        using var _f = f;
        // Two rounds, because a string left behind by each hide would then pile up and fail the
        // single-string check below.
        for (var i = 0; i < 2; i++)
        {
            balloon.Node.SetActive(false);
            f.Host.Step();
            // Skips destroyed nodes, so a string that is still listed after its destruction does
            // not count as hanging.
            Assert.DoesNotContain(f.Host.Scenes.Current!.Roots, r => r.Tag == "Thread" && !r.IsDestroyed);
            balloon.Node.SetActive(true);
            f.Host.Step();
        }
        var threads = f.Host.Scenes.Current!.Roots.Where(r => r.Tag == "Thread" && !r.IsDestroyed).ToList();
        Assert.Single(threads);
        Assert.Same(balloon.Thread!.Node, threads[0]);
        PlayFixture.Near(balloon.endingMovingPoint!.Position, Line(balloon).positions[1]);
    }

    [Fact]
    public void While_the_finger_holds_a_handler_every_string_is_on_the_drag_layer_just_below_it()
    {
        AttacherObjects balloon = null!, other = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            var anchor = ShopParts.Point(fx, "Anchor", AnchorAt);
            var template = ThreadTemplate();
            balloon = Balloon(fx, BalloonAt, template, anchor);
            // Only this balloon gets the handler, yet pressing it must re-sort the other balloon's
            // string as well.
            balloon.Node.AddComponent<ThreadHandler>();
            other = Balloon(fx, new Vector3(5, 2, 0), template, anchor, "Other");
        });
        f.Host.Step();
        f.Press(BalloonAt);
        foreach (var b in new[] { balloon, other })
        {
            Assert.Equal("Drag_Layer", Line(b).sortingLayer);
            // One below the balloon's own order: 6 - 1 = 5.
            Assert.Equal(5, Line(b).sortingOrder);
        }
        f.Release();
        Assert.Equal("Default", Line(other).sortingLayer);
        f.Host.StepFrames(6); // the drop has sent the balloon home; then something re-sorts it
        // Changing the order after the drop shows that the strings are sorted again later from the
        // handler's current order: 9 - 1 = 8, and on the other balloon's string too.
        balloon.GetComponent<SpriteView>()!.sortingOrder = 9;
        f.StepSeconds(0.25f);
        Assert.Equal("Default", Line(other).sortingLayer);
        Assert.Equal(8, Line(other).sortingOrder);
    }

    [Fact]
    public void A_balloon_hung_in_a_characters_hand_goes_home_when_the_character_is_picked_up()
    {
        AttacherObjects balloon = null!;
        CharacterManager girl = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            girl = fx.Character("Girl", new Vector3(4, -1, 0));
            var anchor = ShopParts.Point(fx, "Anchor", AnchorAt);
            // The only allowed area is the collider of hand 1, so the balloon can end up there or
            // at home and nowhere else.
            balloon = Balloon(fx, BalloonAt, ThreadTemplate(), anchor,
                configure: o => o.arrayOfAreasToCollideWith = new[] { girl.HandCollider(1) });
        });
        f.Host.Step();
        f.Press(BalloonAt);
        f.DragTo(girl.arrayOfHands[1]!.Position + new Vector3(0, 0.05f, 0));
        f.Release();
        f.StepSeconds(0.4f);
        Assert.Same(balloon.Node, girl.Held(1));

        f.Press(new Vector3(4, -0.5f, 0));
        // Makes sure the press took the character and not the balloon in her hand; otherwise the
        // balloon's way home would prove nothing about picking her up.
        Assert.Same(girl.Node, ItemMover.selectedItem);
        f.StepSeconds(0.3f);
        PlayFixture.Near(BalloonAt, balloon.Node.Position);
        Assert.Null(girl.Held(1));
    }
}
