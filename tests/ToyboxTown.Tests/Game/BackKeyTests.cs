/*
 * Plays the shipped scenes through a ContentHost and presses Escape in different states to see
 * what the key closes or leaves. Tests go through Start, Click and Back, then look at node
 * visibility, the scene name and the pause state. Several of the checked flags are static and so
 * outlive a scene, which is why closing a popup or dropping a drag has to be checked for what it
 * leaves behind as well as for what is on screen.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// The back key in the shell's real scenes: it closes the popup on top, each its own way, and only with no popup
/// open does the screen's own back run; a drag is let go first.
/// </summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly ContentHost _content = new("back-key-");

    private GameHost Host => _content.Host;

    public void Dispose() => _content.Dispose();

    private void Start(string scene) => _content.Start(scene);

    private string Scene => Host.Scenes.Current!.Name;

    /// <summary>
    /// Nodes of a closed popup can still be alive, so the whole parent chain must be active for a
    /// name to count as shown.
    /// </summary>
    private bool IsShown(string name) => Host.Scenes.AllLiveNodes().Any(n => n.Name == name && n.ActiveInHierarchy);

    private void Back(int frames = 3)
    {
        Host.QueueInput(InputEvent.Press(Key.Escape));
        Host.StepFrames(frames);
    }

    private void Click(string name)
    {
        // The active node is chosen because several may share a name. The click goes through real
        // pointer input at the centre of the button, so anything covering it would make the test
        // fail.
        var button = Host.Scenes.AllLiveNodes().First(n => n.Name == name && n.ActiveInHierarchy).GetComponent<Button>()!;
        var (min, size) = button.ScreenRect;
        var at = min + size / 2;
        Host.QueueInput(InputEvent.Down(at.X, at.Y));
        Host.Step();
        Host.QueueInput(InputEvent.Up(at.X, at.Y));
        Host.Step();
    }

    private void OpenSettings()
    {
        // a play scene's character bar holds the button until it has first folded away
        var settings = Host.Scenes.AllLiveNodes().First(n => n.Name == "SettingsButton" && n.ActiveInHierarchy).GetComponent<Button>()!;
        // The wait is capped at 600 frames; if the button never becomes usable, the click has no
        // effect and the panel check below fails.
        for (var i = 0; i < 600 && !settings.interactable; i++) Host.Step();
        Click("SettingsButton");
        Host.StepFrames(15); // the panel opens 0.2 s after the press
        Assert.True(IsShown("SettingsPanel"));
        // An open settings panel stops game time, so a time scale of 0 is the state that closing
        // it has to undo.
        Assert.Equal(0f, Host.Clock.TimeScale);
    }

    private void AssertResumed()
    {
        Assert.False(IsShown("SettingsPanel"));
        // Hiding the panel is not enough: clock, sound and the pause flags must each be back, or
        // the game would stay frozen or ignore input with no popup in sight.
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.False(Host.Audio.MasterPause);
        Assert.False(Game_level_menu_controller.check_pause_is_true);
        Assert.False(GameManager.Instance.ForUI);
    }

    [Fact]
    public void In_the_main_menu_back_opens_the_exit_popup_then_means_no_and_closes_the_settings_popup_without_opening_it()
    {
        // Marks the privacy notice as accepted, since it would otherwise be up when the menu
        // starts.
        Host.Settings.SetInt("first_term_policy", 1);
        Start("MainMenu");

        Back();
        Assert.True(IsShown("ExitPopup"));
        Back(); // the exit popup's "no"
        Assert.False(IsShown("ExitPopup"));
        Assert.Equal("MainMenu", Scene);

        OpenSettings();
        Back();
        AssertResumed();
        // One press does one thing: the key that closed the settings must not also reach the menu
        // and open the exit popup.
        Assert.False(IsShown("ExitPopup"));
        Assert.False(main_menu_canvas_controller.checksettingopenornot);

        Back();
        Assert.True(IsShown("ExitPopup")); // with nothing open the key is the menu's again
    }

    [Fact]
    public void On_the_first_run_back_opens_the_exit_popup_over_the_privacy_notice_and_never_closes_the_notice()
    {
        Start("MainMenu");
        Assert.True(IsShown("FirstTimePrivacy"));
        Back();
        Assert.True(IsShown("ExitPopup"));
        Back();
        // The three presses open, close and open the exit popup again, which is why it is shown at
        // the end while the notice has stayed throughout.
        Back();
        Assert.True(IsShown("FirstTimePrivacy"));
        Assert.True(IsShown("ExitPopup"));
        // The stored value is still 0, so leaving by the back key never counts as accepting the
        // notice.
        Assert.Equal(0, Host.Settings.GetInt("first_term_policy"));
    }

    [Fact]
    public void In_a_play_scene_back_closes_and_resumes_the_settings_popup_and_only_then_goes_to_the_levels()
    {
        Start("House");
        OpenSettings();
        Back();
        AssertResumed();
        Assert.Equal("House", Scene);

        // Leaving a scene gets five frames instead of three, so that the next one is loaded when
        // its name is checked.
        Back(5);
        Assert.Equal("LevelSelect", Scene);
    }

    [Fact]
    public void In_the_level_picker_back_closes_its_settings_popup_first()
    {
        Start("LevelSelect");
        OpenSettings();
        Back();
        Assert.False(IsShown("SettingsPanel"));
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Equal("LevelSelect", Scene);
        Back(5);
        Assert.Equal("MainMenu", Scene);
    }

    [Fact]
    public void Back_while_dragging_lets_the_drag_go_before_the_scene_is_left()
    {
        Start("House");
        var toy = Host.Scenes.FindAll<Interactable>().First(i => i.Node.Name == "Bucket");
        var from = Host.WorldToScreen(toy.Node.Position);
        var finger = new Finger(Host);
        finger.Press(from);
        finger.DragTo(from + new Vector2(0, 150), 5);
        // Makes sure the drag has really begun; without it the null check after Back would prove
        // nothing.
        Assert.Same(toy.Node, ItemMover.selectedItem);

        // A single frame is enough for the drag to end, while the finger is still down.
        Back(1);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(ItemMover.stop);
        Assert.False(CameraController.stop);

        // The finger lifts only after the drag was dropped. This late release must not set the
        // stop flag again, as it would carry over into the level picker.
        finger.Release();
        Host.StepFrames(5);
        Assert.Equal("LevelSelect", Scene);
        Assert.False(ItemMover.stop);
    }
}
