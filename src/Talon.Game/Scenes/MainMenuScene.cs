/*
 * Assembles the menu scene and connects its buttons to the menu scripts. BuildParts makes the
 * backdrop, the two cameras, the MainMenu component and the loading panel, then runs one builder
 * per screen. The builders share a MenuParts object: each stores what it made there and reads what
 * earlier ones left, so their order matters. Links between screens are set as fields on the
 * scripts, and clicks are joined through OnClick listeners. After building, the scripts drive
 * everything; the code here runs again only inside the small click handlers.
 */
using System.Globalization;
using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.Art;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;
using static Talon.Game.Scenes.FrontEndUi;

namespace Talon.Game.Scenes;

/// <summary>
/// The "MainMenu" scene: the clearing with the nest tree behind the main menu, the preview eagle on its perch under
/// its own camera, and every menu panel: main menu, character selection with the glasses shop, mode and level
/// selection, settings, the exit confirmation and the loading panel.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Level buttons per mode.</summary>
    public const int LevelCount = 15;

    /// <summary>
    /// Entry 0 costs nothing and belongs to the eagle that starts unlocked. Lookups wrap around the
    /// length, so index 7 would read entry 1 and cost 400; a new skin needs its own entry here and
    /// in the two tables below.
    /// </summary>
    private static readonly int[] CharacterPrices = [0, 400, 800, 1500, 2500, 4000];
    /// <summary>
    /// Ratings are fractions, because the shop's gauges run up to 1. The entries line up by index
    /// with the prices and the health ratings.
    /// </summary>
    private static readonly float[] CharacterSpeed = [0.55f, 0.65f, 0.6f, 0.8f, 0.75f, 0.95f];
    private static readonly float[] CharacterHealth = [0.6f, 0.55f, 0.75f, 0.65f, 0.85f, 0.9f];
    /// <summary>
    /// Indexed like the eagle prices, wrapping included, with the first pair free.
    /// </summary>
    private static readonly int[] GlassesPrices = [0, 250, 400, 600, 800, 1200];

    /// <summary>The shop's price of eagle <paramref name="index"/> in coins.</summary>
    public static int CharacterPrice(int index) => CharacterPrices[index % CharacterPrices.Length];

    /// <summary>The shop's price of glasses <paramref name="index"/> in coins.</summary>
    public static int GlassesPrice(int index) => GlassesPrices[index % GlassesPrices.Length];

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        // The returned parts are dropped here, since by then the scripts and listeners hold the
        // references they need.
        BuildParts(scene);
        // A copy of the kept ad manager, for a run that starts here; it removes itself when one exists.
        Talon.Game.Ads.AdsPluginScript.CreateIn(scene, scene.Host);
    }

    /// <summary>
    /// Builds everything but the ad manager and returns the handles to the cameras, panels and
    /// buttons. The calls below must keep their order: settings needs the main panel and its
    /// button, modes needs the character screen, and levels needs the mode screen.
    /// </summary>
    internal static MenuParts BuildParts(Scene scene)
    {
        var parts = new MenuParts();
        MenuBackdrop.Build(scene);
        var audio = scene.CreateObject("AudioManager");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<AudioManager>().UseDefaultCues();

        parts.MainCamera = scene.CreateObject("Main Camera");
        parts.MainCamera.AddComponent<Camera>().FieldOfView = 52f;
        parts.MainCamera.Transform.Position = new Vector3(-8f, 4.5f, -14f);
        parts.MainCamera.Transform.LookAt(new Vector3(4f, 9f, 34f));

        parts.CharacterCamera = scene.CreateObject("Character Camera");
        var characterCamera = parts.CharacterCamera.AddComponent<Camera>();
        characterCamera.FieldOfView = 40f;
        // Given a depth of its own so that its place in the drawing order against the main camera
        // is fixed when it is on.
        characterCamera.Depth = 1f;
        characterCamera.NearClip = 0.1f;
        // The eagle sits left of centre, clear of the shop panel on the right.
        parts.CharacterCamera.Transform.Position = MenuBackdrop.PerchTop + new Vector3(1.7f, 0.9f, -5.6f);
        // The eye and the target share the sideways offset of 1.7, so the camera looks straight
        // along z and only tilts down a little, from 0.9 to 0.25 over 5.6 units. Changing one
        // offset alone would turn the view.
        parts.CharacterCamera.Transform.LookAt(MenuBackdrop.PerchTop + new Vector3(1.7f, 0.25f, 0f));
        // Off at the start so that the main camera has the screen; both the menu and the character
        // screen get references to the two cameras.
        parts.CharacterCamera.SetActive(false);

        var canvas = UiFactory.Canvas(scene, "MenuCanvas").Transform;
        var manager = scene.CreateObject("MenuManager");
        var menu = manager.AddComponent<MainMenu>();
        parts.Menu = menu;
        // Made before the screens because the menu, character, mode and level scripts all receive
        // this same panel and bar.
        parts.LoadingPanel = Loading(scene, out parts.LoadingBar);
        menu.loadingpanel = parts.LoadingPanel;
        menu.loadingbar = parts.LoadingBar;
        menu.mainCamera = parts.MainCamera;
        menu.characterCam = parts.CharacterCamera;

        BuildMainPanel(canvas, parts);
        BuildSettings(canvas, parts);
        BuildCharacters(scene, canvas, parts);
        BuildModes(canvas, parts);
        BuildLevels(canvas, parts);
        BuildExit(scene, parts);

        // Set only now because these panels did not exist when the component was added.
        menu.mainMenu = parts.MainPanel;
        menu.PlayerSelection = parts.Characters.GameObject;
        menu.exitPanel = parts.ExitPanel;
        return parts;
    }

    /// <summary>
    /// Fills parts.MainPanel and the column's buttons. The builders for settings and characters
    /// read these, so this one runs first.
    /// </summary>
    private static void BuildMainPanel(Transform canvas, MenuParts parts)
    {
        var panel = Screen(canvas, "MainMenuPanel");
        parts.MainPanel = panel;
        var column = UiFactory.Panel(panel.Transform, "Column", Left, new Vector2(56f, 0f), new Vector2(440f, 600f));
        var title = Text(column.Transform, "Title", "TALON", TopCentre, new Vector2(0f, -36f), new Vector2(400f, 110f), 104f);
        title.Bold = true;
        title.Color = UiTheme.Amber;
        var sub = Text(column.Transform, "Subtitle", "Harpy eagle of the valley", TopCentre, new Vector2(0f, -142f), new Vector2(400f, 40f), 28f);
        sub.Color = UiTheme.Muted;
        parts.Play = UiFactory.Button(column.Transform, "Play", "Play", TopCentre, new Vector2(0f, -222f), new Vector2(340f, 84f));
        parts.Settings = UiFactory.Button(column.Transform, "Settings", "Settings", TopCentre, new Vector2(0f, -326f), new Vector2(340f, 68f), accent: false);
        parts.Exit = UiFactory.Button(column.Transform, "Exit", "Exit", TopCentre, new Vector2(0f, -414f), new Vector2(340f, 68f), accent: false);
        // Two buttons of 164 at -88 and 88 span -170 to 170, the same 340 as the buttons above,
        // with 12 units between them.
        parts.Privacy = UiFactory.Button(column.Transform, "Privacy", "Privacy policy", BottomCentre, new Vector2(-88f, 28f), new Vector2(164f, 48f), accent: false);
        parts.CrossPromo = UiFactory.Button(column.Transform, "MoreGames", "More games", BottomCentre, new Vector2(88f, 28f), new Vector2(164f, 48f), accent: false);
        // Falls back to the default ad settings when the host has no AdsConfig service, and turns
        // a missing link into an empty string, so url is not null.
        var config = canvas.GameObject.Scene.Host.GetService<Talon.Game.Ads.AdsConfig>() ?? Talon.Game.Ads.AdsConfig.Defaults;
        parts.CrossPromo.GameObject.AddComponent<CPManager>().url = config.CrossPromotionLink ?? "";
        // CoinPill returns the label with the number, and CoinCount is attached to that label's
        // object. The shop's pill has no such component; its label is handed to PlayerSelection
        // instead.
        CoinPill(panel.Transform, "Coins", TopRight, new Vector2(-32f, -32f)).GameObject.AddComponent<CoinCount>();

        var menu = parts.Menu;
        // Settings gets no listener here, because the screen it opens is made afterwards, in
        // BuildSettings.
        parts.Play.OnClick.AddListener(menu.PlayGame);
        parts.Privacy.OnClick.AddListener(menu.OpenPrivacyPolicy);
        parts.Exit.OnClick.AddListener(menu.Exitbtn);
    }

    /// <summary>
    /// Builds the settings screen with the controls panel inside it, and joins both to the main
    /// menu. SettingsScreen returns its pieces together; they are copied to parts one by one so
    /// that other code finds them beside the rest of the menu.
    /// </summary>
    private static void BuildSettings(Transform canvas, MenuParts parts)
    {
        var screen = Screen(canvas, "SettingsPanel");
        parts.SettingsPanel = screen;
        var settings = SettingsScreen.Build(screen);
        parts.SettingScript = settings.Script;
        parts.SettingsPanelScript = settings.Panel;
        parts.SettingsTabs = settings.Tabs;
        parts.QualityButtons = settings.QualityButtons;
        parts.ControlsButton = settings.ControlsButton;
        parts.SettingsBack = settings.Back;
        parts.ControlsPanel = ControlsPanel.Build(canvas.GameObject.Scene, screen);
        // The settings panel cannot know the controls panel while it is being built, so the way to
        // open it is handed over as a delegate once both exist.
        settings.Panel.OpenControls = parts.ControlsPanel.Open;
        // Hides the screen first, then leaves it to the menu's BackBtn to bring back what belongs
        // behind it.
        parts.SettingsBack.OnClick.AddListener(() =>
        {
            screen.SetActive(false);
            parts.Menu.BackBtn();
        });
        // The screen is not activated here. It is passed to the menu's loading animation, unlike
        // the main panel, which is hidden straight away.
        parts.Settings.OnClick.AddListener(() =>
        {
            parts.MainPanel.SetActive(false);
            parts.Menu.DoLoadingAnimation(screen);
        });
        screen.SetActive(false);
    }

    /// <summary>
    /// Puts the eagle and glasses shop together from the helpers below. The preview eagles come
    /// first because they create the character array that the grid then writes its buttons into,
    /// and the header comes before the glasses, which share its coin label. The tabs need both
    /// grids, so they are wired after them.
    /// </summary>
    private static void BuildCharacters(Scene scene, Transform canvas, MenuParts parts)
    {
        var selection = BuildSelection(canvas, parts);
        var turntable = BuildPreviewEagles(scene, selection, out var glassesModels);
        var top = selection.GameObject.Transform;
        var screenTitle = BuildCharacterHeader(top, selection, parts);
        var shop = UiFactory.Panel(top, "Shop", Right, new Vector2(-32f, -20f), new Vector2(580f, 560f));
        var tabs = shop.GameObject.AddComponent<selectionbtns>();
        parts.Tabs = tabs;
        var eaglesTab = UiFactory.Button(shop.Transform, "EaglesTab", "Eagles", TopLeft, new Vector2(24f, -20f), new Vector2(260f, 56f));
        var glassesTab = UiFactory.Button(shop.Transform, "GlassesTab", "Glasses", TopRight, new Vector2(-24f, -20f), new Vector2(260f, 56f), accent: false);
        parts.TabButtons = [eaglesTab, glassesTab];

        var grid = BuildCharacterGrid(scene, shop.Transform, selection, parts);
        var shopComponent = BuildGlassesGrid(scene, shop.Transform, tabs, selection, parts, glassesModels);
        WireTabs(tabs, grid, shopComponent, selection, parts, turntable, screenTitle, eaglesTab, glassesTab);
        BuildCharacterButtons(shop.Transform, selection, parts);
        BuildShopDialogs(top, selection, shopComponent, parts);

        // Joined at the end because these buttons come from several helpers. The glasses purchase
        // goes to the glasses component; the others go to the eagle selection.
        parts.CharacterBack.OnClick.AddListener(selection.BackBtn);
        parts.WatchAd.OnClick.AddListener(selection.showadd);
        parts.LeftArrow.OnClick.AddListener(selection.LeftBtn);
        parts.RightArrow.OnClick.AddListener(selection.RightBtn);
        parts.Buy.OnClick.AddListener(selection.ButbtnPanel);
        parts.BuyConfirm.OnClick.AddListener(selection.BuyBtn);
        parts.Select.OnClick.AddListener(selection.Selectbtn);
        parts.PlayNow.OnClick.AddListener(selection.PlayBtn);
        parts.GlassesBuyConfirm.OnClick.AddListener(shopComponent.BuyBtn);
    }

    // The eagle shop's screen and its selection logic, wired to the menu's panels and cameras.
    private static PlayerSelection BuildSelection(Transform canvas, MenuParts parts)
    {
        var screen = Screen(canvas, "PlayerSelectionPanel");
        // Hidden before the script goes on, so the screen is first shown only after its fields,
        // filled here and by later builders, are set. The mode and level screens do the same.
        screen.SetActive(false);
        var selection = screen.AddComponent<PlayerSelection>();
        parts.Characters = selection;
        selection.playerSelection_panel = screen;
        selection.mainPanel = parts.MainPanel;
        selection.mainCamera = parts.MainCamera;
        selection.characterCam = parts.CharacterCamera;
        selection.loadingpanel = parts.LoadingPanel;
        selection.loadingbar = parts.LoadingBar;
        return selection;
    }

    // The preview eagles on the perch, turning slowly: one per skin, the first one showing and wearing every pair of
    // glasses (all hidden but the chosen one).
    private static GameObject BuildPreviewEagles(Scene scene, PlayerSelection selection, out GameObject[] glassesModels)
    {
        // The eagles are children of this object, so turning it turns whichever one is showing,
        // and switching eagles does not reset the angle.
        var turntable = scene.CreateObject("Preview turntable");
        turntable.Transform.Position = MenuBackdrop.PerchTop + new Vector3(0f, 0.33f, 0f);
        turntable.Transform.EulerAngles = new Vector3(0f, 200f, 0f);
        turntable.AddComponent<Turntable>();
        var count = EagleSkins.Count;
        selection.character = new Characters[count];
        selection.characterSpecs = new CharSpecs[count];
        selection.Eaglemat = new Mats[count];
        // An out parameter needs a value on every path; the real list replaces this one when the
        // first eagle is built, and with no skins it stays empty.
        glassesModels = [];
        for (var i = 0; i < count; i++)
        {
            var body = scene.CreateObject("Eagle " + EagleSkins.Name(i), turntable.Transform);
            var renderer = EagleModel.Build(body, i);
            // Only the first eagle is left showing. It also supplies the renderer the selection
            // works with and the models for the glasses shop.
            if (i == 0)
            {
                selection.eagle = renderer;
                glassesModels = WearAll(body);
            }
            else
            {
                body.SetActive(false);
            }

            // Only eagle 0 starts unlocked. The three arrays share the skin's index, so an eagle's
            // body, ratings and materials are found with one number.
            selection.character[i] = new Characters { Body = body, price = CharacterPrices[i % CharacterPrices.Length], islock = i != 0 };
            selection.characterSpecs[i] = new CharSpecs { char_name = EagleSkins.Name(i), speed = CharacterSpeed[i % CharacterSpeed.Length], health = CharacterHealth[i % CharacterHealth.Length] };
            // The order is body, then wings. White leaves the textures' own colours unchanged.
            selection.Eaglemat[i] = new Mats { mats = [new Material("body", Color.White, EagleSkins.Body(i)), new Material("wings", Color.White, EagleSkins.Wings(i))] };
        }

        return turntable;
    }

    // Back, the title, the coins, the advert for coins and the arrows that step through the eagles.
    private static Label BuildCharacterHeader(Transform top, PlayerSelection selection, MenuParts parts)
    {
        parts.CharacterBack = UiFactory.Button(top, "Back", "Back", TopLeft, new Vector2(32f, -32f), new Vector2(150f, 60f), accent: false);
        var screenTitle = Text(top, "Title", "Choose your eagle", TopLeft, new Vector2(206f, -32f), new Vector2(480f, 60f), 44f, TextAnchor.MiddleLeft);
        screenTitle.Bold = true;
        // The advert button is 184 wide and 32 from the edge, so it reaches 216 units in; placing
        // the coins at 232 leaves 16 between them.
        selection.coinTxt = CoinPill(top, "Coins", TopRight, new Vector2(-232f, -32f));
        parts.WatchAd = UiFactory.Button(top, "WatchAd", "+200", TopRight, new Vector2(-32f, -32f), new Vector2(184f, 56f));
        Icon(parts.WatchAd.Transform, "Play", UiIcons.Play, Left, new Vector2(14f, 0f), 28f, UiTheme.TextOnAmber);
        var arrowsY = -10f;
        // Both arrows are measured from the left edge, at 48 and 548, so they stand on either side
        // of the eagle and end at 620, short of the shop, which starts at 668 on a 1280-unit
        // canvas.
        parts.LeftArrow = UiFactory.Button(top, "LeftArrow", "<", Left, new Vector2(48f, arrowsY), new Vector2(72f, 72f), accent: false);
        parts.RightArrow = UiFactory.Button(top, "RightArrow", ">", Left, new Vector2(548f, arrowsY), new Vector2(72f, 72f), accent: false);
        selection._leftBtn = parts.LeftArrow.GameObject;
        selection._RightBtn = parts.RightArrow.GameObject;
        return screenTitle;
    }

    // Tab 0: the character grid with the rating bars.
    private static GameObject BuildCharacterGrid(Scene scene, Transform shop, PlayerSelection selection, MenuParts parts)
    {
        var grid = Screen(shop, "CharacterGrid");
        var count = EagleSkins.Count;
        // Collected while looping and published in parts afterwards, in skin order.
        var cards = new Button[count];
        for (var i = 0; i < count; i++)
        {
            // Three columns, 180 apart, in rows 132 apart: index 4 is column 1, row 1, at (0, -8).
            // Two rows fit; index 6 would land at y = -140, on top of the health gauge.
            var at = new Vector2(-180f + (i % 3) * 180f, 124f - (i / 3) * 132f);
            var card = Card(grid.Transform, "Character" + i, EagleSkins.Name(i), Centre, at, new Vector2(164f, 120f), Swatch(i), out _, EaglePortrait(scene, i, -1).Sprite);
            // A for loop has one variable for all its rounds, so each handler needs its own copy.
            // Without it, every card would pass the final value of i.
            var index = i;
            card.OnClick.AddListener(() =>
            {
                selection.Selectionbtn(index);
                // The grid shows the ratings of the eagle it picks, as the arrows do.
                selection.checkSpecs();
            });
            // Relies on BuildPreviewEagles having filled this entry already.
            selection.character[i].btn = card.GameObject;
            cards[i] = card;
        }

        parts.CharacterCards = cards;
        Text(grid.Transform, "SpeedLabel", "Speed", Centre, new Vector2(-200f, -104f), new Vector2(140f, 30f), 24f, TextAnchor.MiddleLeft).Color = UiTheme.Muted;
        selection.speed_bar = Gauge(grid.Transform, "Speed", Centre, new Vector2(60f, -104f), new Vector2(360f, 16f), 1f, new Color(0.45f, 0.75f, 0.95f));
        Text(grid.Transform, "HealthLabel", "Health", Centre, new Vector2(-200f, -140f), new Vector2(140f, 30f), 24f, TextAnchor.MiddleLeft).Color = UiTheme.Muted;
        selection.health_bar = Gauge(grid.Transform, "Health", Centre, new Vector2(60f, -140f), new Vector2(360f, 16f), 1f, new Color(0.42f, 0.83f, 0.45f));
        // Shows the ratings of eagle 0, the one on the perch, without raising a change event while
        // the screen is still being built.
        selection.speed_bar.SetValueWithoutNotify(CharacterSpeed[0]);
        selection.health_bar.SetValueWithoutNotify(CharacterHealth[0]);
        return grid;
    }

    // Tab 1: the glasses shop.
    private static glasses BuildGlassesGrid(Scene scene, Transform shop, selectionbtns tabs, PlayerSelection selection, MenuParts parts, GameObject[] glassesModels)
    {
        // Lays the cards out like the eagle grid and fills the glasses component. Price, Buy and
        // "Wear these" sit below the cards, and a chosen card goes to Selectionbtn by its index.
        var shopGrid = Screen(shop, "GlassesGrid");
        var shopComponent = shopGrid.AddComponent<glasses>();
        parts.Shop = shopComponent;
        var pairs = GlassesModels.Count;
        shopComponent.glases = new GlassesSpec[pairs];
        // These models sit on the first preview eagle in the same order as the cards, so card 2
        // and model 2 are the same pair.
        shopComponent.glassesObj = glassesModels;
        var glassesCards = new Button[pairs];
        for (var i = 0; i < pairs; i++)
        {
            var at = new Vector2(-180f + (i % 3) * 180f, 124f - (i / 3) * 132f);
            // The picture is taken with skin 0, the eagle that also wears the glasses in the live
            // preview.
            var card = Card(shopGrid.Transform, "Glasses" + i, GlassesModels.Name(i), Centre, at, new Vector2(164f, 120f), GlassesSwatch(i), out _, EaglePortrait(scene, 0, i).Sprite);
            // Copied for the handler, as in the eagle grid.
            var index = i;
            card.OnClick.AddListener(() => shopComponent.Selectionbtn(index));
            shopComponent.glases[i] = new GlassesSpec { btn = card.GameObject, price = GlassesPrices[i % GlassesPrices.Length], islock = i != 0 };
            glassesCards[i] = card;
        }

        parts.GlassesCards = glassesCards;
        shopComponent.priceText = PriceTag(shopGrid.Transform, "PriceText", Centre, new Vector2(-150f, -124f));
        // The first pair is free and unlocked, so the screen starts without a price or a Buy
        // button.
        shopComponent.priceText.SetActive(false);
        parts.GlassesBuy = UiFactory.Button(shopGrid.Transform, "BuyGlasses", "Buy", Centre, new Vector2(130f, -124f), new Vector2(200f, 60f));
        parts.GlassesBuy.OnClick.AddListener(shopComponent.BuyPanel);
        shopComponent.buyBTn = parts.GlassesBuy.GameObject;
        shopComponent.buyBTn.SetActive(false);
        // Has the same place and size as Buy. Only one of the two may be active at a time, which
        // is why Buy was switched off just above.
        var next = UiFactory.Button(shopGrid.Transform, "Next", "Wear these", Centre, new Vector2(130f, -124f), new Vector2(200f, 60f), accent: false);
        shopComponent.nextBtn = next.GameObject;
        next.OnClick.AddListener(() => tabs.Selectionbtn(0));
        // The same label the eagle selection writes to, so both shops show one balance. It exists
        // only after BuildCharacterHeader has run.
        shopComponent.coin = selection.coinTxt;
        return shopComponent;
    }

    // The tabs switch the grids, the title and the camera's framing (a close-up for the glasses).
    private static void WireTabs(selectionbtns tabs, GameObject grid, glasses shopComponent, PlayerSelection selection, MenuParts parts, GameObject turntable, Label screenTitle, Button eaglesTab, Button glassesTab)
    {
        // The index is the tab number: 0 is the eagles and 1 the glasses. The titles below and the
        // comparisons in onShow use the same order.
        tabs.customizePanels = [grid, shopComponent.GameObject];
        tabs.glassescaller = shopComponent;
        tabs.playerSel = selection;
        tabs.title = screenTitle;
        tabs.titles = ["Choose your eagle", "Choose your glasses"];
        var framing = parts.CharacterCamera.AddComponent<PreviewFraming>();
        // The close-up aims at the head of the first eagle only, which is another reason the
        // glasses tab brings that eagle back.
        framing.subject = selection.character[0].Body!.Transform.Find("Body/Head");
        framing.turntable = turntable.GetComponent<Turntable>();
        tabs.onShow = shown =>
        {
            // "Wear these" comes back to the eagles too: the tabs' look and the framing follow the tab, not the button.
            FrontEndUi.Accent(eaglesTab, shown == 0);
            FrontEndUi.Accent(glassesTab, shown == 1);
            // Set for both tabs, so returning to the eagles also ends the close-up.
            framing.CloseUp = shown == 1;
        };
        eaglesTab.OnClick.AddListener(() => tabs.Selectionbtn(0));
        glassesTab.OnClick.AddListener(() =>
        {
            // Glasses are tried on the first eagle, so bring it back if the arrows left another one showing.
            selection.AllEagleOff();
            // Comes after all eagles are switched off, and before the tab changes, so the glasses
            // and the close-up have a visible eagle to work on.
            selection.character[0].Body?.SetActive(true);
            tabs.Selectionbtn(1);
        });
    }

    // The bottom row of the character side: price tag, Buy or Select, Play.
    private static void BuildCharacterButtons(Transform shop, PlayerSelection selection, MenuParts parts)
    {
        selection.priceBar = PriceTag(shop, "PriceBar", BottomLeft, new Vector2(24f, 24f));
        // Buy and Select share one place, 235 to 405 across the 580-wide shop, between the price
        // tag ending at 194 and Play starting at 406. They are meant to be shown one at a time,
        // and the selection script gets both objects to switch.
        parts.Buy = UiFactory.Button(shop, "Buy", "Buy", BottomCentre, new Vector2(30f, 24f), new Vector2(170f, 64f));
        parts.Select = UiFactory.Button(shop, "Select", "Select", BottomCentre, new Vector2(30f, 24f), new Vector2(170f, 64f));
        parts.PlayNow = UiFactory.Button(shop, "PlayNow", "Play", BottomRight, new Vector2(-24f, 24f), new Vector2(150f, 64f), accent: false);
        selection._BuyBtn = parts.Buy.GameObject;
        selection._SelectBtn = parts.Select.GameObject;
    }

    // The questions before a purchase and the answer when the coins do not reach.
    private static void BuildShopDialogs(Transform top, PlayerSelection selection, glasses shopComponent, MenuParts parts)
    {
        // Parented to the screen rather than the shop panel, and made after the rest of it, so a
        // question lies over the eagle, the arrows and the shop together.
        selection.unlockPanel = Dialog(top, "UnlockPanel", "Buy this eagle?", new Vector2(520f, 300f), out var unlock);
        parts.BuyConfirm = UiFactory.Button(unlock, "Confirm", "Buy", Centre, new Vector2(-110f, -50f), new Vector2(190f, 64f));
        var unlockCancel = UiFactory.Button(unlock, "Cancel", "Cancel", Centre, new Vector2(110f, -50f), new Vector2(190f, 64f), accent: false);
        Text(unlock, "Note", "Coins are spent at once.", Centre, new Vector2(0f, 30f), new Vector2(460f, 40f), 26f).Color = UiTheme.Muted;
        // Cancelling only closes the question; the purchase runs from the Confirm button's own
        // listener.
        unlockCancel.OnClick.AddListener(() => selection.unlockPanel.SetActive(false));
        selection.notenoughCash = Dialog(top, "NotEnoughCash", "Not enough coins", new Vector2(520f, 300f), out var cash);
        Text(cash, "Note", "Complete levels or watch an ad for more.", Centre, new Vector2(0f, 30f), new Vector2(460f, 40f), 26f).Color = UiTheme.Muted;
        UiFactory.Button(cash, "Ok", "OK", Centre, new Vector2(0f, -50f), new Vector2(200f, 64f)).OnClick.AddListener(() => selection.notenoughCash.SetActive(false));

        // The glasses have their own pair of dialogs because their script opens and closes them
        // through its own fields, apart from the eagles' ones.
        shopComponent.buyPanel = Dialog(top, "GlassesBuyPanel", "Buy these glasses?", new Vector2(520f, 300f), out var buyGlasses);
        parts.GlassesBuyConfirm = UiFactory.Button(buyGlasses, "Confirm", "Buy", Centre, new Vector2(-110f, -50f), new Vector2(190f, 64f));
        UiFactory.Button(buyGlasses, "Cancel", "Cancel", Centre, new Vector2(110f, -50f), new Vector2(190f, 64f), accent: false)
            .OnClick.AddListener(() => shopComponent.buyPanel.SetActive(false));
        Text(buyGlasses, "Note", "Wear them from the shop once bought.", Centre, new Vector2(0f, 30f), new Vector2(460f, 40f), 26f).Color = UiTheme.Muted;
        shopComponent.enoughCoinPanel = Dialog(top, "GlassesNoCoins", "Not enough coins", new Vector2(520f, 300f), out var noCoins);
        Text(noCoins, "Note", "Complete levels or watch an ad for more.", Centre, new Vector2(0f, 30f), new Vector2(460f, 40f), 26f).Color = UiTheme.Muted;
        UiFactory.Button(noCoins, "Ok", "OK", Centre, new Vector2(0f, -50f), new Vector2(200f, 64f)).OnClick.AddListener(() => shopComponent.enoughCoinPanel.SetActive(false));
    }

    /// <summary>
    /// Needs the character screen, which it links in both directions: the mode script learns where
    /// Back leads, and the character script learns which screen comes next.
    /// </summary>
    private static void BuildModes(Transform canvas, MenuParts parts)
    {
        var screen = Screen(canvas, "ModeSelectionPanel");
        screen.SetActive(false);
        // Added before the title and the cards so that it darkens the backdrop and not them.
        Shade(screen.Transform);
        var modes = screen.AddComponent<ModeSelectionScript>();
        parts.Modes = modes;
        modes.modeSelection = screen;
        modes.playerSelection = parts.Characters.GameObject;
        modes.loadingPanel = parts.LoadingPanel;
        modes.loadingbar = parts.LoadingBar;
        modes.timetoload = 2f;
        parts.Characters.modeSelection = screen;

        Text(screen.Transform, "Title", "Choose a mode", TopCentre, new Vector2(0f, -40f), new Vector2(700f, 70f), 52f).Bold = true;
        parts.ModeBack = UiFactory.Button(screen.Transform, "Back", "Back", TopLeft, new Vector2(32f, -32f), new Vector2(150f, 60f), accent: false);
        parts.ModeBack.OnClick.AddListener(modes.BackButtonFun);
        // The position in this list is the mode number. The listeners below pass 0 and 1, the
        // numbers GamePlayScene uses to load the hunger and the timed levels, so the order must
        // not change.
        parts.ModeButtons =
        [
            ModeCard(screen.Transform, "Hunger", "Hunger", "Hunt to stay strong.\nHunger drains as you fly.", UiIcons.Heart, -240f),
            ModeCard(screen.Transform, "Timed", "Against the clock", "No hunger, but the clock\nruns down. Be quick.", UiIcons.Star, 240f),
        ];
        parts.ModeButtons[0].OnClick.AddListener(() => modes.SelectTheMode(0));
        parts.ModeButtons[1].OnClick.AddListener(() => modes.SelectTheMode(1));
    }

    /// <summary>
    /// Builds the grid of numbered levels for whichever mode was chosen; one screen serves both. It
    /// must run after BuildModes, because it gives the mode script its LevelSelection panel and
    /// takes the mode panel in return.
    /// </summary>
    private static void BuildLevels(Transform canvas, MenuParts parts)
    {
        var screen = Screen(canvas, "LevelSelectionPanel");
        screen.SetActive(false);
        Shade(screen.Transform);
        var card = UiFactory.Panel(screen.Transform, "Card", Centre, new Vector2(0f, -30f), new Vector2(860f, 540f));
        var title = Text(screen.Transform, "Title", "Hunger", TopCentre, new Vector2(0f, -40f), new Vector2(700f, 70f), 52f);
        title.Bold = true;
        title.GameObject.AddComponent<ModeTitle>();
        var levels = screen.AddComponent<LevelSelection>();
        parts.Levels = levels;
        levels.CurrentPanel = screen;
        levels.modeSelection = parts.Modes.GameObject;
        levels.loadingpanel = parts.LoadingPanel;
        levels.loadingbar = parts.LoadingBar;
        parts.Modes.LevelSelection = screen;
        var buttons = new GameObject[LevelCount];
        for (var i = 0; i < LevelCount; i++)
        {
            // Five columns 160 apart and rows 150 apart: index 7 is column 2, row 1, at (0, 0),
            // and the fifteenth button lands at (320, -150). A sixteenth would start a fourth row
            // at y = -300, outside the card, whose half height is 270.
            var at = new Vector2(-320f + (i % 5) * 160f, 150f - (i / 5) * 150f);
            var button = UiFactory.Button(card.Transform, "Level" + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), Centre, at, new Vector2(124f, 124f));
            var text = button.GetComponentInChildren<Label>()!;
            text.FontSize = 48f;
            // As large as the button and almost opaque, so it hides the number under it. Every
            // button gets one here, the first level included; which ones show is not decided in
            // this method.
            var lockBadge = Shape(button.Transform, "Lock", ImageShape.RoundedRectangle, Centre, Vector2.Zero, new Vector2(124f, 124f), new Color(0.16f, 0.19f, 0.23f, 0.94f), UiTheme.ButtonRadius);
            Icon(lockBadge.Transform, "Icon", UiIcons.Lock, Centre, Vector2.Zero, 52f, UiTheme.Muted);
            var index = i;
            // Passes the index from 0, while the button's name and text count from 1: the button
            // "Level1" calls LoadLevel(0).
            button.OnClick.AddListener(() => levels.LoadLevel(index));
            buttons[i] = button.GameObject;
        }

        levels.levelButtons = buttons;
        parts.LevelBack = UiFactory.Button(screen.Transform, "Back", "Back", TopLeft, new Vector2(32f, -32f), new Vector2(150f, 60f), accent: false);
        parts.LevelBack.OnClick.AddListener(levels.ExitButton);
        // A child of the level screen, so it disappears with that screen.
        parts.LockPanel = Dialog(screen.Transform, "LockLevelPanel", "Level locked", new Vector2(560f, 300f), out var body);
        parts.LockPanel.AddComponent<Talon.Game.Ads.ShowHideRectangleAd>();
        levels.lockLevelPanel = parts.LockPanel;
        Text(body, "Note", "Complete the level before it to open this one.", Centre, new Vector2(0f, 30f), new Vector2(500f, 40f), 26f).Color = UiTheme.Muted;
        UiFactory.Button(body, "Ok", "OK", Centre, new Vector2(0f, -60f), new Vector2(200f, 64f)).OnClick.AddListener(() => parts.LockPanel.SetActive(false));
    }

    private static void BuildExit(Scene scene, MenuParts parts)
    {
        // The question has its own canvas at order 20, so it does not depend on which menu panel
        // is showing and can lie above them.
        var canvas = UiFactory.Canvas(scene, "ExitCanvas", sortingOrder: 20).Transform;
        parts.ExitPanel = Dialog(canvas, "ExitPanel", "Leave the valley?", new Vector2(540f, 300f), out var body);
        Text(body, "Note", "Your progress is saved.", Centre, new Vector2(0f, 30f), new Vector2(480f, 40f), 26f).Color = UiTheme.Muted;
        parts.ExitConfirm = UiFactory.Button(body, "Quit", "Quit", Centre, new Vector2(-115f, -55f), new Vector2(200f, 64f));
        parts.ExitCancel = UiFactory.Button(body, "Cancel", "Stay", Centre, new Vector2(115f, -55f), new Vector2(200f, 64f), accent: false);
        parts.ExitConfirm.OnClick.AddListener(parts.Menu.Quit);
        // Staying only hides the question; whatever was behind it was left as it was.
        parts.ExitCancel.OnClick.AddListener(() => parts.ExitPanel.SetActive(false));
        parts.ExitPanel.AddComponent<Talon.Game.Ads.MrecShowHide>();
    }

    /// <summary>
    /// Dims the backdrop behind a screen. The zero size does not matter, as Stretch sets the
    /// extent, and the negative margin carries the shade past the edges.
    /// </summary>
    private static void Shade(Transform screen)
    {
        var shade = Shape(screen, "Shade", ImageShape.Rectangle, Centre, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.07f, 0.09f, 0.45f));
        shade.GetComponent<RectTransform>()!.Stretch(-8f).ExtendsUnderReservedAreas = true;
    }

    /// <summary>
    /// The button's own label stays empty because the card has a separate title and blurb. At x =
    /// -240 and 240, cards of 420 leave 60 units between them.
    /// </summary>
    private static Button ModeCard(Transform parent, string name, string title, string blurb, UiSprite icon, float x)
    {
        var button = UiFactory.Button(parent, name, "", Centre, new Vector2(x, -20f), new Vector2(420f, 380f), accent: false);
        Icon(button.Transform, "Icon", icon, TopCentre, new Vector2(0f, -40f), 96f, UiTheme.Amber);
        Text(button.Transform, "Title", title, TopCentre, new Vector2(0f, -160f), new Vector2(380f, 56f), 40f).Bold = true;
        Text(button.Transform, "Blurb", blurb, TopCentre, new Vector2(0f, -230f), new Vector2(380f, 90f), 26f).Color = UiTheme.Muted;
        return button;
    }

    /// <summary>
    /// Returns the whole tag, not its number, so that callers can hide the coin and the price
    /// together. The corner radius is half the height of 64, which rounds the ends fully.
    /// </summary>
    private static GameObject PriceTag(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var tag = UiFactory.Panel(parent, name, anchor, position, new Vector2(170f, 64f));
        tag.Color = UiTheme.Raised;
        tag.CornerRadius = 32f;
        var price = Text(tag.Transform, "Price", "0", Left, new Vector2(58f, 0f), new Vector2(104f, 48f), 30f, TextAnchor.MiddleLeft);
        price.Bold = true;
        price.Color = UiTheme.Amber;
        Icon(tag.Transform, "Coin", UiIcons.Coin, Left, new Vector2(12f, 0f), 38f, UiTheme.Amber);
        return tag.GameObject;
    }

    /// <summary>
    /// Puts every pair on one eagle at once and hides them all, so trying a pair later only means
    /// switching models on and off. The array index is the pair's number.
    /// </summary>
    private static GameObject[] WearAll(GameObject eagle)
    {
        var models = new GameObject[GlassesModels.Count];
        for (var i = 0; i < models.Length; i++)
        {
            // Wear's result may be null by its type; this relies on every index below Count giving
            // a model.
            var model = GlassesModels.Wear(eagle, i)!;
            model.Name = "Glasses " + GlassesModels.Name(i);
            model.SetActive(false);
            models[i] = model;
        }

        return models;
    }

    /// <summary>
    /// A shop card's picture: eagle <paramref name="skin"/> in a three-quarter view with its wings out, or, with
    /// <paramref name="glasses"/> of 0 or more, a close view of the head wearing that pair.
    /// </summary>
    internal static ModelPortrait EaglePortrait(Scene scene, int skin, int glasses)
    {
        // Each picture gets an eagle of its own, apart from the preview ones, so hiding wings or
        // adding glasses here does not touch the eagle on the perch.
        var subject = scene.CreateObject(glasses < 0 ? "Portrait " + EagleSkins.Name(skin) : "Portrait " + GlassesModels.Name(glasses));
        EagleModel.Build(subject, skin);
        if (glasses >= 0)
        {
            GlassesModels.Wear(subject, glasses);
            // The close view is of the face: wings spread behind the head would only clutter it.
            subject.Transform.Find("Body/WingL")!.GameObject.SetActive(false);
            subject.Transform.Find("Body/WingR")!.GameObject.SetActive(false);
        }

        // Switched off so that it does not appear in the scene itself; the portrait holds the
        // reference it needs.
        subject.SetActive(false);
        // The full view stands about 2 units from its target with a 30-degree field; the close one
        // is about 0.8 away with 19 degrees, aimed higher and further forward, at the head. Both
        // use the same picture size, so the cards match.
        var portrait = glasses < 0
            ? new ModelPortrait(subject.Name, subject, 304, 168) { Eye = new Vector3(1.08f, 0.72f, 1.6f), Target = new Vector3(0f, 0.03f, 0.04f), FieldOfView = 30f }
            : new ModelPortrait(subject.Name, subject, 304, 168) { Eye = new Vector3(0.3f, 0.32f, 1.15f), Target = new Vector3(0f, 0.22f, 0.4f), FieldOfView = 19f };
        // The registry belongs to the host, not to this scene. Callers use the portrait's Sprite
        // at once, without waiting here for a result.
        RenderRegistry.Of(scene.Host).Request(portrait);
        return portrait;
    }

    /// <summary>
    /// Takes the colour at the middle of the wing texture as the card's tint, so a new skin needs
    /// no colour entered by hand. In a texture of 256 by 256 that is pixel (128, 128).
    /// </summary>
    private static Color Swatch(int skin)
    {
        var texture = EagleSkins.Wings(skin);
        return texture.GetPixel(texture.Width / 2, texture.Height / 2);
    }

    /// <summary>
    /// Glasses have fixed colours by pair number. Index 5 and anything outside the listed range
    /// share the dark grey, so an added pair still gets a card colour.
    /// </summary>
    private static Color GlassesSwatch(int kind) => kind switch
    {
        0 => new Color(0.85f, 0.7f, 0.3f),
        1 => new Color(0.55f, 0.35f, 0.2f),
        2 => new Color(0.95f, 0.4f, 0.6f),
        3 => new Color(0.3f, 0.75f, 0.95f),
        4 => new Color(0.92f, 0.25f, 0.3f),
        _ => new Color(0.2f, 0.2f, 0.22f),
    };
}
