using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;

namespace Talon.Game.Eagle;

/// <summary>
/// Keeps, at a fixed scan rate of scaled time, the list of objects inside a wedge in front of it (above its origin
/// by at most <see cref="height"/>, within <see cref="angle"/> of its forward axis, within <see cref="distance"/>)
/// and not hidden behind an occluder at the middle of the band. The first listed object is the controls' target.
/// A scan reuses its 40-slot buffer and its list, so it allocates nothing.
/// </summary>
public class AiSensor : Component
{
    private GameObject? _view;

    /// <summary>Radius of the search sphere.</summary>
    public float distance = 10f;

    /// <summary>Half-width of the wedge in degrees.</summary>
    public float angle = 30f;

    /// <summary>Height of the wedge above the sensor's origin.</summary>
    public float height = 1f;

    /// <summary>Colour of the development view.</summary>
    public Color meshColor = new(0f, 0f, 1f, 1f);

    /// <summary>Scans per second.</summary>
    public int scanFrequency = 30;

    /// <summary>Layers searched for candidates.</summary>
    public LayerMask layers = LayerMask.Of(Layers.Prey);

    /// <summary>Layers that block the line of sight.</summary>
    public LayerMask OcculusionLayer = LayerMask.Of(Layers.Obstacles);

    /// <summary>The objects in sight at the last scan, in scan order.</summary>
    public List<GameObject> objects = new(40);

    /// <summary>The sphere query's reused result buffer.</summary>
    public Collider?[] colliders = new Collider?[40];

    /// <summary>The wedge mesh of the development view.</summary>
    public Mesh? mesh;

    /// <summary>Colliders the last sphere query returned.</summary>
    public int count;

    /// <summary>Seconds between scans.</summary>
    public float scanInterval;

    /// <summary>Seconds until the next scan.</summary>
    public float scanTimer;

    /// <summary>Scans run so far.</summary>
    public int ScanCount { get; private set; }

    /// <summary>The key that shows and hides the development view of the wedge.</summary>
    public Key debugKey = Key.F9;

    /// <inheritdoc />
    protected override void OnEnable() => scanInterval = 1f / scanFrequency;

    /// <inheritdoc />
    protected override void Update()
    {
        scanTimer -= Time.DeltaTime;
        if (scanTimer < 0f)
        {
            scanTimer += scanInterval;
            Scan();
        }

        var input = Host.GetService<InputState>();
        if (input != null && input.GetKeyDown(debugKey))
        {
            ToggleView();
        }
    }

    /// <summary>One scan: sphere query into the buffer, then the objects in sight in query order.</summary>
    public void Scan()
    {
        ScanCount++;
        count = PhysicsWorld.Of(GameObject).OverlapSphere(Transform.Position, distance, colliders!, layers, QueryTriggerInteraction.Collide);
        objects.Clear();
        for (var i = 0; i < count; i++)
        {
            var owner = colliders[i]!.GameObject;
            if (IsInSight(owner))
            {
                objects.Add(owner);
            }
        }
    }

    /// <summary>True if <paramref name="obj"/> lies in the wedge and no occluder is on the mid-band line to it.</summary>
    public bool IsInSight(GameObject obj)
    {
        var origin = Transform.Position;
        var dest = obj.Transform.Position;
        var dy = dest.Y - origin.Y;
        if (dy <= 0f || dy > height)
        {
            return false;
        }

        var flat = new Vector3(dest.X - origin.X, 0f, dest.Z - origin.Z);
        if (flat.LengthSquared() > 0f)
        {
            var forward = Transform.Forward;
            var cos = Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(forward));
            var degrees = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
            if (degrees > angle + 1e-3f)
            {
                return false;
            }
        }

        var mid = origin.Y + height / 2f;
        return !PhysicsWorld.Of(GameObject).Linecast(new Vector3(origin.X, mid, origin.Z), new Vector3(dest.X, mid, dest.Z),
            OcculusionLayer, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Builds the wedge mesh from <see cref="distance"/>, <see cref="angle"/> and <see cref="height"/>.</summary>
    public Mesh BuildWedge()
    {
        var b = new MeshBuilder { Color = meshColor };
        const int segments = 10;
        for (var i = 0; i < segments; i++)
        {
            var a0 = (-angle + 2f * angle * i / segments) * (MathF.PI / 180f);
            var a1 = (-angle + 2f * angle * (i + 1) / segments) * (MathF.PI / 180f);
            var p0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * distance;
            var p1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * distance;
            var up = new Vector3(0f, height, 0f);
            b.AddTriangle(Vector3.Zero, p0, p1);
            b.AddTriangle(up, p1 + up, p0 + up);
            b.AddTriangle(p0, p0 + up, p1 + up);
            b.AddTriangle(p0, p1 + up, p1);
        }

        return b.Build("sensor wedge");
    }

    private void ToggleView()
    {
        if (_view == null)
        {
            _view = GameObject.Scene.CreateObject("sensor view", Transform);
            var renderer = _view.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh ??= BuildWedge();
            renderer.Material = new Material("sensor view", meshColor) { Kind = SurfaceKind.Unlit };
            renderer.CastShadows = false;
            return;
        }

        _view.SetActive(!_view.ActiveSelf);
    }
}
