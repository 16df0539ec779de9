using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Turns a draggable object's pick-up and release into an effect: a salt shaker or a watering can tilts to
/// <see cref="rotationAngle"/> while it is carried, sprinkles <see cref="grainPS"/> and loops
/// <see cref="soundToPlay"/> on the sound service, then tilts back to its first-frame angle when it is let go.
/// Needs an <see cref="Interactable"/> on the same node.
/// </summary>
public class InteractableEventHandler : Behaviour
{
    private const float TiltSeconds = 0.5f;
    private const float TiltBackSeconds = 0.2f;

    /// <summary>Degrees about the screen axis while carried.</summary>
    public float rotationAngle;

    private float initialAngle;

    /// <summary>Plays while the object is carried, if set.</summary>
    public ParticleEmitter? grainPS;

    /// <summary>Loops on the sound service's loop source while the object is carried, if set.</summary>
    public AudioClip? soundToPlay;

    private Interactable? _interactable;

    // The tilt still turning when a quick tap lets go: it would outlast the 0.2 s turn back and leave the bottle
    // upside down on the table.
    private Tween? _tilt;

    protected override void OnEnable()
    {
        _interactable = GetComponent<Interactable>();
        if (_interactable == null)
        {
            Log.Warning($"InteractableEventHandler on {Node.Path}: the node has no Interactable, so nothing picks it up");
            return;
        }
        _interactable.OnTouchDown += Carried;
        _interactable.OnTouchEnded += LetGo;
    }

    protected override void OnDisable()
    {
        if (_interactable == null) return;
        _interactable.OnTouchDown -= Carried;
        _interactable.OnTouchEnded -= LetGo;
    }

    protected override void OnFirstFrame() => initialAngle = Node.EulerAngles.Z;

    private void Carried()
    {
        _tilt = Node.TweenRotation(new Vector3(0, 0, rotationAngle), TiltSeconds);
        grainPS?.Play();
        if (soundToPlay != null) SoundManager.instance?.PlayLoop(soundToPlay);
    }

    private void LetGo()
    {
        _tilt?.Kill();
        _tilt = null;
        Node.TweenRotation(new Vector3(0, 0, initialAngle), TiltBackSeconds);
        grainPS?.Stop();
        if (soundToPlay != null) StopOwnLoop();
    }

    // Only this object's own loop stops: a loop another prop started since (a second shaker) plays on.
    private void StopOwnLoop()
    {
        var sound = SoundManager.instance;
        if (sound?.loopSource?.clip == soundToPlay) sound!.StopLoop();
    }
}
