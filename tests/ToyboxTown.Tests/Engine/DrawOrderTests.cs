/*
 * Tests the order in which visible components are drawn, from the back to the front. Each test
 * builds a small scene in a headless host, then compares node names with an expected array whose
 * first entry is furthest back. No frames are stepped: the list is computed straight from the
 * scene as it stands. The order of the creation calls is part of each test, because it settles
 * ties between equal layers and orders.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class DrawOrderTests
{
    /// <summary>
    /// The callback gets the host as well as the scene because Sprite fetches its picture from the
    /// host. The caller owns the returned host and disposes it.
    /// </summary>
    private static GameHost NewHost(Action<GameHost, Scene> build)
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("T", s => build(host, s));
        return host;
    }

    private static Node Sprite(GameHost host, Scene s, string name, string layer = "Default", int order = 0, Node? parent = null)
    {
        var n = s.CreateNode(name, parent);
        n.AddComponent<SpriteView>(v =>
        {
            v.sprite = host.Sprites.Get("square");
            v.sortingLayer = layer;
            v.sortingOrder = order;
        });
        return n;
    }

    /// <summary>
    /// One name comes out per listed component, so a node with two visible components would appear
    /// twice.
    /// </summary>
    private static string[] Order(GameHost host) => DrawList.OrderOf(host).Select(c => c.Node.Name).ToArray();

    [Fact]
    public void Layers_go_back_to_front_then_higher_order_in_front_then_creation_order()
    {
        using var host = NewHost((h, s) =>
        {
            // Created first but expected last, so creation order alone cannot pass the test. The
            // extreme orders do the same for layers: -100 does not pull "drag" behind "char", and
            // 1000 does not lift "back" off the bottom.
            Sprite(h, s, "front", "Foreground");
            Sprite(h, s, "drag", "Drag_Layer", -100);
            Sprite(h, s, "char", "Character_Layer");
            Sprite(h, s, "default-high", "Default", 7);
            Sprite(h, s, "default-a", "Default", 2);
            Sprite(h, s, "default-b", "Default", 2);
            // An unknown layer ranks as Default: order 3 puts this sprite after the two with order
            // 2 and before the one with 7.
            Sprite(h, s, "unknown-layer", "NoSuchLayer", 3);
            Sprite(h, s, "back", "Background", 1000);
        });
        Assert.Equal(
            new[] { "back", "default-a", "default-b", "unknown-layer", "default-high", "char", "drag", "front" },
            Order(host));
    }

    [Fact]
    public void A_sorting_group_draws_its_subtree_as_one_unit_sorted_inside_by_its_members_own_orders()
    {
        using var host = NewHost((h, s) =>
        {
            Sprite(h, s, "behind", "Default", 4);
            var character = s.CreateNode("Character");
            // The 5 places the whole character between "behind" at 4 and "in-front" at 6. The
            // members' 10 and -10 count only among themselves, otherwise "body" would fall behind
            // "behind". "same-order-later" ties with the group at 5 and, being created later,
            // follows all three members.
            character.AddComponent<SortingGroup>(g => g.sortingOrder = 5);
            Sprite(h, s, "arm", "Default", 10, character);
            Sprite(h, s, "body", "Default", -10, character);
            Sprite(h, s, "hat", "Foreground", 0, character); // its own layer only ranks it inside the group
            Sprite(h, s, "in-front", "Default", 6);
            Sprite(h, s, "same-order-later", "Default", 5);
        });
        Assert.Equal(new[] { "behind", "body", "arm", "hat", "same-order-later", "in-front" }, Order(host));
    }

    [Fact]
    public void The_outermost_enabled_group_places_nested_groups_and_a_disabled_group_is_ignored()
    {
        using var host = NewHost((h, s) =>
        {
            var outer = s.CreateNode("Outer");
            outer.AddComponent<SortingGroup>(g => g.sortingLayer = "Background");
            var inner = s.CreateNode("Inner", outer);
            // If this inner layer decided, "nested" would come last; the outer Background puts it
            // first.
            inner.AddComponent<SortingGroup>(g => g.sortingLayer = "Foreground");
            Sprite(h, s, "nested", "Default", 0, inner);
            var off = s.CreateNode("Off");
            off.AddComponent<SortingGroup>(g => { g.sortingLayer = "Foreground"; g.enabled = false; });
            Sprite(h, s, "ungrouped", "Default", 1, off);
            Sprite(h, s, "plain", "Default", 0);
        });
        Assert.Equal(new[] { "nested", "plain", "ungrouped" }, Order(host));
    }

    [Fact]
    public void Only_what_would_be_seen_is_listed()
    {
        using var host = NewHost((h, s) =>
        {
            Sprite(h, s, "shown");
            // From here on each node is left out for a different reason: a disabled view, no
            // sprite, an inactive parent, a line with too few points and an emitter with no live
            // particles.
            Sprite(h, s, "disabled").GetComponent<SpriteView>()!.enabled = false;
            Sprite(h, s, "no-sprite").GetComponent<SpriteView>()!.sprite = null;
            var parent = s.CreateNode("hidden-parent");
            Sprite(h, s, "under-inactive", parent: parent);
            // The child is not switched off itself; it disappears from the list through its
            // parent.
            parent.SetActive(false);
            s.CreateNode("one-point").AddComponent<LineView>(l => l.positions = [Vector3.Zero]);
            s.CreateNode("idle-emitter").AddComponent<ParticleEmitter>(e => e.playOnCreate = false);
        });
        Assert.Equal(new[] { "shown" }, Order(host));
    }

    [Fact]
    public void Lines_and_particles_sort_by_their_layer_and_order_and_particles_follow_sprites_of_the_same_key()
    {
        ParticleEmitter emitter = null!;
        using var host = NewHost((h, s) =>
        {
            // Created before "sprite-1" with the same layer and order, so creation order would put
            // it first. The expected result has it second, which shows that the kind of component
            // is compared before creation order.
            emitter = s.CreateNode("sparks").AddComponent<ParticleEmitter>(e => { e.sortingOrder = 1; e.playOnCreate = false; });
            s.CreateNode("thread").AddComponent<LineView>(l =>
            {
                l.positions = [Vector3.Zero, Vector3.One];
                l.sortingLayer = "Character_Layer";
            });
            Sprite(h, s, "sprite-1", "Default", 1);
            Sprite(h, s, "sprite-0", "Default", 0);
        });
        // Added by hand because the emitter does not play on creation, and one without live
        // particles is not listed. This also keeps the test free of stepped frames and random
        // emission.
        emitter.LiveList.Add(new ParticleEmitter.Particle { Position = Vector2.Zero, Life = 1, Color = Color.White });
        Assert.Equal(new[] { "sprite-0", "sprite-1", "sparks", "thread" }, Order(host));
    }

    [Fact]
    public void A_copy_is_drawn_after_its_original_and_a_changed_order_is_seen_in_the_next_list()
    {
        Node original = null!;
        using var host = NewHost((h, s) => original = Sprite(h, s, "cup", "Default", 3));
        // One list is built twice, so the second build must replace the earlier items and sort
        // afresh.
        var list = new DrawList();
        // The copy takes over order 3, so the two tie and the later creation puts it second.
        var copy = Node.Instantiate(original);
        copy.Name = "copy";
        list.Build(host);
        Assert.Equal(new[] { "cup", "copy" }, list.Items.ToArray().Select(i => i.Component.Node.Name));

        // Now 4 against the copy's 3, so the original moves to the front.
        original.GetComponent<SpriteView>()!.sortingOrder = 4;
        list.Build(host);
        Assert.Equal(new[] { "copy", "cup" }, list.Items.ToArray().Select(i => i.Component.Node.Name));
    }
}
