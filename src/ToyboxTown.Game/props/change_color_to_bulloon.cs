using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// On a balloon's burst emitter: a second after the scene starts (once the balloons have their colours), the
/// burst takes the colour of its balloon.
/// </summary>
public sealed class change_color_to_bulloon : Behaviour
{
    private const float ColourDelay = 1f;

    protected override void OnFirstFrame() => Invoke(nameof(TakeBalloonColour), ColourDelay);

    private void TakeBalloonColour()
    {
        if (GetComponent<ParticleEmitter>() is { } emitter && Node.Parent?.GetComponent<SpriteView>() is { } balloon)
            emitter.startColor = balloon.color;
    }
}
