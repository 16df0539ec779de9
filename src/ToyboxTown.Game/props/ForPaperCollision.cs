using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A sheet of drawing paper: rubbing it with a pencil (tag "Pencile") fills its picture in over 4 s, rubbing it
/// with an eraser (tag "Eraser") fades it out over 2 s, and erasing a blank sheet shows a new picture. The sheet
/// needs a trigger collider and a sprite view on its node.
/// </summary>
public class ForPaperCollision : Behaviour
{
    private const float DrawPerSecond = 0.25f;
    private const float ErasePerSecond = 0.5f;

    /// <summary>The pictures the paper can show.</summary>
    public Sprite[] myChangingImages = Array.Empty<Sprite>();

    public SpriteView? myRenderer;

    /// <summary>Played on the sound service's effect source when a pencil starts to draw, if set (an addition).</summary>
    public AudioClip? scribbleSound;

    /// <summary>Played when an eraser starts to rub, if set (an addition).</summary>
    public AudioClip? rubSound;

    protected override void OnFirstFrame()
    {
        myRenderer = GetComponent<SpriteView>();
        ShowNewPicture();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Node.Tag == "Pencile") SoundManager.instance?.PlayEffect(scribbleSound);
        else if (other.Node.Tag == "Eraser") SoundManager.instance?.PlayEffect(rubSound);
    }

    /// <summary>Step 4, once per physics step of the contact.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (myRenderer == null) return;
        var dt = Time.FixedDeltaTime;
        var tag = other.Node.Tag;
        if (tag == "Pencile" && myRenderer.color.a < 1f)
            myRenderer.color = Color.White with { a = myRenderer.color.a + DrawPerSecond * dt };
        if (tag != "Eraser") return;
        if (myRenderer.color.a > 0f) myRenderer.color = Color.White with { a = myRenderer.color.a - ErasePerSecond * dt };
        else ShowNewPicture();
    }

    // A paper without pictures keeps the one it was drawn with.
    private void ShowNewPicture()
    {
        if (myRenderer == null || myChangingImages.Length == 0) return;
        myRenderer.sprite = myChangingImages[Rng.Range(0, myChangingImages.Length)];
    }
}
