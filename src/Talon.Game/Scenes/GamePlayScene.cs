using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Engine.World;
using Talon.Game.Animation;
using Talon.Game.Art;
using Talon.Game.Eagle;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;
using Talon.Game.Levels;
using Talon.Game.Photo;

namespace Talon.Game.Scenes;

/// <summary>
/// The "GamePlay" scene: the valley, the nest tree, the HUD, the level flow with both modes' missions built from
/// the level files, and the eagle. Built in chunks so a background load shows real progress.
/// </summary>
public static class GamePlayScene
{
    /// <summary>Seed of the valley's shape and planting.</summary>
    public const int WorldSeed = 7;

    /// <summary>Builds the scene; <paramref name="testing"/> makes it play that mode and level (from 1) whatever is saved.</summary>
    public static IEnumerable<float> Build(Scene scene, (int Mode, int Level)? testing = null)
    {
        var host = scene.Host;
        var grid = WorldBuilder.Build(scene, WorldSeed);
        yield return 0.35f;

        ValleyGround.Add(scene, grid, WorldSeed);
        var ground = new Ground(grid);
        yield return 0.45f;

        var hud = GamePlayHudBuilder.Build(scene);
        // The ad manager first: the level flow listens for rewards as it becomes active, also in a level started
        // straight from the command line, where no earlier scene brought the manager.
        Talon.Game.Ads.AdsPluginScript.CreateIn(scene, host);
        var gmObject = scene.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        if (testing is { } t)
        {
            gm.testing = true;
            gm.testingMode = t.Mode;
            gm.testingLevel = t.Level;
        }

        Wire(gm, hud);
        InLevelControls.Wire(gm, hud);
        // The resting panels of a level carry the medium rectangle: pause, the results and a failure.
        hud.PausePanel.AddComponent<Talon.Game.Ads.MrecShowHide>();
        hud.ResultsPanel.AddComponent<Talon.Game.Ads.MrecShowHide>();
        hud.FailPanel.AddComponent<Talon.Game.Ads.MrecShowHide>();
        gmObject.AddComponent<Talon.Game.Settings.FlightCursor>().gameManager = gm;
        var audio = scene.CreateObject("AudioManager");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<AudioManager>().UseDefaultCues();
        gm.bgSound = BackgroundSound(scene);
        scene.CreateObject("ValleyVoices").AddComponent<Talon.Game.Ambient.ValleyVoices>();
        yield return 0.55f;

        var hunger = LevelLibrary.Load(0, host.Log);
        var timed = LevelLibrary.Load(1, host.Log);
        var nestTree = scene.CreateObject("Nest tree");
        nestTree.Transform.Position = ground.At(hunger.Nest with { Height = 0f });
        var nest = WorldArt.BuildNestTree(nestTree);

        var eagle = BuildEagle(scene, hud, gm);
        gm.player = eagle;
        // The strike's floating numbers, made with the level rather than at the first hit.
        Talon.Engine.Ai.CombatText.Of(scene);
        AmbientLife.Build(scene, grid, eagle.Transform);
        if (Environment.GetEnvironmentVariable("TALON_WATCH") is { Length: > 0 } watched)
        {
            AmbientWatch.Install(scene, watched);
        }
        PhotoModeRig.Build(scene, gm, hud, eagle, ground.Height);
        yield return 0.65f;

        var builder = new MissionBuilder(scene, ground, nest.Transform);
        gm.levels = builder.BuildAll(hunger, "Hunger");
        yield return 0.8f;
        gm.levelsMod2 = builder.BuildAll(timed, "Timed");
        // The missions' prey, rings and meat wait hidden; they join the physics ready-made when they show.
        var physics = scene.GetService<PhysicsWorld>();
        foreach (var root in scene.Roots)
        {
            physics.Prepare(root);
        }

        yield return 1f;
    }

    /// <summary>Hands the HUD's objects to the level flow.</summary>
    public static void Wire(GameManager gm, GamePlayHud hud)
    {
        gm.gameCanvas = hud.GameCanvas;
        gm.hudNavCanvas = hud.HudNavCanvas;
        gm.infoText = hud.Info;
        gm.toBeText = hud.ToBe;
        gm.totallText = hud.Totall;
        gm.timeBar = hud.TimeBar;
        gm.timeRemaning = hud.Clock;
        gm.HungerBar = hud.HungerBarRoot;
        gm.objectivePanel = hud.ObjectiveBanner;
        gm.objText = hud.ObjectiveBannerText;
        gm.gameplayPanel = hud.ObjectiveHud;
        gm.fadeImg = hud.Fade;
        gm.levelCompPanel = hud.ResultsPanel;
        gm.levelFailPanel = hud.FailPanel;
        gm.failReasonText = hud.FailReason;
        gm.pausePanel = hud.PausePanel;
        gm.revivePanel = hud.RevivePanel;
        gm.rewardText = hud.RewardText;
        gm.rewardTextt = hud.RewardTextRich;
        gm.loadingPanel = hud.LoadingPanel;
        gm.loadingSlider = hud.LoadingBar;
    }


    private static GameObject BackgroundSound(Scene scene)
    {
        var bed = scene.CreateObject("BgSound");
        var source = bed.AddComponent<AudioSource>();
        source.Clip = SoundBank.AmbientBed;
        source.Bus = AudioBus.Ambience;
        source.Loop = true;
        source.Volume = 0.6f;
        source.PlayOnAwake = true;
        return bed;
    }

    private static GameObject BuildEagle(Scene scene, GamePlayHud hud, GameManager gm)
    {
        var eagle = EagleRig.Build(scene, hud, skin: 0, glasses: -1);
        var health = eagle.GetComponent<PlayerHealth>()!;
        gm.playerArrow = health.arrow?.GetComponent<arrow>();
        eagle.AddComponent<PlayerTex>();
        return eagle;
    }

    /// <summary>Map points on the valley's ground or water.</summary>
    internal sealed class Ground(HeightGrid grid)
    {
        /// <summary>The ground (or the water surface over it) under a map point, plus its height above the ground.</summary>
        public Vector3 At(MapPoint p)
        {
            var x = Math.Clamp(p.X, grid.Origin.X, grid.Origin.X + grid.SizeX);
            var z = Math.Clamp(p.Z, grid.Origin.Y, grid.Origin.Y + grid.SizeZ);
            var floor = MathF.Max(grid.Sample(x, z), WorldArt.WaterLevel);
            return new Vector3(x, floor + p.Height, z);
        }

        /// <summary>The ground or water height at x, z.</summary>
        public float Height(float x, float z) => At(new MapPoint(x, z, 0f)).Y;

        /// <summary>The height of the ground itself at x, z, under any water.</summary>
        public float Bed(float x, float z) => grid.Sample(x, z);
    }
}
