namespace ToyboxTown.Game;

/// <summary>What a <see cref="TapMotion"/> does when its object is tapped.</summary>
public enum TapMotionKind
{
    /// <summary>The picture jumps up and lands again (a pet, a gift whose lid pops).</summary>
    Hop,

    /// <summary>The picture rocks from side to side (a radio dancing to its tune).</summary>
    Wiggle,

    /// <summary>The object itself rolls a little way along the floor (a toy car driving off).</summary>
    Drive,
}
