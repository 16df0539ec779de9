namespace ToyboxTown.Engine;

/// <summary>The engine hooks that physics, particles and the pointer send to every behaviour of a node.</summary>
internal enum NodeHook
{
    TriggerBegin,
    TriggerStay,
    TriggerEnd,
    ContactBegin,
    ContactEnd,
    ParticleHit,
    PointerDown,
    PointerHeld,
    PointerUp,
}

/// <summary>
/// Calls one hook on every live, enabled behaviour of a node, each guarded so an exception is logged as one line
/// and the others still run. Walks the component list by index and captures nothing, so it allocates nothing;
/// a behaviour added by a hook is reached in the same call, one removed is skipped.
/// </summary>
internal static class HookDispatch
{
    private static readonly string[] HookNames =
    [
        "OnTriggerBegin", "OnTriggerStay", "OnTriggerEnd", "OnContactBegin", "OnContactEnd", "OnParticleHit",
        "OnPointerDown", "OnPointerHeld", "OnPointerUp",
    ];

    public static void Send(GameHost host, Node node, NodeHook hook, Collider? otherCollider = null, Node? otherNode = null)
    {
        if (node.IsDestroyed) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { isActiveAndEnabled: true, IsDestroyed: false } b) continue;
            if (!host.CatchExceptions)
            {
                Call(b, hook, otherCollider, otherNode);
                continue;
            }
            try { Call(b, hook, otherCollider, otherNode); }
            catch (Exception e) { host.ReportException(e, $"{b.GetType().Name}.{HookNames[(int)hook]} on {node.Path}"); }
        }
    }

    private static void Call(Behaviour b, NodeHook hook, Collider? c, Node? n)
    {
        switch (hook)
        {
            case NodeHook.TriggerBegin: b.CallOnTriggerBegin(c!); break;
            case NodeHook.TriggerStay: b.CallOnTriggerStay(c!); break;
            case NodeHook.TriggerEnd: b.CallOnTriggerEnd(c!); break;
            case NodeHook.ContactBegin: b.CallOnContactBegin(c!); break;
            case NodeHook.ContactEnd: b.CallOnContactEnd(c!); break;
            case NodeHook.ParticleHit: b.CallOnParticleHit(n!); break;
            case NodeHook.PointerDown: b.CallOnPointerDown(); break;
            case NodeHook.PointerHeld: b.CallOnPointerHeld(); break;
            case NodeHook.PointerUp: b.CallOnPointerUp(); break;
        }
    }
}
