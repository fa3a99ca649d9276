/*
 * Builds a fixed scene of prey and rocks around one sensor, then times its scan and counts the
 * bytes each scan allocates. Timing comes first, in blocks after a warm-up, and a separate loop of
 * 2,000 scans measures allocation. The scenario reports nothing unless the last scan filled the
 * sensor's 40 places.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Game.Eagle;

namespace Talon.Bench.Scenarios;

/// <summary>
/// The eagle's prey sensor over a crowded meadow: 1,000 trigger candidates inside its sphere, of which the query
/// keeps 40 for the wedge and occlusion tests. Measures one scan and the bytes it allocates.
/// </summary>
public sealed class SensorScenario : IScenario
{
    private const int Candidates = 1_000;

    /// <inheritdoc />
    public string Name => "sensor";

    /// <inheritdoc />
    public string Description => "one prey-sensor scan with 1,000 candidates in range (40 examined), bytes per scan";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        // Assigned by the scene callback below, so it must not be used until the scene has been
        // built.
        AiSensor sensor = null!;
        host.Scenes.Register("bench", scene =>
        {
            var go = scene.CreateObject("sensor");
            sensor = go.AddComponent<AiSensor>();
            sensor.distance = 10f;
            sensor.height = 3f;
            // The fixed seed repeats the same layout on each run; adding or reordering the draws
            // below would move the prey and change what is measured.
            var random = new Random(7);
            for (var i = 0; i < Candidates; i++)
            {
                var prey = scene.CreateObject("prey " + i);
                prey.Layer = Layers.Prey;
                var a = (float)(random.NextDouble() * Math.PI * 2);
                var r = (float)random.NextDouble() * 7f;
                // Prey lie within 7 units of the centre line and between 0.2 and 2.7 high, so none
                // is more than about 7.5 from the origin, inside the sensor's distance of 10.
                prey.Transform.Position = new Vector3(MathF.Sin(a) * r, 0.2f + (float)random.NextDouble() * 2.5f, MathF.Cos(a) * r);
                var c = prey.AddComponent<SphereCollider>();
                c.IsTrigger = true;
                c.Radius = 0.3f;
            }

            for (var i = 0; i < 20; i++)
            {
                var rock = scene.CreateObject("rock " + i);
                rock.Layer = Layers.Obstacles;
                // A row at z = 4 from x = -6 to 5.4; rocks 0.3 wide every 0.6 leave gaps, so prey
                // behind the row can be hidden or seen.
                rock.Transform.Position = new Vector3(-6f + i * 0.6f, 1.5f, 4f);
                rock.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 0.3f);
            }
        });
        host.Start("bench");
        host.Step(2, 0.02f);

        void Scan() => sensor.Scan();

        Talon.Bench.Measure.WarmUp(Scan, minimumRuns: 2_000, minimumSeconds: 1);
        var blocks = Talon.Bench.Measure.Blocks(Scan, blocks: 21, perBlock: 200);
        var us = Talon.Bench.Measure.Median(blocks) / 1e3;
        var spread = Talon.Bench.Measure.Spread(blocks);
        const int runs = 2_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++)
        {
            sensor.Scan();
        }

        // Divided as a double, so even one stray allocation shows as a fraction of a byte: 64
        // bytes over 2,000 scans gives 0.03.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
        // A scan that found fewer would have done less work, so its figures would not be
        // comparable.
        if (sensor.count != 40)
        {
            throw new InvalidOperationException($"Expected a full buffer of 40; the query returned {sensor.count}.");
        }

        report.Add(Name, "us_per_scan", Math.Round(us, 2), "us", $"spread {spread:P0}; {sensor.objects.Count} of 40 in sight");
        report.Add(Name, "bytes_per_scan", Math.Round(bytes, 2), "B", "target 0");
    }
}
