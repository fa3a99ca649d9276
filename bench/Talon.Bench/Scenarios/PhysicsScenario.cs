/*
 * Builds a synthetic level for the physics engine, steps it at several sizes and reports what a
 * step costs. Each Bench owns a host whose scene is made by Build, and one call of its Frame runs
 * one frame as long as a fixed step. Run warms up all the worlds, times them in turns, checks that
 * they stepped, and only then uses the 1,000-prey world for the allocation and overlap figures.
 * Walker and LoopFlight move the prey and the eagle in FixedUpdate, so a step has new positions to
 * deal with. The random seeds are fixed, so the layout repeats from run to run.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;

namespace Talon.Bench.Scenarios;

/// <summary>
/// A level's physics load: one dynamic eagle flying a loop, kinematic prey with trigger capsules walking circles,
/// 64 trigger rings, 2,000 static tree trunks and a 256 × 256 terrain. Measures a fixed step at 100, 1,000, 2,000 and
/// 5,000 prey (one world each, blocks of the four taking turns, so a change in the machine's load falls on all of
/// them alike), the bytes a step allocates, and a prey sensor's sphere scan.
/// </summary>
public sealed class PhysicsScenario : IScenario
{
    private const int Rings = 64;
    private const int Trees = 2_000;
    private const int TerrainCells = 256;
    /// <summary>
    /// With 256 cells this makes a square 512 units wide, which Build centres on the origin. Trees
    /// (within 240) and prey (within 120, plus a circle of 4) have to stay inside it to get their
    /// height from the terrain.
    /// </summary>
    private const float CellSize = 2f;
    /// <summary>
    /// Serves both as the frame time given to RunFrame and as the divisor in LoopFlight's velocity,
    /// so it has to equal the engine's fixed step for one frame to be one step.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Worlds, times and results are matched to this list by index. Run looks up all four counts by
    /// value, and removing one would make Array.IndexOf return -1 and the indexing throw.
    /// </summary>
    private static readonly int[] PreyCounts = [100, 1_000, 2_000, 5_000];

    /// <inheritdoc />
    public string Name => "physics";

    /// <inheritdoc />
    public string Description => "fixed-step cost at 100 to 5,000 prey, bytes per step, sphere-overlap cost";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        // Filled inside the try block, so the worlds already built are disposed even when a later
        // one fails.
        var worlds = new List<Bench>();
        try
        {
            foreach (var prey in PreyCounts)
            {
                worlds.Add(new Bench(prey));
            }

            // Every world is warmed before any is timed, so that just-in-time compilation does not
            // weigh on whichever is measured first.
            foreach (var world in worlds)
            {
                Talon.Bench.Measure.WarmUp(world.Frame, minimumRuns: 500, minimumSeconds: 2);
            }

            // Rounds of one block per world; each world's figure is the median of its blocks.
            const int rounds = 21;
            var times = new double[worlds.Count][];
            for (var w = 0; w < worlds.Count; w++)
            {
                times[w] = new double[rounds];
            }

            for (var r = 0; r < rounds; r++)
            {
                for (var w = 0; w < worlds.Count; w++)
                {
                    times[w][r] = Talon.Bench.Measure.Blocks(worlds[w].Frame, blocks: 1, perBlock: 50)[0];
                }
            }

            var ms = new double[worlds.Count];
            for (var w = 0; w < worlds.Count; w++)
            {
                worlds[w].CheckStepped();
                // Block times are taken as nanoseconds per frame: 850,000 becomes 0.85 ms.
                ms[w] = Talon.Bench.Measure.Median(times[w]) / 1e6;
            }

            var at1000 = worlds[Array.IndexOf(PreyCounts, 1_000)];
            // Taken after the timed rounds, because both calls put extra work on this world alone.
            var bytes = at1000.BytesPerStep();
            var usPerOverlap = at1000.UsPerOverlap();
            double Ms(int prey) => ms[Array.IndexOf(PreyCounts, prey)];
            string Spread(int prey) => $"spread {Talon.Bench.Measure.Spread(times[Array.IndexOf(PreyCounts, prey)]):P0}";

            report.Add(Name, "ms_per_step_1000", Math.Round(Ms(1_000), 4), "ms", $"{Spread(1_000)}; target 1 ms or less");
            report.Add(Name, "ms_per_step_100", Math.Round(Ms(100), 4), "ms", Spread(100));
            report.Add(Name, "ms_per_step_2000", Math.Round(Ms(2_000), 4), "ms", Spread(2_000));
            report.Add(Name, "ms_per_step_5000", Math.Round(Ms(5_000), 4), "ms", Spread(5_000));
            // Trees, rings and terrain cost the same in both worlds, so even a cost linear in prey
            // stays under 10: 0.1 ms fixed plus 0.0005 ms per prey gives 0.6 / 0.15 = 4.
            report.Add(Name, "cost_ratio_1000_vs_100", Math.Round(Ms(1_000) / Ms(100), 2), "x", "target 10 or less");
            report.Add(Name, "cost_ratio_5000_vs_1000", Math.Round(Ms(5_000) / Ms(1_000), 2), "x", "5 where the cost grows as the prey do");
            report.Add(Name, "bytes_per_step", Math.Round(bytes, 2), "B", "target 0");
            report.Add(Name, "us_per_overlap", Math.Round(usPerOverlap, 3), "us", "radius 10, prey layer, triggers included");
        }
        finally
        {
            foreach (var world in worlds)
            {
                world.Dispose();
            }
        }
    }

    /// <summary>One world of the scenario at a given number of prey, in a host of its own.</summary>
    private sealed class Bench : IDisposable
    {
        private readonly GameHost _host = new();
        private readonly PhysicsWorld _world;
        private readonly Action _frame;

        public Bench(int prey)
        {
            _host.Scenes.Register("bench", scene => Build(scene, prey));
            _host.Start("bench");
            // The world can be fetched only after Start, which loads the scene and so runs Build.
            _world = _host.Scenes.ActiveScene.GetService<PhysicsWorld>();
            // Created once and reused, so that BytesPerStep does not count a new delegate for each
            // frame.
            _frame = () => _host.RunFrame(Step);
        }

        public Action Frame => _frame;

        public void CheckStepped()
        {
            // The warm-up's minimum of 500 runs and 21 blocks of 50 make at least 1,550 frames.
            // Fewer than 1,000 steps means that many frames did no physics, and their times would
            // not be those of a step.
            if (_world.StepCount < 1_000)
            {
                throw new InvalidOperationException($"Expected the world to step once a frame; it stepped {_world.StepCount} times.");
            }
        }

        public double BytesPerStep()
        {
            const int steps = 500;
            var before = Talon.Bench.Measure.AllocatedBytes();
            for (var i = 0; i < steps; i++)
            {
                _frame();
            }

            // An average over 500 frames, so a single allocation of 4,000 bytes shows as 8 B per
            // step.
            return (double)(Talon.Bench.Measure.AllocatedBytes() - before) / steps;
        }

        // A prey sensor's scan from points along the eagle's loop.
        public double UsPerOverlap()
        {
            // One buffer serves all the scans, which keeps the caller's array allocation out of
            // the timing.
            var buffer = new Collider[40];
            var mask = LayerMask.GetMask("Prey");
            var centres = new Vector3[1_000];
            var random = new Random(3);
            for (var i = 0; i < centres.Length; i++)
            {
                // Whole-number points from -128 to 127 on each axis, about the ground the prey
                // walk on, at a fixed height.
                centres[i] = new Vector3(random.Next(-128, 128), 8, random.Next(-128, 128));
            }

            // Totals the hits of all scans, warm-up included, so that a wrong mask or layer raises
            // an error below instead of passing for a very fast query.
            var found = 0;
            void Scan()
            {
                for (var i = 0; i < centres.Length; i++)
                {
                    found += _world.OverlapSphere(centres[i], 10f, buffer, mask, QueryTriggerInteraction.Collide);
                }
            }

            Talon.Bench.Measure.WarmUp(Scan, minimumRuns: 20, minimumSeconds: 1);
            var scans = Talon.Bench.Measure.Blocks(Scan, blocks: 11, perBlock: 2);
            if (found == 0)
            {
                throw new InvalidOperationException("The sensor scans found no prey.");
            }

            // One Scan makes 1,000 queries, so a median of 2,500,000 ns is 2,500 ns per query, or
            // 2.5 us.
            return Talon.Bench.Measure.Median(scans) / centres.Length / 1e3;
        }

        public void Dispose() => _host.Dispose();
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
        // Heights are sampled from the terrain's corner, not the world's origin: world (0, 0) is
        // (256, 256) there.
        float HeightAt(float x, float z) => heights.SampleHeight(x - origin.X, z - origin.Z);

        // Trees draw from this generator first and prey after them, so the trees match in all the
        // worlds, and the first 100 prey of a larger world start where those of the smallest do.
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
            // Neighbouring rings are about 7.9 units apart, at the same radius and height above
            // ground as LoopFlight's path. The eagle covers 0.24 units of arc per step against a
            // box 2 deep, so it stays in a ring for several steps.
            var position = new Vector3(MathF.Cos(angle) * 80f, 0f, MathF.Sin(angle) * 80f);
            position.Y = HeightAt(position.X, position.Z) + 12f;
            var ring = scene.CreateObject("ring " + i);
            ring.Tag = Tags.Checkpoint;
            ring.Layer = Layers.Checkpoint;
            ring.Transform.Position = position;
            // At angle 0 the eagle moves along +Z, the box's thin axis. A positive turn about Y
            // runs against the loop's direction, hence the minus sign.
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
            // Needs Centre, Phase and Height set first, and comes before the collider and body are
            // added so that they start in place.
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
        // This is angle 0 of LoopFlight's path. Starting at the origin instead would ask for some
        // 4,000 units per second in the first step.
        eagle.Transform.Position = new Vector3(80f, HeightAt(80f, 0f) + 12f, 0f);
        eagle.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = eagle.AddComponent<Rigidbody>();
        // LoopFlight's velocity is worked out to land on its target; gravity on top would pull the
        // eagle below it.
        body.UseGravity = false;
        eagle.AddComponent<LoopFlight>().Height = HeightAt;
        eagle.AddComponent<ContactCounter>();
    }

    /// <summary>
    /// The two waves add up to heights between -8 and 8, the same in every world.
    /// </summary>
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
            // On a circle of radius 4 this is 0.04 units per step, and a full round takes about
            // 628 steps.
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

        /// <summary>
        /// Build adds the Rigidbody before this component; without one the field stays null and
        /// FixedUpdate would throw.
        /// </summary>
        protected override void Start() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            // At 12 units per second a step covers 0.24 units of arc, or 0.003 radians at radius
            // 80, so a loop takes about 2,094 steps.
            _angle += 12f * Step / 80f;
            var target = new Vector3(MathF.Cos(_angle) * 80f, 0f, MathF.Sin(_angle) * 80f);
            target.Y = Height(target.X, target.Z) + 12f;
            // Dividing the remaining distance by the step makes one step end on the target. It
            // starts from the actual position, so a push from a contact is made up for in the next
            // step instead of adding up.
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
