using Talon.Engine.Core;

namespace Talon.Game.Ads;

/// <summary>Shows the medium-rectangle ad while the panel it sits on is active; hides it when the panel goes away.
/// With no ad manager yet (a scene opened directly) it does nothing.</summary>
public class MrecShowHide : Component
{
    /// <inheritdoc />
    protected override void OnEnable() => AdsPluginScript.Instance?.ShowMrec();

    /// <inheritdoc />
    protected override void OnDisable() => AdsPluginScript.Instance?.HideMrec();
}
