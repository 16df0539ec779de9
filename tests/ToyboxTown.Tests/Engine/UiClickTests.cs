/*
 * Checks how pointer input reaches UI elements: which element lies under a point, and when a press
 * and release count as a click. Each test builds one small scene through NewHost on a headless
 * backend, places elements with Element, then either asks host.Ui directly or queues input and
 * steps the host. Queued input is acted on only when the host steps, so a check that depends on it
 * must come after Step.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class UiClickTests
{
    private static GameHost NewHost(Action<Scene> build)
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("T", build);
        return host;
    }

    private static void Click(GameHost host, float x, float y)
    {
        // Press and release go into separate frames, so the button is seen held before it is let
        // go.
        host.QueueInput(InputEvent.Down(x, y));
        host.Step();
        host.QueueInput(InputEvent.Up(x, y));
        host.Step();
    }

    private static T Element<T>(Scene s, Node parent, string name, Vector2 at, Vector2 size) where T : UiElement, new()
    {
        var n = s.CreateNode(name, parent);
        return n.AddComponent<T>(e =>
        {
            // With anchor and pivot both at zero, offset and size alone give the rectangle: offset
            // (100, 100) with size (200, 100) covers x 100 to 300 and y 100 to 200.
            e.anchor = Vector2.Zero;
            e.pivot = Vector2.Zero;
            e.offset = at;
            e.size = size;
        });
    }

    [Fact]
    public void A_label_on_a_button_clicks_the_button()
    {
        var clicks = 0;
        using var host = NewHost(s =>
        {
            var canvas = s.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var button = Element<Button>(s, canvas, "Play", new Vector2(100, 100), new Vector2(200, 100));
            button.onClick.AddListener(() => clicks++);
            // The label has the button's full size and sits on top of it, so the point (150, 150)
            // hits the label first and the click has to find its way to the parent button.
            var label = Element<TextLabel>(s, button.Node, "Label", Vector2.Zero, new Vector2(200, 100));
            label.text = "Play";
        });
        Click(host, 150, 150);
        Assert.Equal(1, clicks);
        Assert.True(host.Ui.IsPointerOverElement(new Vector2(150, 150)));
    }

    [Fact]
    public void The_topmost_element_is_the_one_drawn_last_and_a_higher_canvas_covers_a_lower_one()
    {
        UiElement under = null!, over = null!, popup = null!;
        using var host = NewHost(s =>
        {
            // The higher canvas is created first, so its win at (50, 50), where Under also lies,
            // can come only from sortingOrder and not from creation order.
            var high = s.CreateNode("Popup Canvas");
            high.AddComponent<Canvas>(c => c.sortingOrder = 10);
            popup = Element<Image>(s, high, "Card", new Vector2(0, 0), new Vector2(100, 100));
            var low = s.CreateNode("Canvas");
            low.AddComponent<Canvas>();
            under = Element<Image>(s, low, "Under", new Vector2(0, 0), new Vector2(400, 400));
            over = Element<Image>(s, low, "Over", new Vector2(200, 200), new Vector2(400, 400));
        });
        Assert.Same(popup, host.Ui.ElementAt(new Vector2(50, 50)));
        // Under spans 0 to 400 and Over 200 to 600, so (300, 300) is in both and the later sibling
        // wins, while (150, 150) is in Under alone.
        Assert.Same(over, host.Ui.ElementAt(new Vector2(300, 300)));
        Assert.Same(under, host.Ui.ElementAt(new Vector2(150, 150)));
        over.raycastTarget = false;
        Assert.Same(under, host.Ui.ElementAt(new Vector2(300, 300)));
        // Over still ignores the pointer and the card ends at 100, so hiding Under leaves nothing
        // at (300, 300).
        under.Node.SetActive(false);
        Assert.Null(host.Ui.ElementAt(new Vector2(300, 300)));
    }

    [Fact]
    public void A_press_that_leaves_the_button_does_not_click_and_a_disabled_button_never_clicks()
    {
        var clicks = 0;
        Button button = null!;
        using var host = NewHost(s =>
        {
            var canvas = s.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            button = Element<Button>(s, canvas, "Ok", new Vector2(0, 0), new Vector2(100, 100));
            button.onClick.AddListener(() => clicks++);
        });
        host.QueueInput(InputEvent.Down(50, 50));
        host.Step();
        Assert.True(button.IsPressed);
        host.QueueInput(InputEvent.Up(500, 500));
        host.Step();
        Assert.False(button.IsPressed);
        button.interactable = false;
        Click(host, 50, 50);
        // One count covers both halves: the press released outside at (500, 500) and the full
        // click on the disabled button.
        Assert.Equal(0, clicks);
    }
}
