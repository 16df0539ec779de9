using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The sandbox's star: it bobs up and down for ever, and a tap makes it spin once round, grow for a moment and
/// change colour. Shows the engine working end to end (scene file, tweens, pointer hooks, sound).
/// </summary>
public sealed class SandboxSpinner : Behaviour, IContentRequirements
{
    public float bobHeight = 0.3f;
    public float bobSeconds = 1f;
    public float spinSeconds = 0.6f;
    public Color[] tapColors = { new(1f, 0.85f, 0.2f, 1f), new(1f, 0.45f, 0.6f, 1f), new(0.4f, 0.8f, 1f, 1f) };
    public SpriteView? view;
    public AudioClip? tapSound;

    private int taps;
    private bool spinning;
    private AudioSource? voice;

    public void CheckContent(ContentProblems problems)
    {
        problems.Require(bobSeconds > 0, "bobSeconds must be above 0");
        problems.Require(spinSeconds > 0, "spinSeconds must be above 0");
        problems.Require(tapColors.Length > 0, "tapColors must hold at least 1 colour");
    }

    protected override void OnCreate()
    {
        view ??= GetComponent<SpriteView>();
        voice = GetComponent<AudioSource>();
    }

    protected override void OnFirstFrame()
    {
        var y = Node.LocalPosition.Y;
        Node.TweenLocalPositionY(y + bobHeight, bobSeconds / 2).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnPointerDown()
    {
        taps++;
        if (view != null) view.color = tapColors[taps % tapColors.Length];
        if (voice != null && tapSound != null) voice.PlayOneShot(tapSound);
        if (spinning) return;
        spinning = true;
        var z = Node.LocalEulerAngles.Z;
        Node.TweenLocalRotation(new Vector3(0, 0, z - 360), spinSeconds, RotateMode.Beyond360).OnComplete(() => spinning = false);
        var scale = Node.LocalScale;
        Node.TweenScale(scale * 1.25f, spinSeconds / 2).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Called by the sandbox's button: spins the star as a tap would.</summary>
    public void Spin() => OnPointerDown();
}
