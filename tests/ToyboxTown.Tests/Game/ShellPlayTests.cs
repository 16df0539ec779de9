/*
 * Plays the shell's scene files in a host owned by ContentHost and presses their controls with
 * queued pointer events. Start loads a scene, Shown or InPanel finds an active node, and Click
 * presses the centre of its button, so a scene must be started before anything is looked up. The
 * tests then compare node positions, the topmost UI element at a point, the clock's scale or the
 * current scene. xUnit creates the class anew for each test, which gives each one its own content
 * host.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// What a player sees and can touch in the shell's real scene files: the celebration in a panned play scene, the
/// fade before the return to the level picker, the R key, the coming-soon cards and the main menu's settings.
/// </summary>
public sealed class ShellPlayTests : IDisposable
{
    private readonly ContentHost _content = new("shell-play-");

    private GameHost Host => _content.Host;

    public void Dispose() => _content.Dispose();

    private void Start(string scene) => _content.Start(scene);

    /// <summary>
    /// Inactive nodes with the same name are passed over, and the lookup throws when no active one
    /// exists, so a missing control fails the test here.
    /// </summary>
    private Node Shown(string name) => Host.Scenes.AllLiveNodes().First(n => n.Name == name && n.ActiveInHierarchy);

    // A button of the open settings panel (the level picker also has a Home button of its own).
    private Node InPanel(string name) =>
        Host.Scenes.AllLiveNodes().First(n => n.Name == name && n.ActiveInHierarchy && n.Parent?.Parent?.Name == "SettingsPanel");

    /// <summary>
    /// Press and release go into separate frames, so the UI sees the button held before it is let
    /// go. No check is made that the button is on top; tests that care about this ask ElementAt
    /// themselves.
    /// </summary>
    private void Click(Node node)
    {
        var at = Centre(node.GetComponent<Button>()!);
        Host.QueueInput(InputEvent.Down(at.X, at.Y));
        Host.Step();
        Host.QueueInput(InputEvent.Up(at.X, at.Y));
        Host.Step();
    }

    /// <summary>
    /// For a rectangle with its minimum at (100, 40) and a size of (60, 20) this gives (130, 50).
    /// </summary>
    private static Vector2 Centre(UiElement element)
    {
        var (min, size) = element.ScreenRect;
        return min + size / 2;
    }

    private void Click(string buttonName) => Click(Shown(buttonName));

    /// <summary>
    /// The query runs when it is enumerated, so it covers errors logged up to the assert that uses
    /// it.
    /// </summary>
    private IEnumerable<LogLine> Errors => Host.Log.Lines.Where(l => l.Level == LogLevel.Error);

    [Fact]
    public void The_celebration_stars_burst_in_front_of_the_camera_wherever_the_house_is_panned()
    {
        Start("House");
        // Vector3 is a value, so this keeps the camera's place from before the click.
        var camera = Camera.main!.Node.Position;
        Assert.NotEqual(0f, camera.X); // the house opens at its left end, far from the emitter's authored place

        Click("StarButton");

        var stars = Host.Scenes.FindAll<Game_level_menu_controller>().Single().stars!;
        Assert.True(stars.isPlaying);
        Assert.Equal(camera.X, stars.Node.Position.X, 3);
        Assert.Equal(camera.Y, stars.Node.Position.Y, 3);
    }

    [Fact]
    public void The_fade_before_the_return_to_the_levels_covers_the_level_menu_buttons_and_takes_their_presses()
    {
        Start("House");
        Click("StarButton");
        // At 60 frames a second this is 185 frames, just past three seconds, when the fade has to
        // lie over the buttons.
        Host.StepFrames(3 * 60 + 5);

        var fade = Shown("Fade").GetComponent<Image>()!;
        // The hit test returns the element that would take a press, so getting the fade at all
        // three centres proves that the buttons beneath it cannot be reached.
        foreach (var name in new[] { "LevelsButton", "NextButton", "StarButton" })
            Assert.Same(fade, Host.Ui.ElementAt(Centre(Shown(name).GetComponent<Button>()!)));
    }

    [Fact]
    public void The_R_key_in_a_play_scene_opens_the_Station_and_logs_no_error()
    {
        Start("House");
        // Checked first so that a Station that is not built fails here rather than as an
        // unexplained wrong scene below.
        Assert.True(Host.Scenes.IsAvailable(Game_level_menu_controller.RKeySceneIndex));

        Host.QueueInput(InputEvent.Press(Key.R));
        Host.StepFrames(3);

        Assert.Equal("Station", Host.Scenes.Current!.Name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Coming_soon_cards_are_greyed_but_stay_opaque_so_the_backdrop_does_not_show_through()
    {
        // Every play scene of the picker is built now: one card is sent to a level that is not, before its first frame.
        Assert.True(Host.Scenes.LoadImmediately("LevelSelect"), string.Join("\n", Host.Scenes.LastProblems));
        var levels = Host.Scenes.FindAll<click_on_level>().ToList();
        Assert.All(levels, l => Assert.True(Host.Scenes.IsAvailable(l.nextlevel), $"level {l.nextlevel} is not built"));
        levels[0].nextlevel = 99;
        Host.Step();
        var soon = levels.Where(l => !l.IsAvailable).ToList();
        // The other levels were all found available above, so the changed card must be the one
        // left over.
        Assert.Single(soon);

        foreach (var level in levels)
        {
            var colour = level.GetComponent<SpriteView>()!.color;
            Assert.Equal(1f, colour.a);
            // Red below 1 is taken as the sign of greying: an available card must have exactly 1
            // and the changed card must not, while alpha is 1 for both.
            Assert.Equal(level.IsAvailable, colour.r == 1f);
        }
    }

    [Fact]
    public void The_main_menu_settings_offer_sound_and_music_but_no_home_back_to_the_menu_itself()
    {
        // Stored before the scene starts, this marks the first-run notice as accepted, which would
        // otherwise cover the menu.
        Host.Settings.SetInt("first_term_policy", 1);
        Start("MainMenu");
        Click("SettingsButton");
        Host.StepFrames(15);

        Assert.True(Shown("SettingsPanel").ActiveSelf);
        Assert.DoesNotContain(Host.Scenes.AllLiveNodes(), n => n.Name == "HomeButton" && n.ActiveInHierarchy);
        foreach (var name in new[] { "SoundButton", "MusicButton", "CloseButton" })
        {
            var button = Shown(name).GetComponent<Button>()!;
            Assert.Same(button, Host.Ui.ElementAt(Centre(button)));
        }
        Click("CloseButton");
        // Opening the settings stops the clock, so closing them has to set its scale back to 1.
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void The_level_picker_settings_offer_sound_music_and_home_to_the_first_screen_but_no_back()
    {
        Start("LevelSelect");
        Click("SettingsButton");

        Assert.Equal(0f, Host.Clock.TimeScale);
        Assert.DoesNotContain(Host.Scenes.AllLiveNodes(), n => n.Name == "BackButton" && n.ActiveInHierarchy);
        foreach (var name in new[] { "SoundButton", "MusicButton", "HomeButton", "CloseButton" })
        {
            var button = InPanel(name).GetComponent<Button>()!;
            Assert.Same(button, Host.Ui.ElementAt(Centre(button)));
        }
        // The node from the panel is passed instead of the name, because a search by name could
        // find the picker's own Home button.
        Click(InPanel("HomeButton"));
        Host.StepFrames(20);
        Assert.Equal("FirstScreen", Host.Scenes.Current!.Name);
        // Leaving through Home skips the close button, so this path has to restart the clock
        // itself or the next scene would stand still.
        Assert.Equal(1f, Host.Clock.TimeScale);
    }
}
