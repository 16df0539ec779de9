using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

/// <summary>
/// The backdrop's plan: a still scene is drawn into it once and then shown with nothing redrawn; a change anywhere
/// in it marks exactly the old and new rectangles of what changed; a new view is drawn directly and redrawn whole
/// once it holds; a pan between snapped views scrolls it and redraws only the strip it uncovers and what changed;
/// a picture at the front that keeps changing stays out of it. (That the pictures come out the same pixel for pixel
/// is checked in the window, <c>BackdropPictureTests</c>.)
/// </summary>
public sealed class BackdropPlannerTests
{
    private const float Ppu = 108; // pixels per world unit of a camera of size 5 on the 1080-pixel-high screen
    private static readonly BackdropView View = new(0, 0, Ppu, 1);

    /// <summary>The same view snapped to whole pixels (the camera at the centre: the world's origin mid-screen), moved by a shift.</summary>
    private static BackdropView Snapped(float dx = 0, float dy = 0, float cameraX = 0) =>
        View with { CenterX = cameraX, Snapped = true, OffsetX = Screen.Width / 2f + dx, OffsetY = Screen.Height / 2f + dy };

    public sealed class Stage : IDisposable
    {
        public readonly GameHost Host;
        public readonly BackdropPlanner Planner = new();
        private readonly DrawList _list = new();
        public readonly Dictionary<string, Node> Nodes = new();

        public Stage(bool line = false)
        {
            Host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
            Host.Scenes.LoadNow("T", s =>
            {
                Add(s, "background", Vector3.Zero, "Background", scale: 20);
                Add(s, "a", new Vector3(-2, 0, 0), "Default", order: 1);
                Add(s, "b", new Vector3(-1.5f, 0, 0), "Default", order: 2); // overlaps a, in front of it
                Add(s, "c", new Vector3(3, 2, 0), "Default", order: 3);
                Add(s, "front", new Vector3(0, -3, 0), "Foreground");
                if (!line) return;
                var n = s.CreateNode("line");
                n.AddComponent<LineView>(l =>
                {
                    l.positions = [new Vector3(-6, 3, 0), new Vector3(-4, 3.5f, 0)];
                    l.width = 0.1f;
                    l.sortingOrder = 4;
                });
                Nodes["line"] = n;
            });
        }

        private void Add(Scene s, string name, Vector3 at, string layer, int order = 0, float scale = 1)
        {
            var n = s.CreateNode(name);
            n.Position = at;
            n.LocalScale = new Vector3(scale, scale, 1);
            n.AddComponent<SpriteView>(v =>
            {
                v.sprite = Host.Sprites.Get("square");
                v.sortingLayer = layer;
                v.sortingOrder = order;
            });
            Nodes[name] = n;
        }

        public SpriteView View(string name) => Nodes[name].GetComponent<SpriteView>()!;

        public BackdropView Viewed { get; set; } = BackdropPlannerTests.View;

        public void Plan(BackdropView? view = null)
        {
            if (view != null) Viewed = view.Value;
            _list.Build(Host);
            Planner.Plan(_list, Viewed);
        }

