using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>An empty component some scene objects carry; it does nothing.</summary>
public class NewBehaviourScript : Component
{
}
