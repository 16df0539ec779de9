using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>One finger on a headless host's virtual screen: every touch is queued and its frame is stepped.</summary>
internal sealed class Finger(GameHost host)
{
    /// <summary>Where the finger is (virtual-screen pixels).</summary>
    public Vector2 Position { get; private set; }

    public void Press(Vector2 screen)
    {
        Position = screen;
        host.QueueInput(InputEvent.Down(screen.X, screen.Y));
        host.Step();
    }

    /// <summary>Moves to a screen point in equal steps, one frame each.</summary>
    public void DragTo(Vector2 screen, int steps)
    {
        var from = Position;
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, screen, i / (float)steps);
            host.QueueInput(InputEvent.Move(p.X, p.Y));
            host.Step();
        }
        Position = screen;
    }

    public void Release()
    {
        host.QueueInput(InputEvent.Up(Position.X, Position.Y));
        host.Step();
    }

    /// <summary>
    /// Pulls a character straight up out of the open bar (a sideways swipe would scroll the bar), carries it to a
    /// world point and lets go there.
    /// </summary>
    public void CarryOutOfTheBar(Interactable character, Vector3 to)
    {
        var from = character.GetComponent<Collider>()!.bounds.center with { Z = 0 };
        Press(host.WorldToScreen(from));
        DragTo(host.WorldToScreen(from + new Vector3(0, 2.5f, 0)), 6);
        DragTo(host.WorldToScreen(to), 8);
        Release();
    }
}
