/*
 * Checks Interactable, the component on objects a child can pick up: its sorting layers and
 * orders, the state it captures at the start, its placing sounds and the areas it looks up.
 * PlayFixture supplies the scene, and its build callback matters wherever a test depends on the
 * first frame, because settings such as isLoopType and its_coals have to be in place before that
 * frame runs. Objects made after construction suit the tests that call a method directly.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class InteractableTests
{
    /// <summary>
    /// Adds one more picture on a child node of its own, so that an object has several views with
    /// different orders, layers or transparency.
    /// </summary>
    private static SpriteView Piece(PlayFixture f, Node parent, string name, int order, string layer = "Default",
        float alpha = 1f)
    {
        var node = f.Scene.CreateNode(name, parent);
        return node.AddComponent<SpriteView>(v =>
        {
            v.sprite = f.Host.Sprites.Get("square");
            v.sortingOrder = order;
            v.sortingLayer = layer;
            v.color = Color.White.WithAlpha(alpha);
        });
    }

    /// <summary>
    /// Default ranks 0, Character_Layer 1, and other layers are skipped, leaving -1 if none is
    /// known. The toy's own view is read first: Default, Character_Layer, Default gives 0, 1, 0 and
    /// so ends at 0, although a higher rank came before.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Default", "Character_Layer" }, 1)]
    [InlineData(new[] { "Character_Layer", "Default" }, 0)]
    [InlineData(new[] { "Foreground", "Background" }, -1)]
    public void The_layer_rank_is_decided_by_the_last_view_on_a_known_layer(string[] childLayers, int rank)
    {
        using var f = new PlayFixture();
        // In the unknown-layer case the toy itself must be on Foreground too, or its own Default
        // view would make the rank 0.
        var toy = f.Item("Toy", Vector3.Zero, layer: childLayers[0] == "Foreground" ? "Foreground" : "Default");
        for (var i = 0; i < childLayers.Length; i++) Piece(f, toy.Node, $"part{i}", i, childLayers[i]);
        Assert.Equal(rank, toy.returnSortingLayer());
    }

    [Fact]
    public void The_tapping_order_counts_visible_parts_but_not_objects_placed_inside()
    {
        using var f = new PlayFixture();
        var tray = f.Item("Tray", Vector3.Zero, order: 5);
        var handle = Piece(f, tray.Node, "Handle", 12);
        // The cup is an Interactable inside the tray, so its 30 counts for GetHighestSortingOrder
        // but not for tapping, where the handle's 12 wins. Once the handle is fully transparent,
        // the tray's own 5 is left.
        f.Item("Cup", Vector3.Zero, order: 30, parent: tray.Node);
        Assert.Equal(12, tray.GetHighestSortingOrderTapping());
        handle.color = handle.color.WithAlpha(0);
        Assert.Equal(5, tray.GetHighestSortingOrderTapping());
        Assert.Equal(30, tray.GetHighestSortingOrder());
        Assert.Equal(5, tray.GetLowesetSortingOrder());
    }

    [Fact]
    public void Placing_moves_the_whole_block_to_the_new_lowest_order_except_while_dragged()
    {
        using var f = new PlayFixture();
        var toy = f.Item("Toy", Vector3.Zero, order: 3, layer: "Character_Layer");
        Piece(f, toy.Node, "a", 5);
        var hidden = Piece(f, toy.Node, "b", 9);
        hidden.Node.SetActive(false);
        // The orders 3, 5 and 9 all move by 37, so the lowest lands on 40 and the gaps stay: 40,
        // 42, 46. The inactive part has to move along, or it would reappear at the wrong depth.
        toy.ChangeMySortingOrderAccordingToPlace(40, "Default");
        Assert.Equal(new[] { 40, 42, 46 }, PlayFixture.Orders(toy));
        Assert.All(toy.Node.GetComponentsInChildren<SpriteView>(true), v => Assert.Equal("Default", v.sortingLayer));
        // As the selected item, the toy ignores placing, but the ground variant still applies and
        // shifts the block by -40 to 0, 2, 6.
        ItemMover.selectedItem = toy.Node;
        toy.ChangeMySortingOrderAccordingToPlace(0, "Default");
        Assert.Equal(new[] { 40, 42, 46 }, PlayFixture.Orders(toy));
        toy.ChangeMySortingOrderAccordingToGround(0, "Default");
        Assert.Equal(new[] { 0, 2, 6 }, PlayFixture.Orders(toy));
    }

    [Fact]
    public void The_first_frame_captures_the_initial_state_and_makes_the_loop_source()
    {
        Node shelf = null!;
        Interactable cup = null!;
        // The cup is built in the callback so that its first frame has already run when the
        // constructor returns; the checks below do no stepping.
        using var f = new PlayFixture(build: (s, fx) =>
        {
            shelf = s.CreateNode("Shelf");
            cup = fx.Item("Cup", new Vector3(1, 2, 0), order: 7, parent: shelf, configure: i =>
            {
                i.isLoopType = true;
                i.ClipVolume = 0.3f;
                i.setMySpriteOnReset = true;
                i.ChildOfPAO = true;
            });
        });
        Assert.Equal(Layers.InteractableObject, cup.Node.Layer);
        Assert.Equal(new Vector3(1, 2, 0), cup.originalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), cup.originalScale);
        Assert.Same(shelf, cup.initParent);
        Assert.True(cup.initChildOfPAO && cup.initAllowToDrag);
        Assert.Equal(7, cup.initSortingOrder);
        Assert.Equal("square", cup.initSprite?.name);
        // The source exists because isLoopType was set. It takes its volume from ClipVolume and
        // stays silent until something is placed.
        Assert.NotNull(cup.myAudioSource);
        Assert.True(cup.myAudioSource!.loop);
        Assert.Equal(0.3f, cup.myAudioSource.volume);
        Assert.False(cup.myAudioSource.isPlaying);
    }

    [Fact]
    public void Placed_sounds_come_from_the_area_then_from_the_object_and_loop_where_asked()
    {
        using var f = new PlayFixture();
        var toy = f.Item("Toy", Vector3.Zero);
        var areaSource = f.Scene.CreateNode("AreaSound").AddComponent<AudioSource>(a => a.loop = true);
        var area = new[] { f.Clip("shelf") };

        // With neither area sounds nor sounds of its own, the call must pass quietly, even with a
        // null source.
        toy.PlayARandomPlaceOrItemSound(Array.Empty<AudioClip>(), false, null);
        Assert.Empty(f.Host.Audio.Probe);

        // The flag chooses the route for the same area clip: false gives a one-shot through
        // System, true plays it on the area's source. With an empty area list the toy's own clip
        // is used.
        toy.PlayARandomPlaceOrItemSound(area, false, areaSource);
        toy.PlayARandomPlaceOrItemSound(area, true, areaSource);
        toy.arrayOfObjectPlacedSounds = new[] { f.Clip("own") };
        toy.PlayARandomPlaceOrItemSound(Array.Empty<AudioClip>(), false, null);
        // The full sequence is compared, so order matters and an extra sound fails.
        Assert.Equal(new[] { "oneshot shelf /System", "play shelf /AreaSound", "oneshot own /System" },
            f.Host.Audio.Probe.Select(e => $"{e.Event} {e.Clip} {e.Source}"));
    }

    [Fact]
    public void An_object_with_its_own_loop_loops_its_own_sound_when_the_area_has_none_and_stops_it()
    {
        Interactable toy = null!;
        using var f = new PlayFixture(build: (_, fx) =>
            toy = fx.Item("Toy", Vector3.Zero, configure: i => i.isLoopType = true));
        // The loop source was made on the first frame, but the sounds are read when played, so
        // they can be set this late. The toy loops although the flag passed is false, because it
        // is of the loop type itself.
        toy.arrayOfObjectPlacedSounds = new[] { f.Clip("hum") };
        toy.PlayARandomPlaceOrItemSound(Array.Empty<AudioClip>(), false, null);
        Assert.True(toy.myAudioSource!.isPlaying);
        Assert.Equal("hum", toy.myAudioSource.clip!.name);
        toy.StopLoopSound();
        Assert.False(toy.myAudioSource.isPlaying);
        // Stopping also clears the clip, not only the playback.
        Assert.Null(toy.myAudioSource.clip);
    }

    [Fact]
    public void Coal_objects_take_the_two_coal_placings_as_their_areas()
    {
        Interactable coal = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            // The second placing is created first on purpose: the array must follow the fixed
            // order of names, not the order of creation.
            fx.Area("coal placing2", new Vector3(2, 0, 0), Vector2.One, Array.Empty<Vector3>());
            fx.Area("coal placing", new Vector3(4, 0, 0), Vector2.One, Array.Empty<Vector3>());
            coal = fx.Item("Coal", Vector3.Zero, configure: i => i.its_coals = true);
        });
        Assert.Equal(new[] { "coal placing", "coal placing2" }, coal.arrayOfAreasToCollideWith.Select(c => c.Node.Name));
    }

    [Fact]
    public void A_coal_object_in_a_scene_without_the_coal_placings_keeps_what_it_finds_and_says_what_is_missing()
    {
        Interactable coal = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            fx.Area("coal placing", new Vector3(4, 0, 0), Vector2.One, Array.Empty<Vector3>());
            coal = fx.Item("Coal", Vector3.Zero, configure: i => i.its_coals = true);
        });
        // The missing area leaves no null entry behind; the array is simply shorter.
        Assert.Equal(new[] { "coal placing" }, coal.arrayOfAreasToCollideWith.Select(c => c.Node.Name));
        // The quotes in the search text tie the warning to the full name of the missing area.
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"coal placing2\""));
    }
}
