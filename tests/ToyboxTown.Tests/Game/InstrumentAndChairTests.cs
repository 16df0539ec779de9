/*
 * Checks what seats do while a rider is parented to them: play a sound slot, fade the music, drive
 * an Animator or change the rider's sorting group. The Chair helper builds a SlotWorld holding an
 * animated chair with a seat below it, and puts the behaviour under test on the seat. Tests then
 * call SitOn and GetUp and step the clock between checks, as fades, leans and delays depend on
 * elapsed time. The guitar's playing flag is static, so it can be read after the scene that set it
 * is gone.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class InstrumentAndChairTests
{
    private static AnimatorController Moving()
    {
        var c = new AnimatorController("moving");
        c.animationClips.Add(new AnimationClip("still", 0.1f));
        c.animationClips.Add(new AnimationClip("move", 0.5f));
        return c;
    }

    /// <summary>
    /// The nodes are created in the SlotWorld callback, which has to run before the constructor
    /// returns, as seat and animator are null until then. The Animator is made first so that
    /// configure can hand it to the seat's behaviour. The caller owns the returned world and must
    /// dispose it, which is why each test binds w to a second using variable.
    /// </summary>
    private static (SlotWorld w, Node seat, Animator animator) Chair<T>(Action<T, Animator> configure) where T : Behaviour, new()
    {
        Node seat = null!;
        Animator animator = null!;
        var w = new SlotWorld((s, w) =>
        {
            animator = w.NewNode("Chair").AddComponent<Animator>(a => a.controller = Moving());
            seat = w.NewNode("Seat", animator.Node);
            seat.AddComponent<T>(b => configure(b, animator));
        });
        return (w, seat, animator);
    }

    [Fact]
    public void The_guitar_fades_in_while_someone_sits_and_the_music_comes_back_from_wherever_its_fade_got_to()
    {
        var (w, seat, _) = Chair<play_guitar_sound>((_, _) => { });
        using var _w = w;
        Assert.Equal(0f, w.Slot(16).volume);
        var player = w.SitOn(seat);
        Assert.True(play_guitar_sound.isplayingguitar);
        Assert.True(w.Slot(16).isPlaying);
        w.StepSeconds(1f); // leaves before the music has faded out
        var musicThen = w.Music.volume;
        // The fade must be caught partway: at 0 or 1 the next check could not tell a fade that
        // continues from one that starts over.
        Assert.InRange(musicThen, 0.05f, 0.6f);
        w.GetUp(player);
        // Three frames are too few to climb back from silence, so a return that began at 0 would
        // still lie below musicThen and fail.
        w.Step(3);
        Assert.True(w.Music.volume > musicThen, "the music does not come back from where its fade had got to");
        w.StepSeconds(0.6f);
        Assert.False(w.Slot(16).isPlaying);
        Assert.True(play_guitar_sound.isplayingguitar); // until the music is all back
        // With the earlier waits this is about 1.35 seconds after getting up, by which time the
        // music must be exactly full and the flag cleared.
        w.StepSeconds(0.7f);
        Assert.Equal(1f, w.Music.volume);
        Assert.False(play_guitar_sound.isplayingguitar);
    }

    [Fact]
    public void Leaving_the_scene_while_the_guitar_plays_leaves_the_next_scene_its_music()
    {
        var (w, seat, _) = Chair<play_guitar_sound>((_, _) => { });
        using var _w = w;
        w.SitOn(seat);
        // Two seconds let the music reach 0, so the full volume found later must have been
        // restored and not merely left alone.
        w.StepSeconds(2f);
        Assert.Equal(0f, w.Music.volume);
        // The rider never gets up and the next scene is built empty, so leaving the scene has to
        // end the guitar's hold on the music.
        w.Host.Scenes.LoadNow("Next", _ => { });
        w.Step(30);
        Assert.False(play_guitar_sound.isplayingguitar);
        Assert.Equal(1f, w.Music.volume);
    }

    /// <summary>
    /// A slot of -1 means that no sound is expected: chair 5 has none even with sounds on, and
    /// chair 2 stays silent when they are off.
    /// </summary>
    [Theory]
    [InlineData(1, true, 39)]
    [InlineData(2, true, 45)]
    [InlineData(3, true, 46)]
    [InlineData(4, true, 47)]
    [InlineData(5, true, -1)]
    [InlineData(2, false, -1)]
    public void A_chair_moves_while_taken_with_the_sound_of_its_number_only_when_it_has_sounds(int chair, bool sounds, int slot)
    {
        var (w, seat, animator) = Chair<aniamte_chair>((c, a) => (c.chair_animator, c.chk_chair, c.is_up_dowm) = (a, chair, sounds));
        using var _w = w;
        var rider = w.SitOn(seat);
        w.Step(5);
        Assert.True(animator.GetBool("motion"));
        // The whole list is compared, so a second slot playing besides the expected one fails too.
        Assert.Equal(slot < 0 ? Array.Empty<int>() : new[] { slot }, w.PlayedSlots());
        w.GetUp(rider);
        Assert.False(animator.GetBool("motion"));
        if (slot >= 0) Assert.False(w.Slot(slot).isPlaying);
    }

    [Fact]
    public void A_tilting_chair_leans_back_before_its_animation_starts_and_stays_leaning()
    {
        var (w, seat, animator) = Chair<aniamte_chair_modif>((c, a) => c.chair_animator = a);
        using var _w = w;
        var rider = w.SitOn(seat);
        // The Animator is off during the lean and on again afterwards; the angle of 12.5 degrees
        // must survive its return.
        Assert.False(animator.enabled);
        w.StepSeconds(0.3f);
        Assert.Equal(12.5f, animator.Node.EulerAngles.Z, 2);
        Assert.True(animator.enabled && animator.GetBool("motion"));
        // The log text is part of what is checked, so changing the message breaks this test.
        Assert.True(w.Host.Log.Contains("done"));
        w.GetUp(rider);
        Assert.False(animator.GetBool("motion"));
    }

    [Fact]
    public void A_delayed_chair_starts_a_fifth_of_a_second_after_someone_sits()
    {
        var (w, seat, animator) = Chair<Aniamate_chplace>((c, a) => c.chair_animator = a);
        using var _w = w;
        Assert.False(animator.enabled);
        var rider = w.SitOn(seat);
        // The two waits enclose the delay of 0.2 seconds: nothing at 0.1, moving by 0.25.
        w.StepSeconds(0.1f);
        Assert.False(animator.GetBool("motion"));
        w.StepSeconds(0.15f);
        Assert.True(animator.enabled && animator.GetBool("motion"));
        w.GetUp(rider);
        Assert.False(animator.GetBool("motion"));
        // Getting up only drops the motion flag; the Animator is not switched off again.
        Assert.True(animator.enabled);
    }

    [Fact]
    public void A_rider_is_drawn_one_step_above_the_seat_picture_while_it_sits_and_keeps_a_group_of_its_own()
    {
        Node picture = null!;
        var (w, seat, _) = Chair<add_groups_thory>((c, _) => { });
        using var _w = w;
        // The picture is made after the seat, so the behaviour must read horse_no when someone
        // sits, not when it is added. Its order of 7 gives the rider 8.
        picture = w.NewNode("Horse Picture");
        picture.AddComponent<SpriteView>(v => v.sortingOrder = 7);
        seat.GetComponent<add_groups_thory>()!.horse_no = picture;

        var rider = w.SitOn(seat);
        Assert.Equal(8, rider.GetComponent<SortingGroup>()!.sortingOrder);
        w.GetUp(rider);
        w.Step();
        Assert.Null(rider.GetComponent<SortingGroup>());

        // This rider brings its own group at 30. It is lent 8 while seated and must get 30 back,
        // where the first rider's added group is removed altogether.
        var grouped = w.NewNode("Grouped");
        grouped.AddComponent<SortingGroup>(g => g.sortingOrder = 30);
        grouped.SetParent(seat, keepWorld: false);
        w.Step();
        Assert.Equal(8, grouped.GetComponent<SortingGroup>()!.sortingOrder);
        w.GetUp(grouped);
        w.Step();
        Assert.Equal(30, grouped.GetComponent<SortingGroup>()!.sortingOrder);
    }
}
