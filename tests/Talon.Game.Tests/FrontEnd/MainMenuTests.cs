/*
 * Drives the real menu scene through button clicks and stepped time, and checks the panels,
 * scenes, stored values and ad calls that result. Each test builds its own MenuFixture, which
 * fills the preference store before the scene starts and then steps two frames, so the menu's
 * start code has run before the first click. Delays are pinned down by checking shortly before and
 * shortly after the moment they should end.
 */
using Talon.Engine.Audio;
using Talon.Game.FrontEnd;
using Talon.Game.Progress;

namespace Talon.Game.Tests.FrontEnd;

/// <summary>
/// The shared collection keeps these tests from running beside others that use the same static
/// state, such as MainMenu.firstTimePlay.
/// </summary>
[Collection("Run state")]
public class MainMenuTests
{
    [Fact]
    public void Before_the_tutorial_every_Play_leads_to_the_tutorial_and_only_the_first_press_of_the_run_skips_the_interstitial()
    {
        using var menu = new MenuFixture();
        menu.Parts.Play.Click();
        Assert.True(menu.Parts.LoadingPanel.ActiveSelf);
        Assert.True(menu.Parts.MainPanel.ActiveSelf);
        Assert.Equal(0, menu.AdCalls("ShowInterstitial"));
        // The menu is still active at 2.9 s and the tutorial is active 0.2 s later, so the load is
        // timed from the first press and the second press must not put it off.
        menu.Seconds(2.9f);
        Assert.Equal(MenuFixture.SceneName, menu.Host.Scenes.ActiveSceneName);

        menu.Parts.Play.Click();
        Assert.Equal(1, menu.AdCalls("ShowInterstitial"));
        menu.Seconds(0.2f);
        Assert.Equal("tutorial", menu.Host.Scenes.ActiveSceneName);
        Assert.False(menu.Parts.Characters.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_the_tutorial_Play_hides_the_menu_and_opens_character_selection_after_two_seconds()
    {
        using var menu = new MenuFixture(p => p.SetInt(PrefKeys.Ftm, 1));
        menu.Parts.Play.Click();
        Assert.False(menu.Parts.MainPanel.ActiveSelf);
        // 1.9 s and then 0.2 s more bracket the two-second wait.
        menu.Seconds(1.9f);
        Assert.False(menu.Parts.Characters.GameObject.ActiveSelf);
        menu.Seconds(0.2f);
        Assert.True(menu.Parts.Characters.GameObject.ActiveSelf);
        Assert.False(menu.Parts.LoadingPanel.ActiveSelf);
        Assert.True(menu.Parts.CharacterCamera.ActiveSelf);
        Assert.False(menu.Parts.MainCamera.ActiveSelf);
        Assert.True(MainMenu.firstTimePlay);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(null, 1f)]
    public void A_muted_player_stays_muted_when_the_menu_starts_and_only_a_volume_never_stored_is_full(float? stored, float expected)
    {
        using var menu = new MenuFixture(p =>
        {
            // A null row leaves the key out of the store altogether, which must be told apart from
            // a stored 0.
            if (stored is { } volume)
            {
                p.SetFloat(PrefKeys.Sound, volume);
            }
        });
        Assert.Equal(expected, menu.Prefs.GetFloat(PrefKeys.Sound));
        Assert.Equal(expected, menu.Host.GetService<AudioMixer>()!.ListenerVolume);
    }

    [Fact]
    public void Exit_shows_the_confirmation_with_normal_time_and_its_cancel_hides_it()
    {
        using var menu = new MenuFixture();
        menu.Parts.Exit.Click();
        Assert.True(menu.Parts.ExitPanel.ActiveSelf);
        Assert.Equal(1f, menu.Host.Time.TimeScale);
        menu.Parts.ExitCancel.Click();
        Assert.False(menu.Parts.ExitPanel.ActiveSelf);
        menu.Parts.Exit.Click();
        // The panel is opened again first because the cancel has just hidden it.
        menu.Parts.ExitConfirm.Click();
        Assert.True(menu.Host.QuitRequested);
    }

    [Fact]
    public void Settings_opens_through_the_loading_panel_and_Back_returns_to_the_menu()
    {
        using var menu = new MenuFixture();
        menu.Parts.Settings.Click();
        Assert.False(menu.Parts.MainPanel.ActiveSelf);
        menu.Seconds(2.1f);
        Assert.True(menu.Parts.SettingsPanel.ActiveSelf);
        menu.Parts.SettingsBack.Click();
        Assert.False(menu.Parts.SettingsPanel.ActiveSelf);
        menu.Seconds(2.1f);
        Assert.True(menu.Parts.MainPanel.ActiveSelf);
        Assert.False(menu.Parts.LoadingPanel.ActiveSelf);
    }
}
