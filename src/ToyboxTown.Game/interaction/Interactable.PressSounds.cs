using System.Collections;
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The press hooks on the object's own collider, beside the drag controller that carries it: a sound-only toy
/// (<see cref="onlyplay_sound"/>) sounds when pressed and again when released; a water tank
/// (<see cref="if_it_water_tank"/>) tilts while held and pours 0.1 s after the press. The hooks reach the object
/// through an <see cref="InteractablePressHooks"/> added on creation to objects that use them, so that every other
/// object keeps taking presses only while it may be dragged.
/// </summary>
public partial class Interactable
{
    private const float PourDelay = 0.1f;
    private const float TankTiltSeconds = 0.1f;
    private const float TankTiltCatching = -153.56f;
    private const float TankTilt = -40f;

    // A copy of an object already carries the hooks of its original.
    private void AddPressHooksIfUsed()
    {
        if ((onlyplay_sound || if_it_water_tank) && GetComponent<InteractablePressHooks>() == null)
            Node.AddComponent<InteractablePressHooks>();
    }

    /// <summary>Step 5: nothing while the in-game menu has paused play.</summary>
    internal void PressHook()
    {
        if (Game_level_menu_controller.check_pause_is_true) return;
        if (if_it_water_tank)
        {
            StartRoutine(WaitAndPrint());
            sound_controller.instance?.playsound(SoundSlot.Press);
        }
        playonetime = false;
        ismousedone = false;
        if (onlyplay_sound) sound_controller.instance?.playsound(SoundSlot.Press);
    }

    /// <summary>Step 5, every frame of the hold; a paused game still starts the tilt, which waits for the clock.</summary>
    internal void HeldHook()
    {
        if (!if_it_water_tank) return;
        Node.TweenLocalRotation(new Vector3(0, 0, if_it_catch ? TankTiltCatching : TankTilt), TankTiltSeconds);
    }

    internal void ReleaseHook()
    {
        if (Game_level_menu_controller.check_pause_is_true) return;
        if (if_it_water_tank)
        {
            sound_controller.instance?.playsound(SoundSlot.Release);
            sound_controller.instance?.stopsound(SoundSlot.Pouring);
            // A pour still waiting for its 0.1 s never starts.
            StopAllRoutines();
            Node.TweenLocalRotation(Vector3.Zero, TankTiltSeconds);
            water?.Stop();
        }
        if (onlyplay_sound)
        {
            sound_controller.instance?.playsound(SoundSlot.Release);
            ismousedone = true;
        }
    }

    /// <summary>The water tank's pour, 0.1 s of game time after the press.</summary>
    public IEnumerator WaitAndPrint() => RoutineSteps.After(PourDelay, static tank => tank.Pour(), this);

    private void Pour()
    {
        sound_controller.instance?.playsound(SoundSlot.Pouring);
        water?.Play();
    }
}
