using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;

namespace Talon.Game.Scenes;

/// <summary>
/// A development camera that watches one object of the valley's life by name (the TALON_WATCH environment
/// variable), taking over from the eagle's cameras, so the animals can be looked at in a running level.
/// </summary>
internal sealed class AmbientWatch : Component
{
    /// <summary>Name of the object to watch (the first found, searched again until it exists).</summary>
    public string targetName = "";

    /// <summary>Where the camera sits relative to the target, in world axes.</summary>
    public Vector3 offset = new(-5f, 2.5f, -5f);

    private VirtualCamera? _camera;
    private Transform? _target;

    /// <summary>Adds the watch camera to a scene.</summary>
    public static void Install(Scene scene, string name)
    {
        var go = scene.CreateObject("Watch camera");
        var watch = go.AddComponent<AmbientWatch>();
        watch.targetName = name;
        watch._camera = go.AddComponent<VirtualCamera>();
        watch._camera.Priority = 100;
        watch._camera.FollowSpace = FollowSpace.World;
        watch._camera.FieldOfView = 45f;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_target == null || _target.GameObject.IsDestroyed)
        {
            _target = Find(GameObject.Scene.Roots);
            if (_target == null || _camera == null)
            {
                return;
            }

            _camera.Follow = _target;
            _camera.LookAt = _target;
            _camera.FollowOffset = offset;
            _camera.SnapToTarget();
        }
    }

    private Transform? Find(IReadOnlyList<GameObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var found = Find(objects[i].Transform);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private Transform? Find(Transform t)
    {
        if (t.GameObject.Name == targetName)
        {
            return t;
        }

        foreach (var child in t.Children)
        {
            if (Find(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
