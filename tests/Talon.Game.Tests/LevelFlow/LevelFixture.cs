/*
 * Builds a small gameplay scene on a real GameHost so that level flow tests can run frame by frame
 * without a window or saved files. Create resets the static run state, seeds preferences, installs
 * the services and registers the scenes before it starts GamePlay. The scene builder fills the
 * fixture's properties and then calls the test's callback, which adds missions with the Mission
 * and Cutscene helpers. From there a test moves time only through Step or StepUntil, and disposes
 * the fixture to end the host.
 */
using Talon.Engine.Audio;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.Tweening;
using Talon.Engine.UI;
using Talon.Game.Eagle;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;

namespace Talon.Game.Tests.LevelFlow;

/// <summary>A gameplay scene in miniature: a game manager with its HUD labels and panels, an eagle, and the missions a test gives.</summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Fixed frame length of 0.02 seconds, so 50 steps make one second of host time and results do
    /// not depend on the machine's speed.
    /// </summary>
    public const float Dt = 1f / 50f;

    /// <summary>
    /// Private, so that a fixture comes only from Create, which sets the properties left as null!
    /// here.
    /// </summary>
    private LevelFixture()
    {
    }

    public GameHost Host { get; private set; } = null!;

    /// <summary>
    /// Receives what the host logs, so a test can inspect it afterwards.
    /// </summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// Backs the host unless Create is given another store; in that case seeds written here do not
    /// reach the game.
    /// </summary>
    public MemoryPreferenceStore Prefs { get; } = new();

    public GameManager Gm { get; private set; } = null!;

    public GameObject Player { get; private set; } = null!;

    public PlayerHealth Health { get; private set; } = null!;

    public Label Info { get; private set; } = null!;

    public Label ToBe { get; private set; } = null!;

    public Label Totall { get; private set; } = null!;

    public Label Clock { get; private set; } = null!;

    public arrow Arrow { get; private set; } = null!;

    public void Dispose() => Host.Dispose();

    /// <summary>Builds the scene; <paramref name="missions"/> fills both mission lists. Nothing runs until the first step.</summary>
    public static LevelFixture Create(int mode, Action<Scene, GameManager> missions, Action<MemoryPreferenceStore>? prefs = null,
        IPreferenceStore? store = null)
    {
        // The reset comes before the mode is chosen. Both are static and would otherwise carry
        // over from the previous test.
        RunState.Reset();
        ModeSelectionScript.modeno = mode;
        var f = new LevelFixture();
        // Seeds are written before the host starts, so the level already finds them when it first
        // reads its saved index, coins or volume.
        prefs?.Invoke(f.Prefs);
        var log = new DebugLog();
        log.AddSink(f.Log);
        f.Host = new GameHost(new HostOptions { Log = log, Preferences = store ?? f.Prefs });
        // Services go in before the scene starts, because the components created below rely on
        // them.
        Tweens.Install(f.Host);
        Physics.Install(f.Host);
        AudioSystem.Install(f.Host);
        // The builder runs again when GamePlay is reloaded, for instance after Next. It then
        // replaces Gm, Player and the labels, so a reference a test kept from before the reload
        // belongs to the old scene.
        f.Host.Scenes.Register("GamePlay", scene =>
        {
            var gmObject = scene.CreateObject("GameManager");
            var gm = gmObject.AddComponent<GameManager>();
            f.Gm = gm;
            Label NewLabel(string name) => scene.CreateObject(name).AddComponent<Label>();
            // Panels start hidden unless asked otherwise, so a test that finds one active knows
            // the level flow opened it.
            GameObject Panel(string name, bool active = false)
            {
                var panel = scene.CreateObject(name);
                panel.SetActive(active);
                return panel;
            }

            // Each label goes to the game manager and to the fixture at once, so tests read the
            // same object the game writes to.
            gm.infoText = f.Info = NewLabel("info");
            gm.toBeText = f.ToBe = NewLabel("toBe");
            gm.totallText = f.Totall = NewLabel("totall");
            gm.timeRemaning = f.Clock = NewLabel("clock");
            gm.rewardText = NewLabel("reward");
            gm.rewardTextt = NewLabel("rewardRich");
            gm.objText = NewLabel("banner");
            gm.levelCompPanel = Panel("levelComp");
            gm.levelFailPanel = Panel("levelFail");
            gm.revivePanel = Panel("revive");
            gm.gameCanvas = Panel("gameCanvas", active: true);
            gm.hudNavCanvas = Panel("hudNav", active: true);
            gm.gameplayPanel = Panel("gameplayPanel", active: true);
            gm.bgSound = Panel("bgSound", active: true);
            gm.timeBar = Panel("timeBar");
            gm.HungerBar = Panel("hungerBar", active: true);
            var fade = Panel("fade");
            gm.fadeImg = fade.AddComponent<Image>();
            gm.fadeImg.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
            gm.objectivePanel = Panel("banner panel", active: true);

            var arrowObject = scene.CreateObject("arrow");
            gm.playerArrow = f.Arrow = arrowObject.AddComponent<arrow>();

            // The eagle is live from the scene's load (its vitals' instance is set then); play places it.
            var eagleRoot = scene.CreateObject("Eagle rig");
            f.Player = scene.CreateObject("Eagle", eagleRoot.Transform);
            // Without gravity the eagle does not drop while a test steps through frames.
            f.Player.AddComponent<Rigidbody>().UseGravity = false;
            f.Health = f.Player.AddComponent<PlayerHealth>();
            gm.player = f.Player;

            var audio = scene.CreateObject("Audio");
            audio.AddComponent<AudioSource>();
            audio.AddComponent<AudioManager>().UseDefaultCues();
            // The callback comes last so that it receives a game manager with its HUD, player and
            // audio already in place.
            missions(scene, gm);
        });
        // An empty scene is enough here: tests only check that the main menu became the active
        // one.
        f.Host.Scenes.Register("MainMenu", _ => { });
        f.Host.Start("GamePlay");
        return f;
    }

    /// <summary>A mission object (inactive) with a spawn point and the objectives made by <paramref name="objectives"/>.</summary>
    public static Mission Mission(Scene scene, string name, float levelTime = 0f, params Action<Objective>[] objectives)
    {
        var root = scene.CreateObject(name);
        // Switched off before components are added, so the mission does not come alive until the
        // level flow activates it.
        root.SetActive(false);
        var mission = root.AddComponent<Mission>();
        mission.levelTime = levelTime;
        mission.playerSpawnPoint = scene.CreateObject("spawn", root.Transform).Transform;
        // A spot away from the origin, so that placing the eagle at the spawn point makes a
        // visible difference.
        mission.playerSpawnPoint.Position = new System.Numerics.Vector3(10, 50, -20);
        var list = new List<Objective>();
        // Makes one inactive objective per callback, in the order given. Passing only Trigger to a
        // mission named "m0" yields a single child called "m0 objective 0"; passing none leaves an
        // empty array.
        for (var i = 0; i < objectives.Length; i++)
        {
            var o = scene.CreateObject($"{name} objective {i}", root.Transform);
            o.SetActive(false);
            var objective = o.AddComponent<Objective>();
            objectives[i](objective);
            list.Add(objective);
        }

        mission.objectives = list.ToArray();
        return mission;
    }

    /// <summary>Adds a cutscene of <paramref name="seconds"/> to a mission (inactive until the level flow starts it).</summary>
    public static GameObject Cutscene(Scene scene, Mission mission, double seconds)
    {
        // As a child of the mission, the cutscene can be active in the scene only while the
        // mission is too.
        var cut = scene.CreateObject("cutscene", mission.Transform);
        cut.SetActive(false);
        cut.AddComponent<CutscenePlayer>().Duration = seconds;
        return cut;
    }

    /// <summary>
    /// Has the shape of an objective callback, so it can be passed straight to Mission.
    /// </summary>
    public static void Trigger(Objective o) => o.type = ObjectiveType.Trigger;

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>Steps until <paramref name="condition"/> holds; gives the frames it took, or fails after <paramref name="limit"/>.</summary>
    public int StepUntil(Func<bool> condition, int limit = 5000)
    {
        // Steps before it checks, so the smallest result is 1, even when the condition held
        // beforehand. The default limit of 5000 frames is 100 seconds of host time.
        for (var i = 1; i <= limit; i++)
        {
            Step();
            if (condition())
            {
                return i;
            }
        }

        // Throwing xUnit's own exception reports a condition that never came true as a test
        // failure, instead of looping forever.
        throw new Xunit.Sdk.XunitException($"Condition not met within {limit} frames.");
    }
}
