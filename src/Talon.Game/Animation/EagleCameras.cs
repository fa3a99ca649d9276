using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Animation;

/// <summary>
/// The eagle's virtual cameras as the scenes use them: the follow camera (<c>follCam</c> / <c>vcam</c>), the attack
/// camera, the eating camera and the tutorial's idle camera, and the main camera with its brain. All four share one
/// priority, so whichever was switched on last is live, which is how the eagle's script and the tutorial hand the
/// view between them by switching objects; the brain blends each hand-over over half a second.
/// </summary>
public static class EagleCameras
{
    /// <summary>The priority of the eagle's cameras; cutscene cameras sit above it.</summary>
    public const int Priority = 10;

    /// <summary>The priority for a cutscene's own camera, so it wins while its object is on.</summary>
    public const int CutscenePriority = 20;

    /// <summary>The main camera with a brain that follows the live virtual camera.</summary>
    public static GameObject CreateMainCamera(Scene scene)
    {
        var go = scene.CreateObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        go.AddComponent<CameraBrain>();
        return go;
    }

    /// <summary>
    /// Behind and above the eagle on its heading, aiming a little ahead of it; a handheld shake whose gains the
    /// eagle's script drives with speed (0 when slow), and a lens of 50 degrees that it widens when fast.
    /// </summary>
    public static VirtualCamera CreateFollow(Scene scene, Transform eagle, string name = "follCam")
    {
        var cam = Create(scene, name, eagle);
        cam.FollowOffset = new Vector3(0f, 1.4f, -4.2f);
        cam.PositionDamping = 0.35f;
        cam.RotationDamping = 0.12f;
        cam.LookAheadTime = 0.25f;
        cam.LookAtOffset = new Vector3(0f, 0.4f, 0f);
        cam.FieldOfView = 50f;
        cam.Noise.Profile = NoiseProfile.Handheld();
        cam.Noise.AmplitudeGain = 0f;
        cam.Noise.FrequencyGain = 0f;
        return cam;
    }

    /// <summary>Close over the shoulder and tight on the eagle for the dive at prey; switched off until an attack.</summary>
    public static VirtualCamera CreateAttack(Scene scene, Transform eagle, string name = "attackCam")
    {
        var cam = Create(scene, name, eagle);
        cam.FollowOffset = new Vector3(0.7f, 0.6f, -2.2f);
        cam.FollowSpace = FollowSpace.Target;
        cam.PositionDamping = 0.08f;
        cam.RotationDamping = 0.05f;
        cam.LookAheadTime = 0.4f;
        cam.FieldOfView = 58f;
        cam.GameObject.SetActive(false);
        return cam;
    }

    /// <summary>Low in front and to the side, looking at the eagle over its prey; switched off until it eats.</summary>
    public static VirtualCamera CreateEating(Scene scene, Transform eagle, string name = "EatCam")
    {
        var cam = Create(scene, name, eagle);
        cam.FollowOffset = new Vector3(1.6f, 0.7f, 2f);
        cam.PositionDamping = 0.8f;
        cam.RotationDamping = 0.3f;
        cam.LookAtOffset = new Vector3(0f, 0.25f, 0f);
        cam.FieldOfView = 42f;
        cam.GameObject.SetActive(false);
        return cam;
    }

    /// <summary>A wide, still view of the eagle from where it is placed (the tutorial's opening camera).</summary>
    public static VirtualCamera CreateIdle(Scene scene, Transform eagle, Vector3 position, string name = "idleCam")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = Priority;
        cam.LookAt = eagle;
        cam.LookAtOffset = new Vector3(0f, 0.3f, 0f);
        cam.RotationDamping = 0.5f;
        cam.FieldOfView = 45f;
        return cam;
    }

    private static VirtualCamera Create(Scene scene, string name, Transform eagle)
    {
        var cam = scene.CreateObject(name).AddComponent<VirtualCamera>();
        cam.Priority = Priority;
        cam.Follow = eagle;
        cam.LookAt = eagle;
        // The player's lens, distance and shake choices apply to the cameras that ride with the eagle.
        cam.UsesViewSettings = true;
        // None of them goes into the ground, a tree or a rock.
        cam.AvoidsObstacles = true;
        return cam;
    }
}
