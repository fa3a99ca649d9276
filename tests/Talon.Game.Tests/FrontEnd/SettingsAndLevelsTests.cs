/*
 * Covers the settings screen's quality and volume, and the way from mode selection to level
 * selection and into GamePlay. Each test works on a MenuFixture: OpenSettings and AtLevels bring
 * the menu to the right screen through its own buttons and waits, and the test then compares the
 * screen with the preference store. Stored values given to the fixture stand for an earlier run.
 */
using Talon.Engine.Audio;
using Talon.Engine.Rendering;
using Talon.Game.FrontEnd;
using Talon.Game.Progress;

namespace Talon.Game.Tests.FrontEnd;

/// <summary>
/// ModeSelectionScript.modeno is static and outlives a fixture, so tests that set it must not
/// overlap.
/// </summary>
[Collection("Run state")]
public class SettingsAndLevelsTests
{
    /// <summary>
    /// The 2.1 s cover the loading panel, and the extra frame lets the scripts on the newly shown
    /// panel run before anything is checked.
    /// </summary>
    private static void OpenSettings(MenuFixture menu)
    {
        menu.Parts.Settings.Click();
        menu.Seconds(2.1f);
        menu.Host.Step(1, MenuFixture.Dt);
    }

    [Fact]
    public void The_first_run_of_settings_stores_quality_two_without_applying_it()
    {
        using var menu = new MenuFixture();
        // The index is moved to 0 so that applying the stored 2 by mistake would show.
        QualitySettings.Of(menu.Host).Index = 0;
        // ToArray takes a snapshot now; a lazy Select would read the markers only when compared,
        // after the screen has opened.
        var before = menu.Parts.SettingScript.outlinesQuality.Select(m => m.ActiveSelf).ToArray();
        OpenSettings(menu);
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.FirstTimeQuality));
        Assert.Equal(2, menu.Prefs.GetInt(PrefKeys.Quality));
        Assert.Equal(0, QualitySettings.Of(menu.Host).Index);
        Assert.Equal(2, menu.Parts.SettingScript.CurrentLevel);
        // The markers stay as the scene data shows them (the level about to be stored) until a button is pressed.
        Assert.Equal(before, menu.Parts.SettingScript.outlinesQuality.Select(m => m.ActiveSelf));
        Assert.Equal([false, true, false], before);
    }

    [Fact]
    public void A_later_run_applies_the_stored_quality()
    {
        // FirstTimeQuality set to 1 marks the first run as done, so the stored level is applied
        // instead of being written over with 2.
        using var menu = new MenuFixture(p =>
        {
            p.SetInt(PrefKeys.FirstTimeQuality, 1);
            p.SetInt(PrefKeys.Quality, 1);
        });
        OpenSettings(menu);
        Assert.Equal(1, QualitySettings.Of(menu.Host).Index);
    }

    [Fact]
    public void Pressing_level_three_applies_and_stores_it_and_shows_marker_two_only()
    {
        using var menu = new MenuFixture();
        OpenSettings(menu);
        menu.Parts.SettingsTabs[1].Click();
        // Buttons and markers count from 0 but levels from 1, so button 2 stands for level 3 and
        // lights marker 2.
        menu.Parts.QualityButtons[2].Click();
        Assert.Equal(3, QualitySettings.Of(menu.Host).Index);
        Assert.Equal(3, menu.Prefs.GetInt(PrefKeys.Quality));
        var markers = menu.Parts.SettingScript.outlinesQuality;
        Assert.Equal([false, false, true], markers.Select(m => m.ActiveSelf));
        // The player's own pick: the first start's measurement of the machine leaves it alone from now on.
        Assert.True(menu.Host.GetService<Talon.Game.Settings.GameSettings>()!.QualityChosen);
    }

    [Fact]
    public void The_volume_slider_sets_and_stores_the_listener_volume_and_zero_stays_muted_next_start()
    {
        using var menu = new MenuFixture();
        OpenSettings(menu);
        var slider = menu.Parts.SettingScript.audioSlider!;
        Assert.Equal(1f, slider.Value);
        // Setting Value is enough to run the slider's handler, which updates both the mixer and
        // the store.
        slider.Value = 0.25f;
        Assert.Equal(0.25f, menu.Host.GetService<AudioMixer>()!.ListenerVolume);
        Assert.Equal(0.25f, menu.Prefs.GetFloat(PrefKeys.Sound));
        slider.Value = 0f;
        Assert.Equal(0f, menu.Prefs.GetFloat(PrefKeys.Sound));
        // The live volume is made to differ from the stored one. The rule is handed 0.7 and must
        // still return 0, because a stored zero counts as a choice and not as a missing value.
        menu.Host.GetService<AudioMixer>()!.ListenerVolume = 0.7f;
        Assert.Equal(0f, Talon.Game.Progress.ProgressRules.VolumeAtSceneStart(menu.Prefs, 0.7f));
    }

    /// <summary>
    /// Opens level selection for one mode and returns the fixture, which the caller must dispose.
    /// The caller's preferences are applied after Ftm, so they can override it. The modes panel is
    /// switched on directly, skipping character selection.
    /// </summary>
    private static MenuFixture AtLevels(int mode, Action<Talon.Engine.Storage.MemoryPreferenceStore>? prefs = null)
    {
        var menu = new MenuFixture(p =>
        {
            p.SetInt(PrefKeys.Ftm, 1);
            prefs?.Invoke(p);
        });
        menu.Parts.Modes.GameObject.SetActive(true);
        menu.Parts.ModeButtons[mode].Click();
        Assert.Equal(mode, ModeSelectionScript.modeno);
        // The wait is read from the script rather than fixed, so a changed timetoload does not
        // break the tests.
        menu.Seconds(menu.Parts.Modes.timetoload + 0.1f);
        Assert.True(menu.Parts.Levels.GameObject.ActiveSelf);
        Assert.False(menu.Parts.Modes.GameObject.ActiveSelf);
        return menu;
    }

    /// <summary>
    /// Each mode keeps its own count under its own key. With nothing stored, opening the levels
    /// must write 1, not just treat the count as 1.
    /// </summary>
    [Theory]
    [InlineData(0, "UnlockedLevel")]
    [InlineData(1, "UnlockedLevel1")]
    public void Level_selection_repairs_a_missing_count_to_one_and_opens_only_the_first_level(int mode, string key)
    {
        using var menu = AtLevels(mode);
        Assert.Equal(1, menu.Prefs.GetInt(key));
        Assert.Contains("unlock level num1", menu.Log.Lines);
        var buttons = menu.Parts.Levels.levelButtons;
        Assert.True(buttons[0].GetComponent<Talon.Engine.UI.Button>()!.Interactable);
        // Child 1 of a level button is on exactly when the level is locked; it is found by
        // position, so the order of the children matters.
        Assert.False(buttons[0].Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.All(buttons.Skip(1), b =>
        {
            Assert.False(b.GetComponent<Talon.Engine.UI.Button>()!.Interactable);
            Assert.True(b.Transform.GetChild(1).GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void A_count_beyond_the_buttons_opens_them_all_and_indexes_no_further()
    {
        // The stored 40 is kept as it is; only the walk over the buttons stops at their number.
        using var menu = AtLevels(0, p => p.SetInt(PrefKeys.UnlockedLevel, 40));
        Assert.All(menu.Parts.Levels.levelButtons, b => Assert.True(b.GetComponent<Talon.Engine.UI.Button>()!.Interactable));
        Assert.Equal(40, menu.Parts.Levels.UnlockLevelNum);
    }

    [Fact]
    public void A_locked_level_shows_the_lock_panel_and_still_stores_the_index()
    {
        using var menu = AtLevels(1, p => p.SetInt(PrefKeys.UnlockedLevel1, 2));
        // A count of 2 opens indexes 0 and 1, so 5 is locked. LoadLevel is called directly, since
        // a locked button does not take clicks. The index goes under Level1 because mode 1 is
        // chosen, leaving Level at 0.
        menu.Parts.Levels.LoadLevel(5);
        Assert.Equal(5, menu.Prefs.GetInt(PrefKeys.Level1));
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.Level));
        Assert.True(menu.Parts.LockPanel.ActiveSelf);
        Assert.False(menu.Parts.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void An_open_level_loads_GamePlay_in_the_background_with_the_bar_following()
    {
        using var menu = AtLevels(0);
        menu.Parts.Levels.levelButtons[0].GetComponent<Talon.Engine.UI.Button>()!.Click();
        Assert.True(menu.Parts.LoadingPanel.ActiveSelf);
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.Level));
        // How many frames the background load takes is not fixed, so the loop polls, giving up
        // after 600 frames (12 s).
        for (var i = 0; i < 600 && menu.Host.Scenes.ActiveSceneName != "GamePlay"; i++)
        {
            menu.Host.Step(1, MenuFixture.Dt);
        }

        Assert.Equal("GamePlay", menu.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Back_from_levels_is_at_once_and_back_from_modes_goes_through_the_loading_panel()
    {
        using var menu = AtLevels(0);
        menu.Parts.LevelBack.Click();
        Assert.True(menu.Parts.Modes.GameObject.ActiveSelf);
        Assert.False(menu.Parts.Levels.GameObject.ActiveSelf);
        menu.Parts.ModeBack.Click();
        Assert.True(menu.Parts.LoadingPanel.ActiveSelf);
        menu.Seconds(menu.Parts.Modes.timetoload + 0.1f);
        Assert.True(menu.Parts.Characters.GameObject.ActiveSelf);
        Assert.False(menu.Parts.Modes.GameObject.ActiveSelf);
        // The count runs from the fixture's start, so it takes in the mode press inside AtLevels
        // as well as the Back presses.
        Assert.Equal(2, menu.AdCalls("ShowInterstitial"));
    }

    [Fact]
    public void A_mode_switch_with_no_wait_fills_the_bar_and_finishes_on_the_next_frame()
    {
        using var menu = new MenuFixture(p => p.SetInt(PrefKeys.Ftm, 1));
        menu.Parts.Modes.GameObject.SetActive(true);
        // The wait is set before the click that starts it. Zero is the edge case for a bar that
        // shows elapsed time as a share of the wait, and it must still end at 100.
        menu.Parts.Modes.timetoload = 0f;
        menu.Parts.ModeButtons[1].Click();
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.True(menu.Parts.Levels.GameObject.ActiveSelf);
        Assert.Equal(100f, menu.Parts.LoadingBar.Value);
    }
}
