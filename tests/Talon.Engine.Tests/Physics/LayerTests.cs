/*
 * Checks the translation between layer names, layer numbers and bit masks, including names that
 * match no layer.
 */
using Talon.Engine.Physics;

namespace Talon.Engine.Tests.Physics;

public class LayerTests
{
    /// <summary>
    /// Each known name sets the bit at its layer number; unknown names add nothing and do not
    /// throw, so Prey beside them still gives its bit alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Default" }, 1 << 0)]
    [InlineData(new[] { "Ignore Raycast" }, 1 << 2)]
    [InlineData(new[] { "Ground", "Water" }, (1 << Layers.Ground) | (1 << Layers.Water))]
    [InlineData(new[] { "Prey", "no such layer", "" }, 1 << Layers.Prey)]
    [InlineData(new string[0], 0)]
    public void GetMask_CombinesTheNamedLayers(string[] names, int expected) => Assert.Equal(expected, LayerMask.GetMask(names));

    [Fact]
    public void Names_round_trip_and_the_default_raycast_mask_leaves_out_ignore_raycast()
    {
        for (var layer = 0; layer < Layers.Count; layer++)
        {
            var name = Layers.LayerToName(layer);
            // A layer without a name cannot be found by name, so -1 is expected there.
            Assert.Equal(name.Length == 0 ? -1 : layer, Layers.NameToLayer(name));
        }

        Assert.False(LayerMask.DefaultRaycastLayers.Contains(Layers.IgnoreRaycast));
        Assert.True(LayerMask.DefaultRaycastLayers.Contains(Layers.Default));
        Assert.Equal("", Layers.LayerToName(32));
    }
}
