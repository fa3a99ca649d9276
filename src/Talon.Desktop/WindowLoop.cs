using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Talon.Desktop.Devices;
using Talon.Desktop.Rendering;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Rendering;
using Talon.Engine.Storage;
using Talon.Game.Settings;

namespace Talon.Desktop;

/// <summary>Runs the game in a resizable window titled "Talon", fed with real frame times.</summary>
internal static class WindowLoop
{
    /// <summary>Runs until the window closes, the game quits or a stop signal comes; <paramref name="onWindowOpen"/>
    /// hears the OpenGL renderer's name once the window is up; <paramref name="tour"/> (--screens) saves its pictures.</summary>
    public static int Run(GameHost host, DesktopOptions options, string scene, DataPaths paths, Action<string>? onWindowOpen = null, ScreenTour? tour = null)
    {
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var quality = QualitySettings.Of(host);
        if (options.Quality != null)
        {
            quality.Index = QualitySettings.IndexOf(options.Quality);
        }
        else if (host.Prefs.GetInt(Talon.Game.Progress.PrefKeys.FirstTimeQuality) != 0)
        {
            // The stored level from the start, so the window opens with its multisampling (the menus apply it again).
            quality.Index = host.Prefs.GetInt(Talon.Game.Progress.PrefKeys.Quality);
        }

        // The saved settings choose the window; what the command line says wins over them.
        var settings = host.GetService<GameSettings>() ?? new GameSettings();
        var display = new DisplaySettings(settings, options);

        // Multisampling is chosen when the window opens.
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (quality.Current.Msaa > 0)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(display.StartWidth, display.StartHeight, "Talon");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Talon cannot open a window: the graphics driver refused it. Use --headless to run without one.");
            return Program.NoDisplay;
        }

        onWindowOpen?.Invoke(GlInfo.Describe());
        SetIcon();
        try
        {
            // Esc belongs to the game (pause), not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            // The cap is kept by our own pacer, so a frame's own time can be told from the wait.
            Raylib.SetTargetFPS(0);
            var pacer = new FramePacer { Cap = display.FrameRateCap };
            if (display.StartBorderless)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            host.AddSystem(FramePhase.Draw, new FrameStart());
            // The 3D scene draws first, the interface over it.
            using var renderer = new SceneRenderer();
            // Shaders are compiled before the first scene, not in the first frame that has a camera.
            renderer.Prepare();
            host.AddSystem(FramePhase.Draw, renderer);
            host.SetService(renderer.Photo);
            using var devices = DesktopDevices.Install(host);
            renderer.LabelFont = devices.UiFont;
            using var monitor = new FrameMonitor(host, settings, options, renderer, devices.Fonts);
            // A real window: flying may capture the pointer.
            var input = host.GetService<Talon.Engine.Input.InputState>();
            if (input != null)
            {
                input.CanCapturePointer = true;
            }

            var focused = true;
            // The first scene takes a moment to build: the window shows its sky meanwhile, never an empty black frame.
            DrawSky();
            host.Start(scene);
            host.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} opened.");

            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            var lastShown = Stopwatch.GetTimestamp();
            long frames = 0;
            while (!host.QuitRequested)
            {
                if (Raylib.WindowShouldClose())
                {
                    host.Log.Info("Window closed.");
                    break;
                }

                if (ShutdownSignal.Requested != null)
                {
                    ShutdownSignal.LogStop(host.Log);
                    break;
                }

                // A window in the background draws a few frames a second only.
                if (Raylib.IsWindowFocused() != focused)
                {
                    focused = !focused;
                }

                pacer.Cap = focused ? display.FrameRateCap : 15;
                var frameStart = Stopwatch.GetTimestamp();
                var now = clock.Elapsed;
                var dt = (float)(now - last).TotalSeconds;
                last = now;

                monitor.BeforeFrame(display.FrameRateCap);
                host.RunFrame(dt);
                frames++;
                if (Raylib.IsKeyPressed(KeyboardKey.F3))
                {
                    monitor.OverlayVisible = !monitor.OverlayVisible;
                }

                // Over everything, and in screenshots too: it is what is on the screen.
                monitor.DrawOverlay();
                var lastFrame = options.Frames is { } limit && frames >= limit;
                if (lastFrame && options.ScreenshotPath != null)
                {
                    SaveScreen(host, options.ScreenshotPath);
                }

                tour?.SaveIfDue(host);
                var f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
                var raylibShots = f12 ? RaylibScreenshots() : null;
                if (f12 && Talon.Game.Photo.PhotoFiles.Folder(paths, host.Log) is { } shotFolder)
                {
                    // Named as photos are, and never over an earlier screenshot taken in the same second.
                    SaveScreen(host, Talon.Game.Photo.PhotoFiles.NewFile(shotFolder, Talon.Engine.Services.WallClock.LocalNow));
                }

                Raylib.EndDrawing();
                var shown = Stopwatch.GetTimestamp();
                monitor.AfterFrame((float)Stopwatch.GetElapsedTime(frameStart, shown).TotalMilliseconds, (float)Stopwatch.GetElapsedTime(lastShown, shown).TotalSeconds, focused);
                lastShown = shown;
                if (raylibShots != null)
                {
                    RemoveNewRaylibScreenshots(raylibShots);
                }

                var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                {
                    // The keys flip the saved window mode, so the settings screen shows what the window is; after
                    // --fullscreen the window may already differ from the saved mode, and then it just flips.
                    var target = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Windowed : WindowMode.Borderless;
                    if (settings.WindowMode == target)
                    {
                        Raylib.ToggleBorderlessWindowed();
                    }
                    else
                    {
                        settings.WindowMode = target;
                    }
                }

                display.ApplyChanges();
                pacer.Wait();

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
            host.GetService<SettingsSystem>()?.Flush();
            host.Prefs.Flush(wait: true);
            host.GetService<ControlScheme>()?.Flush();
            Raylib.CloseWindow();
        }
    }

    // The game's icon in the title bar, the task bar and the window switcher (macOS takes the app's icon instead).
    private static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = Talon.Game.Art.GameIcon.Paint(size);
        fixed (byte* data = pixels)
        {
            // The window keeps its own copy of the pixels.
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static void DrawSky()
    {
        var sky = new RenderEnvironment();
        static Raylib_cs.Color Rl(Talon.Engine.Core.Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Rl(sky.SkyTop), Rl(sky.SkyHorizon));
        Raylib.EndDrawing();
    }

    // Raylib saves its own screenshotNNN.png in the working folder on F12; ours goes to the pictures folder, so
    // the files raylib adds during that frame are removed again.
    private static HashSet<string> RaylibScreenshots() =>
        new(Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot*.png"), StringComparer.Ordinal);

    private static void RemoveNewRaylibScreenshots(HashSet<string> before)
    {
        foreach (var file in Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot*.png"))
        {
            if (!before.Contains(file))
            {
                try
                {
                    File.Delete(file);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private static void SaveScreen(GameHost host, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Whatever is still batched must reach the screen before it is read back.
            Rlgl.DrawRenderBatchActive();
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
