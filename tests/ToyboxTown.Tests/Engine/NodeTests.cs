/*
 * Pins down how nodes in the tree place, order, find and name themselves. The transform cases
 * build small families of nodes by hand and compare them with worked numbers, using Near for
 * vectors and SameRotation for quaternions. Cases that need scenes, active state or kept roots get
 * a host from EngineFixture, whose callback builds the scene and fills the captured locals before
 * the host is returned. The path cases check the string instance as well as the text.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class NodeTests
{
    /// <summary>
    /// Measures the distance over the three components together. Angles get no wrap-around, so
    /// 359.999 and 0 count as far apart and callers must expect the value in the range the node
    /// reports.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// q and -q stand for the same rotation, hence the absolute value. The dot is the cosine of
    /// half the angle between the two, so 0.99999 lets them differ by about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 0.99999f,
            $"rotations differ: {a} vs {b}");

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, -30)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 90, 45)]
    [InlineData(30, 60, 10)]
    [InlineData(-45, 200, 300)]
    [InlineData(89, 10, 20)]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 30, 0)]
    [InlineData(10, 0, 720)]
    public void Euler_angles_round_trip_through_the_rotation(float x, float y, float z)
    {
        var euler = new Vector3(x, y, z);
        var q = Mathx.FromEuler(euler);
        var back = Mathx.ToEuler(q);
        SameRotation(q, Mathx.FromEuler(back));
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // At x = 90 or -90 the y and z turns share an axis, so many angle triples give one
        // rotation and comparing angles would mean nothing; the row with 89 is left out too, as
        // the test is strict. Elsewhere the input is brought into range first: -45 is expected
        // back as 315, and 720 as 0.
        if (MathF.Abs(x) < 89)
            Near(new Vector3(Mathx.NormalizeAngle(x), Mathx.NormalizeAngle(y), Mathx.NormalizeAngle(z)), back, 2e-3f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var n = new Node { LocalEulerAngles = new Vector3(90, 90, 0) };
        // x by 90 takes +y to +z, then y by 90 takes +z to +x.
        Near(new Vector3(1, 0, 0), n.TransformPoint(new Vector3(0, 1, 0)));
        n.LocalEulerAngles = new Vector3(0, 0, -90);
        Assert.Equal(270f, n.LocalEulerAngles.Z);
        Near(new Vector3(0, -1, 0), n.TransformPoint(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void A_locker_door_turned_about_y_mirrors_its_children_and_reports_its_world_angles()
    {
        var door = new Node("Door") { LocalPosition = new(2, 0, 0), LocalEulerAngles = new(0, 180, 0) };
        var knob = new Node("Knob") { LocalPosition = new(1, 0.5f, 0), LocalEulerAngles = new(0, 0, 30) };
        // The local values stay and the world ones follow from the door: its half turn about y
        // takes (1, 0.5) to (-1, 0.5), and adding its x of 2 gives (1, 0.5).
        knob.SetParent(door, keepWorld: false);
        Near(new Vector3(1, 0.5f, 0), knob.Position);
        Near(new Vector3(0, 180, 30), knob.EulerAngles, 1e-3f);

        knob.EulerAngles = new Vector3(0, 0, 30); // world angle: undo the door's turn locally
        Near(new Vector3(0, 180, 30), knob.LocalEulerAngles, 1e-3f);
        SameRotation(Mathx.FromEuler(new Vector3(0, 0, 30)), knob.Rotation);
    }

    [Fact]
    public void SetParent_keeping_the_world_transform_under_a_rotated_and_scaled_parent()
    {
        var parent = new Node("Shelf")
        {
            LocalPosition = new(3, 1, 0), LocalEulerAngles = new(0, 0, 90), LocalScale = new(2, 2, 1),
        };
        var cup = new Node("Cup") { LocalPosition = new(5, 5, 0), LocalEulerAngles = new(0, 0, 30), LocalScale = new(1, 1, 1) };

        // The local values are solved from the kept world ones: the scale is 1 / 2 = 0.5 on x and
        // y, and the angle is 30 - 90 = -60, which reads back as 300.
        cup.SetParent(parent, keepWorld: true);
        Near(new Vector3(5, 5, 0), cup.Position);
        Near(new Vector3(0, 0, 30), cup.EulerAngles, 1e-3f);
        Near(new Vector3(0.5f, 0.5f, 1), cup.LocalScale);
        Near(new Vector3(0, 0, 300), cup.LocalEulerAngles, 1e-3f);

        cup.SetParent(null, keepWorld: true);
        Near(new Vector3(5, 5, 0), cup.Position);
        Near(new Vector3(1, 1, 1), cup.LocalScale);

        // Detached, the cup has a local position equal to its world one, (5, 5, 0). That is now
        // read in the shelf's space: scaled to (10, 10), turned to (-10, 10) and shifted by (3,
        // 1), it puts the cup at (-7, 11).
        cup.SetParent(parent, keepWorld: false);
        Near(new Vector3(5, 5, 0), cup.LocalPosition);
        Near(parent.TransformPoint(new Vector3(5, 5, 0)), cup.Position);
    }

    [Theory]
    [InlineData(90f, 2f, 1f)]
    [InlineData(-90f, 1f, 3f)]
    [InlineData(180f, -1f, 1f)] // a flipped parent
    [InlineData(0f, 2f, 0.5f)]
    public void Keeping_the_world_size_under_a_turned_parent_with_uneven_scale(float turn, float sx, float sy)
    {
        var parent = new Node("Tray") { LocalEulerAngles = new(0, 0, turn), LocalScale = new(sx, sy, 1) };
        var cup = new Node("Cup") { LocalPosition = new(1, 2, 0), LocalScale = new(1.5f, 0.5f, 1) };
        // Dividing the scales axis by axis would fail here. With a turn of 90 and scale (2, 1) the
        // cup's x axis lies along the tray's y axis, so its local scale has to be (1.5 / 1, 0.5 /
        // 2) = (1.5, 0.25), not (0.75, 0.5).
        cup.SetParent(parent, keepWorld: true);
        var origin = cup.TransformPoint(Vector3.Zero);
        Near(new Vector3(1.5f, 0, 0), cup.TransformPoint(Vector3.UnitX) - origin);
        Near(new Vector3(0, 0.5f, 0), cup.TransformPoint(new Vector3(0, 1, 0)) - origin);
        Near(new Vector3(1.5f, 0.5f, 1), cup.LossyScale);
        Near(new Vector3(1, 2, 0), cup.Position);
    }

    [Fact]
    public void Setting_a_world_position_under_a_flat_parent_stays_finite()
    {
        var dish = new Node("Dish") { LocalPosition = new(1, 1, 0), LocalScale = new(0.5f, 0.5f, 0) };
        var sauce = new Node("Sauce") { LocalPosition = new(0, 0, 2) };
        sauce.SetParent(dish, keepWorld: false);
        // With a z scale of 0 the local z has no effect on the world z, and dividing by that scale
        // would give infinity or NaN. The other axes solve as usual: x = (2 - 1) / 0.5 = 2 and y =
        // (3 - 1) / 0.5 = 4.
        sauce.Position = new Vector3(2, 3, 0);
        Assert.True(Mathx.IsFinite(sauce.LocalPosition));
        Near(new Vector3(2, 3, 0), sauce.Position);
        Assert.Equal(2f, sauce.LocalPosition.Z); // the flat axis keeps its local value
        Assert.True(Mathx.IsFinite(dish.InverseTransformPoint(new Vector3(4, 4, 4))));
    }

    [Fact]
    public void A_node_cannot_become_a_child_of_its_descendant()
    {
        var a = new Node("A");
        var b = new Node("B");
        b.SetParent(a);
        // Accepting this would close a loop, and a walk up to the root would not end. The message
        // has to name the node being moved.
        var e = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Contains("'A'", e.Message);
    }

    /// <summary>
    /// The index is the place the node ends up in, counted after it has been taken out: A sent to 2
    /// lands behind C, not behind B. Values outside the list are clamped, so 99 means last and -5
    /// means first.
    /// </summary>
    [Theory]
    [InlineData("A", 0, "A,B,C,D")]
    [InlineData("A", 2, "B,C,A,D")]
    [InlineData("A", 3, "B,C,D,A")]
    [InlineData("A", 99, "B,C,D,A")]
    [InlineData("D", -5, "D,A,B,C")]
    [InlineData("C", 1, "A,C,B,D")]
    [InlineData("B", 1, "A,B,C,D")]
    public void SetSiblingIndex_moves_a_node_among_its_siblings(string name, int index, string expected)
    {
        var p = new Node("P");
        foreach (var c in "ABCD") new Node(c.ToString()).SetParent(p);
        var node = p.Find(name)!;
        node.SetSiblingIndex(index);
        Assert.Equal(expected, string.Join(",", p.Children.Select(c => c.Name)));
        Assert.Equal(expected.Split(',').ToList().IndexOf(name), node.GetSiblingIndex());
    }

    [Fact]
    public void Root_sibling_order_is_kept_per_scene_and_a_kept_root_stays_kept()
    {
        Node a = null!, b = null!, kept = null!;
        using var host = EngineFixture.NewHost(s =>
        {
            a = s.CreateNode("A");
            b = s.CreateNode("B");
            kept = s.CreateNode("K");
        });
        kept.KeepAcrossLoads();
        b.SetAsFirstSibling();
        Assert.Equal(new[] { b, a }, host.Scenes.Current!.Roots);
        kept.SetAsFirstSibling();
        Assert.DoesNotContain(kept, host.Scenes.Current.Roots);
        Assert.Equal(new[] { kept }, host.Scenes.Kept);
    }

    private sealed class Marker : Behaviour { public int id; }

    [Fact]
    public void Component_searches_walk_depth_first_from_the_node_itself()
    {
        Node root = null!;
        using var host = EngineFixture.NewHost(s =>
        {
            root = s.CreateNode("Root");
            var a = s.CreateNode("A", root);
            s.CreateNode("A1", a).AddComponent<Marker>(m => m.id = 2);
            var hidden = s.CreateNode("Hidden", root);
            hidden.AddComponent<Marker>(m => m.id = 3);
            hidden.SetActive(false);
            s.CreateNode("B", root).AddComponent<Marker>(m => m.id = 4);
        });
        // A1 is reached through A before the search goes on to B, so 2 comes before 4 although A1
        // lies deeper. Hidden's 3 shows up only when inactive nodes are asked for.
        Assert.Equal(2, root.GetComponentInChildren<Marker>()!.id);
        Assert.Equal(new[] { 2, 4 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 2, 3, 4 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.id));

        root.AddComponent<Marker>(m => m.id = 1);
        Assert.Equal(1, root.GetComponentInChildren<Marker>()!.id);
        Assert.Equal(3, root.Find("Hidden")!.GetComponentInChildren<Marker>(includeInactive: true)!.id);
        Assert.Null(root.Find("Hidden")!.GetComponentInChildren<Marker>());
        // The upward search also begins at the node itself: A1 answers with its own 2, while A has
        // no marker and the search climbs to Root's 1.
        Assert.Equal(2, root.Find("A/A1")!.GetComponentInParent<Marker>()!.id);
        Assert.Equal(1, root.Find("A")!.GetComponentInParent<Marker>()!.id);
        Assert.Equal(new[] { 1, 2, 4 }, host.Scenes.FindAll<Marker>().Select(m => m.id));
        Assert.Equal(4, host.Scenes.FindAll<Marker>(includeInactive: true).Count);
    }

    [Fact]
    public void Searches_by_name_path_and_tag_see_active_nodes_of_the_scene_and_the_kept_ones()
    {
        using var host = EngineFixture.NewHost(s =>
        {
            var room = s.CreateNode("Room");
            var ground = s.CreateNode("Floor", room);
            ground.Tag = "Ground";
            var off = s.CreateNode("Rug", room);
            off.Tag = "Ground";
            off.SetActive(false);
            var music = s.CreateNode("Music");
            music.Tag = "Ground";
        });
        // Music is the second root made, hence index 1. Once kept it is no longer among the
        // scene's roots, so finding it below shows that kept nodes are searched too, after the
        // scene's own.
        host.Scenes.Current!.Roots[1].KeepAcrossLoads();

        Assert.Equal("Floor", SceneLoader.Find("Floor")!.Name);
        Assert.Null(SceneLoader.Find("Rug"));
        Assert.Equal("Floor", SceneLoader.Find("Room/Floor")!.Name);
        Assert.Equal("Floor", SceneLoader.Find("/Room/Floor")!.Name);
        Assert.Null(SceneLoader.Find("Room/Rug"));
        Assert.Equal("Music", SceneLoader.Find("Music")!.Name);
        Assert.Equal("Floor", SceneLoader.FindWithTag("Ground")!.Name);
        Assert.Equal(new[] { "Floor", "Music" }, SceneLoader.FindAllWithTag("Ground").Select(n => n.Name));
        Assert.Null(SceneLoader.FindWithTag("Nothing"));
    }

    /// <summary>
    /// A 32-bit shift in C# uses the low five bits of its count, and 40 &amp; 31 is 8, so a layer's
    /// range matters before its bit is tested.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(0, false)]
    [InlineData(40, false)] // 40 would wrap to bit 8
    [InlineData(-1, false)]
    public void A_layer_mask_holds_only_its_own_layers(int layer, bool expected) =>
        Assert.Equal(expected, Layers.Contains(Layers.Mask("InteractableObject"), layer));

    [Fact]
    public void A_path_follows_renames_and_moves_anywhere_above_and_is_the_same_string_while_nothing_changes()
    {
        var room = new Node("Room");
        var shelf = new Node("Shelf");
        var cup = new Node("Cup");
        shelf.SetParent(room);
        cup.SetParent(shelf);
        Assert.Equal("/Room/Shelf/Cup", cup.Path);
        // Asking for the same instance shows that a repeated read builds no new string. The
        // renames that follow touch nodes above the cup, so its path must notice changes made
        // elsewhere.
        Assert.Same(cup.Path, cup.Path);

        shelf.Name = "Table";
        Assert.Equal("/Room/Table/Cup", cup.Path);
        room.Name = "Kitchen";
        Assert.Equal("/Kitchen/Table/Cup", cup.Path);
        cup.SetParent(room);
        Assert.Equal("/Kitchen/Cup", cup.Path);
        cup.SetParent(null);
        Assert.Equal("/Cup", cup.Path);
        cup.Name = "Mug";
        Assert.Equal("/Mug", cup.Path);
    }

    [Fact]
    public void A_node_moved_back_and_forth_between_two_places_gets_its_earlier_path_strings_back()
    {
        var room = new Node("Room");
        var shelf = new Node("Shelf");
        var cup = new Node("Cup");
        var handle = new Node("Handle");
        shelf.SetParent(room);
        cup.SetParent(shelf);
        handle.SetParent(cup);
        var onShelf = (cup.Path, handle.Path);
        cup.SetParent(null);
        var onTop = (cup.Path, handle.Path);
        Assert.Equal(("/Cup", "/Cup/Handle"), onTop);

        // Same compares references, so a rebuilt string with equal text would fail. The handle is
        // not moved itself; its string has to come back because its parent returned.
        cup.SetParent(shelf);
        Assert.Same(onShelf.Item1, cup.Path);
        Assert.Same(onShelf.Item2, handle.Path);
        cup.SetParent(null);
        Assert.Same(onTop.Item1, cup.Path);
        Assert.Same(onTop.Item2, handle.Path);

        // a third place is a path of its own, and a rename still shows
        cup.SetParent(room);
        Assert.Equal(("/Room/Cup", "/Room/Cup/Handle"), (cup.Path, handle.Path));
        cup.SetParent(shelf);
        Assert.Equal(("/Room/Shelf/Cup", "/Room/Shelf/Cup/Handle"), (cup.Path, handle.Path));
        // The rename happens above the cup while it sits on the shelf, so the path read there a
        // moment ago is stale in its first part.
        room.Name = "Kitchen";
        Assert.Equal(("/Kitchen/Shelf/Cup", "/Kitchen/Shelf/Cup/Handle"), (cup.Path, handle.Path));
        cup.SetParent(null);
        Assert.Equal(("/Cup", "/Cup/Handle"), (cup.Path, handle.Path));
    }
}
