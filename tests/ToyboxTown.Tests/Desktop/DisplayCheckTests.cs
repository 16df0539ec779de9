/*
 * Checks the message given when no window can be opened, feeding DisplayCheck a made-up
 * environment and a made-up answer to whether the display can be reached.
 */
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.Desktop;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// Stands in for the environment; a variable other than these two reads as unset.
    /// </summary>
    private static Func<string, string?> Env(string? display, string? wayland = null) =>
        name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

    [Fact]
    public void No_display_or_an_unreachable_one_gives_one_line_that_says_what_to_do()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var unset = DisplayCheck.Problem(Env(null), _ => true);
        Assert.Equal("error: no display found (DISPLAY is not set); run with --headless or under xvfb-run", unset);
        var gone = DisplayCheck.Problem(Env(":99"), _ => false);
        Assert.StartsWith("error: could not open a window on display ':99'", gone);
        Assert.DoesNotContain('\n', gone!);
        Assert.Null(DisplayCheck.Problem(Env(":0"), _ => true));
        // the window is X11 only: a Wayland session without XWayland has no display for it
        Assert.Equal(unset, DisplayCheck.Problem(Env(null, "wayland-0"), _ => true));
    }
}
