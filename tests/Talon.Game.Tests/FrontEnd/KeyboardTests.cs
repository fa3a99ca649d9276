/*
 * Plays through the menus with the arrow keys and Enter only, from settings to buying an eagle and
 * choosing a mode. Every button is reached by moving the focus step by step, so a button that
 * navigation cannot reach fails the test. The waits between presses let each delayed panel open
 * before the next target is looked for.
 */
using Talon.Engine.Input;
using Talon.Engine.UI;
using Talon.Game.Progress;

namespace Talon.Game.Tests.FrontEnd;

[Collection("Run state")]
public class KeyboardTests
{
    private static void Tap(MenuFixture menu, Key key)
    {
        var input = menu.Host.RequireService<InputState>();
        input.SetKey(key, true);
        menu.Host.Step(1, MenuFixture.Dt);
        input.SetKey(key, false);
        menu.Host.Step(1, MenuFixture.Dt);
    }

    /// <summary>Moves the focus with the arrows until <paramref name="target"/> has it, then presses Enter.</summary>
    private static void Press(MenuFixture menu, Button target)
    {
        var ui = menu.Host.RequireService<UiSystem>();
        // Gives up after 20 taps, so a focus that is stuck or going in circles ends in the failed
        // assertion below and not in an endless loop.
        for (var i = 0; i < 20 && ui.Focused != target; i++)
        {
            // Steer toward the target as a player would (the layout counts up from the bottom of the screen).
            var from = ui.Focused?.ScreenRect.Center;
            var to = target.ScreenRect.Center;
            // With nothing focused, Down gives a first focus. Otherwise the row comes before the
            // column: from (100, 300) to (400, 200) the heights differ by 100, more than 10, so
            // Down is pressed, and Right only once both are on one row.
            var key = from is not { } f ? Key.DownArrow
                : MathF.Abs(to.Y - f.Y) > 10f ? (to.Y > f.Y ? Key.UpArrow : Key.DownArrow)
                : to.X > f.X ? Key.RightArrow : Key.LeftArrow;
            Tap(menu, key);
        }

        Assert.Same(target, ui.Focused);
        Tap(menu, Key.Enter);
    }

    [Fact]
    public void The_menus_are_walked_with_the_arrows_and_Enter_alone()
    {
        using var menu = new MenuFixture(p =>
        {
            p.SetInt(PrefKeys.Ftm, 1);
            p.SetInt(PrefKeys.TotalCoins, 500);
        });
        Press(menu, menu.Parts.Settings);
        menu.Seconds(2.1f);
        Assert.True(menu.Parts.SettingsPanel.ActiveSelf);
        Press(menu, menu.Parts.SettingsTabs[1]);
        Press(menu, menu.Parts.QualityButtons[0]);
        // The stored quality is not the button's index: button 0 stores 1.
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.Quality));
        Press(menu, menu.Parts.SettingsBack);
        menu.Seconds(2.1f);
        Press(menu, menu.Parts.Play);
        menu.Seconds(2.1f);
        Press(menu, menu.Parts.CharacterCards[1]);
        Assert.Equal(1, menu.Parts.Characters.Current);
        Press(menu, menu.Parts.Buy);
        Press(menu, menu.Parts.BuyConfirm);
        // 500 coins less the 400 that this eagle costs.
        Assert.Equal(100, menu.Prefs.GetInt(PrefKeys.TotalCoins));
        Press(menu, menu.Parts.Select);
        // Just past the three-second wait that follows Select.
        menu.Seconds(3.1f);
        Press(menu, menu.Parts.ModeButtons[1]);
        menu.Seconds(2.1f);
        Assert.True(menu.Parts.Levels.GameObject.ActiveSelf);
        Press(menu, menu.Parts.LevelBack);
        Assert.True(menu.Parts.Modes.GameObject.ActiveSelf);
    }
}
