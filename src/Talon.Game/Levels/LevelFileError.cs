namespace Talon.Game.Levels;

/// <summary>One problem in a level file: the file, the mission (or -1 for the file itself), the field path and what is wrong.</summary>
public sealed record LevelFileError(string File, int Mission, string MissionTitle, string Field, string Problem)
{
    /// <inheritdoc />
    public override string ToString() => Mission < 0
        ? $"{File}: {Field}: {Problem}"
        : $"{File}: mission {Mission} (\"{MissionTitle}\"): {Field}: {Problem}";
}
