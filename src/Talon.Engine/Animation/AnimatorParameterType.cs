namespace Talon.Engine.Animation;

/// <summary>The kinds of animation controller parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number, compared with thresholds and read by blend trees.</summary>
    Float,

    /// <summary>A flag that stays as it was set.</summary>
    Bool,

    /// <summary>A flag that is cleared when a transition uses it.</summary>
    Trigger,
}
