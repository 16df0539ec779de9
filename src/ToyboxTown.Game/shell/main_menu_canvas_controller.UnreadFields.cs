using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Fields of the main menu that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
// The rate handlers still write checkrateusopenornot.
public sealed partial class main_menu_canvas_controller
{
    public Node? setingbtn2;
    public bool checkrateusopenornot;
    public int valuesdf;
}
