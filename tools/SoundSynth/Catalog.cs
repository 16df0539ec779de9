/*
 * Builds the table of clips the synthesizer can make: each entry pairs a file name with a delegate
 * that renders the samples, the kind of clip, and the shortest and longest length allowed for it.
 * All() joins the effects and loops, which take their limits from the Effect and Loop helpers, two
 * music pieces with limits of their own, and one recipe per entry in Voices. Listing is cheap,
 * because no sound is rendered until a recipe's Make is called. Scenes find a clip by its name, so
 * renaming an entry also means changing the scenes that use it.
 */
namespace ToyboxTown.Tools.SoundSynth;

/// <summary>Every clip the game uses, by file name. Scenes refer to them as "clip:NAME".</summary>
public static class Catalog
{
    /// <summary>
    /// The whole entry goes to VoiceMaker.Speak when its recipe is made. The flag is true on each
    /// girl line and false on each boy line, while the cheers mix both. A line added here joins
    /// All() by itself, and its name has to differ from the effect and music names too, as they
    /// share one list.
    /// </summary>
    public static readonly VoiceLine[] Voices =
    [
        // riders of the swings ride (small horses 1-3, girl and boy)
        new("rider_girl_1", "Wheee!", true), new("rider_boy_1", "Yahoo!", false),
        new("rider_girl_2", "Go horsey, go!", true), new("rider_boy_2", "Giddy up!", false),
        new("rider_girl_3", "So much fun!", true), new("rider_boy_3", "Woo hoo!", false),
        // balloon-shooting seat: sitting down and getting up
        new("shoot_start_girl", "Let's pop them!", true), new("shoot_start_boy", "Ready, aim!", false),
        new("shoot_done_girl", "Bye bye!", true), new("shoot_done_boy", "That was cool!", false),
        // cheer-ups of the sound service
        new("cheer_yay", "Yay!", true), new("cheer_great", "Great job!", false),
        new("cheer_wow", "Wow!", true), new("cheer_hooray", "Hooray!", false),
        new("lets_play", "Let's play!", true),
        // character chatter when tapped
        new("chatter_girl_hello", "Hello!", true), new("chatter_girl_hungry", "I'm hungry!", true),
        new("chatter_girl_play", "Play with me!", true), new("chatter_girl_giggle", "Hee hee hee!", true),
        new("chatter_boy_hi", "Hi there!", false), new("chatter_boy_yummy", "Yummy!", false),
        new("chatter_boy_look", "Look at me!", false), new("chatter_boy_laugh", "Ha ha ha!", false),
    ];

