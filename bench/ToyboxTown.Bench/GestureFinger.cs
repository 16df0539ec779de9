using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// Takes each named thing in turn (looking at it first, with <c>look</c>) by the middle of its picture and carries it round a loop; lets go after the
/// loop and rests while the drop resolves and the thing glides, or never lets go.
/// </summary>
internal sealed class GestureFinger(GameHost host, string[] things, bool letGo, int restFrames = 15, bool look = false)
{
    public const int CarryFrames = 45;
    private int _frame;
    private int _thing;
    private bool _down;
    private Vector2 _start;

    /// <summary>Frames of one whole gesture: the press, the carry, the release and the rest after it.</summary>
    public int GestureFrames => CarryFrames + restFrames;

    public void Drive()
    {
        var phase = letGo ? _frame % GestureFrames : _frame == 0 ? 0 : 1 + _frame % (CarryFrames - 1);
        if (phase == 0 && Grab() is { } at)
        {
            _start = at;
            _down = true;
            host.QueueInput(InputEvent.Down(at.X, at.Y));
        }
        else if (_down && phase > 0 && phase < CarryFrames)
        {
            var t = phase / (float)CarryFrames * MathF.Tau;
            var p = _start + new Vector2(MathF.Sin(t) * 300, (1 - MathF.Cos(t)) * 120);
            host.QueueInput(InputEvent.Move(p.X, p.Y));
        }
        else if (_down && phase == CarryFrames) Lift();
        _frame++;
    }

    public void Lift()
    {
        if (!_down) return;
        _down = false;
        host.QueueInput(InputEvent.Up(_start.X, _start.Y));
    }

    private Vector2? Grab()
    {
        for (var tries = 0; tries < things.Length; tries++)
        {
            var node = host.Scenes.Find(things[_thing++ % things.Length]);
            var view = node?.GetComponentInChildren<SpriteView>();
            if (view == null) continue;
            var c = view.bounds.center;
            // Looked at first, as a child would scroll to it: a thing off screen would not be taken at all.
            if (look && host.MainCamera is { } camera) camera.Node.Position = camera.Node.Position with { X = c.X };
            return host.WorldToScreen(new Vector3(c.X, c.Y, 0));
        }
        return null;
    }
}
