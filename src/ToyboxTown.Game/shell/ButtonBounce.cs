using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>The menus' press feedback: the button's node grows a little and comes back.</summary>
public static class ButtonBounce
{
    // How a bounce comes back, one per length and clock, so a press hands its completion a kept value rather than
    // a closure: a child presses the same button again and again.
    private sealed record Return(float Seconds, bool Independent);

    private static readonly Dictionary<(float, bool), Return> returns = new();

    /// <summary>
    /// Scales the node to x = y = <paramref name="peak"/> (z = 0) over <paramref name="seconds"/>, then back to
    /// x = y = 1 (z = 0) over the same time; default ease; on the scaled clock unless <paramref name="independent"/>.
    /// </summary>
    public static void Bounce(Node? node, float peak = 1.05f, float seconds = 0.15f, bool independent = false)
    {
        if (node == null) return;
        if (!returns.TryGetValue((seconds, independent), out var back))
            returns[(seconds, independent)] = back = new Return(seconds, independent);
        node.TweenScale(new Vector3(peak, peak, 0f), seconds)
            .SetIndependent(independent)
            .OnComplete(static (n, r) => n.TweenScale(new Vector3(1f, 1f, 0f), r.Seconds).SetIndependent(r.Independent), node, back);
    }
}
