namespace ToyboxTown.Tests;

/// <summary>
/// What a piece of warm work allocates on the test thread, measured over up to <see cref="Windows"/> windows of it
/// until one allocates nothing. What the work itself makes shows in every window; a one-off of the runtime's own
/// (code compiled again or a type loaded late in a long run: 2,848 B once in a window of tweens and routines that
/// measures 0 on every other run) falls in one window and does not come back in the next. Each window must be work
/// that can run again: a round that ends where it began.
/// </summary>
internal static class SteadyAllocation
{
    public const int Windows = 3;

    /// <summary>The bytes of the last window measured: 0 as soon as one window allocates nothing.</summary>
    public static long Bytes(Action window)
    {
        var bytes = 0L;
        for (var i = 0; i < Windows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) return 0;
        }
        return bytes;
    }

    /// <summary>
    /// For work that notes each frame that allocated in a list: what the last window noted, empty as soon as one
    /// window notes nothing.
    /// </summary>
    public static List<string> Frames(Action<List<string>> window)
    {
        var noted = new List<string>(64);
        for (var i = 0; i < Windows; i++)
        {
            noted.Clear();
            window(noted);
            if (noted.Count == 0) break;
        }
        return noted;
    }
}
