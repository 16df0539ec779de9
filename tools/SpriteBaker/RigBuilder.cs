/*
 * Derives two matching outputs from one RigTemplate: the entries that Program bakes along with the
 * manifest, and the rigs.json that refers to the resulting PNGs by name. Entries and Character
 * build those names separately, so a naming change in one must be repeated in the other.
 * Coordinates start in the design frame; Local turns them into pixels inside a sprite and Units
 * into world units. This relies on the cut-out entries keeping the default scale of 1, so that one
 * frame unit is one output pixel.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>
/// Turns the character template into sprite entries (every part, garment and face) and into rigs.json, which
/// tells scene authors each part's pivot and where it hangs on its parent. Every part is drawn in one shared
/// design frame, so a pivot and an attachment are the same frame point seen from two sprites' corners.
/// </summary>
public sealed class RigBuilder(RigTemplate template)
{
    /// <summary>
    /// An iterator, so nothing here runs until the caller enumerates it, and a template without a
    /// shoe_l part throws during that enumeration, not at the call.
    /// </summary>
    public IEnumerable<SpriteEntry> Entries()
    {
        // Faces carry no character name and no colour swaps, so one set serves the whole cast.
        // They share one trim box, which gives them equal size and lets one overlay record
        // describe them all.
        foreach (var face in template.Faces)
            yield return new SpriteEntry { Name = $"face_{face}", Source = $"characters/faces/{face}.svg", Group = "characters", Trim = template.FaceBox };
        foreach (var character in template.Characters)
        {
            // Parts that share a drawing must yield one entry, or Program would reject the name as
            // made twice: upper_arm_l and upper_arm_r both lead to NAME_upper_arm. The first
            // part's box does the trimming, so boxes of parts sharing a sprite need the same width
            // and height to agree with rigs.json.
            foreach (var sprite in template.Parts.GroupBy(p => p.Sprite).Select(g => g.First()))
            {
                // Heads have a drawing per character, while other body parts recolour a common
                // one. Shoes give null and are skipped here because their entries come from the
                // character's shoe variants below.
                var source = sprite.Sprite switch
                {
                    "head" => $"characters/head_{character.Name}.svg",
                    "shoe" => null,
                    _ => $"characters/{sprite.Sprite}.svg",
                };
                if (source != null)
                    yield return new SpriteEntry { Name = $"{character.Name}_{sprite.Sprite}", Source = source, Group = "characters", Trim = sprite.Box, Recolor = character.Skin };
            }
            // The list position becomes part of the name, so reordering the dresses in the
            // template renames their PNGs. The second dress of a character gives NAME_dress_1 and
            // NAME_dress_1_folded.
            for (var i = 0; i < character.Dresses.Count; i++)
            {
                var dress = character.Dresses[i];
                yield return new SpriteEntry { Name = $"{character.Name}_dress_{i}", Source = $"characters/garments/{dress.Style}.svg", Group = "characters", Trim = template.DressBox, Recolor = dress.Recolor };
                // A folded garment has no place in the design frame, so it is sized to FoldedSize
                // instead of being cut out with a box.
                yield return new SpriteEntry { Name = $"{character.Name}_dress_{i}_folded", Source = $"characters/garments/{dress.Style}_folded.svg", Group = "characters", Size = template.FoldedSize, Recolor = dress.Recolor };
            }
            // The left shoe's box trims every shoe variant, which makes the variants
            // interchangeable on the same joint.
            var shoeBox = template.Part("shoe_l").Box;
            for (var i = 0; i < character.Shoes.Count; i++)
            {
                var shoe = character.Shoes[i];
                yield return new SpriteEntry { Name = $"{character.Name}_shoe_{i}", Source = $"characters/garments/{shoe.Style}.svg", Group = "characters", Trim = shoeBox, Recolor = shoe.Recolor };
                // The folded name uses the plural "shoes" while the worn one uses "shoe";
                // Character repeats both spellings.
                yield return new SpriteEntry { Name = $"{character.Name}_shoes_{i}_folded", Source = $"characters/garments/{shoe.Style}_folded.svg", Group = "characters", Size = template.FoldedSize, Recolor = shoe.Recolor };
            }
        }
    }

    /// <summary>rigs.json: per character, each part's sprite, pivot and attachment in sprite pixels (y down).</summary>
    public void WriteRigs(string path)
    {
        var characters = new JsonObject();
        foreach (var character in template.Characters)
            characters[character.Name] = Character(character);
        // The "about" text is part of the output. Its divisor of 100 and the pixelsPerUnit value
        // have to stay equal to the divisor in Units, or readers of the file will place parts
        // wrongly.
        var document = new JsonObject
        {
            ["about"] = "Pixels are sprite pixels from the sprite's top-left corner, y down, 100 per world unit. " +
                        "pivot: the joint inside the part's own sprite. attach: the same joint inside the parent's sprite. " +
                        "A part's local position in world units is ((attach.x - parentPivot.x) / 100, -(attach.y - parentPivot.y) / 100). " +
                        "order: drawing order inside the character, higher in front. Left and right limbs share one sprite. " +
                        "For a scene graph: position is the part's joint relative to its parent's joint in world units (y up); " +
                        "spriteOffset is where the sprite's centre lies from the part's own joint, so a part is a node at its joint " +
                        "with a child sprite node at spriteOffset, and turning the part node turns the limb about its joint. " +
                        "Overlays (dress, face) and points (holdPoint, mouthPoint) give position relative to their parent's joint. " +
                        "mouthPoint: where food goes in; its sprites (closed, open, chew) are centred on it and are drawn over the " +
                        "eyes-only face for a mouth that animates on its own. " +
                        "feet: the shoe soles' height below the torso joint, in world units, before the character's suggested scale.",
            ["pixelsPerUnit"] = 100,
            ["frame"] = Numbers(template.Frame),
            ["characters"] = characters,
        };
        File.WriteAllText(path, document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// Lists the parts with their joints, then adds the overlays and points that hang on torso,
    /// head and hands. Looking up a part or parent name the template lacks throws a BakeException.
    /// </summary>
    private JsonObject Character(RigCharacter character)
    {
        var parts = new JsonArray();
        foreach (var part in template.Parts)
        {
            // The part record names shoe variant 0 as the one worn by default, so a character
            // needs at least one shoe for that name to have a PNG.
            var sprite = part.Sprite == "shoe" ? $"{character.Name}_shoe_0" : $"{character.Name}_{part.Sprite}";
            // Take a part with box [40, 80, 30, 60] and joint [50, 85], whose parent has box [30,
            // 40, 60, 80] and joint [60, 100]. Its pivot is [10, 5], attach is [20, 45], position
            // is [-0.1, 0.15] and spriteOffset is [0.05, -0.25]. A part without a parent is the
            // root: its attach is null and its position [0, 0].
            var entry = new JsonObject
            {
                ["name"] = part.Part,
                ["sprite"] = sprite,
                ["size"] = Numbers([part.Box[2], part.Box[3]]),
                ["pivot"] = Numbers(Local(part.Joint, part.Box)),
                ["parent"] = part.Parent,
                ["attach"] = part.Parent == null ? null : Numbers(Local(part.Joint, template.Part(part.Parent).Box)),
                ["order"] = part.Order,
                ["position"] = part.Parent == null ? Numbers([0, 0]) : Numbers(Units(part.Joint, template.Part(part.Parent).Joint)),
                ["spriteOffset"] = Numbers(Units(Centre(part.Box), part.Joint)),
            };
            parts.Add(entry);
        }
        var torso = template.Part("torso");
        var head = template.Part("head");
        // HoldPoint is given in the left hand, so its numbers are measured from hand_l although
        // hand_r is listed as a parent too.
        var hand = template.Part("hand_l");
        // Frame y grows downward, so the greatest bottom edge is the lowest point of the body.
        // With the torso joint at y 200 and the lowest edge at 420, feet becomes -2.2.
        var lowest = template.Parts.Max(p => p.Box[1] + p.Box[3]);
        // Overlays take the order just above their parent: the dress at torso + 1, the face at
        // head + 1 and the mouth at head + 2, over the face. A part meant to cover the dress
        // therefore needs an order of at least torso + 2.
        return new JsonObject
        {
            ["female"] = character.Female,
            ["scale"] = character.Scale,
            ["feet"] = Math.Round((torso.Joint[1] - lowest) / 100.0, 4),
            ["parts"] = parts,
            ["dress"] = Overlay("torso", torso, template.DressBox, Enumerable.Range(0, character.Dresses.Count).Select(i => $"{character.Name}_dress_{i}"), torso.Order + 1),
            ["dressFolded"] = new JsonArray(Enumerable.Range(0, character.Dresses.Count).Select(i => (JsonNode?)JsonValue.Create($"{character.Name}_dress_{i}_folded")).ToArray()),
            ["shoes"] = new JsonObject
            {
                ["parts"] = new JsonArray("shoe_l", "shoe_r"),
                ["sprites"] = new JsonArray(Enumerable.Range(0, character.Shoes.Count).Select(i => (JsonNode?)JsonValue.Create($"{character.Name}_shoe_{i}")).ToArray()),
                ["folded"] = new JsonArray(Enumerable.Range(0, character.Shoes.Count).Select(i => (JsonNode?)JsonValue.Create($"{character.Name}_shoes_{i}_folded")).ToArray()),
            },
            ["face"] = Overlay("head", head, template.FaceBox, template.Faces.Select(f => $"face_{f}"), head.Order + 1),
            ["holdPoint"] = new JsonObject { ["parents"] = new JsonArray("hand_l", "hand_r"), ["attach"] = Numbers(Local(template.HoldPoint, hand.Box)), ["position"] = Numbers(Units(template.HoldPoint, hand.Joint)) },
            ["mouthPoint"] = new JsonObject
            {
                ["parent"] = "head",
                ["attach"] = Numbers(Local(template.MouthPoint, head.Box)),
                ["position"] = Numbers(Units(template.MouthPoint, head.Joint)),
                ["order"] = head.Order + 2,
                ["sprites"] = new JsonArray("mouth_closed", "mouth_open", "mouth_chew"),
                ["face"] = "face_eyes_only",
            },
        };
    }

    /// <summary>A drawing laid exactly over a part (a dress on the torso, a face on the head), pivoted at its centre.</summary>
    private static JsonObject Overlay(string parent, RigPiece parentPart, double[] box, IEnumerable<string> sprites, int order)
    {
        // The pivot always comes out as half the size: box [100, 50, 80, 40] has its centre at
        // [140, 70] and its pivot at [40, 20]. Attach is that same centre seen from the parent's
        // corner.
        double[] centre = [box[0] + box[2] / 2, box[1] + box[3] / 2];
        return new JsonObject
        {
            ["parent"] = parent,
            ["size"] = Numbers([box[2], box[3]]),
            ["pivot"] = Numbers(Local(centre, box)),
            ["attach"] = Numbers(Local(centre, parentPart.Box)),
            ["order"] = order,
            ["position"] = Numbers(Units(centre, parentPart.Joint)),
            ["sprites"] = new JsonArray(sprites.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()),
        };
    }

    /// <summary>
    /// Moves a frame point to the box's top-left corner and keeps y down, unlike Units. A point
    /// left of or above the box gives negative numbers.
    /// </summary>
    private static double[] Local(double[] point, double[] box) => [point[0] - box[0], point[1] - box[1]];

    private static double[] Centre(double[] box) => [box[0] + box[2] / 2, box[1] + box[3] / 2];

    /// <summary>A design-frame point relative to another, in world units with y up.</summary>
    private static double[] Units(double[] point, double[] origin) =>
        [Math.Round((point[0] - origin[0]) / 100.0, 4), Math.Round(-(point[1] - origin[1]) / 100.0, 4)];

    /// <summary>
    /// Makes new nodes on every call, because a JsonNode can have only one parent and adding it to
    /// a second one throws.
    /// </summary>
    private static JsonArray Numbers(double[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());
}
