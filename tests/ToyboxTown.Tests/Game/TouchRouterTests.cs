/*
 * Checks the touch events that the router raises and the shared values it publishes. Listener
 * components subscribe while enabled and write what they hear into one common list, so a single
 * comparison covers both the kind and the order of the events. The last two tests read the
 * router's static values and the game manager's flags instead.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class TouchRouterTests
{
    /// <summary>Listens to the router while enabled, like the drag controller does, and records what it hears.</summary>
    private sealed class Listener : Behaviour
    {
        public string Name = "";
        public List<string> Heard = null!;
        /// <summary>
        /// The events belong to the MainScript type and not to one scene's object, so each
        /// subscription here needs its match in OnDisable; a handler left behind would still be
        /// called after its listener is gone.
        /// </summary>
        protected override void OnEnable()
        {
            MainScript.OnMouseDown += Began;
            MainScript.OnMouseMoved += Moved;
            MainScript.OnMouseEnded += Ended;
        }
        protected override void OnDisable()
        {
            MainScript.OnMouseDown -= Began;
            MainScript.OnMouseMoved -= Moved;
            MainScript.OnMouseEnded -= Ended;
        }
        private void Began(Vector3 p) => Heard.Add($"{Name} began {p.X},{p.Y},{p.Z}");
        private void Moved() => Heard.Add($"{Name} moved");
        private void Ended() => Heard.Add($"{Name} ended");
    }

    private static (PlayFixture, List<string>) WithListeners(params string[] names)
    {
        var heard = new List<string>();
        var f = new PlayFixture(build: (s, _) =>
        {
            // The nodes are made in the order of the names, which is the order the event test
            // expects the listeners to be called in.
            foreach (var n in names) s.CreateNode(n).AddComponent<Listener>(l => { l.Name = n; l.Heard = heard; });
        });
        return (f, heard);
    }

    [Fact]
    public void A_touch_raises_began_with_pixels_then_moved_then_ended_for_listeners_in_the_order_they_were_enabled()
    {
        var (f, heard) = WithListeners("a", "b");
        using var _ = f;
        f.PressScreen(new Vector2(100, 200));
        f.Host.Step(); // held still: stationary, nothing raised
        // A single step gives one movement, hence exactly one "moved" from each listener.
        f.DragToScreen(new Vector2(150, 200), steps: 1);
        f.Release();
        Assert.Equal(new[] { "a began 100,200,0", "b began 100,200,0", "a moved", "b moved", "a ended", "b ended" },
            heard);
    }

    [Fact]
    public void A_disabled_listener_hears_nothing_and_events_without_listeners_do_nothing()
    {
        var (f, heard) = WithListeners("a");
        using var _ = f;
        f.Scene.Roots.First(n => n.Name == "a").SetActive(false);
        f.PressScreen(new Vector2(10, 10));
        f.Release();
        Assert.Empty(heard);
    }

    [Fact]
    public void A_touch_that_begins_on_a_user_interface_element_raises_no_began_but_its_moves_and_end()
    {
        var (f, heard) = WithListeners("a");
        using var _ = f;
        var canvas = f.Scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var button = f.Scene.CreateNode("Button", canvas);
        // Anchored at zero with an offset of 50,50, the button lies under the press at pixel
        // 50,50. The drag then ends far outside it, and the move is still raised.
        button.AddComponent<Button>(b => { b.anchor = Vector2.Zero; b.offset = new Vector2(50, 50); });
        f.PressScreen(new Vector2(50, 50));
        f.DragToScreen(new Vector2(400, 400), steps: 1);
        f.Release();
        Assert.Equal(new[] { "a moved", "a ended" }, heard);
    }

    [Fact]
    public void Creation_publishes_half_the_background_height_and_the_router()
    {
        using var f = new PlayFixture();
        Assert.Equal(5f, MainScript.maxHeightFromCenter, 3);
        Assert.Same(f.Router, MainScript.instance);
    }

    [Fact]
    public void Game_manager_is_one_object_created_on_first_use_with_its_flags_clear()
    {
        // Clears what earlier tests may have left in the statics, so the flags read below are
        // those of a new manager.
        GameStatics.Reset();
        var flags = GameManager.Instance;
        Assert.Same(flags, GameManager.Instance);
        Assert.False(flags.ForUI || flags.ForMiniGame || flags.ForLift || flags.CamerMovement || flags.Tapped ||
                     flags.HandlingInstrumentSounds);
        Assert.Equal(0, flags.SelectedLevel);
    }
}
