using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Fields of the level picker's settings popup that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
// The first frame still remembers the active scene in sc.
public sealed partial class SettingPopup
{
    private Scene? sc;
}
