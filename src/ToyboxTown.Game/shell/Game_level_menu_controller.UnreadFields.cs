namespace ToyboxTown.Game;

// Fields of the level menu that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
// Creation, the first frame and loadnextscene still write the ones they always wrote.
public sealed partial class Game_level_menu_controller
{
    public static Game_level_menu_controller? instacne;
    public static bool want_stop_ad;
    public static int show;
    public bool thisscene;
    public int for_house;
    public bool yes_or_no;
    public static int click_on;
}
