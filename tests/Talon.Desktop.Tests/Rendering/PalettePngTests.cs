using Raylib_cs;
using Talon.Desktop.Rendering;

namespace Talon.Desktop.Tests.Rendering;

public class PalettePngTests
{
    /// <summary>
    /// A picture with more colours than a palette holds comes back as a valid PNG that any reader opens, at its size,
    /// close to the original everywhere, with a small patch of a colour of its own kept as that colour (a portrait's
    /// amber beak in a sea of green must not turn green).
    /// </summary>
    [Fact]
    public unsafe void A_many_coloured_picture_keeps_its_shades_and_a_small_patch_of_its_own_colour()
    {
        const int width = 96;
        const int height = 64;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var patch = x is >= 40 and < 44 && y is >= 30 and < 33;
                rgba[o] = patch ? (byte)250 : (byte)(x * 2);
                rgba[o + 1] = patch ? (byte)170 : (byte)(100 + y * 2);
                rgba[o + 2] = patch ? (byte)20 : (byte)(60 + (x + y) % 90);
                rgba[o + 3] = 255;
            }
        }

        var path = Path.Combine(Path.GetTempPath(), "talon-palette-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            PalettePng.Write(path, rgba, width, height);
            var image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((width, height), (image.Width, image.Height));
                var pixels = Raylib.LoadImageColors(image);
                try
                {
                    var worst = 0;
                    for (var i = 0; i < width * height; i++)
                    {
                        var c = pixels[i];
                        worst = Math.Max(worst, Math.Max(Math.Abs(c.R - rgba[i * 4]), Math.Max(Math.Abs(c.G - rgba[i * 4 + 1]), Math.Abs(c.B - rgba[i * 4 + 2]))));
                    }

                    Assert.True(worst <= 24, $"a pixel is {worst} levels off");
                    var beak = pixels[31 * width + 41];
                    Assert.True(beak.R > 220 && beak.G is > 140 and < 200 && beak.B < 60, $"the patch came back as {beak.R},{beak.G},{beak.B}");
                }
                finally
                {
                    Raylib.UnloadImageColors(pixels);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
