using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.Scenes;
using Talon.Game.Settings;

namespace Talon.Game.FrontEnd;

/// <summary>
/// The settings screen's tabs and its controls for the player's <see cref="GameSettings"/>: each control shows the
/// setting when the screen opens and whenever the setting changes elsewhere (F11 flips the window mode), and writes
/// it back at once. Closing the screen saves. The Controls button opens the rebinding panel through
/// <see cref="OpenControls"/>; with nothing attached the button is hidden.
/// </summary>
public class SettingsPanel : Component
{
    private readonly List<Action<GameSettings>> showers = new();
    private GameSettings? shown;

    /// <summary>The tab buttons, in order.</summary>
    public Button[] tabs = [];

    /// <summary>The page of each tab.</summary>
    public GameObject[] pages = [];

    /// <summary>The Controls button (rebinding), hidden while <see cref="OpenControls"/> is null.</summary>
    public GameObject? controlsButton;

    /// <summary>Opens the rebinding panel; attached by whoever builds it.</summary>
    public Action? OpenControls { get; set; }

    /// <summary>The tab showing.</summary>
    public int CurrentTab { get; private set; }

    /// <summary>The settings the controls edit.</summary>
    public GameSettings? Settings => Host.GetService<GameSettings>();

    /// <summary>Adds a control's way of showing the settings (called by the screen's builder).</summary>
    public void AddShower(Action<GameSettings> show) => showers.Add(show);

    /// <summary>Shows tab <paramref name="index"/> and its page only.</summary>
    public void ShowTab(int index)
    {
        if (pages.Length == 0)
        {
            return;
        }

        CurrentTab = Math.Clamp(index, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == CurrentTab);
            if (i < tabs.Length)
            {
                FrontEndUi.Accent(tabs[i], i == CurrentTab);
            }
        }
    }

    /// <summary>The Controls button: opens the rebinding panel when one is attached.</summary>
    public void OpenControlsPanel() => OpenControls?.Invoke();

    /// <summary>Saves the settings now (the screen closes).</summary>
    public void SaveNow() => Host.GetService<SettingsSystem>()?.Flush();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var settings = Settings;
        if (settings != null)
        {
            Show(settings);
            settings.Changed += Show;
            shown = settings;
        }

        controlsButton?.SetActive(OpenControls != null);
        ShowTab(CurrentTab);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (shown != null)
        {
            shown.Changed -= Show;
            shown = null;
        }

        SaveNow();
    }

    private void Show(GameSettings settings)
    {
        foreach (var show in showers)
        {
            show(settings);
        }
    }
}
