using Talon.Engine.Core;

namespace Talon.Game.LevelFlow;

/// <summary>The nest: every delivery of carried prey counts on its objective.</summary>
public class Drop : Component, IInteractable
{
    /// <summary>The objective to report to, looked up when the nest becomes active.</summary>
    public Objective? obj;

    /// <inheritdoc />
    protected override void OnEnable() => obj = Objective.For(this);

    /// <inheritdoc />
    public void interact() => obj?.DropPointobj();
}
