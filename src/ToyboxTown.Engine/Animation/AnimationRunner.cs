namespace ToyboxTown.Engine;

/// <summary>
/// Once per frame, after tweens: every animator advances and sets its pose, then every inverse-kinematics chain
/// turns its bones towards its target, so a limb reaches its handle from the pose the animation gave it.
/// </summary>
internal static class AnimationRunner
{
    public static void Tick(GameHost host)
    {
        var animators = host.Animators;
        for (var i = 0; i < animators.Count; i++) animators[i].Tick(host);
        var chains = host.IkChains;
        for (var i = 0; i < chains.Count; i++) chains[i].Solve();
    }
}
