/*
 * Runs the whole ScreenTour and checks the pictures it saves. The tour returns an exit code and a
 * record of its problems, its saved files and, for each file, the regions that must show
 * something. Inspect loads each picture and uses Flatness to measure how much of the whole, and of
 * each region, is a single shade. What looks blank is gathered in one list, so a single run names
 * all such pictures and regions.
 */
using Raylib_cs;

namespace Talon.Desktop.Tests.Rendering;

[Collection("window")]
public class ReferenceScreensWindowTests
{
    /// <summary>
    /// The reference pictures of every screen at both sizes: each is a small palette PNG of the window's size, none
    /// is blank, and where a panel, a shop portrait or a model should be there is something drawn (not one flat
    /// colour). The pictures are kept in $TALON_SCREENS when set.
    /// </summary>
    [WindowFact]
    public void Every_screen_at_both_sizes_is_drawn_where_its_panels_and_models_are()
    {
        // An unset or empty variable gives null, which selects a temporary folder; kept also
        // decides below whether the pictures are deleted.
        var kept = Environment.GetEnvironmentVariable("TALON_SCREENS") is { Length: > 0 } s ? s : null;
        var folder = kept ?? Path.Combine(Path.GetTempPath(), "talon-screens-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.True(DesktopOptions.TryParse(["--screens", folder], out var options, out var error), error);
            var (code, tour) = ScreenTour.Run(options, folder);

            Assert.Equal(0, code);
            Assert.True(tour.Problems.Count == 0, string.Join('\n', tour.Problems));
            // One picture is expected for each screen at each size, so a skipped one fails here
            // even if the tour reported no problem.
            Assert.Equal(ScreenTour.Screens.Length * ScreenTour.DefaultSizes.Length, tour.Saved.Count);
            var faults = new List<string>();
            foreach (var path in tour.Saved)
            {
                Assert.True(new FileInfo(path).Length < 400_000, $"{path} is {new FileInfo(path).Length} bytes");
                Inspect(path, tour.MustShow[path], faults);
            }

            Assert.True(faults.Count == 0, string.Join('\n', faults));
        }
        finally
        {
            // Only the temporary folder is removed, after a failure too; a folder named by the
            // variable stays.
            if (kept == null && Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static unsafe void Inspect(string path, List<(string What, int X, int Y, int Width, int Height)> regions, List<string> faults)
    {
        var name = Path.GetFileName(path);
        var image = Raylib.LoadImage(path);
        try
        {
            // The file name must end in its size: "shop-1280x720.png" is cut after the last hyphen
            // and before the four characters of ".png", giving 1280 and 720.
            var size = name[(name.LastIndexOf('-') + 1)..^4].Split('x');
            Assert.Equal((int.Parse(size[0]), int.Parse(size[1])), (image.Width, image.Height));
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                var whole = Flatness(pixels, image.Width, 0, 0, image.Width, image.Height, out var colours);
                // A drawn screen must have at least 64 exact colours and no shade covering more
                // than half of it.
                if (colours < 64 || whole > 0.5)
                {
                    faults.Add($"{name} looks blank: {colours} colours, {whole:P0} of it one colour");
                }

                foreach (var (what, x, y, w, h) in regions)
                {
                    // A region may reach past the picture, so its corner is moved inside and its
                    // size cut at the edge: 200 wide at x 1200 in a picture 1280 wide is measured
                    // as 80. This keeps Flatness from reading outside the pixels.
                    var x0 = Math.Clamp(x, 0, image.Width - 1);
                    var y0 = Math.Clamp(y, 0, image.Height - 1);
                    var flat = Flatness(pixels, image.Width, x0, y0, Math.Min(w, image.Width - x0), Math.Min(h, image.Height - y0), out _);
                    if (flat > 0.95)
                    {
                        faults.Add($"{name}: {what} at {x},{y} {w}x{h} is {flat:P0} one colour");
                    }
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

    // The share of an area taken by its commonest colour (near shades counted together), and how many colours it has.
    private static unsafe double Flatness(Color* pixels, int stride, int x0, int y0, int width, int height, out int colours)
    {
        var counts = new Dictionary<int, int>();
        var exact = new HashSet<int>();
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var c = pixels[y * stride + x];
                exact.Add(c.R << 16 | c.G << 8 | c.B);
                // Keeps the top five bits of each channel, so 200 and 207 both become 25 and count
                // as one shade, while 208 becomes 26. Slight shading on an empty panel therefore
                // still counts as flat.
                var key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        colours = exact.Count;
        var most = 0;
        foreach (var n in counts.Values)
        {
            most = Math.Max(most, n);
        }

        // An empty area counts as wholly flat and so becomes a fault. Dividing zero by zero would
        // give NaN, which is not greater than any limit and would pass unnoticed.
        return width * height == 0 ? 1 : most / (double)(width * height);
    }
}
