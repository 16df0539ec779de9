/*
 * Plays the vending machine, the cash machine and the bill printer in small scenes built by code.
 * The build callback given to PlayFixture assembles the nodes and passes the component under test
 * out through a captured variable, so that variable is null until the callback has run. Tests then
 * press at world positions, advance the game time by hand and read the result from the scene tree,
 * the component's fields and the audio probe. Whoever receives a fixture from a builder owns it
 * and must dispose it.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class ShopMachineTests
{
    // ---- vending machine -------------------------------------------------------------------------------------

    private static readonly Vector3 JuiceAt = new(-1, 2, 0);
    private static readonly Vector3 MilkAt = new(1, 2, 0);
    private static readonly Vector3 ButtonAt = new(3, 1, 0);

    private static (PlayFixture, VendingMachine) Vending()
    {
        VendingMachine machine = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            fx.Ground("Floor", -2);
            // The body sits at the origin without scaling, so the local positions of its children
            // are also world positions, and the constants above can be used directly as press
            // points.
            var body = ShopParts.Point(fx, "Vending", Vector3.Zero);
            var juice = ShopParts.Prop(fx, "Juice", JuiceAt, parent: body);
            var milk = ShopParts.Prop(fx, "Milk", MilkAt, parent: body);
            var button = ShopParts.Prop(fx, "Button", ButtonAt, 0.8f, parent: body);
            var open = ShopParts.Prop(fx, "Open", new Vector3(0, -1, 0), parent: body);
            var close = ShopParts.Prop(fx, "Close", new Vector3(0, -1, 0), parent: body);
            var templates = new[] { "Can", "Carton" }.Select(n =>
            {
                // Templates are made with the Node constructor rather than by the scene. What the
                // tests look for later are their copies, recognised by the "(Clone)" suffix.
                var t = new Node(n);
                t.AddComponent<SpriteView>(v => v.sprite = fx.Host.Sprites.Get("square"));
                t.AddComponent<BoxCollider>();
                t.AddComponent<Interactable>();
                t.LocalScale = new Vector3(0.5f, 0.5f, 1);
                return t;
            }).ToArray();
            machine = body.AddComponent<VendingMachine>(m =>
            {
                // This array and ObjectsToGenerate are paired by index: juice is 0 and gives the
                // Can, milk is 1 and gives the Carton. Reordering only one of them would sell the
                // wrong drink.
                m.ItemsInMachine = new Collider[] { juice.GetComponent<Collider>()!, milk.GetComponent<Collider>()! };
                m.ObjectsToGenerate = templates;
                m.ButtonToGenerate = button;
                m.instantiationPosition = ShopParts.Point(fx, "Outlet", new Vector3(0, -1, 0), body);
                m.Open = open;
                m.Close = close;
            });
        });
        // A named clip lets the tests count clicks in the audio probe.
        f.Sound.buttonClick = f.Clip("click");
        f.Host.Step();
        return (f, machine);
    }

    private static void Tap(PlayFixture f, Vector3 at)
    {
        f.Press(at);
        f.Release();
    }

    /// <summary>
    /// Looks at scene roots only, so a drink hung under another node would not be counted.
    /// </summary>
    private static List<Node> Dispensed(PlayFixture f) =>
        f.Host.Scenes.Current!.Roots.Where(r => r.Name.EndsWith("(Clone)") && !r.IsDestroyed).ToList();

    [Fact]
    public void The_button_does_nothing_until_an_item_is_chosen_then_blinks_until_it_dispenses_that_item()
    {
        var (f, machine) = Vending();
        using var _ = f;
        var button = machine.ButtonToGenerate!;
        Tap(f, ButtonAt);
        // Two seconds are far longer than the dispensing delay, so an empty result means nothing
        // was started, not that the drink is still on its way.
        f.StepSeconds(2);
        Assert.Empty(Dispensed(f));
        Assert.False(button.GetComponent<BoxCollider>()!.enabled);

        Tap(f, MilkAt);
        Assert.Equal(1, machine.selectedItem);
        Assert.True(button.GetComponent<BoxCollider>()!.enabled);
        f.StepSeconds(0.5f);
        // The sprite starts white with green at 1; a blink towards red shows as a falling green
        // value.
        Assert.True(button.GetComponent<SpriteView>()!.color.g < 0.9f); // turning red

        Tap(f, ButtonAt);
        Assert.Equal(Color.White, button.GetComponent<SpriteView>()!.color);
        Assert.True(machine.Open!.ActiveSelf);
        Assert.False(machine.Close!.ActiveSelf);
        // The drink comes with a delay after the press, while the hatch is already open; the hatch
        // closes within the following second.
        f.StepSeconds(0.6f);
        var drink = Assert.Single(Dispensed(f));
        Assert.Equal("Carton(Clone)", drink.Name);
        f.StepSeconds(1f);
        Assert.False(machine.Open.ActiveSelf);
        Assert.True(machine.Close.ActiveSelf);
        PlayFixture.Near(new Vector3(0, -2, 0), drink.Position); // fell from the outlet to the floor
        // The first tap, on the button that was not yet armed, must have added no click, or this
        // would be 3.
        Assert.Equal(2, ShopParts.Heard(f, "click")); // the choice and the dispense
    }

    [Fact]
    public void Two_quick_presses_of_an_armed_button_dispense_once()
    {
        var (f, _) = Vending();
        using var __ = f;
        Tap(f, JuiceAt);
        Tap(f, ButtonAt);
        // Comes before any waiting, while the first drink is still due, so the first press itself
        // has to disarm the button.
        Tap(f, ButtonAt);
        f.StepSeconds(2);
        Assert.Equal("Can(Clone)", Assert.Single(Dispensed(f)).Name);
    }

    public static TheoryData<string> Holders => new() { "popup", "minigame" };

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_press_on_an_item_while_a_popup_or_mini_game_holds_the_pointer_does_nothing_that_frame(string holder)
    {
        var (f, machine) = Vending();
        using var _ = f;
        // Any name other than "popup" takes the mini-game branch, so a new entry in Holders needs
        // its own case here.
        if (holder == "popup") GameManager.Instance.ForUI = true;
        else GameManager.Instance.ForMiniGame = true;
        Tap(f, JuiceAt);
        Assert.False(machine.ButtonToGenerate!.GetComponent<BoxCollider>()!.enabled);
        Assert.False(CameraController.stop);
        Assert.Equal(0, ShopParts.Heard(f, "click"));
    }

    [Fact]
    public void A_press_a_toy_lying_in_front_of_the_machine_took_chooses_nothing()
    {
        var (f, machine) = Vending();
        using var _ = f;
        // Same place as the juice but with sprite order 5 against 1, so the toy is on top and
        // receives the press.
        var toy = ShopParts.Prop(f, "Toy", JuiceAt, 0.5f, 5);
        toy.AddComponent<Interactable>();
        f.Host.Step();
        // Pressed without a release, because the selection is checked while the finger is still
        // down.
        f.Press(JuiceAt);
        Assert.Same(toy, ItemMover.selectedItem);
        Assert.False(machine.ButtonToGenerate!.GetComponent<BoxCollider>()!.enabled);
    }

    // ---- cash machine ------------------------------------------------------------------------------------------

    private static (PlayFixture, atm_machine) Atm()
    {
        atm_machine atm = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            fx.Ground("Floor", -4);
            // The default of 54 slots includes slot44, the clip counted for each note pushed out.
            ShellWorld.SoundController(s);
            var template = new Node("bill");
            template.AddComponent<SpriteView>(v => v.sprite = fx.Host.Sprites.Get("square"));
            template.AddComponent<BoxCollider>();
            template.AddComponent<Interactable>();
            template.LocalScale = new Vector3(0.6f, 0.3f, 1);
            var body = ShopParts.Prop(fx, "ATM", new Vector3(0, 1, 0), 2f, 2);
            var tray = ShopParts.Point(fx, "Notes", new Vector3(0, 2, 0));
            atm = body.AddComponent<atm_machine>(a =>
            {
                a.bill = template;
                a.hold_temp_bill = tray;
                a.point = ShopParts.Point(fx, "Slot", new Vector3(0, 1.8f, 0));
            });
        });
        f.Host.Step();
        return (f, atm);
    }

    /// <summary>
    /// Searches whole subtrees because a note hangs under the tray at first and leaves it when
    /// carried away. The template is named plain "bill" and so is left out.
    /// </summary>
    private static List<Node> Bills(PlayFixture f) =>
        f.Host.Scenes.Current!.Roots.SelectMany(r => r.GetComponentsInChildren<Interactable>()).Select(i => i.Node)
            .Where(n => n.Name == "bill(Clone)" && !n.IsDestroyed).ToList();

    [Fact]
    public void Each_tap_pushes_out_a_note_and_from_the_third_on_an_older_one_goes_so_two_remain()
    {
        var (f, atm) = Atm();
        using var _ = f;
        // The third tap makes a third note and removes an older one, 2 + 1 - 1 = 2, and the fourth
        // does the same.
        var expected = new[] { 1, 2, 2, 2 };
        for (var i = 0; i < expected.Length; i++)
        {
            // Off centre on purpose: x 0.8 is within the 2-unit body, while a 0.6-wide note
            // centred on the slot reaches only to 0.3, so the tap meets the machine and not a
            // note.
            Tap(f, new Vector3(0.8f, 0.2f, 0));
            f.StepSeconds(0.3f);
            Assert.Equal(expected[i], Bills(f).Count);
            // The newest note is the last child of the tray.
            var fresh = atm.hold_temp_bill!.GetChild(atm.hold_temp_bill.ChildCount - 1);
            Assert.Equal(-2.77f, fresh.LocalPosition.Y, 3);
            Assert.Equal(13, fresh.GetComponent<SpriteView>()!.sortingOrder);
        }
        // Four taps leave count at 1 while two notes exist, so it must not be read as the number
        // of notes.
        Assert.Equal(1, atm.count);
        Assert.Equal(4, f.Host.Audio.Probe.Count(e => e.Clip == "slot44"));
    }

    [Fact]
    public void A_tap_never_takes_back_the_note_it_has_just_pushed_out()
    {
        var (f, atm) = Atm();
        using var _ = f;
        Tap(f, new Vector3(0.8f, 0.2f, 0));
        Tap(f, new Vector3(0.8f, 0.2f, 0));
        f.StepSeconds(0.3f);
        // the child carries both notes to the floor, where they come after the slot in the scene's order
        foreach (var _n in Enumerable.Range(0, 2))
        {
            // Index 0 in both rounds: the carried note leaves the tray, and the other one moves up
            // to its place.
            var note = atm.hold_temp_bill!.GetChild(0);
            f.Carry(note.Position, new Vector3(4, -4, 0));
        }
        Assert.Equal(0, atm.hold_temp_bill!.ChildCount);
        Tap(f, new Vector3(0.8f, 0.2f, 0));
        f.Host.Step();
        // The tray was empty before this tap, so its one child is the new note; the total of two
        // shows that one of the notes on the floor went instead.
        Assert.Equal(1, atm.hold_temp_bill.ChildCount);
        Assert.Equal(2, Bills(f).Count);
    }

    // ---- bill printer ------------------------------------------------------------------------------------------

    [Fact]
    public void The_printer_is_quiet_for_a_second_and_its_key_prints_one_bill_at_a_time()
    {
        bill_generator_printer printer = null!;
        Node key = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            var template = new Node("receipt");
            template.AddComponent<SpriteView>(v => v.sprite = fx.Host.Sprites.Get("square"));
            var body = ShopParts.Prop(fx, "Printer", new Vector3(0, 1, 0));
            // One source serves twice: its enabled flag shows the quiet first second, and its clip
            // name lets the probe count the prints.
            var source = body.AddComponent<AudioSource>(a => a.clip = fx.Clip("print"));
            printer = body.AddComponent<bill_generator_printer>(p =>
            {
                p.ObjectsToGenerate = new[] { template };
                p.instantiationPosition = ShopParts.Point(fx, "Mouth", new Vector3(0, 2, 0));
                p.stop = source;
            });
            key = ShopParts.Prop(fx, "Key", new Vector3(3, 1, 0), 0.5f);
            key.AddComponent<PrintBillButton>(b => b.printer = printer);
        });
        f.Host.Step();
        Assert.False(printer.stop!.enabled);
        // Just past the one-second quiet period.
        f.StepSeconds(1.1f);
        Assert.True(printer.stop.enabled);

        Tap(f, new Vector3(3, 1, 0));
        Tap(f, new Vector3(3, 1, 0)); // still printing: ignored
        f.StepSeconds(0.6f);
        var receipts = f.Host.Scenes.Current!.Roots.Where(r => r.Name == "receipt(Clone)").ToList();
        PlayFixture.Near(new Vector3(0, 2, 0), Assert.Single(receipts).Position);
        Assert.Equal(1, ShopParts.Heard(f, "print"));
        // Lets the running print finish, since a press before that is ignored. The first receipt
        // stays in the scene, so the next one brings the count to 2.
        f.StepSeconds(1f);
        Tap(f, new Vector3(3, 1, 0));
        f.StepSeconds(0.6f);
        Assert.Equal(2, f.Host.Scenes.Current!.Roots.Count(r => r.Name == "receipt(Clone)"));
    }
}
