using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.Art;

namespace Talon.Game.Eagle;

/// <summary>
/// The spray the eagle throws up while it skims the water: droplets leap from the surface under it, arc out and fall
/// back, shrinking away, and are left behind in the world as the eagle flies on. Each droplet is a small round mesh
/// this component moves and scales every frame; it allocates nothing once built, and stops with the game's time.
/// </summary>
public sealed class WaterSpray : Component
{
    /// <summary>Number of droplets in flight at once.</summary>
    public const int DropletCount = 28;

    /// <summary>Seconds a droplet lives, from its leap to its fall.</summary>
    public float lifeSeconds = 0.65f;

    /// <summary>Height of the water surface the droplets leap from (not below it).</summary>
    public float waterLevel = WorldArt.WaterLevel;

    private const float Gravity = 9.81f;

    private Transform[] _drops = [];
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private float[] _sizes = [];
    private uint _random = 2463534242u;

    /// <summary>Builds the spray under <paramref name="parent"/> at <paramref name="localPosition"/>, hidden; returns its root.</summary>
    public static GameObject Build(Scene scene, Transform parent, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("waterParticles", parent);
        root.Transform.LocalPosition = localPosition;
        var spray = root.AddComponent<WaterSpray>();
        var mesh = ModelKit.Cached("spray droplet", b =>
        {
            b.Color = Color.White;
            b.AddSphere(Vector3.Zero, new Vector3(0.5f), 8, 6);
            return b.Build("spray droplet");
        });
        var material = new Material("spray", new Color(0.86f, 0.95f, 1f)) { Kind = SurfaceKind.Unlit };
        spray._drops = new Transform[DropletCount];
        spray._positions = new Vector3[DropletCount];
        spray._velocities = new Vector3[DropletCount];
        spray._ages = new float[DropletCount];
        spray._sizes = new float[DropletCount];
        for (var i = 0; i < DropletCount; i++)
        {
            var drop = scene.CreateObject("Droplet " + i, root.Transform);
            var renderer = drop.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.CastShadows = false;
            spray._drops[i] = drop.Transform;
        }

        root.SetActive(false);
        return root;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // A fresh burst: the droplets start at staggered ages so the spray is full at once and keeps an even flow.
        for (var i = 0; i < _drops.Length; i++)
        {
            Launch(i);
            _ages[i] = lifeSeconds * i / _drops.Length;
            Place(i, 0f);
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _drops.Length; i++)
        {
            _ages[i] += dt;
            if (_ages[i] >= lifeSeconds)
            {
                Launch(i);
            }

            Place(i, dt);
        }
    }

    private void Launch(int i)
    {
        _ages[i] = 0f;
        var from = Transform.Position;
        from.Y = MathF.Max(waterLevel, MathF.Min(from.Y, waterLevel + 0.05f));
        from.X += Spread() * 0.35f;
        from.Z += Spread() * 0.35f;
        _positions[i] = from;
        // Mostly up and out to the sides, a little back along the eagle's way.
        var side = Transform.Right * (Spread() * 2.2f);
        var back = -Transform.Forward * (0.4f + Next() * 1.2f);
        _velocities[i] = side + back + new Vector3(0f, 1.6f + Next() * 2.2f, 0f);
        _sizes[i] = 0.05f + Next() * 0.09f;
    }

    private void Place(int i, float dt)
    {
        // The droplets' places are kept in the world here: the eagle they hang under must not drag them along.
        var drop = _drops[i];
        _velocities[i].Y -= Gravity * dt;
        var position = _positions[i] + _velocities[i] * dt;
        position.Y = MathF.Max(position.Y, waterLevel);
        _positions[i] = position;
        drop.Position = position;
        var left = 1f - _ages[i] / lifeSeconds;
        drop.LocalScale = new Vector3(_sizes[i] * MathF.Max(0f, left * (2f - left)));
    }

    // A small generator of our own: the same spray every run, nothing allocated.
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / (float)0x1000000;
    }

    private float Spread() => Next() * 2f - 1f;
}
