namespace ToyboxTown.Game;

/// <summary>
/// A behaviour whose state a child changes (a locker's door, a switch, a dispenser's turn, a character's dress) and
/// that the world keeps between visits and launches. <see cref="WorldKeeper"/> calls <see cref="SaveState"/> when it
/// saves the scene and <see cref="RestoreState"/> once, on the scene's first frame, after every behaviour's own first
/// frame and after the things of the scene are back in their places. A record from an older file may lack a value or
/// hold one that no longer fits (an index past a shorter list): read with a fallback and keep the authored value then.
/// Restoring is silent and immediate: no sounds, no glides.
/// </summary>
public interface IKeepsState
{
    void SaveState(StateRecord into);
    void RestoreState(StateRecord from);
}
