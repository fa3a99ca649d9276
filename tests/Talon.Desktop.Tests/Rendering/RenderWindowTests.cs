/*
 * Runs the desktop program in this process through Program.Main, once for gallery view 0 and once
 * for view 3, and judges each saved screenshot by its pixels. GalleryScene.StartView is static and
 * outlives a run, so it is set before each call and put back to 0 in the finally block.
 * AssertLooksLikeAWorld then compares average colours of a top and a bottom band, so no reference
 * picture is needed.
 */
using Raylib_cs;
using Talon.Game.Scenes;

namespace Talon.Desktop.Tests.Rendering;

[Collection("window")]
public class RenderWindowTests
{
    [WindowFact]
    public void Gallery_and_world_views_draw_sky_above_ground_in_many_colours()
    {
        var folder = Path.Combine(Path.GetTempPath(), "talon-render-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var view in new[] { 0, 3 })
            {
                var shot = Path.Combine(folder, $"view{view}.png");
                GalleryScene.StartView = view;
                var code = Program.Main(["--scene", "gallery", "--frames", "12", "--screenshot", shot, "--data-dir", folder, "--width", "960", "--height", "540"]);
                Assert.Equal(0, code);
                AssertLooksLikeAWorld(shot, view);
            }
        }
        finally
        {
            GalleryScene.StartView = 0;
            // Takes the screenshots with it, on a failed run too.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static unsafe void AssertLooksLikeAWorld(string path, int view)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((960, 540), (image.Width, image.Height));
            // The colours are a second unmanaged buffer beside the image, so each has its own
            // finally block to free it.
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                var distinct = new HashSet<int>();
                double topR = 0, topB = 0, bottomR = 0, bottomG = 0, bottomB = 0;
                int top = 0, bottom = 0;
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = pixels[y * image.Width + x];
                        // Packs the three channels into one int so that the set counts colours
                        // without alpha: R 1, G 2, B 3 becomes 66051.
                        distinct.Add(c.R << 16 | c.G << 8 | c.B);
                        // At height 540 the top band is rows 0 to 53 and the bottom band rows 433
                        // to 539. The rows between count only towards the distinct colours.
                        if (y < image.Height / 10)
                        {
                            topR += c.R;
                            topB += c.B;
                            top++;
                        }
                        else if (y > image.Height * 8 / 10)
                        {
                            bottomR += c.R;
                            bottomG += c.G;
                            bottomB += c.B;
                            bottom++;
                        }
                    }
                }

                Assert.True(distinct.Count > 2000, $"view {view}: only {distinct.Count} colours");
                Assert.True(bottomG / bottom > bottomB / bottom, $"view {view}: the bottom is not ground-coloured");
                if (view == 3)
                {
                    // The landscape view shows the sky at the top: bluer than it is red, and brighter than the ground.
                    Assert.True(topB / top > topR / top, "the top of the landscape view is not sky");
                    // The bands differ in size (54 rows against 107), so means are compared, not
                    // sums.
                    Assert.True(topB / top > bottomB / bottom, "the sky is not lighter than the ground");
                }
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
}
