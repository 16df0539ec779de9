/*
 * Cross-checks the committed sprite and rig data against the sources in content/art-src. The
 * sprite index must name just what the manifest and RigBuilder call for, and each entry's size
 * must match its PNG header. The rig test recomputes joint offsets from the shared Template and
 * compares them with rigs.json. Template is loaded once for the class, so a failure to load it
 * fails all the tests here.
 */
using System.Buffers.Binary;
using System.Text.Json;
using ToyboxTown.Tools.SpriteBaker;

namespace ToyboxTown.Tools.Tests;

public sealed class SpriteContentTests
{
    private static readonly RigTemplate Template = RigTemplate.Load(RepoFolder.Path("content", "art-src", "characters", "rig-template.json"));

    [Fact]
    public void Every_sprite_in_the_index_is_committed_at_the_size_the_index_gives()
    {
        using var index = JsonDocument.Parse(File.ReadAllText(RepoFolder.Path("content", "sprites", "sprites.json")));
        var manifest = SpriteManifest.Load(RepoFolder.Path("content", "art-src", "sprites.manifest.json"));
        var expected = manifest.Sprites.Select(s => s.Name).Concat(new RigBuilder(Template).Entries().Select(e => e.Name)).ToHashSet();
        var indexed = index.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        Assert.Equal(expected.Order(), indexed.Order());
        foreach (var sprite in index.RootElement.EnumerateObject())
        {
            var png = File.ReadAllBytes(RepoFolder.Path("content", "sprites", sprite.Name + ".png"));
            var size = sprite.Value.GetProperty("size");
            // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type, which puts the big-endian width at byte 16 and the height at byte 20.
            Assert.Equal(size[0].GetInt32(), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(size[1].GetInt32(), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
    }

    [Fact]
    public void A_rig_part_hangs_on_its_parent_at_the_same_design_frame_point_it_turns_about()
    {
        using var rigs = JsonDocument.Parse(File.ReadAllText(RepoFolder.Path("content", "art-src", "rigs.json")));
        foreach (var character in rigs.RootElement.GetProperty("characters").EnumerateObject())
        {
            var parts = character.Value.GetProperty("parts").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!);
            Assert.Equal(14, parts.Count);
            foreach (var (name, part) in parts)
            {
                var template = Template.Part(name);
                var parent = part.GetProperty("parent").GetString();
                // A part without a parent is a root and has no attachment to check.
                if (parent == null)
                    continue;
                // parent pivot + (attach - parent pivot) must equal the joint seen from the parent's box.
                var attach = part.GetProperty("attach");
                var parentBox = Template.Part(parent).Box;
                // attach is measured from the origin of the parent's box: a box at x 100 with an
                // attach of 40 means a joint at x 140.
                Assert.Equal(template.Joint[0], parentBox[0] + attach[0].GetDouble(), 3);
                Assert.Equal(template.Joint[1], parentBox[1] + attach[1].GetDouble(), 3);
                var position = part.GetProperty("position");
                var parentJoint = Template.Part(parent).Joint;
                // position is the step from the parent's joint to this one divided by 100, with y
                // flipped: a joint at (150, 300) under a parent joint at (100, 100) gives (0.5,
                // -2).
                Assert.Equal((template.Joint[0] - parentJoint[0]) / 100, position[0].GetDouble(), 3);
                Assert.Equal(-(template.Joint[1] - parentJoint[1]) / 100, position[1].GetDouble(), 3);
            }
        }
    }

    [Fact]
    public void Every_character_has_four_dresses_four_shoes_and_every_face()
    {
        Assert.InRange(Template.Characters.Count, 4, 7);
        Assert.All(Template.Characters, c =>
        {
            Assert.True(c.Dresses.Count >= 4, c.Name);
            Assert.True(c.Shoes.Count >= 4, c.Name);
        });
        // Extra faces pass; only a missing one of these seven fails.
        Assert.Superset(new HashSet<string> { "normal", "smile", "sad", "surprised", "crying", "sleeping", "chewing" }, Template.Faces.ToHashSet());
    }
}
