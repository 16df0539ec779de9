namespace ToyboxTown.Tools.SoundSynth;

/// <summary>How a clip is used, which decides its level and length checks.</summary>
public enum ClipKind
{
    /// <summary>Played once; must start and end in silence.</summary>
    Effect,
    /// <summary>Played on a looping source; its end must run into its start.</summary>
    Loop,
    /// <summary>A spoken line from the speech synthesizer.</summary>
    Voice,
    /// <summary>The background music loop.</summary>
    Music,
}
