/*
 * Fills a scene supplied by the caller with a fixed set of nodes and keeps no state of its own.
 * Build adds a camera, world-space sprites, a line, and a canvas with UI nodes beneath it. World
 * sprites go through the Sprite helper, which returns the node so that Build can turn it or adjust
 * its view afterwards. A parent is created before its children, because CreateNode takes the
 * parent node itself.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>A scene built in code that shows each kind of drawing once (sprites, sorting, lines, UI, text).</summary>
internal static class Showcase
{
    /// <summary>
    /// The host serves only to look up sprites by name. Nodes already in the scene are neither
    /// checked nor removed, so a second call requests the whole set again.
    /// </summary>
    public static void Build(GameHost host, Scene s)
    {
        var cam = s.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.backgroundColor = new Color(0.55f, 0.8f, 0.95f));

        Sprite(host, s, "Ground", "square", new Vector3(0, -4.5f, 0), new Vector3(18, 1, 1), new Color(0.4f, 0.75f, 0.35f), "Background");
        Sprite(host, s, "Red", "square", new Vector3(-6, 0, 0), Vector3.One * 2, new Color(1, 0.3f, 0.3f));
        var blue = Sprite(host, s, "Blue", "circle", new Vector3(-5.2f, 0.6f, 0), Vector3.One * 2, new Color(0.3f, 0.4f, 1f, 0.8f));
        // The ! relies on Sprite having added a SpriteView. Red keeps the default order, so this
        // value alone ranks the two.
        blue.GetComponent<SpriteView>()!.sortingOrder = 1;
        var turned = Sprite(host, s, "Turned", "square", new Vector3(-2, 0, 0), new Vector3(2, 1, 1), new Color(1, 0.8f, 0.2f));
        // The 2 by 1 scale applies before the turn and no parent skews it, so the edges stay
        // perpendicular and SpriteQuad.TryPlace gives a rotated rectangle, not a free quad.
        turned.LocalEulerAngles = new Vector3(0, 0, 30);
        var yTurn = Sprite(host, s, "Y-turn", "square", new Vector3(1, 0, 0), new Vector3(2, 2, 1), new Color(0.9f, 0.4f, 0.9f));
        // Turning about Y narrows the picture: cos 60° = 0.5 makes M11 2 × 0.5 = 1 while M22 stays
        // 2, so TryPlace returns an unrotated quad half as wide as it is high.
        yTurn.LocalEulerAngles = new Vector3(0, 60, 0);
        var sliced = Sprite(host, s, "Sliced", "square", new Vector3(4, 0, 0), Vector3.One, new Color(0.2f, 0.7f, 0.7f));
        var sv = sliced.GetComponent<SpriteView>()!;
        sv.drawMode = DrawMode.Sliced;
        sv.size = new Vector2(3, 1.5f);
        // Neither built-in name matches, so without a loadable image TextureCache falls back to
        // its checker; the white tint leaves those colours unchanged.
        Sprite(host, s, "Missing", "no_such_sprite", new Vector3(7, 0, 0), Vector3.One, Color.White);

        var line = s.CreateNode("Thread");
        line.AddComponent<LineView>(l =>
        {
            l.positions = [new Vector3(-7, 3, 0), new Vector3(-3, 2, 0), new Vector3(0, 3.5f, 0), new Vector3(4, 2.5f, 0)];
            l.width = 0.08f;
            l.color = new Color(0.3f, 0.2f, 0.1f);
        });

        var ui = s.CreateNode("Canvas");
        ui.AddComponent<Canvas>();
        var panel = s.CreateNode("Panel", ui);
        panel.AddComponent<Image>(i =>
        {
            i.anchor = new Vector2(0.5f, 1);
            i.pivot = new Vector2(0.5f, 1);
            i.offset = new Vector2(0, -20);
            i.size = new Vector2(900, 140);
            i.color = new Color(1, 1, 1, 0.85f);
        });
        var title = s.CreateNode("Title", panel);
        title.AddComponent<TextLabel>(t =>
        {
            t.anchor = new Vector2(0.5f, 0.5f);
            // Smaller than the panel by 20 each way, which leaves a margin of 10 per side when
            // centred.
            t.size = new Vector2(880, 120);
            t.text = "Toybox Town";
            t.fontSize = 80;
            t.color = new Color(0.25f, 0.2f, 0.45f);
        });
        var bar = s.CreateNode("Progress", ui);
        bar.AddComponent<Image>(i =>
        {
            i.anchor = new Vector2(0.5f, 0);
            i.offset = new Vector2(0, 60);
            i.size = new Vector2(800, 40);
            i.color = new Color(1, 0.6f, 0.2f);
            i.fillAmount = 0.6f;
        });
        var slider = s.CreateNode("Slider", ui);
        slider.AddComponent<Slider>(sl =>
        {
            sl.anchor = new Vector2(0.85f, 0);
            sl.offset = new Vector2(0, 60);
            sl.size = new Vector2(400, 50);
            sl.value = 0.3f;
            sl.fillColor = new Color(0.3f, 0.7f, 0.3f);
        });
    }

    /// <summary>
    /// Creates a root node, so the position and scale given are also its world placement.
    /// </summary>
    private static Node Sprite(GameHost host, Scene s, string name, string sprite, Vector3 at, Vector3 scale, Color color, string layer = "Default")
    {
        var n = s.CreateNode(name);
        n.LocalPosition = at;
        n.LocalScale = scale;
        n.AddComponent<SpriteView>(v =>
        {
            v.sprite = host.Sprites.Get(sprite);
            v.color = color;
            v.sortingLayer = layer;
        });
        return n;
    }
}
