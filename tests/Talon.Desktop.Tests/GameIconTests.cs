/*
 * Checks the game's icon in each form it takes: the painted pixels against a PNG decoded by
 * raylib, the ICO and ICNS containers read byte by byte, and the property set on a live window.
 * The container test follows the headers to each embedded image and lets PngSize confirm that it
 * is a PNG of the named size. The window test queries from a task, since the window loop holds the
 * test's own thread.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.Art;
using Talon.Game.Scenes;

namespace Talon.Desktop.Tests;

public sealed class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public unsafe void The_png_reads_back_as_the_painted_icon(int size)
    {
        var painted = GameIcon.Paint(size);
        var png = GameIcon.Png(size);
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            // Checked before the pixels: this size and format mean four bytes per pixel, so the
            // span below stays within raylib's buffer. That buffer is valid only until
            // UnloadImage.
            Assert.Equal((size, size, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            Assert.True(new ReadOnlySpan<byte>(image.Data, painted.Length).SequenceEqual(painted));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // A drawn icon on a rounded card: clear corners, a solid middle.
        Assert.Equal(0, painted[3]);
        // Alpha is the last of four bytes per pixel. For size 16 the middle is pixel 8 * 16 + 8 =
        // 136, so its alpha is byte 547.
        Assert.Equal(255, painted[((size / 2 * size) + (size / 2)) * 4 + 3]);
    }

    [Fact]
    public void The_ico_and_icns_files_hold_a_png_of_each_size_they_name()
    {
        var ico = GameIcon.Ico();
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // A 6 byte header comes first, then one 16 byte entry per image.
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The size has a single byte, which can't hold 256, so 0 stands for it.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(size);
        }

        Assert.Equal([16, 32, 48, 64, 128, 256], sizes);

        var icns = GameIcon.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            // A chunk's length includes its own 8 byte header, so the PNG is length - 8 bytes long
            // and adding length reaches the next chunk.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4) + ":" + PngSize(icns.AsSpan(at + 8, length - 8)).Width);
            at += length;
        }

        Assert.Equal(["icp4:16", "icp5:32", "icp6:64", "ic07:128", "ic08:256", "ic09:512"], types);
    }

    [UiWindowFact(needsXdotool: true, needsXprop: true)]
    public void The_window_carries_the_games_icon()
    {
        var folder = Directory.CreateTempSubdirectory("talon-icon-").FullName;
        using var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(folder), Log = new DebugLog(), Preferences = new MemoryPreferenceStore(), Seed = 1 });
        var probe = Task.Run(() =>
        {
            var (code, window) = XdotoolRunner.Run("search", "--sync", "--onlyvisible", "--name", "^Talon$");
            if (code != 0 || string.IsNullOrWhiteSpace(window))
            {
                return $"no window found ({code})";
            }

            using var xprop = Process.Start(new ProcessStartInfo("xprop", ["-id", window.Split('\n')[0].Trim(), "_NET_WM_ICON"]) { RedirectStandardOutput = true })!;
            var text = xprop.StandardOutput.ReadToEnd();
            xprop.WaitForExit();
            return text;
        });

        // The 240 frames are the time the window stays open for the task to find it and read its
        // icon.
        Assert.True(DesktopOptions.TryParse(["--frames", "240", "--data-dir", folder], out var options, out var error), error);
        Assert.Equal(0, WindowLoop.Run(host, options, GameScenes.Splash, DataPaths.Under(folder)));
        Assert.Contains("Icon (64 x 64)", probe.Result);
    }

    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        // After the 8 byte signature come the first chunk's length and type, which puts the width
        // at byte 16 and the height at 20, both big-endian.
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }
}
