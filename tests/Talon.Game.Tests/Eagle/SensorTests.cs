/*
 * Checks which prey an AiSensor lists: the height band, the bearing, hiding by obstacles, the
 * limit on colliders, the scan rate and the memory it allocates. Rig builds a one-scene host with
 * the sensor at the origin facing +Z, and the callback passed to it adds prey and obstacles. Most
 * tests then call Scan themselves and read the sensor's list, while the rate test lets the host's
 * steps drive it. Disposing the rig disposes its host.
 */
using System.Numerics;
using Talon.Engine.Ai;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Game.Eagle;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Allocation counts")]
public sealed class SensorTests
{
    private sealed class Rig : IDisposable
    {
        public GameHost Host { get; } = new();

        public AiSensor Sensor { get; private set; } = null!;

        public void Dispose() => Host.Dispose();

        public static Rig Create(Action<Scene> build, float height = 2f)
        {
            var rig = new Rig();
            Physics.Install(rig.Host);
            // The builder runs when the scene starts, so Sensor is null until then, and the sensor
            // exists before the test's own objects are added.
            rig.Host.Scenes.Register("s", scene =>
            {
                var go = scene.CreateObject("sensor");
                rig.Sensor = go.AddComponent<AiSensor>();
                rig.Sensor.height = height;
                build(scene);
            });
            rig.Host.Start("s");
            return rig;
        }
    }

    /// <summary>
    /// Extra colliders sit on the same object, 0.1 m apart with a radius of 0.2 m, so they overlap
    /// and are found together.
    /// </summary>
    private static GameObject Candidate(Scene scene, Vector3 at, string name = "prey", int colliders = 1)
    {
        var go = scene.CreateObject(name);
        go.Layer = Layers.Prey;
        go.Transform.Position = at;
        for (var i = 0; i < colliders; i++)
        {
            var c = go.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = 0.2f;
            c.Center = new Vector3(0f, 0f, i * 0.1f);
        }

        return go;
    }

    private static void Occluder(Scene scene, Vector3 at, Vector3 size)
    {
        var go = scene.CreateObject("rock");
        go.Layer = Layers.Obstacles;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Prey stands 4 m straight ahead, so height alone decides.
    /// </summary>
    [Theory]
    [InlineData(0f, false)] // level with the sensor
    [InlineData(2f, true)] // exactly the band's height
    [InlineData(2.01f, false)]
    public void The_height_band_is_open_below_and_closed_above(float dy, bool seen)
    {
        GameObject prey = null!;
        using var rig = Rig.Create(s => prey = Candidate(s, new Vector3(0f, dy, 4f)));
        rig.Sensor.Scan();
        Assert.Equal(seen, rig.Sensor.objects.Contains(prey));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(30.5f, false)]
    [InlineData(-29.9f, true)]
    public void The_bearing_edge_is_inside(float degrees, bool seen)
    {
        GameObject prey = null!;
        // Degrees are measured from +Z towards +X: 30 puts the prey at x 2.5, z 4.33. Its height
        // of 1 m is the middle of the band, which leaves the bearing to decide.
        var r = degrees * MathF.PI / 180f;
        using var rig = Rig.Create(s => prey = Candidate(s, new Vector3(MathF.Sin(r) * 5f, 1f, MathF.Cos(r) * 5f)));
        rig.Sensor.Scan();
        Assert.Equal(seen, rig.Sensor.objects.Contains(prey));
    }

    [Fact]
    public void A_candidate_straight_above_passes_the_bearing_and_two_colliders_list_it_twice()
    {
        GameObject above = null!, twin = null!;
        using var rig = Rig.Create(s =>
        {
            // Directly overhead there is no horizontal direction to compare with the bearing, and
            // the prey must still be listed.
            above = Candidate(s, new Vector3(0f, 1f, 0f), "above");
            twin = Candidate(s, new Vector3(0f, 1f, 3f), "twin", colliders: 2);
        });
        rig.Sensor.Scan();
        Assert.Contains(above, rig.Sensor.objects);
        // The list holds an entry per collider found, not per animal, so code that counts entries
        // can count one animal twice.
        Assert.Equal(2, rig.Sensor.objects.FindAll(o => o == twin).Count);
    }

    [Theory]
    [InlineData(0.1f, true)] // blocks the straight line only
    [InlineData(1f, false)] // blocks the mid-band line only
    public void Only_an_occluder_on_the_mid_band_line_hides(float occluderY, bool seen)
    {
        GameObject prey = null!;
        using var rig = Rig.Create(s =>
        {
            prey = Candidate(s, new Vector3(0f, 0.2f, 6f));
            // Halfway to the prey the straight line is at 0.1 m, and the box there spans 0 to 0.2.
            // The band is 2 m high, so its middle is at 1 m, and the other box spans 0.9 to 1.1.
            // The prey is hidden in the second case alone.
            Occluder(s, new Vector3(0f, occluderY, 3f), new Vector3(2f, 0.2f, 0.4f));
        });
        rig.Sensor.Scan();
        Assert.Equal(seen, rig.Sensor.objects.Contains(prey));
    }

    [Fact]
    public void Only_forty_of_forty_one_colliders_are_examined()
    {
        using var rig = Rig.Create(s =>
        {
            for (var i = 0; i < 41; i++)
            {
                // The row runs from x -2 to 2 at 5 m, at most about 22 degrees off centre, so no
                // candidate is lost to the bearing and the missing one is due to the limit.
                Candidate(s, new Vector3(-2f + i * 0.1f, 1f, 5f));
            }
        });
        rig.Sensor.Scan();
        Assert.Equal(40, rig.Sensor.count);
        Assert.Equal(40, rig.Sensor.objects.Count);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 15)]
    [InlineData(0f, 0)]
    public void Scans_run_thirty_times_a_second_of_scaled_time(float timeScale, int scans)
    {
        using var rig = Rig.Create(_ => { });
        rig.Host.Time.SetTestScale(timeScale);
        rig.Host.Step(120, 1f / 120f);
        // The 120 steps make one second, or half a second or none once scaled. One scan either way
        // is allowed for where the first one falls, and the lower bound stops at zero.
        Assert.InRange(rig.Sensor.ScanCount, Math.Max(0, scans - 1), scans + 1);
    }

    [Fact]
    public void A_scan_allocates_nothing_once_warm()
    {
        using var rig = Rig.Create(s =>
        {
            for (var i = 0; i < 60; i++)
            {
                // Sixty candidates are more than the forty a scan examines, so the measured scans
                // run at their full load.
                Candidate(s, new Vector3(-3f + i * 0.1f, 1f, 5f));
            }
        });
        // Lets lists grow and code compile first; that one-time cost would otherwise be counted.
        for (var i = 0; i < 10; i++)
        {
            rig.Sensor.Scan();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            rig.Sensor.Scan();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
