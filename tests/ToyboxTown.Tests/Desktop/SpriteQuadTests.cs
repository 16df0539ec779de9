/*
 * Checks where SpriteQuad.TryPlace puts the corners of a textured rectangle on screen.
 * WorldMatrixOf builds a parent and child node for each Transforms row, and both theories pass the
 * resulting matrix to TryPlace. They then trace each corner's texture coordinate back to its local
 * point and send that through matrix and view to get the expected position. The second theory also
 * compares the corners under two snapped views.
 */
using System.Numerics;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Desktop;

public sealed class SpriteQuadTests
{
    /// <summary>
    /// Only the last row expects a free quad: a parent scale of (2, 0.5) over a 45 degree turn
    /// takes the child's axes to about (1.41, 0.35) and (-1.41, 0.35), which are no longer at right
    /// angles. A node's own scale acts before its turn, so the other rows stay rectangular. A turn
    /// about y only scales x by its cosine: 0.5 at 60 degrees, -0.5 at 120.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, bool, bool, bool> Transforms => new()
    {
        // name, local euler (degrees), local scale, parent scale, flipX, flipY, expect a free (skewed) quad
        { "plain", Vector3.Zero, Vector3.One, Vector3.One, false, false, false },
        { "turned 30", new(0, 0, 30), Vector3.One, Vector3.One, false, false, false },
        { "turned about y by 60 (squashed)", new(0, 60, 0), Vector3.One, Vector3.One, false, false, false },
        { "turned about y by 120 (seen from behind)", new(0, 120, 0), Vector3.One, Vector3.One, false, false, false },
        { "mirrored in x", Vector3.Zero, new(-1, 1, 1), Vector3.One, false, false, false },
        { "mirrored in y", Vector3.Zero, new(1, -1, 1), Vector3.One, false, false, false },
        { "mirrored, stretched and turned", new(0, 0, 45), new(-2, 0.5f, 1), Vector3.One, false, false, false },
        { "flipped sprite", new(0, 0, -20), Vector3.One, Vector3.One, true, true, false },
        { "skewed by a stretched parent", new(0, 0, 45), Vector3.One, new(2, 0.5f, 1), false, false, true },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Every_texture_corner_lands_where_the_node_puts_that_corner_of_its_rectangle(
        string name, Vector3 euler, Vector3 scale, Vector3 parentScale, bool flipX, bool flipY, bool free)
    {
        var m = WorldMatrixOf(name, euler, scale, parentScale, parentX: 1.5f);
        var view = new CameraView(0.5f, -0.25f, 3f);
        var min = new Vector2(-0.6f, -0.4f);
        var max = new Vector2(0.6f, 0.5f);
        // A flip swaps the ends, so u1 - u0 and v1 - v0 are 1 or -1 and the divisions below never
        // meet zero. With flipX, u = 1 leads back to min.X; v0 leads to max.Y, because v runs down
        // while local y runs up.
        float u0 = flipX ? 1 : 0, u1 = 1 - u0, v0 = flipY ? 1 : 0, v1 = 1 - v0;

        Assert.True(SpriteQuad.TryPlace(in m, in view, min, max, u0, v0, u1, v1, out var quad));
        Assert.Equal(free, quad.IsFree);
        foreach (var (at, uv) in quad.Corners())
        {
            // the point of the local rectangle that shows this texture coordinate
            var local = new Vector2(min.X + (uv.X - u0) / (u1 - u0) * (max.X - min.X), max.Y - (uv.Y - v0) / (v1 - v0) * (max.Y - min.Y));
            var world = Vector3.Transform(new Vector3(local, 0), m);
            var expected = view.ToScreen(world.X, world.Y);
            Assert.True(Vector2.Distance(expected, at) < 0.01f, $"{name}: texture {uv} drawn at {at}, expected {expected}");
        }
    }

    /// <summary>
    /// A pan draws through snapped views: from one to another a whole number of pixels away, every corner of every
    /// kind of quad must move by exactly that shift (not a rounding more), or the scrolled backdrop covers other
    /// pixels at the edges than the picture drawn afresh; and each corner still shows its texel where it belongs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transforms))]
    public void Through_snapped_views_every_corner_moves_by_exactly_the_whole_pixels_between_them(
        string name, Vector3 euler, Vector3 scale, Vector3 parentScale, bool flipX, bool flipY, bool _)
    {
        // Puts the node about 31 units right of the first view's centre, where screen coordinates
        // are large and float rounding is coarser.
        var m = WorldMatrixOf(name, euler, scale, parentScale, parentX: 13.35f);
        var box = new Letterbox(0, 0, 1);
        var from = new CameraView(-17.811f, 0.1f, 5f).SnappedTo(box);
        var to = new CameraView(-17.811f + 0.737f, 0.1f - 0.291f, 5f).SnappedTo(box);
        var shift = new Vector2(to.OffsetX - from.OffsetX, to.OffsetY - from.OffsetY);
        // With a zero shift the corner comparison would pass without showing any movement, and a
        // fractional one would mean the views were not snapped.
        Assert.True(shift.X == MathF.Round(shift.X) && shift.Y == MathF.Round(shift.Y) && shift != Vector2.Zero, $"shift {shift}");
        var min = new Vector2(-0.6f, -0.4f);
        var max = new Vector2(0.6f, 0.5f);
        float u0 = flipX ? 1 : 0, u1 = 1 - u0, v0 = flipY ? 1 : 0, v1 = 1 - v0;

        Assert.True(SpriteQuad.TryPlace(in m, in from, min, max, u0, v0, u1, v1, out var a));
        Assert.True(SpriteQuad.TryPlace(in m, in to, min, max, u0, v0, u1, v1, out var b));
        var before = a.Corners();
        var after = b.Corners();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(before[i].uv, after[i].uv);
            Assert.True(after[i].at == before[i].at + shift, $"{name}: corner {i} at {after[i].at}, expected exactly {before[i].at + shift}");
            var (at, uv) = after[i];
            var local = new Vector2(min.X + (uv.X - u0) / (u1 - u0) * (max.X - min.X), max.Y - (uv.Y - v0) / (v1 - v0) * (max.Y - min.Y));
            var world = Vector3.Transform(new Vector3(local, 0), m);
            // Built without SnappedTo, so this is the unrounded position; the 0.51 limit leaves
            // half a pixel for snapping and a little for float error.
            var expected = new CameraView(to.CenterX, to.CenterY, 5f).ToScreen(world.X, world.Y);
            Assert.True(Vector2.Distance(expected, at) < 0.51f, $"{name}: texture {uv} drawn at {at}, expected within half a pixel of {expected}");
        }
    }

