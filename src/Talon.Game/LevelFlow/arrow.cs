using Talon.Engine.Core;

namespace Talon.Game.LevelFlow;

/// <summary>The guidance arrow: every frame it turns to face its target, if it has one.</summary>
public class arrow : Component
{
    /// <summary>The object the arrow points at.</summary>
    public GameObject? target;

    /// <inheritdoc />
    protected override void Update()
    {
        if (target != null && !target.IsDestroyed)
        {
            Transform.LookAt(target.Transform.Position, System.Numerics.Vector3.UnitY);
        }
    }
}
