/*
 * Plays small hand-built scenes in a PlayFixture and checks how faces, mouths and voices react to
 * taps and to the passing of time. MenuRoom, Box and Slots build the nodes and wire up the
 * components under test. The tests then tap, step the clock and look at which nodes are active,
 * which colliders are on and which plays the audio probe has recorded. The waits are chosen to end
 * just before or just after the moment a change is due.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>The expression menu, the 3 s face cycle, the chewing mouth and the voices on tap.</summary>
public sealed class ExpressionTests
{
    private static Node Box(Scene s, string name, Vector3 at, Node? parent = null)
    {
        var n = s.CreateNode(name, parent);
        n.LocalPosition = at;
        n.AddComponent<SpriteView>(v => v.sprite = GameHost.Current?.Sprites.Get("square"));
        n.AddComponent<BoxCollider>(b => b.size = Vector2.One);
        return n;
    }

    private sealed class Menu
    {
        public Charater_expersion_controller Controller = null!;
        public Node Button = null!, Normal = null!, Cry = null!, Sleep = null!;
        public Node[] Boxes = null!;
    }

    private static PlayFixture MenuRoom(out Menu m)
    {
        // A lambda cannot capture an out parameter, so the scene builder fills this local and m
        // receives it at the end.
        var menu = new Menu();
        var f = new PlayFixture(build: (s, fx) =>
        {
            var face = s.CreateNode("Face");
            menu.Normal = s.CreateNode("Normal", face);
            menu.Cry = s.CreateNode("Crying", face);
            menu.Sleep = s.CreateNode("Sleeping", face);
            menu.Cry.SetActive(false);
            menu.Sleep.SetActive(false);
            menu.Button = Box(s, "animation btn", new Vector3(-6, 3, 0));
            var panel = s.CreateNode("Panel");
            panel.LocalScale = Vector3.Zero;
            menu.Boxes = new Node[3];
            for (var i = 0; i < 3; i++)
            {
                menu.Boxes[i] = s.CreateNode("White" + i);
                menu.Boxes[i].LocalPosition = new Vector3(-2 + 2 * i, 3, 0);
                menu.Boxes[i].LocalScale = Vector3.Zero;
                // The parent's scale multiplies this one: at the open scale of 0.38 by 0.49 the
                // box becomes 0.95 by 0.98, so neighbours 2 apart do not overlap, and at the
                // closed scale of zero it has no area.
                Box(s, "box" + (i + 1), Vector3.Zero, menu.Boxes[i]).LocalScale = new Vector3(2.5f, 2f, 1);
            }
            menu.Controller = s.CreateNode("Menu").AddComponent<Charater_expersion_controller>(c =>
            {
                c.Animation_Box_Black = panel;
                c.White_box = menu.Boxes;
                c.Ainmation_btn = menu.Button;
                c.Face_expersion_normal = menu.Normal;
                c.Face_expersion_cry = menu.Cry;
                c.Face_expersion_sleep = menu.Sleep;
            });
        });
        m = menu;
        return f;
    }

    private static void Tap(PlayFixture f, Vector3 at)
    {
        f.Press(at);
        f.Release();
    }

    /// <summary>
    /// True only when the colliders of all the boxes are on, so a false result means that at least
    /// one is off.
    /// </summary>
    private static bool BoxesTakeTaps(Menu m) => m.Boxes.All(b => b.GetComponentInChildren<Collider>(true)!.enabled);

    /// <summary>
    /// Takes the menu through closed, opening, open and closing, with i read as its state: 1 once
    /// opened and 0 once closed.
    /// </summary>
    [Fact]
    public void The_menu_opens_on_its_button_ignores_a_second_press_while_moving_and_a_box_then_changes_the_face()
    {
        using var f = MenuRoom(out var m);
        // Closed: the boxes take no taps, so a tap where box2 lies changes nothing.
        Tap(f, new Vector3(0, 3, 0));
        Assert.True(m.Normal.ActiveSelf);
        Assert.False(m.Cry.ActiveSelf);

        Tap(f, m.Button.Position);
        Tap(f, m.Button.Position); // during the opening move: the button's collider is off
        f.StepSeconds(0.8f);
        Assert.Equal(1, m.Controller.i);
        Assert.True(BoxesTakeTaps(m));
        Assert.Equal(new Vector3(0.38f, 0.49f, 0), m.Boxes[0].LocalScale);
        Assert.Equal(1f, m.Button.GetComponent<SpriteView>()!.color.a, 3);

        // The point that did nothing while the menu was closed now hits box2 and picks the crying
        // face; box3 at x = 2 picks the sleeping one. Comparing all three flags also proves that
        // the previous face went off.
        Tap(f, new Vector3(0, 3, 0));
        Assert.Equal(new[] { false, true, false }, new[] { m.Normal, m.Cry, m.Sleep }.Select(n => n.ActiveSelf));
        Tap(f, new Vector3(2, 3, 0));
        Assert.Equal(new[] { false, false, true }, new[] { m.Normal, m.Cry, m.Sleep }.Select(n => n.ActiveSelf));

        Tap(f, m.Button.Position); // the next press closes it
        f.StepSeconds(0.6f);
        Assert.Equal(0, m.Controller.i);
        Assert.False(BoxesTakeTaps(m));
        Assert.Equal(Vector3.Zero, m.Boxes[1].LocalScale);
        Assert.True(m.Button.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void A_face_cycles_through_its_three_expressions_every_3_seconds()
    {
        Node[] faces = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            var face = s.CreateNode("Face");
            faces = Enumerable.Range(0, 3).Select(i => s.CreateNode("E" + i, face)).ToArray();
            face.AddComponent<face_expersion_random>(r =>
            {
                r.faceexpersion = faces;
                r.want_to_start_expersion = true;
            });
        });
        // Lists the indices of the active faces, so one comparison checks both which face shows
        // and that no other does.
        int[] Shown() => faces.Select((n, i) => (n, i)).Where(p => p.n.ActiveSelf).Select(p => p.i).ToArray();

        f.StepSeconds(2.9f);
        Assert.Equal(new[] { 0, 1, 2 }, Shown()); // nothing chosen yet
        // Each check comes 0.1 s after a change is due; the one at 12.1 s proves that the cycle
        // wraps from face 2 back to face 0.
        foreach (var (at, shown) in new[] { (3.1f, 0), (6.1f, 1), (9.1f, 2), (12.1f, 0), (15.1f, 1) })
        {
            // Steps only the time still missing on the host's clock, about 0.2 s at first (3.1 -
            // 2.9) and 3 s afterwards, so rounding to frames does not add up over the passes.
            f.StepSeconds(at - f.Host.Clock.Elapsed is var d and > 0 ? (float)d : 0);
            Assert.Equal(new[] { shown }, Shown());
        }
    }

    /// <summary>
    /// Fills a sound_controller with 14 sources whose clips are named after their index, so a clip
    /// name in the audio probe tells which slot was played.
    /// </summary>
    private static sound_controller Slots(PlayFixture f, Scene s)
    {
        var sources = Enumerable.Range(0, 14).Select(i =>
        {
            var clip = f.Clip("slot" + i);
            return s.CreateNode("Slot" + i).AddComponent<AudioSource>(a => a.clip = clip);
        }).ToArray();
        return s.CreateNode("Sounds").AddComponent<sound_controller>(c => c.sounds = sources);
    }

    [Theory]
    [InlineData(true, "slot3")]
    [InlineData(false, "slot4")]
    public void A_mouth_chews_with_its_sound_while_it_holds_something_and_closes_0_4_s_after(bool eating, string sound)
    {
        Node mouth = null!, open = null!, chew = null!, closed = null!;
        Interactable food = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            Slots(fx, s);
            mouth = s.CreateNode("Mouth");
            open = s.CreateNode("Open", mouth.Parent);
            chew = s.CreateNode("Chew");
            closed = s.CreateNode("Closed");
            chew.SetActive(false);
            mouth.AddComponent<mouth_animate>(m =>
            {
                m.mouth_open = open;
                m.animator_mouth = chew;
                m.mouth_close = closed;
            });
            food = fx.Item("Cookie", new Vector3(5, 0, 0), configure: i => i.check_drinking_or_eating = eating);
        });
        f.Host.Step();
        // Being a child of the mouth node is what counts as being held, so the food need not be
        // carried there by a finger.
        food.Node.SetParent(mouth, keepWorld: false);
        f.StepSeconds(1f);
        // Chewing is what the screen shows while the mouth is full, although a close comes due in between.
        Assert.True(chew.ActiveSelf);
        Assert.False(closed.ActiveSelf);
        Assert.False(open.ActiveSelf);
        // Asked for every frame, the 0.3 s sound starts again only when it has ended: a few plays, not sixty.
        var plays = f.Host.Audio.Probe.Count(e => e is { Event: "play" } && e.Clip == sound);
        // Plays placed end to end start at about 0, 0.3, 0.6 and 0.9 s, which makes four; three is
        // accepted because each restart waits for a frame and may slip.
        Assert.InRange(plays, 3, 4);

        food.Node.SetParent(null, keepWorld: true);
        // At 0.3 s the closing delay of 0.4 s is still running, so chewing shows; the next step
        // reaches 0.45 s and the closed mouth has taken over.
        f.StepSeconds(0.3f);
        Assert.True(chew.ActiveSelf);
        f.StepSeconds(0.15f);
        Assert.False(chew.ActiveSelf);
        Assert.True(closed.ActiveSelf);
        Assert.False(open.ActiveSelf); // never opened by the mouth itself
    }

    [Fact]
    public void A_tap_on_a_character_says_one_of_its_first_two_voices_but_not_while_paused()
    {
        AudioSource[] voices = null!;
        CharacterManager girl = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            girl = fx.Character("Girl", new Vector3(0, -3, 0), configure: c => c.isInCharacterBar = false);
            var g = girl.Node;
            voices = new[] { "hello", "giggle", "never" }.Select(n =>
            {
                var clip = fx.Clip(n);
                return s.CreateNode("Voice " + n, g).AddComponent<AudioSource>(a => a.clip = clip);
            }).ToArray();
            g.AddComponent<Character_voices>(v =>
            {
                v.female = voices;
                // With this list empty, a voice that is heard must come from the female list,
                // which the flag set to true selects.
                v.male = Array.Empty<AudioSource>();
                v.check_its_mall_or_female = true;
            });
        });
        for (var i = 0; i < 6; i++) Tap(f, new Vector3(0, -2, 0));
        var said = f.Host.Audio.Probe.Where(e => e.Event == "play").Select(e => e.Clip).ToList();
        Assert.Equal(6, said.Count);
        Assert.All(said, c => Assert.Contains(c, new[] { "hello", "giggle" }));

        Game_level_menu_controller.check_pause_is_true = true;
        Tap(f, new Vector3(0, -2, 0));
        // The probe keeps the earlier plays, so an unchanged total of 6 means that the paused tap
        // stayed silent.
        Assert.Equal(6, f.Host.Audio.Probe.Count(e => e.Event == "play"));
    }
}
