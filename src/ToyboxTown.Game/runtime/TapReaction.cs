using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Gives a prop's <see cref="ActionHandler"/> its callbacks: a press squashes the prop a little, shows the next of
/// its pictures and plays its sound; the release lets it spring back. Props the touch selector picks (a lamp, a TV)
/// carry one.
/// </summary>
public partial class TapReaction : Behaviour
{
    private const float SquashSeconds = 0.08f;
    private const float SpringSeconds = 0.2f;

    /// <summary>The view whose picture changes; the prop's own when unset.</summary>
    public SpriteView? view;

    /// <summary>Pictures shown in turn, one more on every press; none keeps the picture.</summary>
    public Sprite[] sprites = Array.Empty<Sprite>();

    /// <summary>Played once on the sound service's effect source on every press.</summary>
    public AudioClip? tapSound;

    /// <summary>Sounds that go with the pictures: the press that shows picture i plays sound i (a door opens with
    /// one sound and shuts with another); <see cref="tapSound"/> where there is none.</summary>
    public AudioClip[] pictureSounds = Array.Empty<AudioClip>();

    /// <summary>Scale on the press relative to the prop's own (above 1 grows it); 1 keeps the size (for props that
    /// are also dragged).</summary>
    public float squash = 0.9f;

    private int shown;
    private Vector3 restScale;

    protected override void OnCreate()
    {
        restScale = Node.LocalScale;
        var handler = GetComponent<ActionHandler>() ?? Node.AddComponent<ActionHandler>();
        handler.OnMouseDown = Pressed;
        handler.OnMouseUp = Released;
    }

    private void Pressed()
    {
        if (sprites.Length > 0 && (view ?? GetComponent<SpriteView>()) is { } v)
        {
            shown = (shown + 1) % sprites.Length;
            v.sprite = sprites[shown];
        }
        var sound = sprites.Length > 0 && shown < pictureSounds.Length ? pictureSounds[shown] : null;
        SoundManager.instance?.PlayEffect(sound ?? tapSound);
        if (squash != 1f) Node.TweenScale(restScale * squash, SquashSeconds);
    }

    private void Released()
    {
        if (squash != 1f) Node.TweenScale(restScale, SpringSeconds).SetEase(Ease.OutBack);
    }
}
