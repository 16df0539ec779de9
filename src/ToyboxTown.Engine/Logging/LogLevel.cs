namespace ToyboxTown.Engine;

/// <summary>How serious a logged line is; written as "info", "warning" or "error".</summary>
public enum LogLevel { Info, Warning, Error }
