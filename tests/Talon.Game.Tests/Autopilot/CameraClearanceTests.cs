using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.World;
using Talon.Game.Art;
using Talon.Game.Autopilot;
using Talon.Game.Eagle;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.Autopilot;

[Collection("Run state")]
public class CameraClearanceTests
{
    // The eagle is flown along a route a few metres over the ground: low through the densest forest (between the
    // trunks and under and through the crowns), then up and down the steepest cliff, turning back at each end.
    [Fact]
    public void The_follow_camera_never_enters_the_ground_a_tree_or_a_rock_on_a_low_flight_through_the_forest_and_over_the_cliffs()
    {
        var root = Path.Combine(Path.GetTempPath(), "talon-camera-tests-" + Guid.NewGuid().ToString("N"));
        using var host = AutoplayRunner.CreateHost(0, 1, root);
        // The pilot closes the opening advert and plays through the cutscene; then the test flies the eagle.
        AutoPilot.Install(host);
        host.Start(GameScenes.GamePlay);
        HarpyEagleCharacterScript? eagle = null;
        for (var i = 0; i < 60 * 60 && (eagle == null || !eagle.isFlying || host.FindObjectOfType<CameraBrain>()?.LiveCamera?.GameObject != eagle.follCam); i++)
        {
            host.Step(1);
            eagle = host.FindObjectOfType<HarpyEagleCharacterScript>();
        }

        Assert.NotNull(eagle);
        eagle.GetComponent<HarpyEagleUserControllerScript>()!.Enabled = false;
        eagle.Body!.IsKinematic = true;
        var grid = WorldBuilder.Ground(GamePlayScene.WorldSeed);
        var route = Route(grid);

        var checkedFrames = 0;
        var moved = 0f;
        var dt = 1f / 60f;
        var obstacles = eagle.GameObject.Scene.TryGetService<CameraObstacles>()!;
        var last = Vector3.Zero;
        var yaw = MathF.Atan2((route[0].To - route[0].From).X, (route[0].To - route[0].From).Y);
        for (var leg = 0; leg < route.Count; leg++)
        {
            var (from, to, height) = route[leg];
            var length = Vector2.Distance(from, to);
            for (var s = 0f; s < length; s += 9f * dt)
            {
                var flat = Vector2.Lerp(from, to, s / length);
                var ahead = Vector2.Normalize(to - from);
                // Each leg eases from the height of the one before to its own over its first 20 metres.
                var over = leg == 0 ? height : route[leg - 1].Height + (height - route[leg - 1].Height) * MathF.Min(1f, s / 20f);
                var at = new Vector3(flat.X, grid.Sample(flat.X, flat.Y) + over, flat.Y);
                // Turning as the eagle can, at most 120 degrees a second.
                var turn = MathF.IEEERemainder(MathF.Atan2(ahead.X, ahead.Y) - yaw, MathF.Tau);
                yaw += Math.Clamp(turn, -2f * dt * MathF.PI / 3f, 2f * dt * MathF.PI / 3f);
                eagle.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
                host.Step(1, dt);
                var brain = host.FindObjectOfType<CameraBrain>()!;
                if (brain.LiveCamera?.GameObject != eagle.follCam || brain.IsBlending)
                {
                    continue;
                }

                var camera = brain.Output.Position;
                Assert.False(obstacles.Overlaps(camera, 0.1f), $"leg {leg}: the camera at {camera} is inside something (eagle at {at})");
                if (checkedFrames > 0)
                {
                    moved = MathF.Max(moved, Vector3.Distance(camera, last));
                }

                last = camera;
                checkedFrames++;
            }
        }

        Assert.True(checkedFrames > 1000, $"only {checkedFrames} frames were checked");
        // Eased: the eagle moves 0.15 a frame; coming in for a crown right behind it, the camera moves at most a few
        // metres in a frame (teleports and instant turns are not part of the route).
        Assert.True(moved < 4f, $"the camera jumped {moved} in a frame");
    }

    private static List<(Vector2 From, Vector2 To, float Height)> Route(HeightGrid grid)
    {
        Vector2 forest = default, cliff = default, downhill = default;
        float densest = -1f, steepest = 2f;
        for (var x = grid.Origin.X + 60f; x < grid.Origin.X + grid.SizeX - 60f; x += 6f)
        {
            for (var z = grid.Origin.Y + 60f; z < grid.Origin.Y + grid.SizeZ - 60f; z += 6f)
            {
                var y = grid.Sample(x, z, out var normal);
                var mask = WorldArt.ForestMask(x, z);
                if (mask > densest && y > WorldArt.WaterLevel + 3f)
                {
                    densest = mask;
                    forest = new Vector2(x, z);
                }

                if (normal.Y < steepest)
                {
                    steepest = normal.Y;
                    cliff = new Vector2(x, z);
                    downhill = Vector2.Normalize(new Vector2(normal.X, normal.Z));
                }
            }
        }

        var across = new Vector2(1f, 0.35f);
        across = Vector2.Normalize(across);
        var cliffTop = cliff - downhill * 25f;
        var cliffFoot = cliff + downhill * 25f;
        return
        [
            (forest - across * 60f, forest + across * 60f, 7f),
            (forest + across * 60f, forest + new Vector2(-across.Y, across.X) * 40f, 5f),
            (forest + new Vector2(-across.Y, across.X) * 40f, forest - across * 40f, 9f),
            (forest - across * 40f, cliffTop, 12f),
            (cliffTop, cliffFoot, 2.5f),
            (cliffFoot, cliffTop, 2.5f),
            (cliffTop, cliffFoot, 6f),
        ];
    }
}
