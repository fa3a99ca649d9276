/*
 * Checks the droplets thrown up by a flier skimming the water: they leap, stay behind and don't go
 * under, and stepping them allocates no memory. The test moves the flier by hand, steps the host
 * and measures the spray's children on every frame, then judges the extremes after the loop.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Game.Eagle;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Allocation counts")]
public sealed class WaterSprayTests
{
    [Fact]
    public void Skimming_spray_leaps_from_the_surface_is_left_behind_and_never_goes_below_the_water()
    {
        GameObject flier = null!;
        GameObject spray = null!;
        using var host = new GameHost();
        host.Scenes.Register("spray", scene =>
        {
            flier = scene.CreateObject("flier");
            flier.Transform.Position = new Vector3(0f, 0.8f, 0f);
            // The flier is at 0.8 m, so the offset puts the spray's source 0.2 m above the water.
            spray = WaterSpray.Build(scene, flier.Transform, new Vector3(0f, -0.6f, 0f));
            spray.GetComponent<WaterSpray>()!.waterLevel = 0f;
        });
        host.Start("spray");
        spray.SetActive(true);
        // Warms the spray up, so that first-time allocations fall outside the count.
        host.Step(20);

        var bytes = 0L;
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var farthestBehind = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            // The flier goes on along +Z; the droplets stay where they leapt.
            flier.Transform.Position += new Vector3(0f, 0f, 0.2f);
            // Read right around the step, so the test's own loop and assertions aren't counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var drop in spray.Transform.Children)
            {
                lowest = MathF.Min(lowest, drop.Position.Y);
                highest = MathF.Max(highest, drop.Position.Y);
                farthestBehind = MathF.Max(farthestBehind, flier.Transform.Position.Z - drop.Position.Z);
                Assert.InRange(drop.LocalScale.X, 0f, 0.15f);
            }
        }

        Assert.Equal(WaterSpray.DropletCount, spray.Transform.Children.Count);
        Assert.True(lowest >= 0f, $"a droplet went under the water ({lowest})");
        Assert.True(highest > 0.3f, "the droplets leap up");
        // The flier covers 12 m in the loop; droplets that moved along with it would stay close
        // and fail this.
        Assert.True(farthestBehind > 3f, $"the droplets are left behind ({farthestBehind})");
        Assert.Equal(0, bytes);
    }
}
