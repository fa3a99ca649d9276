using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;

namespace Talon.Bench.Scenarios;

/// <summary>
/// A level's physics load: one dynamic eagle flying a loop, kinematic prey with trigger capsules walking circles,
/// 64 trigger rings, 2,000 static tree trunks and a 256 × 256 terrain. Measures a fixed step at 100 and 1,000 prey,
/// the bytes a step allocates, and a prey sensor's sphere scan.
/// </summary>
public sealed class PhysicsScenario : IScenario
{
    private const int Rings = 64;
    private const int Trees = 2_000;
    private const int TerrainCells = 256;
    private const float CellSize = 2f;
    private const float Step = 0.02f;

    /// <inheritdoc />
    public string Name => "physics";

    /// <inheritdoc />
    public string Description => "fixed-step cost at 100 and 1,000 prey, bytes per step, sphere-overlap cost";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        var (ms1000, spread1000, bytes, usPerOverlap) = Measure(1_000, measureExtras: true);
        var (ms100, spread100, _, _) = Measure(100, measureExtras: false);
        report.Add(Name, "ms_per_step_1000", Math.Round(ms1000, 4), "ms", $"spread {spread1000:P0}; target 1 ms or less");
        report.Add(Name, "ms_per_step_100", Math.Round(ms100, 4), "ms", $"spread {spread100:P0}");
        report.Add(Name, "cost_ratio_1000_vs_100", Math.Round(ms1000 / ms100, 2), "x", "target 10 or less");
        report.Add(Name, "bytes_per_step", Math.Round(bytes, 2), "B", "target 0");
        report.Add(Name, "us_per_overlap", Math.Round(usPerOverlap, 3), "us", "radius 10, prey layer, triggers included");
    }

    private static (double Ms, double Spread, double Bytes, double UsPerOverlap) Measure(int prey, bool measureExtras)
    {
        using var host = new GameHost();
        host.Scenes.Register("bench", scene => Build(scene, prey));
        host.Start("bench");
        var world = host.Scenes.ActiveScene.GetService<PhysicsWorld>();

        void Frame() => host.RunFrame(Step);

        Talon.Bench.Measure.WarmUp(Frame, minimumRuns: 500, minimumSeconds: 2);
        var blocks = Talon.Bench.Measure.Blocks(Frame, blocks: 21, perBlock: 50);
        var ms = Talon.Bench.Measure.Median(blocks) / 1e6;
        var spread = Talon.Bench.Measure.Spread(blocks);
        if (world.StepCount < 1_000)
        {
            throw new InvalidOperationException($"Expected the world to step once a frame; it stepped {world.StepCount} times.");
        }

        if (!measureExtras)
        {
            return (ms, spread, 0, 0);
        }

        const int steps = 500;
        var before = Talon.Bench.Measure.AllocatedBytes();
        for (var i = 0; i < steps; i++)
        {
            Frame();
        }

        var bytes = (double)(Talon.Bench.Measure.AllocatedBytes() - before) / steps;

        // A prey sensor's scan from points along the eagle's loop.
        var buffer = new Collider[40];
        var mask = LayerMask.GetMask("Prey");
        var centres = new Vector3[1_000];
        var random = new Random(3);
        for (var i = 0; i < centres.Length; i++)
        {
            centres[i] = new Vector3(random.Next(-128, 128), 8, random.Next(-128, 128));
        }

        var found = 0;
        void Scan()
        {
            for (var i = 0; i < centres.Length; i++)
            {
                found += world.OverlapSphere(centres[i], 10f, buffer, mask, QueryTriggerInteraction.Collide);
            }
        }

        Talon.Bench.Measure.WarmUp(Scan, minimumRuns: 20, minimumSeconds: 1);
        var scans = Talon.Bench.Measure.Blocks(Scan, blocks: 11, perBlock: 2);
        var usPerOverlap = Talon.Bench.Measure.Median(scans) / centres.Length / 1e3;
        if (found == 0)
        {
            throw new InvalidOperationException("The sensor scans found no prey.");
        }

        return (ms, spread, bytes, usPerOverlap);
    }

    private static void Build(Scene scene, int preyCount)
    {
        var heights = new TerrainHeights(TerrainCells, TerrainCells, CellSize);
        heights.Fill(Hills);
        var origin = new Vector3(-TerrainCells * CellSize / 2f, 0f, -TerrainCells * CellSize / 2f);
        var ground = scene.CreateObject("terrain");
        ground.Layer = Layers.Ground;
        ground.Transform.Position = origin;
        ground.AddComponent<TerrainCollider>().Heights = heights;
        float HeightAt(float x, float z) => heights.SampleHeight(x - origin.X, z - origin.Z);

        var random = new Random(11);
        for (var i = 0; i < Trees; i++)
        {
            var x = random.Next(-240, 240) + 0.5f;
            var z = random.Next(-240, 240) + 0.5f;
            var tree = scene.CreateObject("tree " + i);
            tree.Layer = Layers.Obstacles;
            tree.Transform.Position = new Vector3(x, HeightAt(x, z) + 3f, z);
            var trunk = tree.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.4f;
            trunk.Height = 6f;
        }

        for (var i = 0; i < Rings; i++)
        {
            // Along the eagle's loop, facing along it: thick enough that a step at flight speed cannot skip one.
            var angle = i * MathF.Tau / Rings;
            var position = new Vector3(MathF.Cos(angle) * 80f, 0f, MathF.Sin(angle) * 80f);
            position.Y = HeightAt(position.X, position.Z) + 12f;
            var ring = scene.CreateObject("ring " + i);
            ring.Tag = Tags.Checkpoint;
            ring.Layer = Layers.Checkpoint;
            ring.Transform.Position = position;
            ring.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            var volume = ring.AddComponent<BoxCollider>();
            volume.Size = new Vector3(6f, 6f, 2f);
            volume.IsTrigger = true;
        }

        for (var i = 0; i < preyCount; i++)
        {
            var prey = scene.CreateObject("prey " + i);
            prey.Tag = Tags.Animal;
            prey.Layer = Layers.Prey;
            var walker = prey.AddComponent<Walker>();
            walker.Centre = new Vector2(random.Next(-120, 120), random.Next(-120, 120));
            walker.Phase = (float)random.NextDouble() * MathF.Tau;
            walker.Height = HeightAt;
            walker.Place();
            var capsule = prey.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.2f;
            capsule.Direction = 2;
            capsule.IsTrigger = true;
            prey.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var eagle = scene.CreateObject("eagle");
        eagle.Tag = Tags.Player;
        eagle.Layer = Layers.Player;
        eagle.Transform.Position = new Vector3(80f, HeightAt(80f, 0f) + 12f, 0f);
        eagle.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = eagle.AddComponent<Rigidbody>();
        body.UseGravity = false;
        eagle.AddComponent<LoopFlight>().Height = HeightAt;
        eagle.AddComponent<ContactCounter>();
    }

    private static float Hills(float x, float z) => 6f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.015f) + 2f * MathF.Sin((x + z) * 0.07f);

    /// <summary>Prey walking a small circle over the ground, moved by its transform.</summary>
    private sealed class Walker : Component
    {
        public Vector2 Centre;
        public float Phase;
        public Func<float, float, float> Height = (_, _) => 0f;

        public void Place()
        {
            var x = Centre.X + MathF.Cos(Phase) * 4f;
            var z = Centre.Y + MathF.Sin(Phase) * 4f;
            Transform.Position = new Vector3(x, Height(x, z) + 0.5f, z);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Phase);
        }

        protected override void FixedUpdate()
        {
            Phase += 0.01f;
            Place();
        }
    }

    /// <summary>The eagle's flight: a loop of radius 80 through the rings, velocity written every step.</summary>
    private sealed class LoopFlight : Component
    {
        public Func<float, float, float> Height = (_, _) => 0f;
        private Rigidbody _body = null!;
        private float _angle;

        protected override void Start() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            _angle += 12f * Step / 80f;
            var target = new Vector3(MathF.Cos(_angle) * 80f, 0f, MathF.Sin(_angle) * 80f);
            target.Y = Height(target.X, target.Z) + 12f;
            _body.Velocity = (target - Transform.Position) / Step;
            _body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Counts contacts so the notification path is part of the measured step.</summary>
    private sealed class ContactCounter : Component
    {
        public int Count;

        protected override void OnContactBegan(in Contact contact) => Count++;
    }
}
