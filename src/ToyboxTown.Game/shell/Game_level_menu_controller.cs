using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The level menu controller of the scenes beyond the main menu. Only its pause flag lives here so far; the rest of
/// the class (handlers, fields, first-frame steps) follows in this file.
/// </summary>
public class Game_level_menu_controller : Behaviour
{
    /// <summary>A popup has paused the game; press handlers return at once while it is set. Survives scene loads.</summary>
    public static bool check_pause_is_true;
}
