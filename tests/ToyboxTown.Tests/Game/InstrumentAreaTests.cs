/*
 * Checks that an instrument placed on an area's point sets the pose of a linked character.
 * PlacingObjectDataEventHandler sits on the area, and the name of the object put on its child
 * point selects the clip to play. The steps build on each other, since the handler reacts to
 * changes at the point and not to its lasting state.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class InstrumentAreaTests
{
    [Fact]
    public void A_guitar_on_the_area_makes_the_character_play_and_taking_it_away_rests_it_once_other_things_change_nothing()
    {
        Node point = null!;
        Animator character = null!;
        using var w = new SlotWorld((s, w) =>
        {
            var poses = new AnimatorController("musician");
            foreach (var clip in new[] { "Standing", "PlayGuitar", "PlayBaja", PlacingObjectDataEventHandler.RestingState })
                poses.animationClips.Add(new AnimationClip(clip, 0.1f));
            character = w.NewNode("Musician").AddComponent<Animator>(a => a.controller = poses);
            var area = w.NewNode("Instrument Area");
            point = w.NewNode("p1", area);
            area.AddComponent<PlacingObjectDataEventHandler>(h => h.character = character.Node);
        });
        w.Step(3);
        Assert.Equal("Standing", character.CurrentState); // an empty point at the start asks for nothing

        var guitar = w.SitOn(point, "Guitar");
        Assert.Equal("PlayGuitar", character.CurrentState);
        w.GetUp(guitar);
        Assert.Equal(PlacingObjectDataEventHandler.RestingState, character.CurrentState);

        // Standing is set by hand while the point is empty. A handler that asked for rest on each
        // frame would overwrite it within the three steps.
        character.Play("Standing");
        w.Step(3);
        Assert.Equal("Standing", character.CurrentState); // the resting pose was asked once only

        // A cup has no pose of its own, so the character keeps the one it had.
        var cup = w.SitOn(point, "Cup");
        w.Step(2);
        Assert.Equal("Standing", character.CurrentState);
        w.GetUp(cup);
        var baja = w.SitOn(point, "Baja");
        Assert.Equal("PlayBaja", character.CurrentState);
    }
}
