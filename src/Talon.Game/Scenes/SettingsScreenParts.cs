using Talon.Engine.UI;
using Talon.Game.FrontEnd;

namespace Talon.Game.Scenes;

/// <summary>What <see cref="SettingsScreen"/> built, for the scene that hosts it to wire.</summary>
internal sealed class SettingsScreenParts
{
    public SettingScript Script = null!;
    public SettingsPanel Panel = null!;
    public Button[] Tabs = [];
    public Button[] QualityButtons = [];
    public Button ControlsButton = null!;
    public Button Back = null!;
}
