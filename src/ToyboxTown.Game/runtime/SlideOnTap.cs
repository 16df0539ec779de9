using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A toy for the window tests and the demo scene: a tap on the node's collider plays a sound and slides the node
/// by <see cref="slideBy"/>; the next tap slides it back.
/// </summary>
public sealed class SlideOnTap : Behaviour
{
    public Vector3 slideBy = new(4, 0, 0);
    public float slideSeconds = 0.4f;
    public AudioClip? tapSound;

    private AudioSource? voice;
    private Vector3 home;
    private bool away;
    private bool sliding;

    protected override void OnCreate()
    {
        voice = GetComponent<AudioSource>();
        home = Node.LocalPosition;
    }

    protected override void OnPointerDown()
    {
        if (sliding) return;
        if (voice != null && tapSound != null) voice.PlayOneShot(tapSound);
        sliding = true;
        away = !away;
        Node.TweenLocalPosition(away ? home + slideBy : home, slideSeconds).SetEase(Ease.OutQuad).OnComplete(() => sliding = false);
    }
}
