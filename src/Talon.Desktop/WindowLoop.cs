using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Talon.Desktop.Devices;
using Talon.Engine.Core;
using Talon.Engine.Storage;

namespace Talon.Desktop;

/// <summary>Runs the game in a resizable window titled "Talon", fed with real frame times.</summary>
internal static class WindowLoop
{
    public static int Run(GameHost host, DesktopOptions options, string scene, DataPaths paths)
    {
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Talon");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Talon cannot open a window: the graphics driver refused it. Use --headless to run without one.");
            return Program.NoDisplay;
        }

        try
        {
            // Esc belongs to the game (pause), not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            Raylib.SetTargetFPS(240);
            if (options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            host.AddSystem(FramePhase.Draw, new FrameStart());
            using var devices = DesktopDevices.Install(host);
            host.Start(scene);
            host.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} opened.");

            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            long frames = 0;
            while (!host.QuitRequested)
            {
                if (Raylib.WindowShouldClose())
                {
                    host.Log.Info("Window closed.");
                    break;
                }

                var now = clock.Elapsed;
                var dt = (float)(now - last).TotalSeconds;
                last = now;

                host.RunFrame(dt);
                frames++;
                var lastFrame = options.Frames is { } limit && frames >= limit;
                if (lastFrame && options.ScreenshotPath != null)
                {
                    SaveScreen(host, options.ScreenshotPath);
                }

                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    var name = $"Talon-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.png";
                    SaveScreen(host, Path.Combine(paths.PicturesFolder, name));
                }

                Raylib.EndDrawing();
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                if (lastFrame)
                {
                    break;
                }
            }

            host.Log.Info($"Stopped after {host.Time.FrameCount} frames.");
            return 0;
        }
        finally
        {
            host.Prefs.Flush(wait: true);
            Raylib.CloseWindow();
        }
    }

    private static void SaveScreen(GameHost host, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (Raylib.ExportImage(image, full))
                {
                    host.Log.Info($"Screenshot saved to '{full}'.");
                }
                else
                {
                    host.Log.Error($"Screenshot could not be written to '{full}'.");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            host.Log.Error($"Screenshot could not be saved to '{path}': {e.Message}");
        }
    }

    /// <summary>Opens the frame's drawing and clears to the active scene's background.</summary>
    private sealed class FrameStart : IFrameSystem
    {
        public void Run(GameHost host, FramePhase phase)
        {
            Raylib.BeginDrawing();
            var c = host.Scenes.ActiveScene.ClearColor;
            Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        }
    }
}
