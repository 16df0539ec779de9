/*
 * Checks the state a character keeps about itself: the dress and shoe variants shown, the pose to
 * resume after being hidden, the hand sorting latch and the hand slots. The tests build characters
 * with CharacterKit, often change them again inside the build callback, and then read the public
 * fields, the animator and the host's log. Changes made in that callback come after the component
 * is added, so what the character works out about its parts must be worked out later than that.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class CharacterModelTests
{
    /// <summary>
    /// With variants 1 and 2 both active the answer is 2, since a later active one replaces an
    /// earlier one. With none active it is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false }, -1)]
    [InlineData(new[] { true, false, false }, 0)]
    [InlineData(new[] { false, true, true }, 2)]
    public void The_dress_worn_is_the_last_active_variant(bool[] active, int expected)
    {
        CharacterManager c = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            c = fx.Character("Girl", new Vector3(0, 6, 0), dresses: active.Length);
            // The variants are switched after the component has been added, so the number has to
            // be taken once the build has finished.
            for (var i = 0; i < active.Length; i++) c.arrayOfDress[i].SetActive(active[i]);
        });
        Assert.Equal(expected, c.currentDressNumber);
    }

    [Fact]
    public void A_dress_switch_shows_one_variant_and_leaves_the_number_to_the_caller_and_shoes_switch_on_both_feet()
    {
        CharacterManager c = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            c = fx.Character("Girl", new Vector3(0, 6, 0), dresses: 4);
            c.arrayOfShoes = Enumerable.Range(0, 3).Select(i => s.CreateNode("ShoeL" + i, c.Node)).ToArray();
            c.arrayOfShoesOfRightFoot = Enumerable.Range(0, 3).Select(i => s.CreateNode("ShoeR" + i, c.Node)).ToArray();
        });
        // Only the visible variant changes. currentDressNumber keeps its value from the start, so
        // a caller that wants it to match must set it too.
        c.ChangeMyDressTo(2);
        Assert.Equal(new[] { false, false, true, false }, c.arrayOfDress.Select(d => d.ActiveSelf));
        Assert.Equal(3, c.currentDressNumber); // every variant was active at the start; the last one won

        // One call sets both feet to the same index, so the two arrays need matching order.
        c.ChangeMyShoesTo(1);
        Assert.Equal(new[] { false, true, false }, c.arrayOfShoes.Select(d => d.ActiveSelf));
        Assert.Equal(new[] { false, true, false }, c.arrayOfShoesOfRightFoot.Select(d => d.ActiveSelf));

        // An index outside the variants changes nothing rather than leave the character undressed.
        c.ChangeMyDressTo(7);
        Assert.Equal(new[] { false, false, true, false }, c.arrayOfDress.Select(d => d.ActiveSelf));
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no dress variant 7"));
    }

    [Fact]
    public void Hidden_and_shown_again_a_character_in_the_scene_resumes_its_pose_and_one_in_the_bar_asks_for_nothing()
    {
        CharacterManager seated = null!, waiting = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            var chair = fx.Seat("Chair", new Vector3(0, 0, 0));
            seated = fx.Character("Girl", new Vector3(4, 0, 0), configure: c => c.arrayOfAreasToCollideWith = new[] { chair.GetComponent<Collider>()! });
            // Never moved, and isInCharacterBar is left as it was created, so it counts as waiting
            // in the bar although no bar is built.
            waiting = fx.Character("Boy", new Vector3(-8, 3, 0));
        });
        // Leaves the node at (0, 0), on the chair, which sets the sitting pose that is to be
        // resumed later.
        f.Carry(new Vector3(4, 1, 0), new Vector3(0, 1, 0));
        var animator = seated.GetComponent<Animator>()!;
        Assert.Equal("sitting", animator.CurrentState);

        seated.Node.SetActive(false);
        f.Host.Step();
        Assert.Equal("standing", animator.CurrentState); // hidden, the animator rests
        seated.Node.SetActive(true);
        // Read without another step: the pose must be back as soon as the node is active.
        Assert.Equal("sitting", animator.CurrentState);
        Assert.True(f.Host.Log.Contains("Character sitting"));

        // An unchanged line count shows that hiding and showing the waiting character asked for no
        // pose, as such a request is logged.
        var lines = f.Host.Log.Lines.Count;
        waiting.Node.SetActive(false);
        waiting.Node.SetActive(true);
        Assert.Equal(lines, f.Host.Log.Lines.Count);
        Assert.Equal("standing", waiting.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void Hand_sorting_events_latch_once_until_they_are_reset()
    {
        CharacterManager c = null!;
        using var f = new PlayFixture(build: (s, fx) => c = fx.Character("Girl", new Vector3(0, 6, 0)));
        c.ChangeLeftHandSorting(1);
        Assert.True(c.HandSortingLatched);
        c.ResetMyAnimatorEventValues();
        Assert.False(c.HandSortingLatched);
        // The right hand sets the same latch as the left, and an argument of 0 sets it just as 1
        // does.
        c.ChangeRightHandSorting(0);
        Assert.True(c.HandSortingLatched);
    }

    [Fact]
    public void Hands_are_found_by_name_and_a_slot_left_empty_is_named_once_and_holds_nothing()
    {
        CharacterManager found = null!, oneHanded = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            found = fx.Character("Girl", new Vector3(0, 6, 0), configure: c =>
            {
                // The hand nodes still exist as children. Emptying the slots forces the search by
                // name to fill them.
                c.arrayOfHands = new Node?[2];
                c.AutoGetParts = true;
            });
            oneHanded = fx.Character("Boy", new Vector3(4, 6, 0), configure: c =>
            {
                c.arrayOfHands = new[] { c.arrayOfHands[0], null };
                c.AutoGetParts = true;
            });
            // Renamed so that the search finds no right hand. This works only because the search
            // runs after the build callback.
            oneHanded.Node.Find("PlacingObjectForRightHand")!.Name = "Mitten";
        });
        Assert.Equal("PlacingObjectForLeftHand", found.arrayOfHands[0]!.Name);
        Assert.Equal("PlacingObjectForRightHand", found.arrayOfHands[1]!.Name);
        Assert.Null(oneHanded.arrayOfHands[1]);
        // Exactly one line is required, so the empty slot may not be reported again each time it
        // is read.
        Assert.Single(f.Host.Log.Lines, l => l.Text.Contains("Boy: hand slot 1 is empty"));
        Assert.Null(oneHanded.HeldObject(1));
        oneHanded.GiveBackHeldObjects(); // reads both slots
    }
}
