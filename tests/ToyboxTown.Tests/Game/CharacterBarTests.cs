/*
 * Plays the bar of characters along the bottom of the view: opening and closing it, shuffling,
 * dropping characters on it and swiping it. Started builds a bar with the wanted points and
 * characters and runs the opening close to its end, so a test begins with a closed bar. Most then
 * call Toggle to open it, press on a character or the bar itself, and read parents, positions and
 * flags once time has passed. The static GameManager, ItemMover and CameraController flags link
 * the bar to the rest of the game.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class CharacterBarTests
{
    /// <summary>
    /// The characterOn array lists the points that get a character, so { 0, 2 } on three points
    /// leaves the middle one free. The configure and build callbacks run while the scene is being
    /// built, before any time is stepped here.
    /// </summary>
    private static (PlayFixture, CharacterKit.Bar) Started(int points, int[] characterOn, Action<CharacterBarController>? configure = null,
        Action<Scene, PlayFixture>? build = null)
    {
        CharacterKit.Bar bar = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            ShellWorld.SoundController(s);
            bar = fx.BarWith(points, characterOn, configure);
            build?.Invoke(s, fx);
        });
        // Sound is turned on before the first close runs; otherwise the missing clip would prove
        // only that the game was muted.
        StoredSettings.SetString(sound_controller.SoundKey, sound_controller.On);
        f.StepSeconds(0.9f); // the first close, silent, at level start
        return (f, bar);
    }

    /// <summary>
    /// A character's position is at its feet, so the grip is raised by its scale: 0.7 units on the
    /// open bar, a full unit at scale 1.
    /// </summary>
    private static Vector3 Middle(CharacterManager c) => c.Node.Position + new Vector3(0, c.Node.LocalScale.Y, 0);

    [Fact]
    public void The_level_starts_closed_and_silent_and_the_button_opens_the_bar_along_the_bottom_of_the_view()
    {
        var (f, bar) = Started(3, new[] { 0, 2 });
        using var _ = f;
        Assert.False(bar.Controller.Node.ActiveSelf);
        Assert.DoesNotContain(f.Host.Audio.Probe, e => e.Clip == "slot2");
        Assert.All(bar.Characters, c => Assert.Equal(0.1f, c.Node.LocalScale.X, 3));
        Assert.All(bar.Characters, c => Assert.False(c.isAllowToDrag));
        Assert.True(bar.Settings.interactable);
        var barY = bar.Controller.Node.Position.Y;
        Assert.Equal(-6, barY, 3); // its top edge on the background's lower edge

        bar.Button.Click();
        f.Host.Step();
        Assert.Contains(f.Host.Audio.Probe, e => e.Clip == "slot1" && e.Event == "play");
        Assert.False(bar.Button.interactable || bar.Settings.interactable); // nothing to press during the slide
        f.StepSeconds(0.9f);

        // The view moves, not the bar. With the camera at -2 and 5 units shown below it, the view
        // reaches down to -7, which uncovers the bar centred on -6.
        Assert.Equal(-2, f.Camera.Position.Y, 3);
        Assert.Equal(barY, bar.Controller.Node.Position.Y, 3);
        // The button rises with the view: 2 units at 108 px each are 216 px.
        Assert.Equal(216, bar.Button.Node.LocalPosition.Y, 3);
        Assert.True(bar.Controller.isCharacterPanelOpen && bar.Button.interactable);
        Assert.False(bar.Settings.interactable);
        Assert.All(bar.Characters, c => Assert.Equal(0.7f, c.Node.LocalScale.X, 3));
        Assert.All(bar.Characters, c => Assert.True(c.isAllowToDrag && c.GetComponent<Collider>()!.enabled));
        Assert.All(bar.Characters, c => Assert.True(c.arrayOfHands[0]!.ActiveSelf));

        f.StepSeconds(0.3f); // 2 s after the first frame
        bar.Toggle(f);
        Assert.Contains(f.Host.Audio.Probe, e => e.Clip == "slot2" && e.Event == "play"); // later closes are heard
        Assert.Equal(0, f.Camera.Position.Y, 3);
        Assert.False(bar.Controller.Node.ActiveSelf);
        Assert.True(bar.Settings.interactable);
    }

    [Fact]
    public void A_character_held_over_the_bar_makes_the_others_shuffle_towards_the_free_place_and_stands_where_it_let_go()
    {
        var (f, bar) = Started(4, new[] { 0, 1, 2, 3 });
        using var _ = f;
        bar.Toggle(f);
        var c = bar.Characters;
        f.Press(Middle(c[0]));
        f.DragTo(bar.Points[3].Position + new Vector3(0, 0.7f, 0));
        f.StepSeconds(0.3f);

        Assert.Same(c[1].Node, bar.Points[0].GetChild(0));
        Assert.Same(c[2].Node, bar.Points[1].GetChild(0));
        Assert.Same(c[3].Node, bar.Points[2].GetChild(0));
        // While it is held, the character belongs to no standing point, which is what leaves this
        // one free.
        Assert.Equal(0, bar.Points[3].ChildCount);
        // Being a child of the new point is not enough; the slide to its middle must have ended
        // too.
        Assert.All(c.Skip(1), m => Assert.Equal(0, m.Node.LocalPosition.X, 3));

        f.Release();
        f.StepSeconds(0.2f);
        Assert.Same(bar.Points[3], c[0].Node.Parent);
        Assert.True(c[0].isInCharacterBar);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), c[0].Node.LocalScale);
        Assert.All(c[0].GetComponentsInChildren<SpriteView>(), v => Assert.Equal("Character_Layer", v.sortingLayer));
        Assert.Null(ItemMover.selectedItem);
        // Letting go must also clear the shared drag state, or the next touch would find an item
        // still in hand.
        Assert.False(ItemMover.stop);
    }

    [Fact]
    public void A_character_brought_from_the_scene_shuffles_nobody_and_gives_back_what_it_holds()
    {
        CharacterManager boy = null!;
        Interactable cup = null!;
        var (f, bar) = Started(3, new[] { 0, 2 }, build: (s, fx) =>
        {
            fx.Ground("Floor", -3, width: 30);
            boy = fx.Character("Boy", new Vector3(4, -3, 0), configure: c => c.isInCharacterBar = false);
            cup = fx.Item("Cup", new Vector3(-8, -3, 0));
        });
        using var _ = f;
        // The cup may only be put into this hand, so the carry below has one possible target.
        cup.arrayOfAreasToCollideWith = new[] { boy.HandCollider(1) };
        f.Carry(new Vector3(-8, -3, 0), boy.arrayOfHands[1]!.Position);
        Assert.Same(cup.Node, boy.Held(1));
        Assert.Equal("holding", boy.GetComponent<Animator>()!.CurrentState);
        bar.Toggle(f);

        f.Press(Middle(boy));
        // The finger hovers by point 2, which is taken, while point 1 is the only free one. The
        // two characters on the bar must stay where they are.
        f.DragTo(bar.Points[2].Position + new Vector3(0.3f, 1, 0));
        Assert.Same(bar.Characters[0].Node, bar.Points[0].GetChild(0)); // its touch did not begin on the bar
        Assert.Same(bar.Characters[1].Node, bar.Points[2].GetChild(0));
        f.Release();
        f.StepSeconds(0.3f);

        // The boy gets the free point rather than the one he was held over, and the cup returns to
        // where it lay before it was handed to him.
        Assert.Same(bar.Points[1], boy.Node.Parent);
        Assert.Null(boy.Held(1));
        PlayFixture.Near(new Vector3(-8, -3, 0), cup.Node.Position);
        // On the bar his hands stop accepting things, while his body can still be picked up.
        Assert.False(boy.HandCollider(0).enabled || boy.HandCollider(1).enabled);
        Assert.True(boy.GetComponent<Collider>()!.enabled);
        Assert.Equal("standing", boy.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void Released_over_a_full_bar_a_character_from_the_scene_goes_back_where_its_drag_began()
    {
        CharacterManager boy = null!;
        var (f, bar) = Started(2, new[] { 0, 1 }, build: (s, fx) =>
        {
            fx.Ground("Floor", -3, width: 30);
            boy = fx.Character("Boy", new Vector3(4, -3, 0), configure: c => c.isInCharacterBar = false);
        });
        using var _ = f;
        bar.Toggle(f);
        f.Press(Middle(boy));
        f.DragTo(bar.Points[1].Position + new Vector3(0.5f, 1, 0));
        f.Release();
        f.StepSeconds(0.8f);

        Assert.False(boy.isInCharacterBar);
        PlayFixture.Near(new Vector3(4, -3, 0), boy.Node.Position);
        // Exactly one child per point shows that nobody was pushed off and the boy was not
        // squeezed in.
        Assert.All(bar.Points, p => Assert.Single(p.Children));
    }

    [Theory]
    [InlineData(false, -3.111f)]
    [InlineData(true, 0f)]
    public void A_swipe_on_the_open_bar_scrolls_it_within_its_limits(bool scrollingOff, float expectedX)
    {
        var (f, bar) = Started(3, Array.Empty<int>(), c => c.isScrollingOff = scrollingOff);
        using var _ = f;
        if (!scrollingOff)
        {
            // A bar 24 wide in a view of 17.778 overhangs by 3.111 on each side, which is the
            // limit expected above. The settings are worked out again because the width changed
            // after they were first made.
            bar.Controller.myBarRenderer!.size = new Vector2(24, 2);
            bar.Controller.SetPanelRelatedSettings();
        }
        bar.Toggle(f);
        var y = bar.Controller.Node.Position.Y;
        f.Press(new Vector3(2, y, 0));
        f.DragTo(new Vector3(-1, y, 0));
        if (!scrollingOff) Assert.Equal(-3, bar.Controller.Node.LocalPosition.X, 2); // follows the finger
        // Eight units left of the press, far past the limit, so the bar has to stop at -3.111 or,
        // with scrolling off, stay at 0.
        f.DragTo(new Vector3(-6, y, 0));
        f.Release();
        Assert.Equal(expectedX, bar.Controller.Node.LocalPosition.X, 2);
        // With scrolling off the bar is exactly as wide as the view.
        if (scrollingOff) Assert.Equal(2 * 5 * 1920 / 1080f, bar.Controller.myBarRenderer!.bounds.size.X, 2);
    }

    [Fact]
    public void A_touch_on_the_bar_is_ignored_while_a_popup_owns_the_pointer()
    {
        var (f, bar) = Started(3, Array.Empty<int>());
        using var _ = f;
        // Widened so that it could scroll; at the view's own width it would stay at 0 whether or
        // not the touch was ignored.
        bar.Controller.myBarRenderer!.size = new Vector2(24, 2);
        bar.Controller.SetPanelRelatedSettings();
        bar.Toggle(f);
        // Raised only after the bar is open, since the same flag also makes the button's click do
        // nothing, as checked below.
        GameManager.Instance.ForUI = true;
        var y = bar.Controller.Node.Position.Y;
        f.Press(new Vector3(2, y, 0));
        f.DragTo(new Vector3(-1, y, 0));
        f.Release();
        Assert.Equal(0, bar.Controller.Node.LocalPosition.X, 3);
        bar.Button.Click();
        Assert.True(bar.Controller.isCharacterPanelOpen);
        Assert.False(CameraController.stop);
    }
}
