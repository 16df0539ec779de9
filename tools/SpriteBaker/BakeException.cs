namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>A problem with the inputs that stops the bake; its message is printed as it stands.</summary>
public sealed class BakeException(string message) : Exception(message);
