/*
 * Drives the Playground content as a player would and then reads node positions, static flags and
 * the audio probe; one test checks the level picker's card instead. Each test builds its own
 * SceneWorld, which resets the game's statics at its start and on disposal, so state such as
 * circle_swings.female_sit does not leak into the next test. Tests that need a character call
 * OpenBar before CarryOutOfTheBar, and some first aim the camera with Look. Waits are simulated at
 * 60 frames a second, so they do not depend on the machine's speed.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>The real Playground scene, played headless.</summary>
public sealed class PlaygroundSceneTests
{
    /// <summary>
    /// Takes at most one T per node and drops the nodes without one, so its counts are of nodes
    /// carrying T. Hidden nodes are not filtered out here; a caller that cares must check
    /// ActiveInHierarchy itself.
    /// </summary>
    private static List<T> All<T>(SceneWorld w) where T : class =>
        w.Host.Scenes.Current!.AllNodes().Select(n => n.GetComponent<T>()).OfType<T>().ToList();

    /// <summary>
    /// Returns only once the bar's 1.2 s slide is over, so a character can be pulled out straight
    /// away.
    /// </summary>
    private static void OpenBar(SceneWorld w)
    {
        w.StepSeconds(1f);
        w.PressTheBarButton();
    }

    [Fact]
    public void The_playground_opens_quietly_with_its_ride_stall_seats_of_every_kind_instruments_chairs_and_tap_props()
    {
        using var w = new SceneWorld("Playground");
        w.StepSeconds(1.5f);
        // Anything above or below Info fails, so a mere warning while the scene loads or settles
        // is enough.
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Single(All<circle_swings>(w));
        Assert.NotNull(CharacterBarController.instance);
        var seats = All<set_off_Place_where_set>(w);
        // Each flag needs at least one seat of its own; the loop stops at the first kind that is
        // missing.
        foreach (var kind in new Func<set_off_Place_where_set, bool>[]
                 { s => s.isdrum, s => s.isshooting, s => s.isjumping, s => s.isbighorse, s => s.issmallhorse, s => s.isupdown })
            Assert.Contains(seats, s => kind(s));
        // Comparing the sorted numbers as a sequence catches a gap, a duplicate and an extra horse
        // alike: 1, 2, 2 fails just as 1, 2 does.
        Assert.Equal(new[] { 1, 2, 3 }, seats.Where(s => s.issmallhorse).Select(s => s.horse).Order());
        Assert.Single(All<play_guitar_sound>(w));
        Assert.Contains(All<aniamte_chair>(w), c => c.is_up_dowm);
        Assert.Single(All<aniamte_chair_modif>(w));
        Assert.Single(All<shoot_bullons>(w));
        Assert.True(All<Rest_bullons>(w).Count >= 12);
        Assert.All(All<Rest_bullons>(w), b => Assert.Equal(shoot_bullons.BalloonName, b.Node.Name));
        // The five kinds are added up, so the scene may mix them freely and no single kind is
        // required.
        var taps = All<Tap_to_start>(w).Count + All<particles_on_tap>(w).Count + All<picture_box_changes>(w).Count
                   + All<tap_to_play>(w).Count + All<on_click>(w).Count;
        Assert.True(taps >= 5, $"{taps} tap props");
        Assert.Single(All<force_apply>(w));
        // Every balloon has its own colour and is inside the part of the stall the sight covers.
        foreach (var b in All<Rest_bullons>(w))
        {
            Assert.InRange(b.Node.Position.X, shoot_bullons.MinX, shoot_bullons.MaxX);
            Assert.InRange(b.Node.Position.Y, shoot_bullons.MinY, shoot_bullons.MaxY);
        }
        // More than 10 means at least 11 different colours, counted over the whole stall.
        Assert.True(All<Rest_bullons>(w).Select(b => b.GetComponent<SpriteView>()!.color).Distinct().Count() > 10);
    }

    [Fact]
    public void The_level_pickers_playground_card_is_no_longer_coming_soon()
    {
        using var w = new SceneWorld("LevelSelect");
        var card = w.Get<click_on_level>("Level Playground");
        Assert.Equal(8, card.nextlevel);
        Assert.True(card.IsAvailable);
    }

    [Fact]
    public void A_girl_from_the_bar_rides_the_swings_calling_out_each_turn_and_can_be_taken_off_afterwards()
    {
        // The drop point is the middle of the seat's collider, flattened to Z 0, the plane the
        // finger's world points lie in.
        using var w = new SceneWorld("Playground");
        OpenBar(w);
        var girl = w.Get<CharacterManager>("Girl");
        var seat = w.Find("Swingseat2");
        w.CarryOutOfTheBar(girl, seat.GetComponent<Collider>()!.bounds.center with { Z = 0 });
        // A seated character hangs under the seat's first child, not under the seat itself; the
        // sorting group checked at the end sits on that same child.
        Assert.Same(seat.GetChild(0), girl.Node.Parent);
        w.StepSeconds(0.2f);
        Assert.True(circle_swings.female_sit);
        // Heard counts every probe entry with this clip name, whatever its event, so 1 means the
        // clip left a single entry.
        Assert.Equal(1, w.Heard("ride_horse_small_1"));

        var button = w.Find("Start Button");
        w.Tap(button.Position with { Z = 0 });
        // With her collider off, the girl cannot be picked up while the swings turn; it has to be
        // on again once the ride is over.
        Assert.False(girl.GetComponent<Collider>()!.enabled);
        // Looks in mid-ride, when car 2 must have left its station. The further 4 s bring the
        // total to 5.7 s, by when it must be back there after four turns, each with one call from
        // the girl.
        w.StepSeconds(1.7f);
        Assert.NotEqual(w.Find("Station 2").Position, w.Find("Car 2").Position);
        w.StepSeconds(4f);
        Assert.Equal(4, w.Heard("swing_turn"));
        Assert.Equal(4, w.Heard("rider_girl_1"));
        PlayFixture.Near(w.Find("Station 2").Position, w.Find("Car 2").Position);
        Assert.True(girl.GetComponent<Collider>()!.enabled);
        Assert.Equal(5, seat.GetChild(0).GetComponent<SortingGroup>()!.sortingOrder);
    }

    [Theory]
    [InlineData("Girl", "Stage/Drumseat", SoundSlot.DrumFemale)]
    [InlineData("Boy", "Stage/Guitarseat", SoundSlot.Guitar)]
    [InlineData("Boy", "Rides/Big Horse/Mover/Bighorse", SoundSlot.BigHorse)]
    [InlineData("Girl", "Rides/Jumper/Mover/Jumper", SoundSlot.JumpingFemale)]
    [InlineData("Girl", "Rides/Up And Down/Mover/Updown", SoundSlot.UpAndDown)]
    public void A_character_on_the_stage_or_a_ride_is_heard_for_as_long_as_it_sits_there(string character, string seat, int slot)
    {
        using var w = new SceneWorld("Playground");
        // The slash in front makes the first name match whole, so "Stage/Drumseat" is not met by
        // "Backstage/Drumseat". Single throws if no node or several nodes match.
        var at = w.Host.Scenes.Current!.AllNodes().Single(n => n.Path.EndsWith("/" + seat, StringComparison.Ordinal));
        // Brings the seat into view before the drag, since the finger works in screen coordinates.
        w.Look(at.Position.X);
        OpenBar(w);
        w.CarryOutOfTheBar(w.Get<CharacterManager>(character), at.GetComponent<Collider>()!.bounds.center with { Z = 0 });
        Assert.Same(at.GetChild(0), w.Find(character).Parent);

        w.StepSeconds(12f);
        var instrument = sound_controller.instance!.sounds[slot];
        Assert.True(instrument.isPlaying, $"the {instrument.clip?.name} stopped while {character} still sits there");
        // Checked besides isPlaying because a source that has faded out may still be playing; the
        // volume must be 1 to two decimals.
        Assert.Equal(1f, instrument.volume, 2);
    }

    [Fact]
    public void Every_shooting_place_has_a_mark_on_the_ground_under_where_the_character_stands()
    {
        using var w = new SceneWorld("Playground");
        var places = All<set_off_Place_where_set>(w).Where(p => p.isshooting).ToList();
        Assert.Equal(3, places.Count);
        // Only what could serve as a ground mark is kept: shown, not part of anything that can be
        // carried, with a sprite that is not fully transparent, on the Default layer. Without the
        // Interactable filter a toy lying there would pass for a mark.
        var pictures = w.Host.Scenes.Current!.AllNodes()
            .Where(n => n.ActiveInHierarchy && n.GetComponentInParent<Interactable>() == null)
            .SelectMany(n => n.GetComponents<SpriteView>())
            .Where(v => v.sprite != null && v.color.a > 0 && v.sortingLayer == "Default")
            .ToList();
        foreach (var place in places)
        {
            var feet = place.Node.Position;
            // The order a character gets here comes from the placing area on the place's parent,
            // so a mark must be numbered below it.
            var standingOrder = place.Node.Parent!.GetComponent<PlacingObjectData>()!.sortingOrderOfPlacingObject;
            // Drawn on the ground at the feet, under the character who stands there.
            Assert.True(pictures.Any(v => v.sortingOrder < standingOrder &&
                                          v.bounds.min.X <= feet.X && feet.X <= v.bounds.max.X &&
                                          v.bounds.min.Y <= feet.Y && feet.Y <= v.bounds.max.Y),
                $"nothing marks the shooting place at {feet}");
        }
    }

    [Fact]
    public void A_boy_at_the_stall_brings_up_the_sight_and_holding_it_on_a_balloon_bursts_it()
    {
        using var w = new SceneWorld("Playground");
        w.Look(-0.8f);
        OpenBar(w);
        var boy = w.Get<CharacterManager>("Boy");
        var place = w.Find("Shootspot2");
        w.CarryOutOfTheBar(boy, place.GetComponent<Collider>()!.bounds.center with { Z = 0 });
        w.Host.Step();
        Assert.True(w.Find("Sight Holder").ActiveSelf);
        Assert.Equal(1, w.Heard("shoot_start_boy"));

        // Picks the balloon nearest to a fixed point, so the test does not rely on node names,
        // which the balloons share.
        var balloon = All<Rest_bullons>(w).OrderBy(b => Vector3.Distance(b.Node.Position, new Vector3(-0.67f, 0.16f, 0))).First();
        var sight = w.Find("Sight");
        var finger = new Finger(w.Host);
        finger.Press(w.ScreenOf(sight.Position with { Z = 0 }));
        finger.DragTo(w.ScreenOf(balloon.Node.Position + new Vector3(0, 0.25f, 0)), 6);
        // The finger stays down without moving, because the burst comes from holding the sight on
        // the balloon. At least one pop is asked for, so a second balloon caught by the sight does
        // no harm.
        w.StepSeconds(1.2f);
        finger.Release();
        w.StepSeconds(0.5f);
        Assert.True(w.Heard("balloon_pop") >= 1);
        Assert.False(GameManager.Instance.ForUI);
        // The sight stays up while the boy stands there, drawn on top but not as a thing carried and let go.
        w.StepSeconds(2f);
        Assert.True(w.Find("Sight Holder").ActiveSelf);
        Assert.Null(new SoakChecker(w.Host).CheckPlaces());
    }

    /// <summary>The grass and the sand in front of the fence are the playground's floor, as the floor is elsewhere.</summary>
    [Theory]
    [InlineData("Teddy", -19.5f, -3.2f)]
    [InlineData("Teddy", -18.0f, -4.3f)]
    [InlineData("Mother", -16.0f, -3.6f)]
    public void A_toy_or_a_character_let_go_on_the_grass_or_the_sand_stays_there(string thing, float x, float y)
    {
        using var w = new SceneWorld("Playground");
        var to = new Vector3(x, y, 0);
        var item = w.Get<Interactable>(thing);
        // Characters wait in the bar and must be pulled out of it, while toys already stand in the
        // room and are carried directly.
        if (item is CharacterManager)
        {
            OpenBar(w);
            w.CarryOutOfTheBar(item, to);
            Assert.False(((CharacterManager)item).isInCharacterBar, $"the {thing} went back into the bar");
            // The finger holds a character by its middle: its feet stand below the finger, on the grass.
            Assert.InRange(item.Node.Position.Y, -4.9f, -2.5f);
            Assert.Equal(x, item.Node.Position.X, 0.5f);
            return;
        }
        else
        {
            var from = w.Middle(thing);
            // The finger grabs the picture's middle, not the node's own position, so the target is
            // shifted by that gap. With the node at (2, -3) and its middle at (2, -2.5), letting
            // go at (-19.5, -2.7) puts the node at (-19.5, -3.2).
            w.Carry(from, to + (from - (item.Node.Position with { Z = 0 })));
        }
        Assert.True(Vector2.Distance(new Vector2(x, y), new Vector2(item.Node.Position.X, item.Node.Position.Y)) < 0.5f,
            $"the {thing} ended at {item.Node.Position}, not where it was let go");
    }
}
