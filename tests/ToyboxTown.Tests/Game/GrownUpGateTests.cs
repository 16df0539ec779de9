/*
 * Plays the gate in the shell's real scenes without a window. The constructor boots a host from
 * scene "0" to the main menu, and each test then taps through the host's input queue at the
 * centres of named UI elements. Results are read from the live gate component and from the list of
 * addresses the platform was asked to open. The game keeps static state, so it is reset before the
 * host is built and again after it is disposed.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Game;

/// <summary>The grown-up's gate in front of the store page, in the shell's real scenes.</summary>
public sealed class GrownUpGateTests : IDisposable
{
    private readonly string _settings = Directory.CreateTempSubdirectory("gate-").FullName;
    private readonly GameHost _host;

    public GrownUpGateTests()
    {
        ShellWorld.ResetStatics();
        _host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true, SettingsDir = _settings, Seed = 7 });
        ContentCatalog.Install(_host, ContentFolderTests.RepositoryContent(), [GameAssembly.Assembly]);
        // Stored before scene "0" loads, so the boot scene already finds the policy key set to 1
        // when it starts.
        _host.Settings.SetInt(load_privacy_firsttime.PolicyKey, 1);
        Assert.True(_host.Scenes.LoadImmediately("0"), string.Join("\n", _host.Scenes.LastProblems));
        // The limit of 400 frames turns a boot that never reaches the menu into a failed test
        // instead of an endless loop.
        for (var i = 0; i < 400 && _host.Scenes.Current!.Name != "MainMenu"; i++) _host.Step();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        ShellWorld.ResetStatics();
        // Deleted last, because the host uses this folder for its settings until it is disposed.
        Directory.Delete(_settings, recursive: true);
    }

    /// <summary>
    /// Looked up on each access, so it follows a scene load. Single throws unless exactly one gate
    /// is found.
    /// </summary>
    private GrownUpGate Gate => _host.Scenes.FindAll<GrownUpGate>().Single();
    private List<string> Opened => _host.Platform.OpenedUris;

    private Vector2 CentreOf(string name)
    {
        // Hidden nodes are passed over and First throws when nothing matches, so tapping a name
        // also proves that the element is showing.
        var element = _host.Scenes.AllLiveNodes().First(n => n.Name == name && n.ActiveInHierarchy).GetComponent<UiElement>()!;
        var (min, size) = element.ScreenRect;
        return min + size / 2;
    }

    private void Tap(Vector2 at)
    {
        // Press and release fall in separate frames, so a tap costs two frames. The random test
        // adds these two to its frame count.
        _host.QueueInput(InputEvent.Down(at.X, at.Y));
        _host.Step();
        _host.QueueInput(InputEvent.Up(at.X, at.Y));
        _host.Step();
    }

    private void Tap(string name) => Tap(CentreOf(name));

    private void OpenFromTheRateStar()
    {
        Tap("RateButton");
        _host.StepFrames(65); // the star bounces for a second first
        Assert.True(Gate.IsOpen);
    }

    private void Answer(IEnumerable<int> digits)
    {
        foreach (var d in digits) Tap("Key" + d);
    }

    /// <summary>
    /// A hidden message reads as "", whatever text its node still holds.
    /// </summary>
    private string Message => Gate.message!.Node.ActiveInHierarchy ? Gate.message.text : "";

    [Fact]
    public void The_rate_star_opens_the_gate_and_only_the_asked_digits_open_the_store_page()
    {
        OpenFromTheRateStar();
        Assert.Empty(Opened);
        var asked = Gate.Asked.ToArray();
        Assert.Equal(string.Join(",  ", asked.Select(d => GrownUpGate.DigitWords[d])), Gate.question!.text);

        Answer(asked.Take(2));
        // Erase takes back one digit. If 4, 7, 2 were asked, 4 and 7 are typed, the erase leaves
        // "4  _", and typing then resumes with 7 and 2.
        Tap("Erase");
        Assert.StartsWith($"{asked[0]}  _", Gate.answer!.text);
        Answer(asked.Skip(1));

        Assert.Equal(new[] { "market://details?id=town.toybox.play" }, Opened);
        Assert.False(Gate.IsOpen);
    }

    [Fact]
    public void A_wrong_answer_closes_the_gate_and_keeps_it_shut_for_a_while_then_a_new_question_is_asked()
    {
        OpenFromTheRateStar();
        var first = Gate.Asked.ToArray();
        // Shifts each digit by one and wraps 9 to 0, so each is wrong yet still has a key.
        Answer(first.Select(d => (d + 1) % 10));
        Assert.False(Gate.IsOpen);

        OpenFromTheRateStar();
        Assert.Equal(GrownUpGate.WaitLine, Message);
        Assert.False(Gate.askGroup!.ActiveInHierarchy); // the keypad is gone while it waits
        // The keys are hidden and cannot be tapped, so the digits go straight to the gate. Even
        // the right answer to the first question must open nothing during the wait.
        foreach (var d in first) Gate.Digit(d);
        Assert.Empty(Opened);
        Tap("CloseButton");
        Assert.False(Gate.IsOpen);

        _host.StepFrames((int)(GrownUpGate.FirstLockSeconds * 60));
        var questions = new HashSet<string>();
        for (var i = 0; i < 4; i++)
        {
            OpenFromTheRateStar();
            Assert.Equal("", Message);
            questions.Add(Gate.question!.text);
            // Closing the gate this way brings no wait: the next round opens it again and finds no
            // message.
            Tap(new Vector2(60, 1040)); // beside the card
            Assert.False(Gate.IsOpen);
        }
        Assert.True(questions.Count > 1, "the question is new each time");
        Assert.Empty(Opened);
    }

    [Fact]
    public void When_the_page_cannot_be_opened_one_line_on_the_card_says_so()
    {
        MobAdsNetwork.instance!.PackageName = "";
        OpenFromTheRateStar();
        Answer(Gate.Asked.ToArray());
        // A right answer does not close the gate by itself. When the page fails to open, the card
        // stays up to carry the message until Escape closes it.
        Assert.True(Gate.IsOpen);
        Assert.Equal(GrownUpGate.CannotOpenLine, Message);
        Assert.Empty(Opened);
        _host.QueueInput(InputEvent.Press(Key.Escape));
        _host.StepFrames(2);
        Assert.False(Gate.IsOpen);
    }

    [Fact]
    public void The_rate_prompts_rate_now_asks_the_gate_too()
    {
        show_privacy_popup.show = 2; // the third start of the level picker brings the prompt
        Assert.True(_host.Scenes.LoadImmediately("LevelSelect"));
        _host.StepFrames(2);
        Tap("Rate");
        Assert.True(Gate.IsOpen);
        Assert.Empty(Opened);
        Answer(Gate.Asked.ToArray());
        Assert.Single(Opened);
    }

    [Fact]
    public void Random_taps_for_minutes_never_open_the_store_page()
    {
        // A child tapping about: anywhere on the screen, often on the rate star and on the keys once the gate is
        // up, a few taps a second for ten minutes of play.
        var random = new Random(2024);
        var star = CentreOf("RateButton");
        var keys = Enumerable.Range(0, 10).Select(d => "Key" + d).Append("Erase").ToArray();
        var gateOpened = 0;
        var keyTaps = 0;
        // Ten minutes at 60 frames a second is 36000 frames. A round costs 8 to 27 of them, which
        // makes roughly two to seven taps a second.
        for (var frame = 0; frame < 10 * 60 * 60;)
        {
            Vector2 at;
            var roll = random.Next(3);
            // With the keypad up, rolls 1 and 2 hit a key and 0 hits the star. Otherwise 0 hits
            // the star and the rest land anywhere.
            if (Gate.IsOpen && Gate.askGroup!.ActiveInHierarchy && roll > 0)
            {
                at = CentreOf(keys[random.Next(keys.Length)]);
                keyTaps++;
            }
            else if (roll == 0) at = star;
            else at = new Vector2(random.Next(1920), random.Next(1080));
            // Read just before the tap and compared after the wait. No frame runs between rounds,
            // so an opening is counted in the round where it happens, even when the star's bounce
            // outlasts the tap that began it.
            var wasOpen = Gate.IsOpen;
            Tap(at);
            var wait = 6 + random.Next(20);
            _host.StepFrames(wait);
            frame += wait + 2;
            if (_host.Scenes.Current!.Name != "MainMenu")
            {
                // Play (or the privacy notice's way on) was hit: the child comes back to the menu
                Assert.True(_host.Scenes.LoadImmediately("MainMenu"));
                _host.Step();
                continue;
            }
            if (!wasOpen && Gate.IsOpen) gateOpened++;
        }
        // Without these two minimums the test could pass with the gate hardly ever up or its keys
        // hardly touched.
        Assert.True(gateOpened > 5, $"the gate opened {gateOpened} times");
        Assert.True(keyTaps > 20, $"{keyTaps} taps on its keys");
        Assert.Empty(Opened);
    }
}
