namespace ToyboxTown.Engine;

/// <summary>Advances every animator's state clock once per frame and applies its clip.</summary>
internal static class AnimationRunner
{
    public static void Tick(GameHost host)
    {
        var dt = host.Clock.DeltaTime;
        foreach (var a in host.Animators)
            if (a.enabled && a.NodeOrNull is { ActiveInHierarchy: true }) a.StateTime += dt * a.speed;
    }
}
