namespace ToyboxTown.Engine;

/// <summary>Banner sizes. A smart banner spans the width of the screen.</summary>
public enum AdSize { SmartBanner }
