/*
 * Tests the set_off_Place_where_set seats, and the components that block hands and areas, inside a
 * SlotWorld with numbered sound slots. A test puts a node on a seat or hand with SitOn, or by
 * setting its parent, and takes it off again with GetUp. It then reads which slots played, which
 * colliders and nodes are on, and the static flags on circle_swings and set_off_Place_where_set.
 * SeatWorld wraps the usual setup of one seat, a second seat to block and a drum node.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class RideSeatTests
{
    private sealed class SeatWorld : IDisposable
    {
        public readonly SlotWorld W;
        public set_off_Place_where_set Seat = null!;
        public BoxCollider OtherSeat = null!;
        public Node Drum = null!;

        /// <summary>
        /// The other seat and the drum node are created first because the seat refers to them. The
        /// configure callback runs last, so a test can override the defaults set before it.
        /// </summary>
        public SeatWorld(Action<set_off_Place_where_set> configure)
        {
            W = new SlotWorld((s, w) =>
            {
                OtherSeat = w.NewNode("Other Seat").AddComponent<BoxCollider>();
                Drum = w.NewNode("Drum Hint");
                Seat = w.NewNode("Seat").AddComponent<set_off_Place_where_set>(seat =>
                {
                    seat.chairs = new Collider?[] { OtherSeat };
                    seat.if_found_drum = true;
                    seat.drum = Drum;
                    configure(seat);
                });
            });
        }

        public Node Sit() => W.SitOn(Seat.Node);

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The last array holds the slots that newly start when the rider leaves, and it is appended to
    /// the seated ones for the comparison. A girl at the shooting place gives 28 and then 27. A
    /// sound that merely stops isn't listed, so the other rows end with an empty array.
    /// </summary>
    public static TheoryData<string, bool, int, int[], int[]> Kinds => new()
    {
        // kind, female, small horse number, slots started while seated, slots started or stopped on leaving
        { "shooting", true, 0, new[] { 28 }, new[] { 27 } },
        { "shooting", false, 0, new[] { 32 }, new[] { 31 } },
        { "jumping", true, 0, new[] { 29 }, Array.Empty<int>() },
        { "jumping", false, 0, new[] { 34 }, Array.Empty<int>() },
        { "bighorse", true, 0, new[] { 30 }, Array.Empty<int>() },
        { "updown", true, 0, new[] { 39 }, Array.Empty<int>() },
        { "smallhorse", true, 1, new[] { 37 }, Array.Empty<int>() },
        { "smallhorse", false, 2, new[] { 52 }, Array.Empty<int>() },
        { "smallhorse", true, 3, new[] { 53 }, Array.Empty<int>() },
    };

    /// <summary>
    /// Sets exactly one flag for a known kind and clears the others. An unknown word clears them
    /// all, which leaves a plain seat.
    /// </summary>
    private static void SetKind(set_off_Place_where_set seat, string kind)
    {
        seat.isshooting = kind == "shooting";
        seat.isjumping = kind == "jumping";
        seat.isbighorse = kind == "bighorse";
        seat.isupdown = kind == "updown";
        seat.issmallhorse = kind == "smallhorse";
        seat.isdrum = kind == "drum";
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_ride_seat_plays_its_sound_once_per_stay_and_frees_the_other_seats_when_left(
        string kind, bool female, int horse, int[] seated, int[] leaving)
    {
        using var w = new SeatWorld(seat =>
        {
            SetKind(seat, kind);
            seat.is_female = female;
            seat.horse = horse;
        });
        var rider = w.Sit();
        // Thirty steps pass with the rider seated, and the list must still hold one entry. A seat
        // that started its sound again on each step would fail here.
        w.W.Step(30);
        Assert.Equal(seated, w.W.PlayedSlots());
        Assert.True(w.W.Slot(seated[0]).isPlaying);
        Assert.False(w.OtherSeat.enabled);
        Assert.True(w.Drum.ActiveSelf); // a ride's seat keeps its drum node
        if (horse > 0) Assert.True(SwingsFlag(horse, female));

        w.W.GetUp(rider);
        // PlayedSlots keeps what was played before, so the expected list is the seated slots
        // followed by the leaving ones, in that order.
        Assert.Equal(seated.Concat(leaving).ToArray(), w.W.PlayedSlots());
        // The shooting kind is exempt: its seated slot may still be playing after the rider has
        // left, while the other kinds must be silent.
        Assert.False(w.W.Slot(seated[0]).isPlaying && kind != "shooting", $"the {kind} sound plays on after the rider left");
        Assert.True(w.OtherSeat.enabled);
        Assert.False(w.Seat.setfalse);
        if (horse > 0) Assert.False(SwingsFlag(horse, female));

        w.Sit(); // the next rider hears the ride again
        // The count covers both stays, so 2 means one start for each rider.
        Assert.Equal(2, w.W.Played(seated[0]));
    }

    /// <summary>
    /// The last arm takes a boy on horse 3 and also any number not listed, 0 included. Callers
    /// therefore check that horse is above 0 before asking.
    /// </summary>
    private static bool SwingsFlag(int horse, bool female) => (horse, female) switch
    {
        (1, true) => circle_swings.female_sit,
        (1, false) => circle_swings.male_sit,
        (2, true) => circle_swings.female_sit2,
        (2, false) => circle_swings.male_sit2,
        (3, true) => circle_swings.female_sit3,
        _ => circle_swings.male_sit3,
    };

    [Fact]
    public void A_seat_of_two_kinds_plays_only_the_first_of_drum_shooting_jumping_big_horse_up_and_down_small_horse()
    {
        using var w = new SeatWorld(seat =>
        {
            // Three kinds are set at once and jumping comes first among them, so just slot 29, the
            // girl's jumping sound, may play. The small horse's flag must stay down although horse
            // is 1.
            seat.isjumping = seat.isbighorse = seat.issmallhorse = true;
            seat.horse = 1;
            seat.is_female = true;
        });
        w.Sit();
        w.W.Step(10);
        Assert.Equal(new[] { 29 }, w.W.PlayedSlots());
        Assert.False(circle_swings.female_sit);
    }

    [Fact]
    public void A_boy_leaving_the_up_and_down_ride_stops_its_sound_so_the_next_boy_hears_it_again()
    {
        // The rider's sex is left at its default here. Slot 39 is also the one a girl gets on this
        // ride, so stopping it on leaving has to work for both.
        using var w = new SeatWorld(seat => seat.isupdown = true);
        var boy = w.Sit();
        Assert.True(w.W.Slot(39).isPlaying);
        w.W.GetUp(boy);
        Assert.False(w.W.Slot(39).isPlaying);
        w.Sit();
        Assert.Equal(2, w.W.Played(39));
    }

    [Fact]
    public void A_plain_seat_hides_its_drum_node_while_taken()
    {
        // No kind is set, so the seat plays nothing and just hides the drum node while someone
        // sits there.
        using var w = new SeatWorld(_ => { });
        var rider = w.Sit();
        Assert.False(w.Drum.ActiveSelf);
        Assert.Empty(w.W.PlayedSlots());
        w.W.GetUp(rider);
        Assert.True(w.Drum.ActiveSelf);
    }

    [Fact]
    public void The_drum_fades_in_over_two_seconds_and_the_music_out_and_back_in_when_the_drummer_leaves()
    {
        using var w = new SeatWorld(seat =>
        {
            seat.isdrum = true;
            seat.is_female = true;
        });
        // Both drum slots must be silent before anyone sits: 41 is the girl's and 43 the boy's.
        Assert.Equal(0f, w.W.Slot(41).volume);
        Assert.Equal(0f, w.W.Slot(43).volume);
        var drummer = w.Sit();
        Assert.True(set_off_Place_where_set.isplayingdrumsetc);
        Assert.True(w.W.Slot(41).isPlaying);
        w.W.StepSeconds(1f);
        // One second is half of the two-second fade. A straight line would give 0.5, so the range
        // from 0.6 to 0.9 expects a curve that rises faster at first.
        Assert.InRange(w.W.Slot(41).volume, 0.6f, 0.9f);
        Assert.InRange(w.W.Music.volume, 0.05f, 0.5f);
        // Brings the total to 2.1 s, just past the end of the fade, so the volumes can be compared
        // exactly.
        w.W.StepSeconds(1.1f);
        Assert.Equal(1f, w.W.Slot(41).volume);
        Assert.Equal(0f, w.W.Music.volume);

        w.W.GetUp(drummer);
        w.W.StepSeconds(0.55f);
        Assert.False(w.W.Slot(41).isPlaying);
        // The drum has already stopped 0.55 s after leaving, but the flag stays up until the music
        // is back. Both are checked again at 1.25 s.
        Assert.True(set_off_Place_where_set.isplayingdrumsetc);
        w.W.StepSeconds(0.7f);
        Assert.Equal(1f, w.W.Music.volume);
        Assert.False(set_off_Place_where_set.isplayingdrumsetc);
    }

    [Fact]
    public void A_boy_who_takes_the_drum_stool_while_the_last_drummer_fades_out_keeps_his_drum_and_the_music_away()
    {
        using var w = new SeatWorld(seat => seat.isdrum = true);
        w.W.Slot(43).loop = true; // the drum's beat loops, as the scene's slot does
        var first = w.Sit();
        w.W.StepSeconds(2.1f);
        w.W.GetUp(first);
        // The second boy sits down 0.2 s into the fade-out, before the drum has stopped. The fade
        // begun by the first drummer must not end later and silence slot 43 or bring the music
        // back.
        w.W.StepSeconds(0.2f);
        w.Sit();
        // Waits longer than the two-second fade-in and the 1.25 s that a finished departure takes,
        // so a leftover from the first drummer would have shown by now.
        w.W.StepSeconds(2.5f);
        Assert.True(w.W.Slot(43).isPlaying);
        Assert.Equal(1f, w.W.Slot(43).volume);
        Assert.Equal(0f, w.W.Music.volume);
        Assert.True(set_off_Place_where_set.isplayingdrumsetc);
    }

    [Fact]
    public void Leaving_the_scene_while_the_drum_plays_gives_the_music_back_to_the_next_scene()
    {
        using var w = new SeatWorld(seat => seat.isdrum = true);
        w.Sit();
        w.W.StepSeconds(0.7f); // mid-fade
        // Nobody gets up here: loading the next scene is the only event that can clear the static
        // flag and restore the music, both of which outlive the seat.
        w.W.Host.Scenes.LoadNow("Next", _ => { });
        w.W.Step(40);
        Assert.False(set_off_Place_where_set.isplayingdrumsetc);
        Assert.Equal(1f, w.W.Music.volume);
    }

    [Fact]
    public void A_seated_character_takes_nothing_until_its_seat_empties_even_with_empty_hands()
    {
        rest_items_when_hold_something_block_other blocker = null!;
        BoxCollider[] areas = null!;
        Node leftHand = null!;
        set_off_Place_where_set seat = null!;
        using var w = new SlotWorld((s, w) =>
        {
            var character = w.NewNode("Character");
            // The index decides the role given below: 0 head, 1 left hand, 2 right hand, 3 mouth,
            // 4 eye and 5 guitar. The assertions on areas[0] and areas[5] rely on this order.
            areas = Enumerable.Range(0, 6).Select(i => w.NewNode("Area" + i, character).AddComponent<BoxCollider>()).ToArray();
            leftHand = w.NewNode("Left Point", character);
            blocker = character.AddComponent<rest_items_when_hold_something_block_other>(b =>
            {
                b.to_block_head = areas[0];
                b.to_block_left_hand = areas[1];
                b.to_block_right_hand = areas[2];
                b.to_block_mouth = areas[3];
                b.to_block_eye = areas[4];
                b.guitarplacing_area = areas[5];
                b.hands_left_placing_area_count = leftHand;
                b.hands_right_placing_area_count = w.NewNode("Right Point", character);
                b.placing_area_count = w.NewNode("Load Point", character);
            });
            // A seat made for someone else: the character that really sits is the one blocked.
            seat = w.NewNode("Seat").AddComponent<set_off_Place_where_set>(x => x.ch_refrence = w.NewNode("Someone Else"));
        });

        // A cup in the left hand switches off the guitar area but leaves the head free, so a full
        // hand blocks less than a seat does.
        var cup = w.SitOn(leftHand, "Cup");
        Assert.False(areas[5].enabled); // a full hand plays no instrument
        Assert.True(areas[0].enabled);
        w.GetUp(cup);
        Assert.True(areas[5].enabled);

        // Here the character itself becomes the seat's child, with empty hands. All six areas must
        // go off, which shows that sitting blocks them independently of what is held.
        blocker.Node.SetParent(seat.Node, keepWorld: false);
        w.Step(2);
        Assert.All(areas, a => Assert.False(a.enabled));
        Assert.True(blocker.setoff_this_thing);

        // One step after leaving the seat, all six areas must be on again.
        blocker.Node.SetParent(null, keepWorld: true);
        w.Step();
        Assert.All(areas, a => Assert.True(a.enabled));
    }

    [Fact]
    public void Hands_hide_their_node_while_either_holds_something_and_show_it_once_both_are_empty()
    {
        Stop_placing stop = null!;
        Node hand1 = null!, hand2 = null!, ch = null!;
        using var w = new SlotWorld((s, w) =>
        {
            hand1 = w.NewNode("Hand1");
            hand2 = w.NewNode("Hand2");
            ch = w.NewNode("Ch");
            stop = w.NewNode("Stop").AddComponent<Stop_placing>(x => (x.hand1, x.hand2, x.ch) = (hand1, hand2, ch));
        });
        var a = w.SitOn(hand1, "A");
        var b = w.SitOn(hand2, "B");
        // The count is the number of full hands, going 2, 1, 0 as they empty. The ch node returns
        // at 0 and not when the first hand is freed.
        Assert.Equal((2, false), (stop.count, ch.ActiveSelf));
        w.GetUp(a);
        Assert.Equal((1, false), (stop.count, ch.ActiveSelf));
        w.GetUp(b);
        Assert.Equal((0, true), (stop.count, ch.ActiveSelf));
    }

    [Fact]
    public void Set_Off_Placing_switches_its_areas_and_skips_missing_ones()
    {
        using var w = new SlotWorld((_, _) => { });
        var area = w.NewNode("Area").AddComponent<BoxCollider>();
        // The null entry makes both calls pass over a missing collider. An exception there would
        // fail the test.
        var placing = w.NewNode("Switch").AddComponent<Set_Off_Placing>(p => p.picking_places = new Collider?[] { area, null });
        placing.Set_off_all_placing_area();
        Assert.False(area.enabled);
        placing.Set_On_all_placing_area();
        Assert.True(area.enabled);
    }
}
