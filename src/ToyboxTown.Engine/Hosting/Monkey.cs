using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Random touches for soak runs: taps and short drags at random places of the virtual screen, one gesture after
/// another with a pause between. It has its own generator (seeded from the run's seed) so it does not change what
/// the game draws from the shared one.
/// </summary>
public sealed class Monkey
{
    private readonly Random _random;
    private int _left;
    private int _wait;
    private int _movesLeft;
    private Vector2 _at;
    private bool _down;

    public Monkey(int gestures, int seed)
    {
        _left = gestures;
        _random = new Random(seed ^ 0x5EED);
    }

    public bool Done => _left == 0 && !_down;

    /// <summary>Adds this frame's monkey events.</summary>
    public void AddEvents(List<InputEvent> into)
    {
        if (_wait > 0) { _wait--; return; }
        if (!_down)
        {
            if (_left == 0) return;
            _left--;
            _at = new Vector2(_random.Next(0, Screen.Width), _random.Next(0, Screen.Height));
            _movesLeft = _random.Next(0, 20);
            _down = true;
            into.Add(new InputEvent(InputEventKind.Down, _at));
            return;
        }
        if (_movesLeft > 0)
        {
            _movesLeft--;
            _at = Vector2.Clamp(_at + new Vector2(_random.Next(-40, 41), _random.Next(-40, 41)), Vector2.Zero,
                new Vector2(Screen.Width, Screen.Height));
            into.Add(new InputEvent(InputEventKind.Move, _at));
            return;
        }
        into.Add(new InputEvent(InputEventKind.Up, _at));
        _down = false;
        _wait = _random.Next(2, 30);
    }
}
