using System.Numerics;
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
using Talon.Game.Tutorial;
using static Talon.Game.Scenes.FrontEndUi;

namespace Talon.Game.Scenes;

/// <summary>
/// The "tutorial" scene: the valley, the nest, the eagle with its HUD, and one mission of tutorial objectives that
/// teach flying through rings, turning, climbing, a hunt and a delivery, opened by a cutscene over the nest.
/// </summary>
public static class TutorialScene
{
    /// <summary>Where the eagle starts: above the meadow east of the nest, facing east.</summary>
    public static readonly MapPoint Spawn = new(-20f, -60f, 28f);

    /// <summary>Builds the scene in chunks.</summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var grid = WorldBuilder.Build(scene, GamePlayScene.WorldSeed, trees: 1200, grassTufts: 3000, bushes: 400, rocks: 200);
        yield return 0.4f;
        ValleyGround.Add(scene, grid, GamePlayScene.WorldSeed);
        var ground = new GamePlayScene.Ground(grid);
        var nestTree = scene.CreateObject("Nest tree");
        nestTree.Transform.Position = ground.At(new MapPoint(-40f, -60f, 0f));
        var nest = WorldArt.BuildNestTree(nestTree);
        yield return 0.6f;

        var hud = GamePlayHudBuilder.Build(scene);
        hud.TimeBar.SetActive(false);
        // The lesson panel tells the objective here, and there is no level flow to pause.
        hud.ObjectiveHud.SetActive(false);
        hud.PauseButton.GameObject.SetActive(false);
        hud.GameCanvas.SetActive(false);
        var audio = scene.CreateObject("AudioManager");
        audio.AddComponent<Talon.Engine.Audio.AudioSource>();
        audio.AddComponent<AudioManager>().UseDefaultCues();

        var builder = new MissionBuilder(scene, ground, nest.Transform);
        var mission = builder.Build(Lesson(), "Tutorial");
        foreach (var objective in mission.objectives)
        {
            objective.tutorial = true;
        }

        EagleCameras.CreateMainCamera(scene);
        var eagle = CreateEagle(scene, hud);
        var rig = eagle.Transform.Root;
        rig.Position = mission.playerSpawnPoint!.Position;
        rig.Rotation = mission.playerSpawnPoint.Rotation;
        rig.GameObject.SetActive(false);
        yield return 0.8f;

        var idle = EagleCameras.CreateIdle(scene, eagle.Transform, rig.Position + new Vector3(6f, 3f, -8f));
        idle.GameObject.SetActive(false);
        var follow = eagle.GetComponent<HarpyEagleCharacterScript>()!.follCam!;
        follow.SetActive(false);

        Talon.Game.Ads.AdsPluginScript.CreateIn(scene, scene.Host);
        var manager = scene.CreateObject("TutorialManager").AddComponent<TutorialManager>();
        manager.level = [mission];
        manager.player = eagle;
        manager.playercanvas = hud.GameCanvas;
        manager.idleCam = idle.GameObject;
        manager.followcam = follow;
        manager.GameObject.AddComponent<Talon.Game.Settings.FlightCursor>().tutorial = manager;
        BuildPanels(scene, manager);
        yield return 1f;
    }

    /// <summary>
    /// The tutorial's eagle: the model dressed in the chosen skin and glasses, its body and its vitals on the HUD.
    /// The one place the tutorial makes its eagle.
    /// </summary>
    internal static GameObject CreateEagle(Scene scene, GamePlayHud hud)
    {
        var eagle = EagleRig.Build(scene, hud, skin: 0, glasses: -1);
        eagle.AddComponent<PlayerTex>();
        return eagle;
    }

    /// <summary>The tutorial's mission: rings ahead, rings round a bend, rings up high, a hunt, a delivery.</summary>
    internal static MissionData Lesson()
    {
        static ObjectiveSpec Rings(string statement, params MapPoint[] rings) =>
            new(ObjectiveType.checkpoint, statement, false, AnimalType.none, rings.Length, [], rings, null);

        var rabbits = new PreySpawn(AnimalType.rabbit, 4, new MapPoint(60f, -20f, 0f), 14f);
        return new MissionData(
            "Learning to fly",
            Spawn,
            90f,
            0f,
            "afternoon",
            new CutsceneData(6f, new MapPoint(-90f, -110f, 55f), new MapPoint(-10f, -80f, 40f), new MapPoint(-40f, -60f, 18f), "The eaglets are waiting. Time to learn the valley."),
            null,
            [
                Rings("Fly forward: {Vertical+} speeds up, {Vertical-} slows down. Fly through the rings", new(10f, -60f, 28f), new(35f, -60f, 28f), new(60f, -60f, 28f)),
                Rings("Turn with {Mouse X}. Follow the rings round the bend", new(85f, -55f, 28f), new(100f, -35f, 28f), new(100f, -10f, 28f)),
                Rings("Climb with {Mouse Y+}, dive with {Mouse Y-}. Rise through the high rings", new(90f, 15f, 36f), new(75f, 30f, 46f), new(55f, 35f, 56f)),
                new ObjectiveSpec(ObjectiveType.kill, "Hunt: get close to a rabbit and press {DoubleTap} to dive on it", false, AnimalType.rabbit, 1, [rabbits], [], null),
                new ObjectiveSpec(ObjectiveType.feed, "Deliver: catch a rabbit and carry it to the nest", false, AnimalType.rabbit, 1, [rabbits with { Count = 3 }], [], null),
            ]);
    }

    private static void BuildPanels(Scene scene, TutorialManager manager)
    {
        var canvas = UiFactory.Canvas(scene, "TutorialCanvas", sortingOrder: 12).Transform;
        // The lesson rides on the player's HUD, so it shows and hides with it.
        var hint = UiFactory.Panel(manager.playercanvas!.Transform, "Lesson", BottomCentre, new Vector2(-40f, 28f), new Vector2(760f, 80f));
        UiFactory.Panel(hint.Transform, "Accent", Left, new Vector2(14f, 0f), new Vector2(8f, 52f)).Color = UiTheme.Amber;
        var hintText = UiFactory.Label(hint.Transform, "Text", "", 28f);
        var lesson = hint.GameObject.AddComponent<TutorialHint>();
        lesson.text = hintText;

        var skip = UiFactory.Button(canvas, "Skip", "Skip tutorial", TopCentre, new Vector2(0f, -24f), new Vector2(240f, 60f), accent: false);
        skip.OnClick.AddListener(manager.CompleteTutorial);
        skip.GameObject.SetActive(false);
        manager.skipButton = skip.GameObject;

        var panels = UiFactory.Canvas(scene, "TutorialPanels", sortingOrder: 20).Transform;
        var comp = Dialog(panels, "CompPanel", "Tutorial complete", new Vector2(600f, 360f), out var body);
        Icon(body, "Star", UiIcons.Star, Centre, new Vector2(0f, 40f), 90f, UiTheme.Amber);
        Text(body, "Note", "The valley is yours. Time for the real hunt.", Centre, new Vector2(0f, -30f), new Vector2(540f, 40f), 26f).Color = UiTheme.Muted;
        UiFactory.Button(body, "Continue", "Continue", Centre, new Vector2(0f, -110f), new Vector2(300f, 72f)).OnClick.AddListener(manager.NextFunction);
        manager.compPanel = comp;
        manager.loadingpanel = Loading(scene, out var bar);
        manager.loadingbar = bar;
    }

}
