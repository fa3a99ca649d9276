/*
 * Names nine places for text, row by row from upper to lower, each row left to right.
 */
namespace Talon.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
#pragma warning disable CS1591 // Each name is the corner or edge it says.
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
#pragma warning restore CS1591
}
