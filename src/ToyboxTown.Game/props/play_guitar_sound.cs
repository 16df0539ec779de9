namespace ToyboxTown.Game;

/// <summary>The guitar: plays while something sits in it.</summary>
public partial class play_guitar_sound
{
    // The rest of the guitar's behaviour comes with its own feature; the music control reads this flag already.
    /// <summary>The guitar is playing (the music is faded out around it).</summary>
    public static bool isplayingguitar;
}
