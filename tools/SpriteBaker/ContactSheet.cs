/*
 * Builds one tall SVG string and has rsvg-convert turn it into a PNG. Write goes group by group,
 * passing a running y by reference; each layout method draws from y downward and leaves it below
 * what it drew, so the order of calls is the order on the page. Backgrounds and screens go through
 * WideRows, the rest through Grid, and the characters group is followed by figures that Assemble
 * puts together from the rig template. Placed and Chain turn a pose into nested joint rotations.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>
/// Lays every sprite on a checkerboard with its name, plus each character assembled from its rig parts, as an
/// SVG next to the sprites (so the images load by relative name), then draws it to docs/contact-sheet.png.
/// </summary>
public sealed class ContactSheet(RepoPaths paths, RigTemplate template)
{
    private const int Width = 2400;
    private const int Cell = 150;
    /// <summary>
    /// Taller than Cell to make room for the name under the 144-high checker box.
    /// </summary>
    private const int CellHeight = 172;
    /// <summary>
    /// Sets the page order. Groups not named here still appear, after these, in the order the
    /// sprites first mention them.
    /// </summary>
    private static readonly string[] GroupOrder = ["screens", "backgrounds", "furniture", "props", "characters", "ui"];

    public void Write(string spriteFolder, IReadOnlyList<BakedSprite> sprites)
    {
        var body = new StringBuilder();
        var y = 20.0;
        Title(body, "Toybox Town sprites", 30, ref y, 34);
        foreach (var group in GroupOrder.Concat(sprites.Select(s => s.Group).Distinct().Except(GroupOrder)))
        {
            var members = sprites.Where(s => s.Group == group).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
            if (members.Count == 0)
                continue;
            Title(body, $"{group} ({members.Count})", 30, ref y, 26);
            if (group is "backgrounds" or "screens")
                WideRows(body, members, ref y);
            else
                Grid(body, members, ref y);
            if (group == "characters")
                AssembledCharacters(body, ref y);
        }
        // Put together last because the height is only known once the body has moved y to its
        // final place.
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"{Width}\" height=\"{F(y + 20)}\" viewBox=\"0 0 {Width} {F(y + 20)}\">" +
                  "<defs><pattern id=\"checker\" width=\"20\" height=\"20\" patternUnits=\"userSpaceOnUse\"><rect width=\"20\" height=\"20\" fill=\"#f4f4f4\"/>" +
                  "<rect width=\"10\" height=\"10\" fill=\"#dcdcdc\"/><rect x=\"10\" y=\"10\" width=\"10\" height=\"10\" fill=\"#dcdcdc\"/></pattern></defs>" +
                  $"<rect width=\"{Width}\" height=\"{F(y + 20)}\" fill=\"#ffffff\"/>{body}</svg>";
        // Has to sit in the sprite folder, since the image links are bare file names. The finally
        // block removes it even when conversion fails.
        var svgPath = Path.Combine(spriteFolder, ".contact-sheet.svg");
        File.WriteAllText(svgPath, svg);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(paths.ContactSheet)!);
            ExternalTool.Run("rsvg-convert", "--format", "png", "--output", paths.ContactSheet, svgPath);
            // optipng only shrinks the finished PNG, so the sheet is still made where it is not
            // installed.
            if (ExternalTool.Exists("optipng"))
                ExternalTool.Run("optipng", "-quiet", "-o1", "-strip", "all", paths.ContactSheet);
        }
        finally
        {
            File.Delete(svgPath);
        }
    }

    private static void Title(StringBuilder body, string text, double x, ref double y, int size)
    {
        // y is the text baseline, so the font size is added before drawing. From y = 20 with size
        // 34, the baseline is 64 and the next content starts at 76.
        y += size + 10;
        body.Append($"<text x=\"{F(x)}\" y=\"{F(y)}\" font-family=\"Quicksand\" font-weight=\"bold\" font-size=\"{size}\" fill=\"#5a4a78\">{SecurityElement.Escape(text)}</text>");
        y += 12;
    }

    private static void Grid(StringBuilder body, List<BakedSprite> members, ref double y)
    {
        var columns = (Width - 40) / Cell;
        for (var i = 0; i < members.Count; i++)
        {
            // There are 2360 / 150 = 15 columns, so member 17 lands in column 2 of row 1, at x =
            // 320.
            var x = 20 + i % columns * Cell;
            var top = y + i / columns * CellHeight;
            var s = members[i];
            // Shrinks to fit 138 x 138 and never enlarges: a 276 x 138 sprite gets 0.5 and is
            // drawn 138 x 69.
            var fit = Math.Min(1.0, Math.Min((Cell - 12.0) / s.Width, (Cell - 12.0) / s.Height));
            var (w, h) = (s.Width * fit, s.Height * fit);
            body.Append($"<rect x=\"{x + 3}\" y=\"{F(top)}\" width=\"{Cell - 6}\" height=\"{Cell - 6}\" rx=\"8\" fill=\"url(#checker)\"/>");
            body.Append($"<image x=\"{F(x + (Cell - w) / 2)}\" y=\"{F(top + (Cell - 6 - h) / 2)}\" width=\"{F(w)}\" height=\"{F(h)}\" xlink:href=\"{s.Name}.png\"/>");
            body.Append($"<text x=\"{F(x + Cell / 2.0)}\" y=\"{F(top + Cell + 8)}\" text-anchor=\"middle\" font-family=\"Quicksand\" font-weight=\"bold\" font-size=\"12\" fill=\"#333\">{s.Name}</text>");
        }
        // Rounds the row count up: 16 members make (16 + 14) / 15 = 2 rows, which moves y by 354.
        y += (members.Count + columns - 1) / columns * CellHeight + 10;
    }

    private static void WideRows(StringBuilder body, List<BakedSprite> members, ref double y)
    {
        var x = 20.0;
        var rowHeight = 0.0;
        foreach (var s in members)
        {
            // Sprites wider than 1200 become 1150 wide, so two fit in a row; others are held to
            // 560, so four fit. Small ones keep their size.
            var scale = s.Width > 1200 ? 1150.0 / s.Width : Math.Min(1.0, 560.0 / s.Width);
            var (w, h) = (s.Width * scale, s.Height * scale);
            // Tested before drawing, so y stays at the top of the current row and moves only by
            // the tallest sprite in the row just finished.
            if (x + w > Width - 20)
            {
                x = 20;
                y += rowHeight + 30;
                rowHeight = 0;
            }
            body.Append($"<rect x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(h)}\" fill=\"url(#checker)\"/>");
            body.Append($"<image x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(h)}\" xlink:href=\"{s.Name}.png\"/>");
            body.Append($"<text x=\"{F(x)}\" y=\"{F(y + h + 18)}\" font-family=\"Quicksand\" font-weight=\"bold\" font-size=\"14\" fill=\"#333\">{s.Name} ({s.Width}x{s.Height})</text>");
            x += w + 30;
            rowHeight = Math.Max(rowHeight, h);
        }
        y += rowHeight + 40;
    }

    /// <summary>Each character put together from its rig: standing, then waving with an apple in its hand.</summary>
    private void AssembledCharacters(StringBuilder body, ref double y)
    {
        Title(body, "characters assembled from rigs.json", 30, ref y, 22);
        var x = 40.0;
        // Angles are in degrees by part name, and a part not listed is not turned. The empty first
        // pose is the plain standing figure.
        var poses = new[]
        {
            new Dictionary<string, double>(),
            new Dictionary<string, double> { ["upper_arm_l"] = 125, ["lower_arm_l"] = -35, ["upper_arm_r"] = -25, ["lower_arm_r"] = -30, ["upper_leg_l"] = 12, ["lower_leg_l"] = -15, ["head"] = -6 },
        };
        string[] faces = ["normal", "smile", "surprised", "sleeping"];
        var index = 0;
        foreach (var character in template.Characters)
        {
            for (var p = 0; p < poses.Length; p++)
            {
                // Panels step by 290 from x = 40, so eight fit: the eighth ends at 2340 and a
                // ninth would pass 2380.
                if (x + 270 > Width - 20)
                {
                    x = 40;
                    y += 570;
                }
                // Max keeps the remainder from dividing by zero for a character without dresses,
                // who is then drawn with dress 0.
                var dress = (index + p) % Math.Max(1, character.Dresses.Count);
                // Characters alternate between two pairs: index 0 shows normal and smile, index 1
                // surprised and sleeping, index 2 normal again.
                var face = faces[(index * 2 + p) % faces.Length];
                body.Append($"<rect x=\"{F(x)}\" y=\"{F(y)}\" width=\"270\" height=\"520\" rx=\"14\" fill=\"url(#checker)\"/>");
                // Scale about the feet so grown-ups stand on the same line as the children.
                var scale = character.Scale;
                // The offsets keep rig point (130, 372) at (135, 482) in the panel for any scale.
                // At 1.2 the figure shifts by -26 and -74.4, which cancels the growth at that
                // point.
                body.Append($"<g transform=\"translate({F(x + 5 + 130 * (1 - scale))} {F(y + 110 + 372 * (1 - scale))}) scale({F(scale)})\">");
                Assemble(body, character.Name, dress, p == 0 ? 0 : 1, face, poses[p], p == 1);
                body.Append("</g>");
                body.Append($"<text x=\"{F(x + 135)}\" y=\"{F(y + 540)}\" text-anchor=\"middle\" font-family=\"Quicksand\" font-weight=\"bold\" font-size=\"14\" fill=\"#333\">{character.Name} dress {dress} face {face}</text>");
                x += 290;
            }
            index++;
        }
        y += 570;
    }

    private void Assemble(StringBuilder body, string character, int dress, int shoe, string face, Dictionary<string, double> pose, bool holdApple)
    {
        // Draw in rig order; each part's transform is its chain of joints from the root, exactly as a scene graph would.
        var layers = new List<(int Order, string Svg)>();
        // Layers are gathered first and sorted afterwards, because the dress, face and apple take
        // their place from the order of the part they belong to. They also share its transform, so
        // they move with it.
        foreach (var part in template.Parts)
        {
            var sprite = part.Sprite == "shoe" ? $"{character}_shoe_{shoe}" : $"{character}_{part.Sprite}";
            layers.Add((part.Order, Placed(part, sprite, part.Box, part.Joint, pose)));
            if (part.Part == "torso")
                layers.Add((part.Order + 1, Placed(part, $"{character}_dress_{dress}", template.DressBox, part.Joint, pose)));
            if (part.Part == "head")
                layers.Add((part.Order + 1, Placed(part, $"face_{face}", template.FaceBox, part.Joint, pose)));
            if (part.Part == "hand_l" && holdApple)
            {
                var hold = template.HoldPoint;
                // A 90 x 90 image centred on the hold point, one step below the hand so that the
                // hand is drawn over it.
                layers.Add((part.Order - 1, Placed(part, "apple", [hold[0] - 45, hold[1] - 45, 90, 90], part.Joint, pose)));
            }
        }
        // OrderBy is stable, so layers with equal order stay in the order they were added.
        foreach (var layer in layers.OrderBy(l => l.Order))
            body.Append(layer.Svg);
    }

    private string Placed(RigPiece part, string sprite, double[] box, double[] joint, Dictionary<string, double> pose)
    {
        var transform = new StringBuilder();
        // Rotations are written root first. SVG applies the rightmost one first, so a part turns
        // about its own joint and its ancestors then carry the result along. This lets every joint
        // stay in unposed rig coordinates; the reverse order would pull limbs off their joints.
        foreach (var bone in Chain(part))
            if (pose.TryGetValue(bone.Part, out var angle))
                transform.Append($"rotate({F(angle)} {F(bone.Joint[0])} {F(bone.Joint[1])}) ");
        return $"<g transform=\"{transform}\"><image x=\"{F(box[0])}\" y=\"{F(box[1])}\" width=\"{F(box[2])}\" height=\"{F(box[3])}\" xlink:href=\"{sprite}.png\"/></g>";
    }

    private List<RigPiece> Chain(RigPiece part)
    {
        var chain = new List<RigPiece>();
        // Follows Parent up to the part that has none, inserting at the front so that the list
        // runs from root to part.
        for (var p = part; p != null; p = p.Parent == null ? null : template.Part(p.Parent))
            chain.Insert(0, p);
        return chain;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot; a comma would split one SVG number into
    /// two.
    /// </summary>
    private static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
