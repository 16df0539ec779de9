namespace ToyboxTown.Tools.SoundSynth;

/// <summary>One clip: its file name (scenes say "clip:NAME"), how it is made, and the length it must have.</summary>
public sealed record ClipRecipe(string Name, ClipKind Kind, Func<float[]> Make, double MinSeconds, double MaxSeconds, int SampleRate = Dsp.Rate);
