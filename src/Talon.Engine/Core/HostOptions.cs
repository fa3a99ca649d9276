using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Engine.Core;

/// <summary>What a <see cref="GameHost"/> starts with.</summary>
public sealed class HostOptions
{
    /// <summary>The debug log; a log with no sinks when null.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>The preference store; an in-memory store when null.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>Seed of the run's random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Log failing hooks and go on (the desktop game) instead of letting the exception through (tests).</summary>
    public bool CatchHookExceptions { get; init; }
}
