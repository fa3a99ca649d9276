using Talon.Engine.Core;

namespace Talon.Game.Ads;

/// <summary>The same toggle as <see cref="MrecShowHide"/>, under the name the menu panels use.
/// With no ad manager yet it does nothing.</summary>
public class ShowHideRectangleAd : Component
{
    /// <inheritdoc />
    protected override void OnEnable() => AdsPluginScript.Instance?.ShowMrec();

    /// <inheritdoc />
    protected override void OnDisable() => AdsPluginScript.Instance?.HideMrec();
}
