using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>Builders for the shop's props in a <see cref="PlayFixture"/>: plain squares with the behaviour under test.</summary>
internal static class ShopParts
{
    /// <summary>A square prop of the given size and sprite order with a box collider.</summary>
    public static Node Prop(PlayFixture f, string name, Vector3 at, float size = 1f, int order = 1, Node? parent = null)
    {
        var node = f.Scene.CreateNode(name, parent);
        node.LocalPosition = at;
        node.LocalScale = new Vector3(size, size, 1);
        node.AddComponent<SpriteView>(v =>
        {
            v.sprite = f.Host.Sprites.Get("square");
            v.sortingOrder = order;
        });
        node.AddComponent<BoxCollider>();
        return node;
    }

    /// <summary>A point node (no picture).</summary>
    public static Node Point(PlayFixture f, string name, Vector3 at, Node? parent = null)
    {
        var node = f.Scene.CreateNode(name, parent);
        node.LocalPosition = at;
        return node;
    }

    /// <summary>A crate at <paramref name="at"/> handing out <paramref name="pool"/>, dropping them at <paramref name="spawn"/>.</summary>
    public static ObjectGenerator Crate(PlayFixture f, Vector3 at, Interactable[] pool, Node? spawn,
        Action<ObjectGenerator>? configure = null, int order = 1)
    {
        var node = Prop(f, "Crate", at, 1f, order);
        return node.AddComponent<ObjectGenerator>(g =>
        {
            g.arrayOfObjectsHolding = pool.Select(p => p.Node).ToArray();
            g.instantiationPoint = spawn;
            g.isObjectToHideAutoAtStart = true;
            configure?.Invoke(g);
        });
    }

    /// <summary>The number of times a clip was heard (played or played once over).</summary>
    public static int Heard(PlayFixture f, string clip) => f.Host.Audio.Probe.Count(e => e.Clip == clip && e.Event != "stop");
}
