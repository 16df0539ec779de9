/*
 * Walks through the shell from its first screen and checks scene changes, popups, music and saved
 * settings. Launch builds a headless host and loads the opening scene, and the helpers Node, Click
 * and StepUntil work on that host, so Launch must be called first. The settings folder belongs to
 * the test and outlives a single host, so a second Launch behaves like a restart that finds the
 * earlier choices. Static game state is reset around each host, since controllers are reached
 * through static instances.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Game;

/// <summary>The shell's own scene files, played headless with clicks on their buttons.</summary>
public sealed class ShellScenesTests : IDisposable
{
    /// <summary>
    /// The same folder is given to every host this test launches, which is what carries settings
    /// over a restart.
    /// </summary>
    private readonly string _settings = Directory.CreateTempSubdirectory("shell-scenes-").FullName;
    private GameHost _host = null!;

    public ShellScenesTests() => ShellWorld.ResetStatics();

    /// <summary>
    /// The host is closed before its settings folder is deleted. The null check covers a test that
    /// fails before it has launched one.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        ShellWorld.ResetStatics();
        Directory.Delete(_settings, recursive: true);
    }

    /// <summary>
    /// Any earlier host is disposed of and the statics are reset before the new one is made, so
    /// only the settings folder links the two runs. Reachability is set before the first scene
    /// loads, so that scene already sees the chosen online state. The name "0" leads to
    /// FirstScreen.
    /// </summary>
    private void Launch(bool online = false)
    {
        _host?.Dispose();
        ShellWorld.ResetStatics();
        _host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true, SettingsDir = _settings });
        _host.Platform.ReachabilityOverride = online;
        ContentCatalog.Install(_host, ContentFolderTests.RepositoryContent(), [GameAssembly.Assembly]);
        Assert.True(_host.Scenes.LoadImmediately("0"), string.Join("\n", _host.Scenes.LastProblems));
    }

    private string Scene => _host.Scenes.Current!.Name;

    /// <summary>
    /// This finds active nodes only and throws if there is none, so finding a popup already shows
    /// that it is open. Use AllLiveNodes directly to look at a closed one.
    /// </summary>
    private Node Node(string name) => _host.Scenes.AllLiveNodes().First(n => n.Name == name && n.ActiveInHierarchy);

    private void Click(string buttonName)
    {
        var button = Node(buttonName).GetComponent<Button>()!;
        var (min, size) = button.ScreenRect;
        var at = min + size / 2;
        // The button must be the topmost element at its centre, so a popup or fade lying over it
        // fails the test instead of swallowing the press.
        Assert.Same(button, _host.Ui.ElementAt(at));
        _host.QueueInput(InputEvent.Down(at.X, at.Y));
        _host.Step();
        _host.QueueInput(InputEvent.Up(at.X, at.Y));
        _host.Step();
    }

    /// <summary>
    /// Steps one frame at a time and stops as soon as the scene is reached, taking no step if it is
    /// already current. The frame count is an upper limit, and the assert names the scene that was
    /// reached instead.
    /// </summary>
    private void StepUntil(string scene, int frames = 400)
    {
        for (var i = 0; i < frames && Scene != scene; i++) _host.Step();
        Assert.Equal(scene, Scene);
    }

    [Fact]
    public void First_run_goes_from_the_first_screen_through_the_privacy_notice_and_Play_to_the_level_picker_and_back()
    {
        Launch();
        Assert.Equal("FirstScreen", Scene);
        // After 181 frames, about three seconds, the first screen must still be up; the next call
        // allows 3 more, so the change has to come by frame 184.
        _host.StepFrames(181);
        Assert.Equal("FirstScreen", Scene);
        StepUntil("MainMenu", 3);
        // Gives the newly loaded scene a frame of its own before its nodes are read.
        _host.Step();
        Assert.True(Node("FirstTimePrivacy").ActiveSelf);
        Click("Ok");
        Assert.Equal(1, _host.Settings.GetInt("first_term_policy"));
        Click("PlayButton");
        StepUntil("Loading", 80);
        Assert.True(Node("LoadingText").ActiveSelf);
        StepUntil("LevelSelect", 200);
        _host.Step();
        var house = _host.Scenes.FindAll<click_on_level>().First(c => c.nextlevel == 4);
        // The House card must be available exactly when its scene file exists, so the test holds
        // with or without that file.
        Assert.Equal(File.Exists(Path.Combine(ContentFolderTests.RepositoryContent(), "scenes", "House.scene.json")),
            house.IsAvailable);
        _host.QueueInput(InputEvent.Press(Key.Escape));
        StepUntil("MainMenu", 3);
        _host.Step();
        // The notice was accepted on the first visit, so it must not be active when the menu opens
        // again.
        Assert.Null(_host.Scenes.AllLiveNodes().FirstOrDefault(n => n.Name == "FirstTimePrivacy" && n.ActiveInHierarchy));
        // The menu has now been loaded twice, and the music controller must not have been doubled
        // by that.
        Assert.Single(_host.Scenes.FindAll<BgSoundController>());
    }

    [Fact]
    public void No_popup_card_of_the_main_menu_reaches_down_over_the_title()
    {
        Launch();
        StepUntil("MainMenu", 200);
        _host.Step();
        var title = _host.Scenes.FindAll<TextLabel>().Single(t => t.text == "Toybox Town");
        // Closed popups are included, because the search does not ask whether a node is active.
        // The cards can so be measured without opening them.
        var cards = _host.Scenes.AllLiveNodes().Where(n => n.Name == "Card").Select(n => n.GetComponent<Image>()!).ToList();
        // Keeps the loop below from passing merely because few or no cards were found.
        Assert.True(cards.Count >= 4, "the exit, privacy, first-run and settings cards");
        foreach (var card in cards)
        {
            var (cardMin, cardSize) = card.ScreenRect;
            // The card's far edge is its minimum Y plus its height and may touch the title's
            // minimum Y but not pass it. A card from 100 with a height of 300 ends at 400, so the
            // title must start at 400 or more.
            Assert.True(title.ScreenRect.min.Y >= cardMin.Y + cardSize.Y,
                $"the card of {card.Node.Parent!.Name} reaches {cardMin.Y + cardSize.Y}, over the title's bottom at {title.ScreenRect.min.Y}");
        }
    }

    [Fact]
    public void The_menus_play_the_menu_tune_on_without_a_break_and_a_play_scene_switches_to_the_play_tune()
    {
        // A function rather than a stored value, so that each use reads the controller and source
        // that are current at that moment.
        var music = () => BgSoundController.Instance!.audioSource!;
        Launch();
        _host.Step();
        Assert.Equal(("music_menu", true), (music().clip!.name, music().isPlaying));
        StepUntil("MainMenu", 200);
        _host.Step();
        Click("Ok");
        Click("PlayButton");
        StepUntil("LevelSelect", 400);
        _host.Step();
        Assert.Equal("music_menu", music().clip!.name);
        // The clip name alone would not reveal a restart. The first screen already takes about
        // three seconds, so a position beyond five means the tune ran on through the scene
        // changes.
        Assert.True(music().time > 5, $"the menu tune restarted: {music().time:0.0} s in");

        var house = _host.Scenes.FindAll<click_on_level>().First(c => c.nextlevel == 4);
        // The level card is an object in the world and not a UI button, so its position is
        // projected to the screen instead of using Click.
        var at = Camera.main!.WorldToScreenPoint(house.Node.Position);
        _host.QueueInput(InputEvent.Down(at.X, at.Y));
        _host.Step();
        _host.QueueInput(InputEvent.Up(at.X, at.Y));
        StepUntil("Loading", 200);
        Assert.Equal("music_menu", music().clip!.name); // the loading screen keeps what plays
        StepUntil("House", 400);
        _host.Step();
        Assert.Equal(("music_play", true), (music().clip!.name, music().isPlaying));
        Assert.True(music().loop);
        Assert.True(music().time < 0.5f, "the play tune starts from its beginning");
        Assert.Single(_host.Scenes.FindAll<BgSoundController>());

        _host.QueueInput(InputEvent.Press(Key.Escape));
        StepUntil("LevelSelect", 200);
        _host.Step();
        Assert.Equal(("music_menu", true), (music().clip!.name, music().isPlaying));
    }

    [Fact]
    public void Every_scene_before_the_House_asks_for_the_menu_tune_and_every_scene_from_it_on_for_the_play_tune()
    {
        Launch();
        var catalog = _host.Scenes.Catalog!;
        // The build order is split at the House: lower indexes must ask for music_menu, the House
        // and later ones for music_play.
        var firstPlay = catalog.BuildOrder.ToList().IndexOf("House");
        var asked = new List<string>();
        for (var i = 0; i < catalog.BuildOrder.Count; i++)
        {
            if (!SceneLoader.IsAvailable(i)) continue;
            Assert.True(_host.Scenes.LoadImmediately(catalog.BuildOrder[i]), string.Join("\n", _host.Scenes.LastProblems));
            foreach (var music in _host.Scenes.FindAll<SceneMusic>())
            {
                // The scene's name stands on both sides so that a failure tells which scene asks
                // for the wrong tune.
                Assert.Equal((catalog.BuildOrder[i], i < firstPlay ? "music_menu" : "music_play"), (catalog.BuildOrder[i], music.tune!.name));
                asked.Add(catalog.BuildOrder[i]);
            }
        }
        // Scenes without a SceneMusic pass the loop unchecked, so these two asserts make sure that
        // both sides of the split were really tested.
        Assert.Contains("MainMenu", asked);
        Assert.Contains("House", asked);
    }

    [Fact]
    public void Sound_switched_off_in_the_menu_settings_stays_off_after_a_restart()
    {
        Launch();
        StepUntil("MainMenu", 200);
        _host.Step();
        Click("Ok");
        Click("SettingsButton");
        _host.StepFrames(15);
        Assert.Equal(0f, _host.Clock.TimeScale);
        Click("SoundButton");
        Click("MusicButton");
        Click("CloseButton");
        Assert.Equal(1f, _host.Clock.TimeScale);
        _host.StepFrames(30);
        Assert.Equal(0f, _host.Audio.MasterVolume);
        Assert.Equal(0f, BgSoundController.Instance!.audioSource!.volume);

        // A new host on the same settings folder stands for the restart.
        Launch();
        var music = BgSoundController.Instance!.audioSource!;
        Assert.False(_host.Audio.IsAudible(music)); // authored silent: nothing is heard before the first frame
        // Audibility is checked after every frame, so even a single frame of music on the first
        // screen fails. The loop ends when the scene changes, or after 190 frames at most.
        for (var frame = 0; frame < 190 && Scene == "FirstScreen"; frame++)
        {
            _host.Step();
            Assert.False(_host.Audio.IsAudible(music));
        }
        StepUntil("MainMenu", 200);
        _host.StepFrames(30);
        Assert.Equal("off", _host.Settings.GetString("sound_on"));
        Assert.Equal(0f, _host.Audio.MasterVolume);
        Assert.Equal(0f, BgSoundController.Instance!.audioSource!.volume);
        var sounds = sound_controller.instance!;
        // The button's picture has to agree with the stored setting, not just the volume.
        Assert.Same(sounds.soundoff, sounds.soundsp!.sprite);
        Assert.False(_host.Scenes.AllLiveNodes().First(n => n.Name == "FirstTimePrivacy").ActiveInHierarchy);
    }

    [Fact]
    public void The_back_key_opens_the_exit_popup_over_the_first_run_privacy_notice_and_No_closes_only_it()
    {
        Launch();
        StepUntil("MainMenu", 200);
        _host.Step();
        _host.QueueInput(InputEvent.Press(Key.Escape));
        _host.Step();
        Assert.True(Node("ExitPopup").ActiveSelf);
        Click("No"); // reachable: the popup is drawn over the notice
        // The popup is inactive by now and Node would throw, so the search here includes inactive
        // nodes.
        Assert.False(_host.Scenes.AllLiveNodes().First(n => n.Name == "ExitPopup").ActiveSelf);
        Assert.True(Node("FirstTimePrivacy").ActiveSelf);
    }

    [Fact]
    public void With_the_settings_on_the_music_plays_at_full_volume_from_the_first_frame()
    {
        // The settings folder is new and empty, so this run shows the defaults: sound and music
        // on.
        Launch();
        _host.Step();
        Assert.True(_host.Audio.IsAudible(BgSoundController.Instance!.audioSource!));
        Assert.Equal(1f, BgSoundController.Instance.audioSource!.volume);
    }

    /// <summary>
    /// Sounds are played by slot number, so the array's length and order matter: a slot inserted
    /// before 13 would move the click to 14. The last assert makes sure that no slot is without a
    /// clip.
    /// </summary>
    [Fact]
    public void The_game_shell_prefab_brings_all_54_sound_slots_with_the_click_on_13()
    {
        Launch();
        StepUntil("MainMenu", 200);
        var sounds = sound_controller.instance!;
        Assert.Equal(54, sounds.sounds.Length);
        Assert.Equal("ui_click", sounds.sounds[13].clip!.name);
        Assert.Equal("play_start", sounds.sounds[15].clip!.name);
        Assert.All(sounds.sounds, s => Assert.NotNull(s.clip));
    }
}
