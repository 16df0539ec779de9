using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A touch id and the object it touches.</summary>
public sealed record TouchLocation(int touchId, Node? intertableObject);
