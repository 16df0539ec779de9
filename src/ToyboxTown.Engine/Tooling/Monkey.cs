using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Random input for soak runs, one gesture after another with a human-like pause (3 to 40 frames, one time in ten
/// a longer look of 100 to 150 frames) between: taps,
/// drags over several frames, long presses (about a second held), double taps and, at one gesture in
/// <see cref="KeyOdds"/>, the Escape or the R key. It has its own generator (seeded from the run's seed), so a run is repeatable and the game's shared
/// generator draws the same numbers as without it.
/// </summary>
public sealed class Monkey
{
    /// <summary>Frames a long press is held, at most (about a second at 60 frames a second).</summary>
    public const int LongPressFrames = 70;

    /// <summary>
    /// One gesture in this many is a key. Keys are rare because each one leaves the scene (back, or to the scene R
    /// opens): at one in twelve a soak spent most of its gestures in the menu and that scene, few in the others.
    /// </summary>
    public const int KeyOdds = 100;

    private readonly Random _random;
    private readonly Func<Vector2, bool>? _hitsSomething;
    // A monkey made again from a trail reads the game's answers from it instead of asking the game.
    private readonly MonkeyTrail? _answers;
    private int _answersRead;
    // The rest of the current gesture: each event with the frames to wait after the one before it.
    private readonly Queue<(int wait, InputEvent e)> _script = new();
    private int _left;
    private int _pause;
    private int _waited;

    /// <summary>
    /// <paramref name="hitsSomething"/>, when given, tells whether a press at a screen point would reach a node;
    /// half of the gestures then start on something (a few tries), so drags move objects rather than the sky.
    /// </summary>
    public Monkey(int gestures, int seed, Func<Vector2, bool>? hitsSomething = null)
    {
        _left = gestures;
        _random = new Random(seed ^ 0x5EED);
        _hitsSomething = hitsSomething;
    }

    private Monkey(int gestures, int seed, MonkeyTrail answers) : this(gestures, seed)
    {
        _answers = answers;
    }

    /// <summary>
    /// A monkey that makes the same events, frame by frame, as the one whose <see cref="Trail"/> this is (same
    /// gestures and seed), without a game to ask.
    /// </summary>
    public static Monkey Again(int gestures, int seed, MonkeyTrail trail) => new(gestures, seed, trail);

    /// <summary>The game's answers to this monkey's hit tests so far.</summary>
    public MonkeyTrail Trail { get; } = new();

    /// <summary>Every gesture made and finished.</summary>
    public bool Done => _left == 0 && _script.Count == 0;

    /// <summary>The monkey's finger is down.</summary>
    public bool Holding { get; private set; }

    /// <summary>Gestures not started yet.</summary>
    public int GesturesLeft => _left;

    /// <summary>Adds this frame's monkey events.</summary>
    public void AddEvents(List<InputEvent> into)
    {
        if (_script.Count == 0)
        {
            if (_left == 0) return;
            if (_pause > 0) { _pause--; return; }
            _left--;
            PlanGesture();
            // Now and then a longer look at what happened, long enough for the soak checks to see things settle.
            _pause = _random.Next(10) == 0 ? _random.Next(SoakChecker.SettleFrames + 10, 151) : _random.Next(3, 41);
        }
        // One event a frame at most; an event waits its frames after the one before it.
        var (wait, e) = _script.Peek();
        if (_waited < wait)
        {
            _waited++;
            return;
        }
        _script.Dequeue();
        _waited = 0;
        Emit(into, e);
    }

    private void Emit(List<InputEvent> into, InputEvent e)
    {
        into.Add(e);
        if (e.Kind == InputEventKind.Down) Holding = true;
        else if (e.Kind == InputEventKind.Up) Holding = false;
    }

    private void PlanGesture()
    {
        if (_random.Next(KeyOdds) == 0)
        {
            Key(_random.Next(2) == 0 ? Engine.Key.Escape : Engine.Key.R);
            return;
        }
        var roll = _random.Next(92);
        if (roll < 34) Tap(StartPoint());
        else if (roll < 64) Drag(StartPoint());
        else if (roll < 78) LongPress(StartPoint());
        else DoubleTap(StartPoint());
    }

    private void Tap(Vector2 at)
    {
        _script.Enqueue((0, new InputEvent(InputEventKind.Down, at)));
        _script.Enqueue((_random.Next(0, 6), new InputEvent(InputEventKind.Up, at)));
    }

    private void DoubleTap(Vector2 at)
    {
        Tap(at);
        var again = Clamp(at + new Vector2(_random.Next(-8, 9), _random.Next(-8, 9)));
        _script.Enqueue((_random.Next(2, 10), new InputEvent(InputEventKind.Down, again)));
        _script.Enqueue((_random.Next(0, 5), new InputEvent(InputEventKind.Up, again)));
    }

    private void LongPress(Vector2 at)
    {
        _script.Enqueue((0, new InputEvent(InputEventKind.Down, at)));
        var held = _random.Next(LongPressFrames - 20, LongPressFrames + 1);
        // A held finger is never quite still: a small wobble now and then.
        var p = at;
        while (held > 0)
        {
            var step = Math.Min(held, _random.Next(8, 20));
            held -= step;
            if (held == 0) break;
            p = Clamp(at + new Vector2(_random.Next(-3, 4), _random.Next(-3, 4)));
            _script.Enqueue((step - 1, new InputEvent(InputEventKind.Move, p)));
        }
        _script.Enqueue((0, new InputEvent(InputEventKind.Up, p)));
    }

    private void Drag(Vector2 from)
    {
        _script.Enqueue((0, new InputEvent(InputEventKind.Down, from)));
        var to = RandomPoint();
        var frames = _random.Next(6, 61);
        var bend = new Vector2(_random.Next(-200, 201), _random.Next(-200, 201));
        var first = _random.Next(0, 6);
        var p = from;
        for (var i = 1; i <= frames; i++)
        {
            // A gentle curve from start to end, fast in the middle as a finger moves.
            var t = (float)i / frames;
            var eased = t * t * (3 - 2 * t);
            p = Clamp(Vector2.Lerp(from, to, eased) + bend * (4 * t * (1 - t)));
            _script.Enqueue((i == 1 ? first : 0, new InputEvent(InputEventKind.Move, p)));
        }
        _script.Enqueue((_random.Next(0, 12), new InputEvent(InputEventKind.Up, p)));
    }

    private void Key(Key key) => _script.Enqueue((0, InputEvent.Press(key)));

    private Vector2 StartPoint()
    {
        if ((_hitsSomething != null || _answers != null) && _random.Next(2) == 0)
        {
            var firstHit = _answers != null ? _answers[_answersRead++] : -1;
            for (var i = 0; i < MonkeyTrail.NoHit; i++)
            {
                var p = RandomPoint();
                if (_answers != null ? i == firstHit : _hitsSomething!(p))
                {
                    if (_answers == null) Trail.Add(i);
                    return p;
                }
            }
            if (_answers == null) Trail.Add(MonkeyTrail.NoHit);
        }
        return RandomPoint();
    }

    private Vector2 RandomPoint() => new(_random.Next(0, Screen.Width), _random.Next(0, Screen.Height));

    private static Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
}
