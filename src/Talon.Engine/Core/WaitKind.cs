namespace Talon.Engine.Core;

/// <summary>Kinds of <see cref="Wait"/>.</summary>
public enum WaitKind
{
    /// <summary>One frame.</summary>
    Frame,

    /// <summary>Scaled seconds.</summary>
    ScaledSeconds,

    /// <summary>Real seconds.</summary>
    RealSeconds,
}
