namespace ToyboxTown.Tools.SoundSynth;

/// <summary>A short spoken line: made by espeak-ng and pitched up with sox for a child's voice.</summary>
public sealed record VoiceLine(string Name, string Text, bool Girl);
