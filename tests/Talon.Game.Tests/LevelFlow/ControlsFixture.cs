/*
 * Builds a level whose pause, loading, revive and hunger controls are wired to real components,
 * for tests that press them. Create hands a callback to LevelFixture, which supplies the scene and
 * the game manager; the callback adds the parts and keeps references to those that tests read.
 * Callers then advance the game with Step and must dispose the fixture, which disposes the level
 * beneath it.
 */
using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game.Ads;
using Talon.Game.LevelFlow;
using Talon.Game.Tests.Ads;

namespace Talon.Game.Tests.LevelFlow;

/// <summary>The level fixture with what the in-level controls touch: an ad manager over a fake SDK (or the house
/// network), the pause and loading panels with the bar, the hunger bar and the revive countdown (the level fixture brings "MainMenu").</summary>
internal sealed class ControlsFixture : IDisposable
{
    private ControlsFixture()
    {
    }

    /// <summary>
    /// Set only when LevelFixture.Create has returned. Inside the scene callback F is still null
    /// and Gm would throw, so code there must use the gm parameter.
    /// </summary>
    public LevelFixture F { get; private set; } = null!;

    public GameManager Gm => F.Gm;

    /// <summary>
    /// Create sets either Fake or House and leaves the other null: House when houseAds is given,
    /// Fake otherwise.
    /// </summary>
    public FakeAdSdk? Fake { get; private set; }

    public HouseAdNetwork? House { get; private set; }

    public InputState Input { get; private set; } = null!;

    public Slider Hunger { get; private set; } = null!;

    public RevivePanel Revive { get; private set; } = null!;

    public Label ReviveSeconds { get; private set; } = null!;

    public Image ReviveRing { get; private set; } = null!;

    public GameObject DoubleButton { get; private set; } = null!;

    public int RewardCalls { get; private set; }

    public static ControlsFixture Create(int mode = 0, Action<MemoryPreferenceStore>? prefs = null, float hungerMax = 100f,
        HouseAdSettings? houseAds = null, IPreferenceStore? store = null)
    {
        var c = new ControlsFixture();
        c.F = LevelFixture.Create(mode, (scene, gm) =>
        {
            var host = scene.Host;
            c.Input = InputSystem.Install(host);
            // The advert network is chosen before the ad manager is created below, so keep this
            // order when adding another network.
            if (houseAds != null)
            {
                c.House = HouseAdNetwork.Install(host, houseAds);
            }
            else
            {
                c.Fake = new FakeAdSdk(() => host);
                host.SetService<IAdMediationSdk>(c.Fake);
            }

            // The manager comes from an earlier scene in the game: it is there before the level flow becomes active.
            AdsPluginScript.CreateIn(host.KeptScene, host);

            var missions = new Mission?[15];
            for (var i = 0; i < missions.Length; i++)
            {
                missions[i] = LevelFixture.Mission(scene, $"m{i}", 60f, LevelFixture.Trigger);
            }

            // Both modes share the same fifteen missions, so a test gets the same levels, with a
            // time of 60, whichever mode it asks for.
            gm.levels = missions;
            gm.levelsMod2 = missions;

            GameObject Panel(string name)
            {
                var panel = scene.CreateObject(name);
                panel.SetActive(false);
                return panel;
            }

            gm.pausePanel = Panel("pause");
            gm.loadingPanel = Panel("loading");
            gm.loadingSlider = scene.CreateObject("loading bar").AddComponent<Slider>();
            gm.loadingSlider.MaxValue = 100f;
            // The bar starts at 7 of 100, neither empty nor full, so a test can tell a bar that
            // was reset or filled from one nobody touched.
            gm.loadingSlider.Value = 7f;
            gm.doubleRewardButton = c.DoubleButton = scene.CreateObject("double reward");

            var bars = scene.CreateObject("bars").AddComponent<Bars>();
            bars.hungerSlider = c.Hunger = scene.CreateObject("hunger").AddComponent<Slider>();
            c.Hunger.MaxValue = hungerMax;
            c.Hunger.Value = 20f;
            gm.player!.GetComponent<Talon.Game.Eagle.PlayerHealth>()!.bars = bars;

            c.Revive = gm.revivePanel!.AddComponent<RevivePanel>();
            c.Revive.fill = c.ReviveRing = scene.CreateObject("ring").AddComponent<Image>();
            c.Revive.timetext = c.ReviveSeconds = scene.CreateObject("seconds").AddComponent<Label>();
            gm.GameObject.AddComponent<PauseKeys>().gameManager = gm;
        }, prefs, store);
        // The fake reports that it is ready only once the level and the ad manager exist. With the
        // house network Fake is null and this does nothing.
        c.Fake?.RaiseInitialized();
        return c;
    }

    public void Step(int frames = 1) => F.Step(frames);

    public void Dispose() => F.Dispose();
}
