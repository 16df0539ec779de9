using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The grown-up's gate in front of the store page: three digits written in words ("seven, two, nine"), new each
/// time from the game's random generator, to be tapped on a keypad. A child who cannot read them gets nowhere by
/// tapping around: a wrong answer, a tap beside the card, the close button or the back key closes the gate, and
/// after a wrong answer it stays shut for a while (10 s, doubling with each further miss, until a right answer).
/// When the page cannot be opened, the card says so in one line.
/// </summary>
public sealed class GrownUpGate : Behaviour
{
    public const int Digits = 3;

    /// <summary>How long the gate stays shut after the first wrong answer; each further one doubles it.</summary>
    public const float FirstLockSeconds = 10f;

    public const string CannotOpenLine = "The store page could not be opened.";
    public const string WaitLine = "Please try again in a little while.";

    public static readonly string[] DigitWords = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    /// <summary>The popup shown while the gate is open.</summary>
    public Node? panel;

    /// <summary>The question and the keypad, hidden while the card only says why nothing happens.</summary>
    public Node? askGroup;

    public TextLabel? question;
    public TextLabel? answer;
    public TextLabel? message;

    // Process-wide, like the store page it guards: a new scene does not reset the wait.
    private static int _misses;
    private static float _shutUntil;

    private readonly int[] _asked = new int[Digits];
    private readonly int[] _typed = new int[Digits];
    private int _count;
    private Func<bool>? _onPassed;

    /// <summary>The digits asked for now (for tests and the state dump's readers).</summary>
    public IReadOnlyList<int> Asked => _asked;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>
    /// Opens the scene's gate; once a grown-up answers, <paramref name="onPassed"/> runs and says whether the page
    /// opened. Without a gate in the scene nothing opens.
    /// </summary>
    public static void Ask(Func<bool> onPassed)
    {
        var gate = SceneLoader.FindFirst<GrownUpGate>();
        if (gate == null)
        {
            Log.Warning("no grown-up gate in this scene: the store page stays closed");
            return;
        }
        gate.Open(onPassed);
    }

    protected override void OnFrame() => BackKey.Settle();

    public void Open(Func<bool> onPassed)
    {
        panel?.SetActive(true);
        BackKey.Opened(this, static g => g.Close());
        if (Time.UnscaledElapsed < _shutUntil)
        {
            _onPassed = null;
            Say(WaitLine);
            return;
        }
        _onPassed = onPassed;
        for (var i = 0; i < Digits; i++) _asked[i] = Rng.Range(0, 10);
        _count = 0;
        askGroup?.SetActive(true);
        message?.Node.SetActive(false);
        if (question != null) question.text = string.Join(",  ", _asked.Select(d => DigitWords[d]));
        ShowTyped();
    }

    /// <summary>A key of the keypad.</summary>
    public void Digit(int digit)
    {
        if (!IsOpen || _onPassed == null || _count >= Digits || digit is < 0 or > 9) return;
        sound_controller.instance?.playsound(SoundSlot.Click);
        _typed[_count++] = digit;
        ShowTyped();
        if (_count == Digits) Check();
    }

    /// <summary>The erase key: takes back the last digit.</summary>
    public void Erase()
    {
        if (!IsOpen || _count == 0) return;
        _count--;
        ShowTyped();
    }

    /// <summary>Closes the gate without opening anything (the close button, a tap beside the card, the back key).</summary>
    public void Close()
    {
        _onPassed = null;
        panel?.SetActive(false);
        BackKey.Closed(this);
    }

    protected override void OnDestroyed() => BackKey.Closed(this);

    private void Check()
    {
        var passed = true;
        for (var i = 0; i < Digits; i++) passed &= _typed[i] == _asked[i];
        var onPassed = _onPassed;
        _onPassed = null;
        if (!passed)
        {
            _misses++;
            _shutUntil = Time.UnscaledElapsed + FirstLockSeconds * MathF.Pow(2, Math.Min(_misses - 1, 10));
            Close();
            return;
        }
        _misses = 0;
        if (onPassed != null && onPassed()) Close();
        else Say(CannotOpenLine);
    }

    private void Say(string line)
    {
        askGroup?.SetActive(false);
        if (message == null) return;
        message.Node.SetActive(true);
        message.text = line;
    }

    private void ShowTyped()
    {
        if (answer == null) return;
        var slots = new string[Digits];
        for (var i = 0; i < Digits; i++) slots[i] = i < _count ? _typed[i].ToString() : "_";
        answer.text = string.Join("  ", slots);
    }
}
