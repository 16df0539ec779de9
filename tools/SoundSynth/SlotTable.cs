namespace ToyboxTown.Tools.SoundSynth;

/// <summary>
/// The numbered sound slots a scene's sound controller holds, slot number to clip name. Every index 0..53 is
/// filled so a scene can copy the whole array; indices no behaviour plays hold a gentle blip. Menu scenes use a
/// few slots differently (4 is the rate prompt's buttons, 19, 20 and 23 the level menu's scene changes), so they
/// get their own table.
/// </summary>
public static class SlotTable
{
    public const int Count = 54;
    private const string Unused = "soft_blip";

    private static readonly Dictionary<int, string> PlayScenes = new()
    {
        [0] = "release", [1] = "bar_open", [2] = "bar_close", [3] = "eat_munch", [4] = "drink_gulp",
        [12] = "press", [13] = "ui_click", [15] = "play_start", [16] = "guitar_strum",
        [18] = "grill_sizzle", [19] = "grill_pops", [20] = "bulb_off", [21] = "bulb_on", [23] = "water_pour",
        [24] = "sparkle", [25] = "trolley_roll", [26] = "rider_girl_1", [27] = "shoot_done_girl",
        [28] = "shoot_start_girl", [29] = "ride_jump_girl", [30] = "ride_horse", [31] = "shoot_done_boy",
        [32] = "shoot_start_boy", [33] = "rider_boy_1", [34] = "ride_jump_boy", [35] = "balloon_pop",
        [36] = "popcorn_pop", [37] = "ride_horse_small_1", [38] = "swing_turn", [39] = "ride_updown",
        [40] = "door_fade", [41] = "drum_beat", [42] = "lamp_click", [43] = "drum_beat_busy", [44] = "atm",
        [45] = "chair_rock", [46] = "chair_bounce", [47] = "chair_spin", [48] = "rider_girl_2",
        [49] = "rider_boy_2", [50] = "rider_girl_3", [51] = "rider_boy_3", [52] = "ride_horse_small_2",
        [53] = "ride_horse_small_3",
    };

    private static readonly Dictionary<int, string> MenuOverrides = new()
    {
        [4] = "ui_click", [19] = "bar_open", [20] = "bar_open", [23] = "bar_open",
    };

    public static string[] ForPlayScenes() => Build(PlayScenes, []);

    public static string[] ForMenus() => Build(PlayScenes, MenuOverrides);

    private static string[] Build(Dictionary<int, string> table, Dictionary<int, string> overrides)
    {
        var slots = new string[Count];
        for (var i = 0; i < Count; i++)
            slots[i] = overrides.TryGetValue(i, out var o) ? o : table.GetValueOrDefault(i, Unused);
        return slots;
    }

    /// <summary>A JSON object "0": "clip", ... "53": "clip", in index order.</summary>
    public static string ToJson(string[] slots)
    {
        var lines = slots.Select((clip, i) => $"  \"{i}\": \"{clip}\"");
        return "{\n" + string.Join(",\n", lines) + "\n}\n";
    }
}
