using System.Numerics;

namespace Talon.Engine.Animation;

/// <summary>A clip of a blend tree and the parameter values at which it plays alone (a 1D tree uses only X).</summary>
/// <param name="Clip">The clip.</param>
/// <param name="Position">Where it sits in parameter space.</param>
public readonly record struct BlendTreeChild(AnimationClip Clip, Vector2 Position);
