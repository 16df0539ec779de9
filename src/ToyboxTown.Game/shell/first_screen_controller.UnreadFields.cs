namespace ToyboxTown.Game;

// Fields of the first screen that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
// Scene requests use the loading screen's loadlevelindex, not this one.
public sealed partial class first_screen_controller
{
    public static int loadlevelindex;
}
