/*
 * Works the settings screen as a player does, by tabs, steppers and arrow keys, and checks that
 * the controls and GameSettings stay in step in both directions. Open brings a fresh menu to the
 * screen; Tap and Pad stand in for the keyboard and a rumbling controller. Pages are found by tab
 * index, so the order of tabs and pages must match.
 */
using Talon.Engine.Input;
using Talon.Engine.UI;
using Talon.Game.Settings;

namespace Talon.Game.Tests.FrontEnd;

[Collection("Run state")]
public class SettingsScreenTests
{
    /// <summary>
    /// Returns the fixture with the settings panel showing, after its loading wait; the caller
    /// disposes it.
    /// </summary>
    private static MenuFixture Open()
    {
        var menu = new MenuFixture();
        menu.Parts.Settings.Click();
        menu.Seconds(2.1f);
        Assert.True(menu.Parts.SettingsPanel.ActiveSelf);
        return menu;
    }

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second frame, two taps of the
    /// same key would look like one long press.
    /// </summary>
    private static void Tap(MenuFixture menu, Key key)
    {
        var input = menu.Host.RequireService<InputState>();
        input.SetKey(key, true);
        menu.Host.Step(1, MenuFixture.Dt);
        input.SetKey(key, false);
        menu.Host.Step(1, MenuFixture.Dt);
    }

    /// <summary>
    /// A device whose availability can change in mid-test and which counts the pulses that get
    /// through to it.
    /// </summary>
    private sealed class Pad : Talon.Engine.Services.IHapticsDevice
    {
        public bool IsAvailable { get; set; }

        public int Pulses { get; private set; }

        public void Pulse(float intensity, float sharpness, float seconds) => Pulses++;
    }

    [Fact]
    public void Rumble_is_offered_only_while_a_pad_can_rumble_and_turning_it_off_stops_the_pulses()
    {
        using var menu = Open();
        var pad = new Pad();
        var haptics = Talon.Engine.Services.Haptics.Install(menu.Host, pad);
        menu.Parts.SettingsTabs[2].Click();
        var page = menu.Parts.SettingsPanelScript.pages[2].Transform;
        var stepper = page.Find("Rumble")!.GameObject;
        var unavailable = page.Find("RumbleUnavailable")!.GameObject;
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.Equal((false, true), (stepper.ActiveSelf, unavailable.ActiveSelf));
        Assert.Equal("Not available", unavailable.GetComponent<Label>()!.Text);

        // The page is already open, so it must notice the change by itself within one frame.
        pad.IsAvailable = true;
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.Equal((true, false), (stepper.ActiveSelf, unavailable.ActiveSelf));
        haptics.Transient(0.5f, 0.5f);
        // The first Transient reaches the pad and the second, sent after rumble is off, must not,
        // so the total stays at 1.
        stepper.GetComponent<Stepper>()!.Step(-1);
        Assert.False(menu.Host.RequireService<GameSettings>().Rumble);
        haptics.Transient(0.5f, 0.5f);
        Assert.Equal(1, pad.Pulses);
    }

    [Fact]
    public void Each_tab_shows_its_own_page_and_its_controls_edit_the_settings_at_once()
    {
        using var menu = Open();
        var settings = menu.Host.RequireService<GameSettings>();
        var panel = menu.Parts.SettingsPanelScript;
        Assert.Equal([true, false, false, false], panel.pages.Select(p => p.ActiveSelf));

        menu.Parts.SettingsTabs[2].Click();
        Assert.Equal([false, false, true, false], panel.pages.Select(p => p.ActiveSelf));
        // This takes the first stepper found on the page, so slow motion has to stay ahead of the
        // others there.
        var slowMotion = panel.pages[2].GetComponentInChildren<Stepper>()!;
        Assert.Equal("Normal", slowMotion.Text);
        // Normal lies two steps above Off, and a third step back wraps round to Strong, the last
        // choice.
        slowMotion.Step(-1);
        slowMotion.Step(-1);
        Assert.Equal(1f, settings.SlowMotion); // "Off"
        slowMotion.Step(-1);
        Assert.Equal("Strong", slowMotion.Text); // round from the first to the last

        // The keyboard: focus the stepper and step it back round with the arrows.
        var ui = menu.Host.RequireService<UiSystem>();
        // The arrows move the focus one control at a time; twelve taps are the limit, so a stepper
        // that cannot be reached fails the check below.
        for (var i = 0; i < 12 && ui.Focused != slowMotion; i++)
        {
            Tap(menu, Key.DownArrow);
        }

        Assert.Same(slowMotion, ui.Focused);
        Tap(menu, Key.LeftArrow);
        Assert.Equal(GameSettings.DefaultSlowMotion, settings.SlowMotion);

        // A change made elsewhere (F11 flips the window mode) shows on the open screen.
        menu.Parts.SettingsTabs[1].Click();
        // No frame is stepped before the text is read, so the screen has to follow the setting's
        // change at once.
        settings.WindowMode = WindowMode.Borderless;
        Assert.Equal("Borderless full screen", panel.pages[1].GetComponentInChildren<Stepper>()!.Text);
    }

    [Fact]
    public void The_Controls_button_shows_only_with_a_rebinding_panel_attached_and_opens_it()
    {
        using var menu = Open();
        var panel = menu.Parts.SettingsPanelScript;
        menu.Parts.SettingsTabs[3].Click();
        Assert.True(menu.Parts.ControlsButton.GameObject.ActiveInHierarchy);

        var attached = panel.OpenControls;
        panel.OpenControls = null;
        // Closing and reopening the panel makes it look at OpenControls again, which decides
        // whether the button shows.
        menu.Parts.SettingsPanel.SetActive(false);
        menu.Parts.SettingsPanel.SetActive(true);
        Assert.False(menu.Parts.ControlsButton.GameObject.ActiveInHierarchy);

        panel.OpenControls = attached;
        menu.Parts.SettingsPanel.SetActive(false);
        menu.Parts.SettingsPanel.SetActive(true);
        menu.Parts.ControlsButton.Click();
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.True(menu.Parts.ControlsPanel.GameObject.ActiveSelf);
    }
}
