namespace Talon.Engine.Services;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel
{
    /// <summary>A development message.</summary>
    Info,

    /// <summary>Something odd that the game worked around.</summary>
    Warning,

    /// <summary>Something failed (bad data, a missing device, a failing hook); the game went on.</summary>
    Error,
}
