using System.Runtime.CompilerServices;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// Puts the process-wide game state back to how a fresh process starts, between tests: every static field of the
/// game (the ones the state dump lists) as it stood when this test assembly was loaded, before any test ran.
/// </summary>
internal static class GameStatics
{
    /// <summary>The game's static fields at load.</summary>
    public static StaticSnapshot AtStart { get; private set; } = null!;

    // Runs when the test assembly is loaded, before any test can have changed a static.
#pragma warning disable CA2255 // a test assembly is no library: this is the one moment before every test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void TakeAtLoad() => AtStart = StaticSnapshot.Take(GameAssembly.Assembly);

    public static void Reset() => AtStart.Restore();
}
