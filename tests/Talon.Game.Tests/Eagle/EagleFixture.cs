/*
 * Builds the eagle's test scene on a real game host and gives tests one object to step and
 * inspect. Create resets the static run state, fills the preferences, installs the engine systems,
 * registers a scene whose builder calls Build, and starts it. The scene properties are set in
 * Build, so they are usable only from then on. Tests then change input or move objects and call a
 * step method to let the game react, and Dispose ends the host.
 */
using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.Tweening;
using Talon.Engine.UI;
using Talon.Game.Eagle;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Tests.LevelFlow;

namespace Talon.Game.Tests.Eagle;

/// <summary>
/// A small hunting ground: a flat terrain at height 0, a level flow with one mission (a goat hunt unless the test
/// gives its own objective), the eagle as the gameplay scene builds it, and any prey the test places.
/// </summary>
internal sealed class EagleFixture : IDisposable
{
    /// <summary>
    /// One frame is 0.02 s, so a limit of 100 frames means 2 s.
    /// </summary>
    public const float Dt = 1f / 50f;

    public GameHost Host { get; private set; } = null!;

    public MemoryLogSink Log { get; } = new();

    public MemoryPreferenceStore Prefs { get; } = new();

    public InputState Input { get; private set; } = null!;

    public GameManager Gm { get; private set; } = null!;

    public GamePlayHud Hud { get; private set; } = null!;

    public GameObject Eagle { get; private set; } = null!;

    /// <summary>
    /// The component is looked up on each read, so this works only once Build has set Eagle.
    /// </summary>
    public HarpyEagleCharacterScript Character => Eagle.GetComponent<HarpyEagleCharacterScript>()!;

    public HarpyEagleUserControllerScript Controls => Eagle.GetComponent<HarpyEagleUserControllerScript>()!;

    public PlayerHealth Health => Eagle.GetComponent<PlayerHealth>()!;

    public AiSensor Sensor => Eagle.GetComponentInChildren<AiSensor>()!;

    public Objective Objective { get; private set; } = null!;

    public GameObject RevivePanel { get; private set; } = null!;

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Must agree with the flat terrain made in Build, because Prey hands this function to the
    /// factory as the ground height.
    /// </summary>
    public static float Ground(float x, float z) => 0f;

    /// <summary>Builds and starts the scene; the eagle spawns at <paramref name="spawn"/> facing +Z.</summary>
    public static EagleFixture Create(Vector3 spawn, Action<Scene, EagleFixture>? extra = null, Action<Objective>? objective = null,
        Action<MemoryPreferenceStore>? prefs = null, int mode = 0)
    {
        // Static state outlives a test, so it is reset before this fixture writes its own mode.
        RunState.Reset();
        ModeSelectionScript.modeno = mode;
        var f = new EagleFixture();
        // These defaults mark the first attack and the first-play hints as done, so a test meets
        // the freeze or the hints only if it asks for them. The prefs callback runs afterwards and
        // can therefore override each value, for example by setting firstAttack back to 0.
        f.Prefs.SetInt("firstAttack", 1);
        f.Prefs.SetInt("firsttime", 1);
        f.Prefs.SetInt("level", 5);
        prefs?.Invoke(f.Prefs);
        var log = new DebugLog();
        log.AddSink(f.Log);
        f.Host = new GameHost(new HostOptions { Log = log, Preferences = f.Prefs });
        EngineServices.Install(f.Host);
        f.Input = f.Host.GetService<InputState>()!;
        // The systems go in before Start, because the scene built there holds colliders, rigid
        // bodies and an animated eagle.
        Tweens.Install(f.Host);
        Physics.Install(f.Host);
        AnimationSystem.Install(f.Host);
        f.Host.Scenes.Register("eagle-test", scene =>
        {
            // Build must come first, since it creates the Gm that the next lines write to.
            f.Build(scene, spawn, extra, objective);

            // The level and mode come from the fixture, not the run state other test classes share.
            f.Gm.testing = true;
            f.Gm.testingLevel = 1;
            f.Gm.testingMode = mode;
        });
        f.Host.Start("eagle-test");
        return f;
    }

