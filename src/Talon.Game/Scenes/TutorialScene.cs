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
        // The lesson panel tells the objective here.
        hud.ObjectiveHud.SetActive(false);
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
        LineUpRings(mission, Lesson(), mission.playerSpawnPoint!.Position.Y + TakeOffRise);
        // The lesson panel teaches each control when its lesson needs it; the controller's own step-by-step hints
        // (turn left, turn right, land to eat) would pull a newcomer off the rings the lesson asks for.
        SilenceFirstPlayHints(eagle.GetComponent<HarpyEagleUserControllerScript>()!);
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
        BuildPanels(scene, manager, hud);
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

    /// <summary>Metres the eagle rises in its take-off before it flies level: the first rings wait at that height.</summary>
    public const float TakeOffRise = 1.5f;

    /// <summary>The tutorial's mission: rings straight ahead, rings round a bend, rising rings, a hunt, a delivery.</summary>
    internal static MissionData Lesson()
    {
        static ObjectiveSpec Rings(string statement, params MapPoint[] rings) =>
            new(ObjectiveType.checkpoint, statement, false, AnimalType.none, rings.Length, [], rings, null);

        var rabbits = new PreySpawn(AnimalType.rabbit, 4, new MapPoint(60f, -20f, 0f), 14f);
        // The first rings lie on the eagle's starting line (it faces east from x -20): left alone after its take-off
        // it flies level through them. A ring's height here is metres above the eagle's flying height (LineUpRings).
        return new MissionData(
            "Learning to fly",
            Spawn,
            90f,
            0f,
            "afternoon",
            new CutsceneData(6f, new MapPoint(-90f, -110f, 55f), new MapPoint(-10f, -80f, 40f), new MapPoint(-40f, -60f, 18f), "The eaglets are waiting. Time to learn the valley."),
            null,
            [
                Rings("Glide straight on through the rings: the arrow shows the way. {Vertical+} speeds up and climbs, {Vertical-} slows down", new(-4f, -60f, 0f), new(16f, -60f, 0f), new(36f, -60f, 0f)),
                Rings("Turn with {Mouse X} to follow the rings round the bend", new(58f, -56f, 0f), new(74f, -42f, 0f), new(80f, -20f, 0f)),
                Rings("Climb with {Mouse Y+} up through the rising rings ({Mouse Y-} dives)", new(78f, 2f, 6f), new(72f, 22f, 12f), new(60f, 38f, 18f)),
                new ObjectiveSpec(ObjectiveType.kill, "Hunt: fly low towards a rabbit, press {DoubleTap} to dive on it, then carry it low to land and eat", false, AnimalType.rabbit, 1, [rabbits], [], null),
                new ObjectiveSpec(ObjectiveType.feed, "Deliver: catch a rabbit with {DoubleTap} and carry it to the nest", false, AnimalType.rabbit, 1, [rabbits with { Count = 3 }], [], null),
            ]);
    }

    /// <summary>
    /// Puts the ring lessons at the eagle's flying height, <paramref name="height"/>, instead of a height over the
    /// ground: each ring that many metres above it as <paramref name="lesson"/> says, facing along the line to the next.
    /// </summary>
    internal static void LineUpRings(Mission mission, MissionData lesson, float height)
    {
        var rings = new List<GameObject>();
        for (var o = 0; o < mission.objectives.Length; o++)
        {
            var objective = mission.objectives[o];
            for (var r = 0; objective.type == ObjectiveType.checkpoint && r < objective.Checkpoints.Length; r++)
            {
                var ring = objective.Checkpoints[r];
                ring.Transform.Position = ring.Transform.Position with { Y = height + lesson.Objectives[o].Rings[r].Height };
                rings.Add(ring);
            }
        }

        for (var i = 0; i < rings.Count; i++)
        {
            var at = rings[i].Transform.Position;
            var toward = i + 1 < rings.Count ? rings[i + 1].Transform.Position - at : at - rings[i - 1].Transform.Position;
            var flat = toward with { Y = toward.Y * 0.3f };
            if (flat.LengthSquared() > 1e-4f)
            {
                rings[i].Transform.Rotation = Transform.LookRotation(flat, Vector3.UnitY);
            }
        }
    }

    private static void SilenceFirstPlayHints(HarpyEagleUserControllerScript controls)
    {
        foreach (var hint in new[] { controls.upTut, controls.DOwnTut, controls.LeftTut, controls.Right, controls.SpeedTut, controls.GroundTut, controls.FeedTut })
        {
            hint?.SetActive(false);
        }

        controls.upTut = controls.DOwnTut = controls.LeftTut = controls.Right = controls.SpeedTut = null;
        controls.GroundTut = controls.FeedTut = null;
    }

    private static void BuildPanels(Scene scene, TutorialManager manager, GamePlayHud hud)
    {
        var canvas = UiFactory.Canvas(scene, "TutorialCanvas", sortingOrder: 12).Transform;
        // The lesson rides on the player's HUD, so it shows and hides with it.
        var hint = UiFactory.Panel(manager.playercanvas!.Transform, "Lesson", BottomCentre, new Vector2(-60f, 28f), new Vector2(780f, 80f));
        UiFactory.Panel(hint.Transform, "Accent", Left, new Vector2(14f, 0f), new Vector2(8f, 52f)).Color = UiTheme.Amber;
        var hintText = UiFactory.Label(hint.Transform, "Text", "", 26f);
        hintText.GetComponent<RectTransform>()!.Place(Centre, new Vector2(12f, 0f), new Vector2(740f, 72f));
        var lesson = hint.GameObject.AddComponent<TutorialHint>();
        lesson.text = hintText;

        // Top right, beside the pause button: the gameplay banner keeps the top centre.
        var skip = UiFactory.Button(canvas, "Skip", "Skip tutorial", TopRight, new Vector2(-104f, -24f), new Vector2(210f, 64f), accent: false);
        skip.OnClick.AddListener(manager.CompleteTutorial);
        skip.GameObject.SetActive(false);
        manager.skipButton = skip.GameObject;

        var panels = UiFactory.Canvas(scene, "TutorialPanels", sortingOrder: 20).Transform;
        var pausePanel = Dialog(panels, "PausePanel", "Paused", new Vector2(520f, 340f), out var pauseBody);
        var pause = manager.GameObject.AddComponent<TutorialPause>();
        pause.tutorial = manager;
        pause.pausePanel = pausePanel;
        pause.resumeButton = UiFactory.Button(pauseBody, "Resume", "Resume", Centre, new Vector2(0f, 10f), new Vector2(320f, 72f));
        pause.resumeButton.OnClick.AddListener(pause.Resume);
        UiFactory.Button(pauseBody, "Skip", "Skip tutorial", Centre, new Vector2(0f, -90f), new Vector2(320f, 64f), accent: false).OnClick.AddListener(pause.Skip);
        hud.PauseButton.OnClick.AddListener(pause.Pause);

        var comp = Dialog(panels, "CompPanel", "Tutorial complete", new Vector2(600f, 360f), out var body);
        Icon(body, "Star", UiIcons.Star, Centre, new Vector2(0f, 40f), 90f, UiTheme.Amber);
        Text(body, "Note", "The valley is yours. Time for the real hunt.", Centre, new Vector2(0f, -30f), new Vector2(540f, 40f), 26f).Color = UiTheme.Muted;
        UiFactory.Button(body, "Continue", "Continue", Centre, new Vector2(0f, -110f), new Vector2(300f, 72f)).OnClick.AddListener(manager.NextFunction);
        manager.compPanel = comp;
        manager.loadingpanel = Loading(scene, out var bar);
        manager.loadingbar = bar;
    }
}
