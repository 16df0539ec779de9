namespace ToyboxTown.Game;

// Fields of the loading screen that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
public sealed partial class loading_controller
{
    public static bool showloadingtext;
    public static int count;
}
