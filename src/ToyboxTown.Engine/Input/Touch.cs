using System.Numerics;

namespace ToyboxTown.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A touch point this frame: finger id, position in virtual-screen pixels and phase.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