    private void Build(Scene scene, Vector3 spawn, Action<Scene, EagleFixture>? extra, Action<Objective>? objective)
    {
        var terrain = scene.CreateObject("Terrain");
        terrain.Layer = Layers.Ground;
        // Off the grid lines: a ray straight down a shared triangle edge can miss both triangles.
        terrain.Transform.Position = new Vector3(-100.37f, 0f, -100.61f);
        terrain.AddComponent<TerrainCollider>().Heights = new TerrainHeights(20, 20, 10f);

        var gm = Gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        Label NewLabel(string name) => scene.CreateObject(name).AddComponent<Label>();
        GameObject Panel(string name, bool active)
        {
            var panel = scene.CreateObject(name);
            panel.SetActive(active);
            return panel;
        }

        gm.infoText = NewLabel("info");
        gm.toBeText = NewLabel("toBe");
        gm.totallText = NewLabel("totall");
        gm.timeRemaning = NewLabel("clock");
        gm.objText = NewLabel("banner");
        // The starting states matter: revive, fail and complete panels begin hidden, so one that
        // is showing later was switched on during play.
        gm.revivePanel = RevivePanel = Panel("revive", false);
        gm.levelFailPanel = Panel("levelFail", false);
        gm.levelCompPanel = Panel("levelComp", false);
        gm.gameCanvas = Panel("gameCanvasFlag", true);
        gm.hudNavCanvas = Panel("hudNav", true);
        gm.timeBar = Panel("timeBar", false);
        gm.HungerBar = Panel("hungerBar", true);

        Hud = new GamePlayHud();
        var canvas = UiFactory.Canvas(scene, "GameCanvas");
        Hud.GameCanvas = canvas.GameObject;
        Hud.HealthBar = UiFactory.Slider(canvas.Transform, "Health", new Vector2(0f, 1f), new Vector2(150f, -40f), new Vector2(240f, 24f));
        Hud.HungerBar = UiFactory.Slider(canvas.Transform, "Hunger", new Vector2(0f, 1f), new Vector2(150f, -80f), new Vector2(240f, 24f));
        Hud.LowHungerWarning = Panel("lowHunger", false);
        Hud.PreyCaught = Panel("preyCaught", false);

        var audio = scene.CreateObject("Audio");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<AudioManager>().UseDefaultCues();

        // The HUD is filled in before this call because the rig receives it, and the manager's
        // player and arrow can be set only after it.
        Eagle = EagleRig.Build(scene, Hud, 0, -1);
        gm.player = Eagle;
        gm.playerArrow = Eagle.GetComponent<PlayerHealth>()!.arrow!.GetComponent<arrow>();
        // The default goal is five goats, so a single catch falls short of it.
        var mission = LevelFixture.Mission(scene, "m", 0f, objective ?? (o =>
        {
            o.type = ObjectiveType.kill;
            o.animalToKill = AnimalType.goat;
            o.totalKill = 5;
        }));
        mission.playerSpawnPoint!.Position = spawn;
        Objective = mission.objectives[0];
        // The same mission stands in both lists, so the level is found whichever list the mode
        // selects.
        gm.levels = [mission];
        gm.levelsMod2 = [mission];
        // Runs last, so the callback can already use Objective, Eagle and Hud, for instance to
        // parent a nest under the objective.
        extra?.Invoke(scene, this);
    }

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds, Dt);

    /// <summary>Steps until the eagle's take-off has handed over to the flight model.</summary>
    public void FlyUp()
    {
        // At least one frame passes even if the eagle is already flying. The limit of 600 frames
        // is 12 s.
        StepUntil(() => Character.isFlying && !Character.soaring, 600);
    }

    /// <summary>
    /// Steps before it checks, so the condition is judged on a fresh frame and the result, the
    /// number of frames used, is at least 1. Reaching the limit throws, which fails the test
    /// instead of letting it run on with the condition unmet.
    /// </summary>
    public int StepUntil(Func<bool> condition, int limit = 5000)
    {
        for (var i = 1; i <= limit; i++)
        {
            Step();
            if (condition())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"Condition not met within {limit} frames.");
    }

    public static GameObject Prey(Scene scene, AnimalType kind, Vector3 at, bool ai = true)
    {
        var prey = PreyFactory.Create(scene, kind, at, null, Ground);
        if (!ai)
        {
            // The agent is switched off, not removed: the prey stays where the test puts it but
            // can still be targeted and caught.
            prey.GetComponent<Engine.Ai.AiAgent>()!.Enabled = false;
        }

        return prey;
    }
}
