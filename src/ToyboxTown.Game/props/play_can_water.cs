using System.Collections;
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The watering can: held by its collider it tips over and, 0.1 s after the press, pours <see cref="water"/> with
/// the pouring sound; let go, it tips back and stops. A tap shorter than 0.1 s sounds but pours nothing.
/// </summary>
public class play_can_water : Behaviour
{
    private const float PourDelay = 0.1f;
    private const float TiltSeconds = 0.1f;

    /// <summary>The can's water.</summary>
    public ParticleEmitter? water;

    /// <summary>Chooses the pouring angle: -153.56° when true, -40° otherwise.</summary>
    public bool if_it_catch;

    private Tween? _turn;

    private float TiltAngle => if_it_catch ? -153.56f : -40f;

    protected override void OnPointerDown()
    {
        sound_controller.instance?.playsound(SoundSlot.Press);
        StartRoutine(Pour());
    }

    protected override void OnPointerHeld()
    {
        // One tilt a hold: a tween started every frame of a long hold would pile up thousands of stopped ones.
        if (_turn is { IsActive: true } || IsTilted()) return;
        _turn = Node.TweenLocalRotation(new Vector3(0, 0, TiltAngle), TiltSeconds);
    }

    protected override void OnPointerUp()
    {
        sound_controller.instance?.playsound(SoundSlot.Release);
        sound_controller.instance?.stopsound(SoundSlot.Pouring);
        StopAllRoutines();
        _turn?.Kill();
        _turn = Node.TweenLocalRotation(Vector3.Zero, TiltSeconds);
        water?.Stop();
    }

    private IEnumerator Pour()
    {
        yield return Wait.Seconds(PourDelay);
        sound_controller.instance?.playsound(SoundSlot.Pouring);
        water?.Play();
    }

    private bool IsTilted() => MathF.Abs(Mathx.DeltaAngle(Node.LocalEulerAngles.Z, TiltAngle)) < 0.01f;
}