    [Fact]
    public void A_rectangle_squashed_to_nothing_is_not_drawn()
    {
        // The width shrinks by the cosine of 90 degrees, which need not be exactly 0 in floats, so
        // TryPlace must refuse a nearly zero width too.
        var edgeOn = new Node("edge-on") { LocalEulerAngles = new Vector3(0, 90, 0) };
        var m = edgeOn.WorldMatrix;
        var view = new CameraView(0, 0, 5);
        Assert.False(SpriteQuad.TryPlace(in m, in view, new Vector2(-0.5f), new Vector2(0.5f), 0, 0, 1, 1, out _));
    }

    /// <summary>A node's world matrix, the node placed and turned under a parent that may stretch it.</summary>
    private static Matrix4x4 WorldMatrixOf(string name, Vector3 euler, Vector3 scale, Vector3 parentScale, float parentX)
    {
        var parent = new Node("parent") { LocalScale = parentScale, LocalPosition = new Vector3(parentX, -0.5f, 0) };
        var node = new Node(name) { LocalEulerAngles = euler, LocalScale = scale };
        // The local turn and scale stay as given, so the parent's stretch acts on them. It acts on
        // the local position too: under (2, 0.5) the child sits (0.6, 0.1) from its parent.
        node.SetParent(parent, keepWorld: false);
        node.LocalPosition = new Vector3(0.3f, 0.2f, 0);
        return node.WorldMatrix;
    }
}
