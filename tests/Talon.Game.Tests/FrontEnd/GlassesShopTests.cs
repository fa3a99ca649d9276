/*
 * Exercises the glasses shop, the second tab of the character panel, together with the tabs that
 * switch between eagles and glasses. The tests keep three things apart: the pair tried on in the
 * preview, the pair stored as worn, and the pairs owned. Clicking a card changes only the preview
 * when the pair is locked, and buying makes it owned without wearing it. The later tests cover
 * what both tabs share: buy controls, title, camera framing and card portraits.
 */
using Talon.Engine.Services;
using Talon.Game.Progress;

namespace Talon.Game.Tests.FrontEnd;

[Collection("Run state")]
public class GlassesShopTests
{
    /// <summary>
    /// The worn pair is stored before the shop opens, so a test can start with any value there,
    /// even one that fits no pair.
    /// </summary>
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
        // Checked in the hierarchy, so a shop that is active itself but sits under a hidden parent
        // would fail.
        Assert.True(menu.Parts.Shop.GameObject.ActiveInHierarchy);
        return menu;
    }

    [Fact]
    public void Trying_on_a_locked_pair_shows_it_with_its_price_and_stores_nothing()
    {
        using var menu = OpenShop(0);
        var shop = menu.Parts.Shop;
        // The helper never writes this key, so the menu itself has marked the first pair as owned.
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.Glasses(0)));
        menu.Parts.GlassesCards[2].Click();
        // Unlike an eagle's card, a locked pair's card leaves the stored choice alone; only the
        // preview and the tried-on index move to 2.
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.SelectedGlasses));
        Assert.True(shop.glassesObj[2].ActiveSelf);
        Assert.False(shop.glassesObj[0].ActiveSelf);
        Assert.True(shop.buyBTn!.ActiveSelf);
        Assert.True(shop.priceText!.ActiveSelf);
        Assert.Equal(2, shop.TriedOn);

        // Going back to an owned pair swaps the price for the button that leads on.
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
        // Owning and wearing are separate keys: pair 2 is now owned, yet 0 stays stored, and the
        // preview drops pair 2 and returns to pair 0.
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
        // One coin short of the 400 that the exact-price test pays for this same pair.
        using var menu = OpenShop(399);
        var shop = menu.Parts.Shop;
        menu.Parts.GlassesCards[2].Click();
        menu.Parts.GlassesBuy.Click();
        menu.Parts.GlassesBuyConfirm.Click();
        Assert.True(shop.enoughCoinPanel!.ActiveSelf);
        // The confirm must close its own panel as well, or the two would be open together.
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
        // Opens the purchase panel directly, so the tab change has an open dialog to close as well
        // as a buy button to hide.
        shop.BuyPanel();
        menu.Parts.TabButtons[0].Click();
        Assert.False(shop.buyBTn!.ActiveSelf);
        Assert.False(shop.buyPanel!.ActiveSelf);
        menu.Parts.CharacterCards[2].Click();
        Assert.True(c._BuyBtn!.ActiveSelf);
        menu.Parts.TabButtons[1].Click();
        // The same rule in the other direction: the locked eagle's buy button and price must not
        // stay up over the shop.
        Assert.False(c._BuyBtn.ActiveSelf);
        Assert.False(c.priceBar!.ActiveSelf);
        // Back in the shop, the preview wears the chosen pair again.
        Assert.True(shop.glassesObj[0].ActiveSelf);
        // Pair 3 was only tried on, so leaving the tab discards it.
        Assert.False(shop.glassesObj[3].ActiveSelf);
    }

    [Fact]
    public void A_damaged_chosen_pair_falls_back_to_the_first_with_a_log_line()
    {
        using var menu = OpenShop(0, worn: 42);
        Assert.True(menu.Parts.Shop.glassesObj[0].ActiveSelf);
        // The log line has to carry the bad value, so a damaged preference can be traced from the
        // log.
        Assert.Contains(menu.Log.Lines, l => l.Contains("SelectedGlasses 42", StringComparison.Ordinal));
    }
    [Fact]
    public void The_title_the_tab_looks_and_the_close_view_follow_the_tab_however_it_was_opened()
    {
        using var menu = OpenShop(0);
        var title = menu.Parts.Tabs.title!;
        var framing = menu.Parts.Characters.characterCam!.GetComponent<Talon.Game.FrontEnd.PreviewFraming>()!;
        Assert.Equal("Choose your glasses", title.Text);
        // The camera moves in for glasses and back out for eagles, so it must follow the tab like
        // the title does.
        Assert.True(framing.CloseUp);
        Assert.Equal(Talon.Engine.UI.UiTheme.Amber, menu.Parts.TabButtons[1].GetComponent<Talon.Engine.UI.Image>()!.Color);

        // "Wear these" goes back to the eagles without the tab button: everything follows it all the same.
        menu.Parts.Shop.nextBtn!.GetComponent<Talon.Engine.UI.Button>()!.Click();
        Assert.Equal("Choose your eagle", title.Text);
        Assert.False(framing.CloseUp);
        Assert.Equal(Talon.Engine.UI.UiTheme.Amber, menu.Parts.TabButtons[0].GetComponent<Talon.Engine.UI.Image>()!.Color);
        Assert.NotEqual(Talon.Engine.UI.UiTheme.Amber, menu.Parts.TabButtons[1].GetComponent<Talon.Engine.UI.Image>()!.Color);
    }

    [Fact]
    public void Every_shop_card_shows_a_portrait_of_its_own_eagle_or_pair_that_never_enters_the_world()
    {
        using var menu = OpenShop(0);
        // Portraits still waiting to be drawn; each entry links a card's sprite to the model it
        // will be drawn from.
        var pending = Talon.Engine.Rendering.RenderRegistry.Of(menu.Host).PendingPortraits;
        // Eagles come first and glasses after them, and the index 6 used further down depends on
        // this order.
        var cards = menu.Parts.CharacterCards.Concat(menu.Parts.GlassesCards).ToArray();
        var sprites = cards.Select(c => c.Transform.Find("Picture")!.GameObject.GetComponent<Talon.Engine.UI.Image>()!.Sprite).ToArray();
        // Counted after removing duplicates, so two cards sharing one picture would bring the
        // number below 12.
        Assert.Equal(12, sprites.Distinct().Count());
        foreach (var sprite in sprites)
        {
            var portrait = Assert.Single(pending, p => p.Sprite == sprite);
            Assert.False(portrait.Subject.ActiveSelf);
            // An inactive subject is not enough on its own: none of the registered renderers may
            // belong to it or to its children, or the model could be drawn in the scene.
            Assert.DoesNotContain(Talon.Engine.Rendering.RenderRegistry.Of(menu.Host).Renderers, r => r.GameObject.Transform.IsChildOf(portrait.Subject.Transform));
        }

        // The glasses cards show the pair named on the card, on a head without wings in the way.
        var aviators = Assert.Single(pending, p => p.Sprite == sprites[6]).Subject.Transform;
        Assert.Contains("Aviators", aviators.Find("Body/Head/Glasses")!.GameObject.GetComponent<Talon.Engine.Rendering.MeshRenderer>()!.Mesh!.Name, StringComparison.Ordinal);
        // The wings are switched off on the portrait's own model.
        Assert.False(aviators.Find("Body/WingL")!.GameObject.ActiveSelf);
    }
}
