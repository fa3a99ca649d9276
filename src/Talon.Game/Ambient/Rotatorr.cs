namespace Talon.Game.Ambient;

/// <summary>The same turn as <see cref="Rotator"/>, under the second name the scenes use.</summary>
public class Rotatorr : Rotator
{
}
