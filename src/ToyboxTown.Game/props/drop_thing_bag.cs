using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A bag that lets a new piece drop out at <see cref="point"/> every time it is tapped.</summary>
public class drop_thing_bag : Behaviour
{
    /// <summary>The piece's template.</summary>
    public Node? coal;

    /// <summary>Where the copy is created.</summary>
    public Node? point;

    /// <summary>Played on the sound service's effect source with every piece (an addition of this game).</summary>
    public AudioClip? dropSound;

    protected override void OnPointerDown()
    {
        if (coal == null) return;
        var piece = Node.Instantiate(coal, point?.Position ?? Node.Position);
        piece.LocalEulerAngles = System.Numerics.Vector3.Zero;
        piece.SetActive(true);
        SoundManager.instance?.PlayEffect(dropSound);
    }
}
