using Raylib_cs;

namespace ToyboxTown.Desktop;

/// <summary>Gives the window the game's icon (content/icons), as the task bar and the window list show it.</summary>
internal static class WindowIcon
{
    private const string File = "toybox-town-64.png";

    /// <summary>Sets the icon when the content has it; without it the window keeps the system's default icon.</summary>
    public static void Apply(string? contentFolder)
    {
        if (contentFolder == null) return;
        var path = Path.Combine(contentFolder, "icons", File);
        if (!System.IO.File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
