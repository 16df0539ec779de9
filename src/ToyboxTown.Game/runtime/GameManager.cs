namespace ToyboxTown.Game;

/// <summary>
/// Process-wide flags by which popups, mini-games and the elevator tell the pointer-driven behaviours of a scene to
/// stand still. Belongs to no node: created on first access and never destroyed, so its flags survive scene loads.
/// </summary>
public sealed class GameManager
{
    private static GameManager? instance;

    /// <summary>The single object, created with every flag false on the first call.</summary>
    public static GameManager Instance => instance ??= new GameManager();

    public bool CamerMovement;
    public bool Tapped;

    /// <summary>A popup, a mini-game or a scene transition owns the pointer; scene behaviours ignore it.</summary>
    public bool ForUI;

    public bool HandlingInstrumentSounds;

    /// <summary>Raised and lowered together with <see cref="ForUI"/> by mini-games, the elevator and some popups.</summary>
    public bool ForMiniGame;

    /// <summary>The elevator of the scene accepts taps.</summary>
    public bool ForLift;

    /// <summary>Floor counter: +1 for every ride up, -1 for every ride down; never reset.</summary>
    public int SelectedLevel;
}
