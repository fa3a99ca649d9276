/*
 * Reads the alpha bytes of the built-in icons to check that each one is neither almost empty nor
 * close to a solid block.
 */
using Talon.Engine.UI;

namespace Talon.Engine.Tests.UI;

public sealed class IconTests
{
    [Fact]
    public void Every_icon_is_a_shape_on_a_transparent_ground()
    {
        foreach (var icon in UiIcons.All)
        {
            var covered = 0;
            // Alpha is the fourth byte of a four-byte pixel, hence the start at 3.
            for (var i = 3; i < icon.Pixels.Length; i += 4)
            {
                covered += icon.Pixels[i] > 127 ? 1 : 0;
            }

            var share = covered / (float)(icon.Width * icon.Height);
            Assert.True(share is > 0.04f and < 0.6f, $"{icon.Name} covers {share:P0}");
            Assert.Equal(0, icon.Pixels[3]); // the top-left corner stays clear
        }
    }
}
