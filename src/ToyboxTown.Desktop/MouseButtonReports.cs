using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ToyboxTown.Desktop;

/// <summary>
/// Every press and release of a mouse button as the window system reports it, in order, each with the pointer's
/// window position at that moment. Raylib keeps only the button state at the end of its event poll, so a click whose
/// press and release arrive in the same poll (a touchpad tap, a quick finger, <c>xdotool click</c>) leaves no trace
/// there; this hooks the windowing layer's button callback inside the library, in front of Raylib's own one, which
/// it still calls first.
/// </summary>
/// <remarks>
/// The callback runs on the game thread while Raylib polls events at the end of a frame; reports wait in a list
/// until the next frame takes them. Where the hook cannot be installed (another platform, a library without its
/// symbol table) <see cref="Installed"/> stays false and the input falls back to Raylib's polled state.
/// </remarks>
internal static unsafe class MouseButtonReports
{
    public readonly record struct Report(int Button, bool Pressed, Vector2 At);

    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const int Release = 0, Press = 1;

    // More than this many clicks between two frames is no player: the rest are dropped rather than kept for ever.
    private const int Capacity = 256;

    private static readonly List<Report> Pending = new(Capacity);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static nint _hookedWindow;

    /// <summary>The open window's buttons are reported here.</summary>
    public static bool Installed => _hookedWindow != 0;

    /// <summary>Finds the hook's native entry point (no window needed): its address, or 0 and the reason.</summary>
    public static (nint setCallback, string? problem) Locate()
    {
        var anchor = NativeSymbols.Export("raylib", typeof(Raylib).Assembly, "InitWindow");
        if (anchor == 0) return (0, "the window library does not export InitWindow");
        var (found, problem) = NativeSymbols.Find(anchor, "InitWindow", [SetCallback]);
        return found != null ? (found[SetCallback], null) : (0, problem);
    }

    /// <summary>Puts the hook in front of Raylib's button callback of the open window; the reason when it cannot.</summary>
    public static string? Install(nint setCallback)
    {
        if (setCallback == 0) return "no entry point";
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window";
        if (window == _hookedWindow) return null; // hooked twice, ours would call itself
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
        _raylibCallback = set(window, &OnButton);
        _hookedWindow = window;
        Pending.Clear();
        return null;
    }

    /// <summary>The window is about to close: a later window is hooked anew (or polled).</summary>
    public static void Forget()
    {
        _hookedWindow = 0;
        _raylibCallback = null;
        Pending.Clear();
    }

    /// <summary>Moves the reports since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void TakeInto(List<Report> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    // Nothing here may throw: an exception cannot cross back into native code.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
        if (action is not (Press or Release) || Pending.Count >= Capacity) return;
        // Raylib's own cursor callback has run for every motion reported before this press, so this is where the
        // pointer was when the button changed.
        Pending.Add(new Report(button, action == Press, Raylib.GetMousePosition()));
    }
}
