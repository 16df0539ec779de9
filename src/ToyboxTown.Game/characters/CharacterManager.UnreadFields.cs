using ToyboxTown.Engine;

namespace ToyboxTown.Game;

// Fields of a character that no code reads. They stay, with their names and defaults, because scene files,
// content validation and the state dump know them by name.
public partial class CharacterManager
{
    /// <summary>Authored voice clips. The face's own behaviours hold and play the voices, not these.</summary>
    public AudioClip[] CharacterVoices = Array.Empty<AudioClip>();

    /// <summary>Authored face-expression nodes. The face's own behaviours switch the expressions, not these.</summary>
    public Node? Smile, Sad, Surprize, Normal;
}
