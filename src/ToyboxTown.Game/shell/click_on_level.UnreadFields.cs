namespace ToyboxTown.Game;

// Fields of a level picture that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
public sealed partial class click_on_level
{
    public bool off;
}
