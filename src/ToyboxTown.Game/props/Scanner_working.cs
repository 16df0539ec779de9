using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The checkout scanner: when one of the priced goods touches it, its light blinks, it beeps and the price display
/// shows that good's price. A second good laid on it while the first is still there changes nothing; the next price
/// shows once a priced good has left it. Goods are known by their node names ("toy1" to "toy5"). A solid scanner
/// (with a rigid body) hears contacts; a trigger scanner, which needs no body, hears its trigger overlaps the same way.
/// </summary>
public class Scanner_working : Behaviour
{
    private const float BlinkSeconds = 0.3f;

    private static readonly (string name, string price)[] Prices =
    [
        ("toy1", "$ 50"),
        ("toy2", "$ 80"),
        ("toy3", "$ 30"),
        ("toy4", "$ 120"),
        ("toy5", "$ 500"),
    ];

    /// <summary>Shows the price.</summary>
    public TextLabel? text;

    /// <summary>The scanner light; its alpha blinks.</summary>
    public SpriteView? light_blink;

    /// <summary>A priced good is on the scanner.</summary>
    public bool collide;

    /// <summary>Played on the sound service's effect source when a price shows.</summary>
    public AudioClip? beepSound;

    protected override void OnContactBegin(Collider other) => Touched(other);

    protected override void OnContactEnd(Collider other) => Left(other);

    protected override void OnTriggerBegin(Collider other) => Touched(other);

    protected override void OnTriggerEnd(Collider other) => Left(other);

    private void Touched(Collider other)
    {
        foreach (var (name, price) in Prices)
        {
            if (other.Node.Name != name || collide) continue;
            Blink();
            if (text != null) text.text = price;
            SoundManager.instance?.PlayEffect(beepSound);
            Log.Info("toy enter");
            collide = true;
        }
    }

    private void Left(Collider other)
    {
        foreach (var (name, _) in Prices)
        {
            if (other.Node.Name != name) continue;
            Log.Info("toy exit");
            collide = false;
        }
    }

    private void Blink()
    {
        var light = light_blink;
        light?.TweenAlpha(1f, BlinkSeconds).OnComplete(() => light.TweenAlpha(0f, BlinkSeconds));
    }
}
