namespace ToyboxTown.Engine;

/// <summary>
/// One counter for everything that takes part in the draw order (sprite views, line views, sorting groups), so
/// "equal orders keep creation order" holds across kinds.
/// </summary>
internal static class DrawSequence
{
    private static long _next;

    public static long Next() => Interlocked.Increment(ref _next);
}
