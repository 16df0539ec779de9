/*
 * Taps a lamp twice inside a play scene and checks its picture, its scale and the sounds played.
 * The fixture's build callback makes the lamp and the touch controller, then the test presses,
 * releases and steps time by hand.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class TapReactionTests
{
    [Fact]
    public void Each_tap_shows_the_next_picture_plays_the_sound_and_the_prop_springs_back()
    {
        Node lamp = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            s.CreateNode("Selector").AddComponent<TouchController>();
            lamp = s.CreateNode("Lamp");
            lamp.LocalScale = new Vector3(2, 2, 1);
            lamp.AddComponent<SpriteView>(v => { v.sprite = fx.Host.Sprites.Get("square"); v.sortingOrder = 2; });
            lamp.AddComponent<BoxCollider>();
            lamp.AddComponent<TapReaction>(t =>
            {
                t.sprites = new[] { fx.Host.Sprites.Get("square"), fx.Host.Sprites.Get("circle") };
                t.tapSound = fx.Clip("click");
            });
        });
        var view = lamp.GetComponent<SpriteView>()!;
        // The test adds no ActionHandler, so finding one with a callback shows that the lamp was
        // made tappable during the build.
        Assert.NotNull(lamp.GetComponent<ActionHandler>()?.OnMouseDown);

        f.Press(Vector3.Zero);
        f.StepSeconds(0.1f);
        Assert.Equal("circle", view.sprite!.name);
        Assert.True(lamp.LocalScale.X < 2f);
        f.Release();
        f.StepSeconds(0.3f);
        Assert.Equal(new Vector3(2, 2, 1), lamp.LocalScale);

        // With two pictures the second tap wraps round: square, circle, then square again.
        f.Press(Vector3.Zero);
        f.Release();
        Assert.Equal("square", view.sprite!.name);
        Assert.Equal(2, f.Host.Audio.Probe.Count(e => e.Clip == "click"));
    }
}
