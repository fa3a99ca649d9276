namespace Talon.Game.Ambient;

/// <summary>What a pigeon is doing.</summary>
public enum PigeonState
{
    /// <summary>Walking to a spot by its food.</summary>
    Walking,

    /// <summary>Pecking at its food.</summary>
    Eating,

    /// <summary>Flushed: climbing and circling over its food.</summary>
    Flying,

    /// <summary>Gliding down to land by its food.</summary>
    Landing,
}
