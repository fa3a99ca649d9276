namespace Talon.Engine.Physics;

/// <summary>The object tags the scenes use (tags are plain <see cref="Core.GameObject.Tag"/> strings).</summary>
public static class Tags
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    /// <summary>Prey driven by a waypoint mover or the AI.</summary>
    public const string Animal = "Animal";

    /// <summary>Prey that can fight back.</summary>
    public const string Enemy = "Enemy";

    /// <summary>A checkpoint ring.</summary>
    public const string Checkpoint = "checkpoint";

    /// <summary>A nest that takes delivered prey.</summary>
    public const string Drop = "drop";

    /// <summary>The player's eagle.</summary>
    public const string Player = "Player";

    /// <summary>The camera the scene is drawn from.</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>Objects that only exist while the game is being made.</summary>
    public const string EditorOnly = "EditorOnly";
}