        /// <summary>Plans frames until everything has been still long enough to be held, and one more.</summary>
        public void Settle()
        {
            for (var i = 0; i < BackdropPlanner.SettleFrames + 2; i++) Plan();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The rectangle a one-unit square centred at a world point covers on the screen, with the margin.</summary>
    private static PixelRect Square(float x, float y)
    {
        var c = View.ToScreen(x, y);
        return new PixelRect(c.X - Ppu / 2, c.Y - Ppu / 2, c.X + Ppu / 2, c.Y + Ppu / 2).Grow(BackdropPlanner.Margin);
    }

    private static bool Covered(IReadOnlyList<PixelRect> dirty, PixelRect r) =>
        dirty.Any(d => d.X0 <= r.X0 + 0.01f && d.Y0 <= r.Y0 + 0.01f && d.X1 >= r.X1 - 0.01f && d.Y1 >= r.Y1 - 0.01f);

    private static float Area(IReadOnlyList<PixelRect> dirty) => dirty.Sum(d => d.Area);

    [Fact]
    public void A_still_scene_is_drawn_whole_once_then_shown_with_nothing_redrawn()
    {
        using var stage = new Stage();
        stage.Plan();
        Assert.False(stage.Planner.Active); // a new view: drawn directly
        for (var i = 1; i < BackdropPlanner.SettleFrames; i++)
        {
            stage.Plan();
            Assert.False(stage.Planner.Active, $"frame {i + 1}: nothing has settled yet");
        }
        stage.Plan();
        Assert.True(stage.Planner.Active && stage.Planner.WholeRedraw);
        Assert.Equal(5, stage.Planner.CachedCount);
        for (var i = 0; i < 10; i++)
        {
            stage.Plan();
            Assert.True(stage.Planner.Active && !stage.Planner.WholeRedraw);
            Assert.Empty(stage.Planner.Dirty);
        }
    }

    public static TheoryData<string, Action<Stage>, PixelRect[]> Changes => new()
    {
        { "moved", s => s.Nodes["c"].Position = new Vector3(3.5f, 2, 0), [Square(3, 2), Square(3.5f, 2)] },
        { "recoloured", s => s.View("c").color = new Color(1, 0, 0, 0.5f), [Square(3, 2)] },
        { "flipped", s => s.View("c").flipX = true, [Square(3, 2)] },
        { "view disabled", s => s.View("c").enabled = false, [Square(3, 2)] },
        { "node hidden", s => s.Nodes["a"].SetActive(false), [Square(-2, 0)] },
        { "another sprite", s => s.View("c").sprite = s.Host.Sprites.Get("circle"), [Square(3, 2)] },
        { "put in front of the one that covered it", s => s.View("a").sortingOrder = 5, [Square(-2, 0)] },
        // the pictures it now goes behind are the ones whose pixels can change
        { "the front picture put behind the others", s => s.View("front").sortingLayer = "Default", [Square(-2, 0), Square(-1.5f, 0), Square(3, 2)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_in_the_backdrop_redraws_only_the_rectangles_of_what_changed(string what, Action<Stage> change, PixelRect[] expected)
    {
        using var stage = new Stage();
        stage.Settle();
        change(stage);
        stage.Plan();
        Assert.True(stage.Planner.Active, what);
        Assert.False(stage.Planner.WholeRedraw, what);
        foreach (var r in expected) Assert.True(Covered(stage.Planner.Dirty, r), $"{what}: {r} is not redrawn");
        Assert.True(Area(stage.Planner.Dirty) <= expected.Sum(r => r.Area) + 1, $"{what}: more is redrawn than changed");
        stage.Plan();
        Assert.Empty(stage.Planner.Dirty); // and once only
    }

    [Fact]
    public void A_camera_move_is_drawn_directly_and_the_first_still_frame_after_it_redraws_whole()
    {
        using var stage = new Stage();
        stage.Settle();
        stage.Plan(View with { CenterX = 0.1f });
        Assert.False(stage.Planner.Active);
        stage.Plan(View with { CenterX = 0.2f });
        Assert.False(stage.Planner.Active);
        stage.Plan(View with { CenterX = 0.2f });
        Assert.True(stage.Planner.Active && stage.Planner.WholeRedraw);
        stage.Plan(View with { CenterX = 0.2f, TargetKey = 2 }); // the window resized
        Assert.False(stage.Planner.Active);
    }

    [Fact]
    public void A_picture_at_the_front_that_keeps_changing_stays_out_of_the_backdrop()
    {
        using var stage = new Stage();
        stage.Settle();
        var front = stage.Nodes["front"];
        stage.Plan();
        for (var i = 1; i <= 20; i++)
        {
            front.Position = new Vector3(0.1f * i, -3, 0);
            stage.Plan();
            Assert.True(stage.Planner.Active);
            Assert.Equal(4, stage.Planner.CachedCount);
            if (i > 1) Assert.Empty(stage.Planner.Dirty); // drawn over the backdrop each frame, never into it
        }
        for (var i = 0; i < BackdropPlanner.SettleFrames; i++) stage.Plan();
        Assert.Equal(5, stage.Planner.CachedCount); // still again: it joins
    }

    /// <summary>Shifts of a pan (right and down, pixels) and the strips they uncover.</summary>
    public static TheoryData<float, float, PixelRect[]> Pans => new()
    {
        { 5, 0, [new PixelRect(0, 0, 5, Screen.Height)] },
        { -7, 0, [new PixelRect(Screen.Width - 7, 0, Screen.Width, Screen.Height)] },
        { 0, 3, [new PixelRect(0, 0, Screen.Width, 3)] },
        { 4, -6, [new PixelRect(0, 0, 4, Screen.Height - 6), new PixelRect(0, Screen.Height - 6, Screen.Width, Screen.Height)] },
    };

    [Theory]
    [MemberData(nameof(Pans))]
    public void A_pan_between_snapped_views_scrolls_the_backdrop_and_redraws_only_the_strip_it_uncovers(float dx, float dy, PixelRect[] strips)
    {
        using var stage = new Stage();
        stage.Plan(Snapped());
        stage.Settle();
        Assert.True(stage.Planner.Active && stage.Planner.Scroll == Vector2.Zero);
        stage.Plan(Snapped(dx, dy, cameraX: -dx / Ppu));
        Assert.True(stage.Planner.Active);
        Assert.False(stage.Planner.WholeRedraw);
        Assert.Equal(new Vector2(dx, dy), stage.Planner.Scroll);
        foreach (var r in strips) Assert.True(Covered(stage.Planner.Dirty, r), $"{r} is not redrawn");
        Assert.True(Area(stage.Planner.Dirty) <= strips.Sum(r => r.Area) + 1, "more is redrawn than the strip");
        stage.Plan(); // the camera holds at that snapped place: nothing moves, nothing is redrawn
        Assert.True(stage.Planner.Active && stage.Planner.Scroll == Vector2.Zero);
        Assert.Empty(stage.Planner.Dirty);
    }

    [Fact]
    public void A_picture_that_changes_during_a_pan_redraws_where_its_old_pixels_were_scrolled_to_and_where_it_is_now()
    {
        using var stage = new Stage();
        stage.Plan(Snapped());
        stage.Settle();
        stage.Nodes["c"].Position = new Vector3(3.5f, 2, 0);
        stage.Plan(Snapped(-10, 0));
        Assert.Equal(new Vector2(-10, 0), stage.Planner.Scroll);
        var moved = new Vector2(-10, 0);
        PixelRect[] expected = [Square(3, 2).Offset(moved), Square(3.5f, 2).Offset(moved), new PixelRect(Screen.Width - 10, 0, Screen.Width, Screen.Height)];
        foreach (var r in expected) Assert.True(Covered(stage.Planner.Dirty, r), $"{r} is not redrawn");
        Assert.True(Area(stage.Planner.Dirty) <= expected.Sum(r => r.Area) + 1, "more is redrawn than changed");
    }

    [Fact]
    public void A_line_is_drawn_again_whenever_the_backdrop_scrolls()
    {
        using var stage = new Stage(line: true);
        stage.Plan(Snapped());
        stage.Settle();
        Assert.Equal(6, stage.Planner.CachedCount);
        stage.Plan(Snapped(3, 0));
        var line = new PixelRect(-6 * Ppu, -3.5f * Ppu, -4 * Ppu, -3 * Ppu).Offset(new Vector2(Screen.Width / 2f + 3, Screen.Height / 2f)).Grow(BackdropPlanner.Margin);
        Assert.True(Covered(stage.Planner.Dirty, line), "the line is not redrawn");
    }

    [Fact]
    public void A_pan_starting_ending_or_jumping_redraws_whole_at_once_and_a_zoom_is_drawn_directly()
    {
        using var stage = new Stage();
        stage.Settle();
        stage.Plan(Snapped(0.4f)); // the pan starts: from the camera's own view to a snapped one
        Assert.True(stage.Planner.Active && stage.Planner.WholeRedraw);
        stage.Plan(Snapped(0.4f + Screen.Width)); // a jump of a screen or more
        Assert.True(stage.Planner.Active && stage.Planner.WholeRedraw);
        stage.Plan(View with { CenterX = -0.123f }); // the camera holds still where the pan ended
        Assert.True(stage.Planner.Active && stage.Planner.WholeRedraw);
        stage.Plan(Snapped(0.4f) with { PixelsPerUnit = Ppu * 1.1f }); // a zoom
        Assert.False(stage.Planner.Active);
        stage.Plan(Snapped(3.4f) with { PixelsPerUnit = Ppu * 1.1f, TargetKey = 2 }); // and a resize: nothing to scroll from
        Assert.False(stage.Planner.Active);
    }
}
