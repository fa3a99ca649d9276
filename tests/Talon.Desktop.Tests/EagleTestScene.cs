/*
 * Builds a scene in which an eagle hunts by script, so a window test can show a hunt without a
 * player. Register files Build under Name; Build makes the world and its terrain first, because
 * the eagle and the prey are placed using the ground heights, then the HUD the eagle needs, then
 * the animals. From there Pilot is in control: FixedUpdate steers by writing the eagle's flight
 * inputs, and Update starts the strike once a target is in range.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.UI;
using Talon.Game.Art;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;

namespace Talon.Desktop.Tests;

/// <summary>
/// A hunting ground used only by the window tests: the world with a physics terrain, the eagle as the gameplay scene
/// builds it, a few grazers and a pilot that flies a hunt (take-off, approach, strike, carry, land and eat).
/// </summary>
internal static class EagleTestScene
{
    public const string Name = "eagle-test";

    public static void Register(GameHost host) => host.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var grid = WorldBuilder.Build(scene, seed: 7, trees: 600, grassTufts: 2000, bushes: 200, rocks: 100);
        var terrain = scene.CreateObject("Terrain");
        terrain.Layer = Layers.Ground;
        terrain.Transform.Position = new Vector3(grid.Origin.X, 0f, grid.Origin.Y);
        var heights = new TerrainHeights(grid.Width - 1, grid.Depth - 1, grid.CellSize);
        // Positions here are relative to the terrain object, so the grid's origin is added back to
        // sample world positions. With an origin of -100, a local x of 120 samples world x 20.
        heights.Fill((x, z) => grid.Sample(grid.Origin.X + x, grid.Origin.Y + z));
        terrain.AddComponent<TerrainCollider>().Heights = heights;
        float Ground(float x, float z) => grid.Sample(x, z);

        var hud = new GamePlayHud();
        var canvas = UiFactory.Canvas(scene, "GameCanvas");
        hud.GameCanvas = canvas.GameObject;
        hud.HealthBar = UiFactory.Slider(canvas.Transform, "Health", new Vector2(0f, 1f), new Vector2(170f, -40f), new Vector2(260f, 22f), 0f, 100f, 100f);
        hud.HungerBar = UiFactory.Slider(canvas.Transform, "Hunger", new Vector2(0f, 1f), new Vector2(170f, -76f), new Vector2(260f, 22f), 0f, 100f, 100f);
        hud.LowHungerWarning = UiFactory.Label(canvas.Transform, "LowHunger", "Hungry!", 30f).GameObject;
        hud.LowHungerWarning.SetActive(false);
        var caught = UiFactory.Panel(canvas.Transform, "PreyCaught", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(360f, 70f));
        UiFactory.Label(caught.Transform, "Text", "Prey caught!", 36f).Color = UiTheme.Amber;
        caught.GameObject.SetActive(false);
        hud.PreyCaught = caught.GameObject;

        var start = new Vector3(20f, 0f, -30f);
        // Three units above the ground at that very point, so the eagle starts clear of the
        // terrain whatever its height there.
        start.Y = Ground(start.X, start.Z) + 3f;
        var eagle = EagleRig.Build(scene, hud, 0, 1);
        eagle.Transform.Position = start;
        eagle.AddComponent<Pilot>().Ground = Ground;

        var goatAt = start + new Vector3(0f, 0f, 16f);
        // The goat is the pilot's goal, so its agent is switched off to keep it from wandering;
        // the rabbit and the gazelle keep theirs.
        PreyFactory.Create(scene, AnimalType.goat, goatAt, null, Ground).GetComponent<Talon.Engine.Ai.AiAgent>()!.Enabled = false;
        PreyFactory.Create(scene, AnimalType.rabbit, start + new Vector3(6f, 0f, 22f), null, Ground);
        PreyFactory.Create(scene, AnimalType.gazelle, start + new Vector3(-7f, 0f, 26f), null, Ground);
    }

    /// <summary>Scripted input: thrust, steering towards the first goat and a low approach, the strike in range.</summary>
    private sealed class Pilot : Component
    {
        private HarpyEagleCharacterScript _eagle = null!;
        private HarpyEagleUserControllerScript _controls = null!;
        private GameObject? _goat;

        public Func<float, float, float> Ground { get; set; } = (_, _) => 0f;

        protected override void Start()
        {
            _eagle = GetComponent<HarpyEagleCharacterScript>()!;
            _controls = GetComponent<HarpyEagleUserControllerScript>()!;
            _goat = Host.Find("Goat");
            Prefs.SetInt("firstAttack", 1);
            Prefs.SetInt("firsttime", 1);
        }

        protected override void FixedUpdate()
        {
            // On the ground or while eating, the flight inputs are left as they are.
            if (!_eagle.isFlying || _eagle.eat)
            {
                return;
            }

            var p = PlayerHealth.instance!;
            // Once the goat is gone or something is carried, the goal is a point straight ahead,
            // which makes the turn about zero and keeps the eagle on its course.
            var goal = _goat != null && !_goat.IsDestroyed && !p.picked ? _goat.Transform.Position : Transform.Position + Transform.Forward * 10f;
            var to = goal - Transform.Position;
            // Degrees from +z towards +x: a goal along +z gives 0, one along +x gives 90.
            var heading = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            // Wraps the difference into -180 to 180 so the eagle turns the short way. Heading -170
            // with yaw 170 gives 200 - 180 = 20, not -340. Adding 540 rather than 180 keeps the
            // remainder's left side from going negative for yaws up to 360.
            var turn = ((heading - Transform.EulerAngles.Y + 540f) % 360f) - 180f;
            // The turn rate grows with the error and reaches its limit at 30 degrees.
            _eagle.yawVelocity = Math.Clamp(turn * 0.05f, -1.5f, 1.5f);
            _eagle.forwardAcceleration = 0.6f;
            var pos = Transform.Position;
            var wanted = Ground(pos.X, pos.Z) + (p.picked ? 2.5f : 2.4f);
            // Follows the ground at the wanted height. The -0.3 biases it downwards: the input is
            // zero 0.375 below that height, and full climb comes at 1.625 below it.
            _eagle.upDown = Math.Clamp((wanted - pos.Y) * 0.8f - 0.3f, -1f, 1f);
        }

        protected override void Update()
        {

            // Strikes only at a target the controls have picked, with no strike under way and
            // nothing carried.
            if (_controls.target != null && !_eagle.attack && !PlayerHealth.instance!.picked &&
                Vector3.Distance(_controls.target.Transform.Position, Transform.Position) < HarpyEagleUserControllerScript.AttackRange)
            {
                // Striking past the controls: take back their slow motion as their own strike would.
                Time.ActiveRequest("slow motion")?.Release();
                Time.ActiveRequest("first-attack freeze")?.Release();
                _eagle.Attack(_controls.target.Transform.Position - Transform.Position, _controls.target.Transform);
            }
        }
    }
}