    /// <summary>
    /// Each call builds a new list. A method without parameters is passed as it stands; one that
    /// takes arguments needs a lambda, even Sparkle, because optional parameters are not filled in
    /// when a method is converted to a Func. Music carries its own sample rate; the other recipes
    /// keep the default of 44100, so their methods must render at that rate or pitch and length
    /// come out wrong.
    /// </summary>
    public static IReadOnlyList<ClipRecipe> All() =>
    [
        Effect("ui_click", Effects.UiClick),
        Effect("button_click", Effects.ButtonClick),
        Effect("select_click", Effects.SelectClick),
        Effect("soft_blip", Effects.SoftBlip),
        Effect("play_start", Effects.PlayStart),
        Effect("bar_open", () => Effects.Whoosh(true)),
        Effect("bar_close", () => Effects.Whoosh(false)),
        Effect("press", Effects.Press),
        Effect("release", Effects.DropSoft),
        Effect("pick_up", Effects.PickUp),
        Effect("place", Effects.Place),
        Effect("eat_munch", Effects.EatMunch),
        Effect("drink_gulp", Effects.DrinkGulp),
        Loop("water_pour", Effects.WaterPour),
        Loop("grill_sizzle", Effects.Sizzle),
        Effect("grill_pops", Effects.GrillPops),
        Effect("popcorn_pop", Effects.PopcornPop),
        Loop("shaker_rattle", FoodEffects.ShakerRattle),
        Loop("sauce_squirt", FoodEffects.SauceSquirt),
        Effect("balloon_pop", Effects.BalloonPop),
        Effect("sparkle", () => Effects.Sparkle()),
        Effect("hit_sparkle", Effects.HitSparkle),
        Effect("lamp_click", Effects.LampClick),
        Effect("bulb_on", () => Effects.Bulb(true)),
        Effect("bulb_off", () => Effects.Bulb(false)),
        Effect("door_fade", Effects.DoorFade),
        Effect("atm", Effects.Atm),
        Effect("trolley_roll", Effects.TrolleyRoll),
        Effect("locker_open", Effects.LockerOpen),
        Effect("locker_close", Effects.LockerClose),
        Effect("cell_door_open", () => Effects.CellDoor(true)),
        Effect("cell_door_close", () => Effects.CellDoor(false)),
        Effect("elevator_door", Effects.ElevatorDoor),
        Effect("elevator_chime", Effects.ElevatorChime),
        Loop("elevator_ride", Effects.ElevatorRide),
        Effect("bell_ring", Effects.BellRing),
        Effect("bin_swallow", Effects.BinSwallow),
        Effect("squeak_toy", Effects.SqueakToy),
        Effect("scanner_beep", Effects.ScannerBeep),
        Effect("cash_register", Effects.CashRegister),
        Effect("vending_dispense", Effects.VendingDispense),
        Effect("bag_rustle", Effects.BagRustle),
        Effect("pencil_scribble", Effects.PencilScribble),
        Effect("eraser_rub", Effects.EraserRub),
        Loop("clock_tick", Effects.ClockTick),
        Effect("tv_switch", Effects.TvSwitch),
        Loop("fire_crackle", Effects.FireCrackle),
        Effect("plant_grow", Effects.PlantGrow),
        Effect("chair_creak", () => Effects.ChairCreak(801, 500)),
        Effect("chair_rock", () => Effects.ChairCreak(802, 380)),
        Effect("chair_bounce", Effects.ChairBounce),
        Effect("chair_spin", Effects.ChairSpin),
        Loop("guitar_strum", Instruments.GuitarStrum),
        Loop("drum_beat", () => Instruments.DrumBeat(false)),
        Loop("drum_beat_busy", () => Instruments.DrumBeat(true)),
        Loop("ride_horse", () => Instruments.HorseRide(0)),
        Loop("ride_horse_small_1", () => Instruments.HorseRide(1)),
        Loop("ride_horse_small_2", () => Instruments.HorseRide(2)),
        Loop("ride_horse_small_3", () => Instruments.HorseRide(3)),
        Loop("ride_jump_girl", () => Instruments.JumpBoing(0)),
        Loop("ride_jump_boy", () => Instruments.JumpBoing(1)),
        Loop("ride_updown", Instruments.UpDown),
        Effect("swing_turn", Instruments.SwingWhoosh),
        new ClipRecipe("music_menu", ClipKind.Music, Tunes.Menu.Render, 120, 150, MusicInstruments.Rate),
        new ClipRecipe("music_play", ClipKind.Music, Tunes.Play.Render, 120, 150, MusicInstruments.Rate),
        .. Voices.Select(v => new ClipRecipe(v.Name, ClipKind.Voice, () => VoiceMaker.Speak(v), 0.2, 3.0)),
    ];

    /// <summary>
    /// Limits a one-shot to between 0.03 and 2.5 seconds: UiClick at 0.07 and PopcornPop at 1.8
    /// both fit. Anything longer needs a ClipRecipe written out in full, as the music has.
    /// </summary>
    private static ClipRecipe Effect(string name, Func<float[]> make) => new(name, ClipKind.Effect, make, 0.03, 2.5);

    /// <summary>
    /// The limits apply to the finished loop, after MakeLoop has taken off its overlap: WaterPour
    /// renders 3.4 seconds but delivers 3.0. ClockTick, at 1.0, sits close to the lower limit.
    /// </summary>
    private static ClipRecipe Loop(string name, Func<float[]> make) => new(name, ClipKind.Loop, make, 0.9, 6.0);
}
