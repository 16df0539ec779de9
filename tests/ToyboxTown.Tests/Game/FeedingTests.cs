using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// Food and drinks of the real House and Food Truck go into a character's mouth, which chews with the eating sound
/// for food and the drinking sound for a drink, and a finger can take them out again.
/// </summary>
public sealed class FeedingTests
{
    [Theory]
    [InlineData("House", -21.5f, "Cookie", SoundSlot.Eating)]
    [InlineData("House", -21.5f, "Cup", SoundSlot.Drinking)]
    [InlineData("House", -21.5f, "Banana", SoundSlot.Eating)]
    [InlineData("FoodTruck", 0f, "Juice", SoundSlot.Drinking)]
    public void A_thing_carried_to_a_characters_mouth_is_held_there_with_its_eating_or_drinking_sound(
        string scene, float lookX, string thing, int slot)
    {
        using var w = new SceneWorld(scene);
        var girl = GirlOutOfTheBar(w, lookX);
        var clip = sound_controller.instance!.sounds[slot].clip!.name;
        var heardBefore = w.Heard(clip);

        CarryToTheMouth(w, girl, thing);

        Assert.Equal("MouthPoint", w.Find(thing).Parent?.Name);
        Assert.True(w.Heard(clip) > heardBefore, $"'{clip}' was not heard when the {thing} reached the mouth");
    }

    [Theory]
    [InlineData("House", -21.5f, "Cookie")]
    [InlineData("House", -21.5f, "Cup")]
    [InlineData("FoodTruck", 0f, "Juice")]
    public void A_finger_pressing_what_is_in_a_mouth_takes_it_out_and_leaves_the_character_standing(string scene, float lookX, string thing)
    {
        using var w = new SceneWorld(scene);
        var girl = GirlOutOfTheBar(w, lookX);
        CarryToTheMouth(w, girl, thing);
        var girlAt = girl.Node.Position;

        var inMouth = w.Middle(thing);
        w.Carry(inMouth, inMouth + new Vector3(2.5f, 0, 0));

        Assert.NotEqual("MouthPoint", w.Find(thing).Parent?.Name);
        Assert.True(Vector3.Distance(girlAt, girl.Node.Position) < 0.01f, $"the girl was carried off to {girl.Node.Position}");
    }

    private static CharacterManager GirlOutOfTheBar(SceneWorld w, float lookX)
    {
        if (lookX != 0f) w.Look(lookX);
        w.StepSeconds(1f);
        w.PressTheBarButton();
        var girl = w.Get<CharacterManager>("Girl");
        var floor = w.Camera.Position with { Y = -3.6f, Z = 0 };
        w.CarryOutOfTheBar(girl, floor);
        w.PressTheBarButton(); // closed again, so nothing lands back in the bar
        return girl;
    }

    private static void CarryToTheMouth(SceneWorld w, CharacterManager character, string thing)
    {
        var mouth = character.Node.GetComponentsInChildren<PlacingObjectData>().Single(a => a.Node.Name == "PlacingObjectForMouth");
        // The finger holds the thing by its middle; what must reach the mouth is the thing's own position.
        var from = w.Middle(thing);
        var grab = from - (w.Find(thing).Position with { Z = 0 });
        w.Carry(from, (mouth.GetComponent<Collider>()!.bounds.center with { Z = 0 }) + grab);
    }
}
