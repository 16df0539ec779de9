/*
 * Checks that loading a scene clears the old scene's components from the host's own lists of views
 * and colliders. Scene A fills the lists and marks one node to be kept, then scene B is loaded
 * over it, and the lists may hold only the kept node and the new ones.
 */
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class SceneUnloadTests
{
    [Fact]
    public void A_load_takes_every_component_of_the_old_scene_off_the_hosts_lists_and_leaves_kept_and_new_ones()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        Node kept = null!;
        host.Scenes.LoadNow("A", s =>
        {
            var room = s.CreateNode("Room");
            for (var i = 0; i < 50; i++)
            {
                // Even numbers go under the room and odd ones become roots, so both nested and
                // top-level nodes have to be cleared.
                var prop = s.CreateNode($"Prop {i}", i % 2 == 0 ? room : null);
                prop.AddComponent<SpriteView>();
                prop.AddComponent<BoxCollider>();
                prop.AddComponent<AudioSource>();
                prop.AddComponent<LineView>();
            }
            kept = s.CreateNode("Kept");
            kept.AddComponent<SpriteView>();
            kept.AddComponent<BoxCollider>();
            kept.AddComponent<AudioSource>();
        });
        kept.KeepAcrossLoads();
        host.Step();

        host.Scenes.LoadNow("B", s =>
        {
            s.CreateNode("New").AddComponent<SpriteView>();
            s.CreateNode("New collider").AddComponent<BoxCollider>();
        });

        // The order is checked too: the kept node stays ahead of those the new scene adds.
        Assert.Equal(new[] { "Kept", "New" }, host.SpriteViews.Select(v => v.Node.Name));
        Assert.Equal(new[] { "Kept", "New collider" }, host.Physics.Colliders.Select(c => c.Node.Name));
        Assert.Empty(host.LineViews);
        // The kept node is missing here: it stays in the host's lists but is not a root of the new
        // scene.
        Assert.Equal(new[] { "New", "New collider" }, host.Scenes.Current!.Roots.Select(r => r.Name));
        // Removal one at a time works again once the load is over.
        Component.Destroy(kept.GetComponent<SpriteView>());
        host.Step();
        Assert.Equal(new[] { "New" }, host.SpriteViews.Select(v => v.Node.Name));
    }
}
