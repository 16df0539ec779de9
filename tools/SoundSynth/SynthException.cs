namespace ToyboxTown.Tools.SoundSynth;

/// <summary>A problem that stops the synthesizer; its message is printed as it stands.</summary>
public sealed class SynthException(string message) : Exception(message);
