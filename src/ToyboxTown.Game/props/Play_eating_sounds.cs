using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A node that takes food or drink as children (a mouth, a feeding spot): while it holds something it plays the
/// eating sound (slot 3) or the drinking sound (slot 4), starting it again each time it has finished.
/// </summary>
public class Play_eating_sounds : Behaviour
{
    /// <summary>Chooses the sound: true eating, false drinking.</summary>
    public bool check_drinking_or_eating;

    protected override void OnFrame()
    {
        if (Node.ChildCount == 0) return;
        var sounds = sound_controller.instance;
        if (sounds == null) return;
        var slot = check_drinking_or_eating ? SoundSlot.Eating : SoundSlot.Drinking;
        // Starting the slot again every frame would only ever play its first sixtieth of a second.
        if (slot < sounds.sounds.Length && sounds.sounds[slot] is { isPlaying: true }) return;
        sounds.playsound(slot);
    }
}
