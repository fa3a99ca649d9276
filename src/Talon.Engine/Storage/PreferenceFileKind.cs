namespace Talon.Engine.Storage;

/// <summary>What reading a preference file found.</summary>
public enum PreferenceFileKind
{
    /// <summary>A whole, unchanged file of this version.</summary>
    Good,

    /// <summary>A file written by a newer version of the game; what could be read is in the values.</summary>
    Newer,

    /// <summary>A torn, damaged or foreign file.</summary>
    Corrupt,
}
