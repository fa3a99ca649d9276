/*
 * Holds references to the menu's objects, buttons and scripts in plain public fields, with no
 * logic or checks of its own. Whoever builds the menu must assign them before anyone reads them.
 */
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.FrontEnd;

namespace Talon.Game.Scenes;

/// <summary>What the menu scene built, for the tests and the window walk to reach by name rather than by search.</summary>
internal sealed class MenuParts
{
    /// <summary>
    /// The null! initialiser only quiets the compiler: until it is assigned, the field is null and
    /// using it throws.
    /// </summary>
    public MainMenu Menu = null!;
    public GameObject MainPanel = null!;
    public Button Play = null!;
    public Button Settings = null!;
    public Button Exit = null!;
    public Button Privacy = null!;
    public Button CrossPromo = null!;
    public GameObject ExitPanel = null!;
    public Button ExitConfirm = null!;
    public Button ExitCancel = null!;
    public GameObject LoadingPanel = null!;
    public Slider LoadingBar = null!;
    /// <summary>
    /// Typed as the GameObject, although a SettingsPanel type exists too; the script of that type
    /// is in SettingsPanelScript. ControlsPanel, by contrast, holds the script itself.
    /// </summary>
    public GameObject SettingsPanel = null!;
    public SettingScript SettingScript = null!;
    /// <summary>
    /// Arrays start empty rather than null, so looping over one before it is filled does nothing,
    /// while indexing it throws.
    /// </summary>
    public Button[] QualityButtons = [];
    public Button SettingsBack = null!;
    public SettingsPanel SettingsPanelScript = null!;
    public Button[] SettingsTabs = [];
    public Button ControlsButton = null!;
    public ControlsPanel ControlsPanel = null!;
    public PlayerSelection Characters = null!;
    public Button[] CharacterCards = [];
    public Button RightArrow = null!;
    public Button LeftArrow = null!;
    public Button Buy = null!;
    public Button Select = null!;
    public Button PlayNow = null!;
    public Button CharacterBack = null!;
    public Button WatchAd = null!;
    public Button BuyConfirm = null!;
    public selectionbtns Tabs = null!;
    public Button[] TabButtons = [];
    public glasses Shop = null!;
    public Button[] GlassesCards = [];
    public Button GlassesBuy = null!;
    public Button GlassesBuyConfirm = null!;
    public ModeSelectionScript Modes = null!;
    public Button[] ModeButtons = [];
    public Button ModeBack = null!;
    public LevelSelection Levels = null!;
    public Button LevelBack = null!;
    public GameObject LockPanel = null!;
    public GameObject MainCamera = null!;
    public GameObject CharacterCamera = null!;
}
