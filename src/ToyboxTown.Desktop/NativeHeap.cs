using System.Runtime.InteropServices;

namespace ToyboxTown.Desktop;

/// <summary>
/// Keeps the C heap from holding on to the memory of freed pictures. Decoded images and textures are blocks of
/// megabytes; the C library's allocator would, after the first such block is freed, serve the next ones from its
/// own heap, which it seldom gives back, so the process grew with every scene visited although every texture of
/// the last scene was freed. With a fixed threshold large blocks always come straight from the system and go back
/// to it when freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int LargeBlock = 256 * 1024;

    /// <summary>Sets the threshold once, before the first picture is loaded. Does nothing off Linux.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands the heap's free pages back to the system (after a scene's textures were freed).</summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
