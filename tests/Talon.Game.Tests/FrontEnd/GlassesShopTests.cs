using Talon.Engine.Services;
using Talon.Game.Progress;

namespace Talon.Game.Tests.FrontEnd;

[Collection("Run state")]
public class GlassesShopTests
{
    private static MenuFixture OpenShop(int coins, int worn = 0)
    {
        var menu = new MenuFixture(p =>
        {
            p.SetInt(PrefKeys.Ftm, 1);
            p.SetInt(PrefKeys.TotalCoins, coins);
            p.SetInt(PrefKeys.SelectedGlasses, worn);
        });
        menu.OpenCharacters();
        menu.Parts.TabButtons[1].Click();
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.True(menu.Parts.Shop.GameObject.ActiveInHierarchy);
        return menu;
    }

    [Fact]
    public void Trying_on_a_locked_pair_shows_it_with_its_price_and_stores_nothing()
    {
        using var menu = OpenShop(0);
        var shop = menu.Parts.Shop;
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.Glasses(0)));
        menu.Parts.GlassesCards[2].Click();
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.SelectedGlasses));
        Assert.True(shop.glassesObj[2].ActiveSelf);
        Assert.False(shop.glassesObj[0].ActiveSelf);
        Assert.True(shop.buyBTn!.ActiveSelf);
        Assert.True(shop.priceText!.ActiveSelf);
        Assert.Equal(2, shop.TriedOn);

        menu.Parts.GlassesCards[0].Click();
        Assert.False(shop.priceText.ActiveSelf);
        Assert.True(shop.nextBtn!.ActiveSelf);
        Assert.True(shop.glassesObj[0].ActiveSelf);
    }

    [Fact]
    public void Buying_with_the_exact_price_owns_the_pair_but_keeps_the_worn_one_on()
    {
        using var menu = OpenShop(400);
        var shop = menu.Parts.Shop;
        menu.Parts.GlassesCards[2].Click();
        menu.Parts.GlassesBuy.Click();
        menu.Parts.GlassesBuyConfirm.Click();
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.Glasses(2)));
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.SelectedGlasses));
        Assert.True(shop.glassesObj[0].ActiveSelf);
        Assert.False(shop.glassesObj[2].ActiveSelf);
        Assert.True(shop.glases[0].btn!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(shop.buyBTn!.ActiveSelf);
        Assert.False(shop.buyPanel!.ActiveSelf);
    }

    [Fact]
    public void Short_of_coins_the_confirm_closes_and_shows_the_not_enough_panel()
    {
        using var menu = OpenShop(399);
        var shop = menu.Parts.Shop;
        menu.Parts.GlassesCards[2].Click();
        menu.Parts.GlassesBuy.Click();
        menu.Parts.GlassesBuyConfirm.Click();
        Assert.True(shop.enoughCoinPanel!.ActiveSelf);
        Assert.False(shop.buyPanel!.ActiveSelf);
        Assert.Equal(399, menu.Prefs.GetInt(PrefKeys.TotalCoins));
    }

    [Fact]
    public void Each_tab_hides_the_other_sides_buy_controls()
    {
        using var menu = OpenShop(0);
        var c = menu.Parts.Characters;
        var shop = menu.Parts.Shop;
        menu.Parts.GlassesCards[3].Click();
        shop.BuyPanel();
        menu.Parts.TabButtons[0].Click();
        Assert.False(shop.buyBTn!.ActiveSelf);
        Assert.False(shop.buyPanel!.ActiveSelf);
        menu.Parts.CharacterCards[2].Click();
        Assert.True(c._BuyBtn!.ActiveSelf);
        menu.Parts.TabButtons[1].Click();
        Assert.False(c._BuyBtn.ActiveSelf);
        Assert.False(c.priceBar!.ActiveSelf);
        // Back in the shop, the preview wears the chosen pair again.
        Assert.True(shop.glassesObj[0].ActiveSelf);
        Assert.False(shop.glassesObj[3].ActiveSelf);
    }

    [Fact]
    public void A_damaged_chosen_pair_falls_back_to_the_first_with_a_log_line()
    {
        using var menu = OpenShop(0, worn: 42);
        Assert.True(menu.Parts.Shop.glassesObj[0].ActiveSelf);
        Assert.Contains(menu.Log.Lines, l => l.Contains("SelectedGlasses 42", StringComparison.Ordinal));
    }
}
