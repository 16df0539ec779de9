using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>Gives every balloon of the wall a colour of its own when the scene starts.</summary>
public sealed class Random_color_bubbles : Behaviour
{
    public SpriteView?[] bulloons = Array.Empty<SpriteView?>();

    protected override void OnFirstFrame()
    {
        foreach (var balloon in bulloons)
            balloon?.TweenColor(new Color(Rng.Value, Rng.Value, Rng.Value, 1f), 0f);
    }
}
