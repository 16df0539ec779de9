using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A node that snaps back to full size when tapped.</summary>
public sealed class on_click : Behaviour
{
    protected override void OnPointerDown() => Node.TweenScale(new Vector3(1f, 1f, 0f), 0f);
}
