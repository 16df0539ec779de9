using System.Runtime.CompilerServices;

namespace ToyboxTown.Engine;

/// <summary>
/// The running host's ads SDK, for game code. Unless a host was given another one (<see cref="Use"/>), it is the
/// <see cref="LocalAdsSdk"/>, made on first use.
/// </summary>
public static class AdsSdk
{
    private static readonly ConditionalWeakTable<GameHost, IAdsSdk> PerHost = new();

    public static IAdsSdk Current => For(GameHost.RequireCurrent());

    public static IAdsSdk For(GameHost host) => PerHost.GetValue(host, static h => new LocalAdsSdk(h));

    /// <summary>Gives a host its SDK (tests, other platforms); call before the game first asks for it.</summary>
    public static void Use(GameHost host, IAdsSdk sdk) => PerHost.AddOrUpdate(host, sdk);
}
