/*
 * Drives the eagle selection panel through its real buttons and checks what is shown against what
 * is stored in the preferences. Each test starts a menu with chosen preferences, opens the panel,
 * clicks cards or buttons, then reads both the panel's objects and the stored keys. Showing an
 * eagle already stores it as the selected one, while owning it is a separate key that only a
 * purchase or the panel's first eagle sets here. The rewarded payout arrives through a static
 * event, so it is tested before, during and after the panel is open.
 */
using Talon.Game.FrontEnd;
using Talon.Game.Progress;

namespace Talon.Game.Tests.FrontEnd;

[Collection("Run state")]
public class CharacterSelectionTests
{
    /// <summary>
    /// The preferences are filled in through the fixture's callback, before the panel is opened, so
    /// the panel's first look at the coins already finds this amount.
    /// </summary>
    private static MenuFixture Open(int coins)
    {
        var menu = new MenuFixture(p =>
        {
            p.SetInt(PrefKeys.Ftm, 1);
            p.SetInt(PrefKeys.TotalCoins, coins);
        });
        menu.OpenCharacters();
        return menu;
    }

    [Fact]
    public void A_fresh_panel_owns_only_the_first_eagle_and_shows_Select_for_it()
    {
        using var menu = Open(0);
        var c = menu.Parts.Characters;
        // The helper wrote only two other keys, so this 1 was stored by the menu itself.
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.UnlockedCharacter(0)));
        Assert.False(c.character[0].islock);
        Assert.All(c.character.Skip(1), ch => Assert.True(ch.islock));
        Assert.True(c._SelectBtn!.ActiveSelf);
        Assert.False(c._BuyBtn!.ActiveSelf);
        Assert.False(c._leftBtn!.ActiveSelf);
        // Child 0 of a card's button is its highlight: it is on for the eagle being shown and off
        // for the others.
        Assert.True(c.character[0].btn!.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Showing_a_locked_eagle_stores_it_hides_Select_and_shows_its_price()
    {
        using var menu = Open(0);
        var c = menu.Parts.Characters;
        menu.Parts.CharacterCards[3].Click();
        // The click alone stores the index, even though eagle 3 is locked and Select is hidden.
        Assert.Equal(3, menu.Prefs.GetInt(PrefKeys.SelectedPlayer));
        Assert.False(c._SelectBtn!.ActiveSelf);
        Assert.True(c._BuyBtn!.ActiveSelf);
        // The label is compared with the number in invariant form, so the test does not depend on
        // the machine's culture.
        Assert.Equal(c.character[3].price.ToString(System.Globalization.CultureInfo.InvariantCulture), c.priceBar!.Transform.GetChild(0).GameObject.GetComponent<Talon.Engine.UI.Label>()!.Text);
        Assert.True(c.character[3].btn!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(c.character[0].btn!.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_opens_the_eagle_and_keeps_the_chosen_one()
    {
        var price = 0;
        using var menu = Open(400);
        var c = menu.Parts.Characters;
        price = c.character[1].price;
        Assert.Equal(400, price);
        menu.Parts.CharacterCards[1].Click();
        // The card click has just stored 1. Putting 0 back makes the later check meaningful: a
        // purchase that also selected the eagle would leave 1 here.
        menu.Prefs.SetInt(PrefKeys.SelectedPlayer, 0);
        menu.Parts.Buy.Click();
        Assert.True(c.unlockPanel!.ActiveSelf);
        menu.Parts.BuyConfirm.Click();
        // 400 coins less the price of 400 leaves 0, so a balance equal to the price has to be
        // enough.
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.UnlockedCharacter(1)));
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.SelectedPlayer));
        Assert.False(c.unlockPanel.ActiveSelf);
        Assert.True(c._SelectBtn!.ActiveSelf);
        Assert.Equal("0", c.coinTxt!.Text);
    }

    [Fact]
    public void Short_of_coins_Buy_opens_the_not_enough_panel_and_the_confirm_changes_nothing()
    {
        using var menu = Open(399);
        var c = menu.Parts.Characters;
        menu.Parts.CharacterCards[1].Click();
        menu.Parts.Buy.Click();
        Assert.True(c.notenoughCash!.ActiveSelf);
        Assert.False(c.unlockPanel!.ActiveSelf);
        // Calls the confirm handler directly, because its dialog never opened. The handler must
        // therefore check the balance itself and not rely on the dialog having been refused.
        c.BuyBtn();
        Assert.Equal(399, menu.Prefs.GetInt(PrefKeys.TotalCoins));
        // Not equal to 1, so a missing key and a stored 0 both count as locked.
        Assert.NotEqual(1, menu.Prefs.GetInt(PrefKeys.UnlockedCharacter(1)));
    }

    [Fact]
    public void The_rewarded_payout_counts_only_while_the_panel_is_active()
    {
        var menu = new MenuFixture(p => p.SetInt(PrefKeys.Ftm, 1));
        using var _ = menu;
        // Raised while the panel is still closed, so it must pay nothing.
        FrontEndAds.RaiseRewardedAdComplete();
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.TotalCoins));
        menu.OpenCharacters();
        menu.Parts.WatchAd.Click();
        // The click only asks for the ad; the 200 coins come when the completion event is raised.
        Assert.Equal(1, menu.AdCalls("ShowRewardedAd"));
        FrontEndAds.RaiseRewardedAdComplete();
        Assert.Equal(200, menu.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("200", menu.Parts.Characters.coinTxt!.Text);
        menu.Parts.CharacterBack.Click();
        Assert.Equal(1, menu.AdCalls("ShowInterstitial"));
        // After Back the same event must leave the balance at 200; a handler that still paid would
        // make it 400.
        FrontEndAds.RaiseRewardedAdComplete();
        Assert.Equal(200, menu.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.True(menu.Parts.MainPanel.ActiveSelf);
    }

    [Fact]
    public void The_arrows_stop_at_both_ends()
    {
        using var menu = Open(0);
        var c = menu.Parts.Characters;
        var last = c.character.Length - 1;
        // Reaching the end takes as many presses as the last index, so the two extra ones test
        // that the index neither overruns nor wraps round.
        for (var i = 0; i < last + 2; i++)
        {
            c.RightBtn();
        }

        Assert.Equal(last, c.Current);
        Assert.False(c._RightBtn!.ActiveSelf);
        Assert.True(c.character[last].Body!.ActiveSelf);
        Assert.False(c.character[0].Body!.ActiveSelf);
        for (var i = 0; i < last + 2; i++)
        {
            c.LeftBtn();
        }

        Assert.Equal(0, c.Current);
        Assert.False(c._leftBtn!.ActiveSelf);
    }

    [Fact]
    public void Select_on_an_owned_eagle_stores_it_and_reaches_mode_selection_after_three_seconds()
    {
        using var menu = Open(0);
        // A different index is stored first, so the 0 read later must come from the clicks and not
        // from a default.
        menu.Prefs.SetInt(PrefKeys.SelectedPlayer, 4);
        menu.Parts.CharacterCards[0].Click();
        menu.Parts.Select.Click();
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.SelectedPlayer));
        // 2.9 seconds and then 0.2 more bracket the three-second delay: still closed at 2.9, open
        // at 3.1.
        menu.Seconds(2.9f);
        Assert.False(menu.Parts.Modes.GameObject.ActiveSelf);
        menu.Seconds(0.2f);
        Assert.True(menu.Parts.Modes.GameObject.ActiveSelf);
        Assert.False(menu.Parts.Characters.GameObject.ActiveSelf);
        Assert.False(menu.Parts.LoadingPanel.ActiveSelf);
    }
}
