using Talon.Engine.Core;

namespace Talon.Game.LevelFlow;

/// <summary>Slides the objective banner in with the objective's sentence each time the objective it sits on becomes active.</summary>
public sealed class ObjectiveBannerCue : Component
{
    /// <inheritdoc />
    protected override void OnEnable() => GameManager.instance?.Objective();
}
