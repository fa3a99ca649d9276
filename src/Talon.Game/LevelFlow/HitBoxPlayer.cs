using Talon.Engine.Core;

namespace Talon.Game.LevelFlow;

/// <summary>A hit-box marker with a damage amount; it reacts to nothing.</summary>
public class HitBoxPlayer : Component
{
    /// <summary>Damage amount given by the scene; nothing reads it.</summary>
    public int damageAmnt;
}
