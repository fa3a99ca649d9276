namespace Talon.Engine.Services;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel
{
    /// <summary>A line that may come every frame; written only when tracing is on (<c>--verbose</c>).</summary>
    Trace = -1,

    /// <summary>A development message.</summary>
    Info = 0,

    /// <summary>Something odd that the game worked around.</summary>
    Warning,

    /// <summary>Something failed (bad data, a missing device, a failing hook); the game went on.</summary>
    Error,
}
