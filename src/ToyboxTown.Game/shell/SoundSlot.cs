namespace ToyboxTown.Game;

/// <summary>
/// The numbered sound slots of a scene's <see cref="sound_controller"/>, named by what plays in them. Every scene's
/// <c>sound_controller.sounds</c> holds, at each index below that its behaviours use, the sound named here; where two
/// users share a slot, each has a name of its own for it. Code plays and stops slots by these names, never by number
/// (<c>SoundSlotNameTests</c> fails on a bare number).
/// </summary>
public static class SoundSlot
{
    // ---- menus and popups ---------------------------------------------------------------------------------------

    /// <summary>The UI click, in every scene. The sound controller's frame update uses it, so a scene needs at least 14 slots.</summary>
    public const int Click = 13;

    /// <summary>The main menu's Play button.</summary>
    public const int Play = 15;

    /// <summary>A tap on a level picture of the level selection scene.</summary>
    public const int LevelPicture = 15;

    /// <summary>Both buttons of the rate prompt.</summary>
    public const int RatePrompt = 4;

    /// <summary>The level menu's way back to the main menu.</summary>
    public const int GoHome = 1;

    /// <summary>The level menu's way on to the level selection scene.</summary>
    public const int NextScene = 23;

    /// <summary>The two sounds of the celebration before the level selection scene.</summary>
    public const int CelebrationFirst = 19;
    public const int CelebrationSecond = 20;

    // ---- character bar ------------------------------------------------------------------------------------------

    public const int BarOpen = 1;
    public const int BarClose = 2;

    // ---- presses, water tanks and watering cans -----------------------------------------------------------------

    public const int Press = 12;
    public const int Release = 0;

    /// <summary>Water pouring from a tank or a watering can; stopped on release.</summary>
    public const int Pouring = 23;

    // ---- mouths and food ----------------------------------------------------------------------------------------

    /// <summary>A mouth or feeding spot holding a thing: eating when its <c>check_drinking_or_eating</c> is set, else drinking.</summary>
    public const int Eating = 3;
    public const int Drinking = 4;

    public const int Popcorn = 36;

    // ---- doors, machines and carts ------------------------------------------------------------------------------

    public const int Door = 40;
    public const int Atm = 44;
    public const int Trolley = 25;
    public const int FoodTruck = 12;

    // ---- ride seats and instruments -----------------------------------------------------------------------------

    public const int DrumFemale = 41;
    public const int DrumMale = 43;
    public const int ShootingFemale = 28;
    public const int ShootingMale = 32;

    /// <summary>Played when a rider leaves the shooting seat.</summary>
    public const int ShootingEndFemale = 27;
    public const int ShootingEndMale = 31;

    public const int JumpingFemale = 29;
    public const int JumpingMale = 34;
    public const int BigHorse = 30;
    public const int UpAndDown = 39;
    public const int SmallHorse1 = 37;
    public const int SmallHorse2 = 52;
    public const int SmallHorse3 = 53;

    // ---- swings -------------------------------------------------------------------------------------------------

    /// <summary>Each turn of the swings ride.</summary>
    public const int SwingTurn = 38;

    /// <summary>The rider calls, by horse and the rider's sex.</summary>
    public const int SwingFemale1 = 26;
    public const int SwingMale1 = 33;
    public const int SwingFemale2 = 48;
    public const int SwingMale2 = 49;
    public const int SwingFemale3 = 50;
    public const int SwingMale3 = 51;

    // ---- balloons -----------------------------------------------------------------------------------------------

    public const int BalloonPop = 35;

    // ---- instruments and ambient props --------------------------------------------------------------------------

    public const int Guitar = 16;
    public const int GrillSizzle = 18;
    public const int GrillPop = 19;

    /// <summary>The rocking chairs' sounds, by the chair's number (1 to 4).</summary>
    public const int Chair1 = 39;
    public const int Chair2 = 45;
    public const int Chair3 = 46;
    public const int Chair4 = 47;

    // ---- tap props ----------------------------------------------------------------------------------------------

    /// <summary>A plant's particles switched on, and a tap's burst of particles.</summary>
    public const int TapBurst = 24;

    /// <summary>A lamp switched either way.</summary>
    public const int Lamp = 42;

    public const int BulbOff = 20;
    public const int BulbOn = 21;

    /// <summary>A tap prop's own sound, and each change of a picture frame.</summary>
    public const int TapSound = 12;
}
