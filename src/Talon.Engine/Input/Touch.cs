using System.Numerics;

namespace Talon.Engine.Input;

/// <summary>One touch in this frame: pixels from the bottom-left corner of the window, y growing upwards.</summary>
/// <param name="FingerId">Stable id of the finger for the life of the touch (0 for the left mouse button).</param>
/// <param name="Position">Where the finger is, in pixels.</param>
/// <param name="DeltaPosition">How far it moved since the last frame, in pixels.</param>
/// <param name="Phase">The phase in this frame.</param>
/// <param name="TapCount">1 for a single tap, 2 for a double tap (a second touch soon after and close to the first).</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);
