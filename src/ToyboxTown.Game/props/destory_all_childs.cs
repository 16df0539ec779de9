using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Clears the popcorn: 3 s after each batch every kernel under this node goes, and the popcorn machine takes taps
/// again. A kernel that falls below the background goes at once, so none is ever left out of sight.
/// </summary>
public class destory_all_childs : Behaviour
{
    private const float ClearDelay = 3f;

    /// <summary>The collider of the popcorn machine, switched off while a batch is out.</summary>
    public Collider? popc_genterator;

    protected override void OnFrame()
    {
        if (popcorn_genterator.Popcorn_genterated)
        {
            popcorn_genterator.Popcorn_genterated = false;
            Invoke(nameof(destory_allchids), ClearDelay);
        }
        DropFallenKernels();
    }

    /// <summary>Every kernel goes (at the end of the frame) and the machine's collider is enabled again.</summary>
    public void destory_allchids()
    {
        for (var i = 0; i < Node.ChildCount; i++) Node.Destroy(Node.GetChild(i));
        if (popc_genterator != null) popc_genterator.enabled = true;
    }

    // The background is centred on y = 0; the touch router publishes half its height.
    private void DropFallenKernels()
    {
        var bottom = -MainScript.maxHeightFromCenter;
        if (bottom >= 0) return;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var kernel = Node.GetChild(i);
            if (!kernel.IsDestroyed && kernel.Position.Y < bottom) Node.Destroy(kernel);
        }
    }
}
