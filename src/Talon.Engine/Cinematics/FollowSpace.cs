namespace Talon.Engine.Cinematics;

/// <summary>The frame a follow camera's offset is measured in.</summary>
public enum FollowSpace
{
    /// <summary>The target's heading only: the camera stays behind it without rolling or pitching with it.</summary>
    TargetHeading,

    /// <summary>The target's full rotation.</summary>
    Target,

    /// <summary>The world's axes.</summary>
    World,
}
