namespace Talon.Engine.Animation;

/// <summary>A named parameter of a controller and its starting value.</summary>
/// <param name="Name">The exact name the game sets it by.</param>
/// <param name="Type">Float, bool or trigger.</param>
/// <param name="DefaultValue">Starting value (a bool or trigger is set when it is not 0).</param>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
