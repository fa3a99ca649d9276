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
        var quality = StartQuality(host, options);
        // The saved settings choose the window; what the command line says wins over them.
        var settings = host.GetService<GameSettings>() ?? new GameSettings();
        var display = new DisplaySettings(settings, options);
        // The first start's measurement may well choose a level without multisampling, and a window keeps what it
        // opened with: it opens without, so a machine that cannot afford it never pays for it in the meantime (a
        // multisampled window costs four samples a pixel even under a 3D view drawn at a smaller scale).
        var multisample = quality.Current.Msaa > 0 && !FrameMonitor.WillMeasure(settings, options);
        if (!OpenWindow(display, settings, multisample))
        {
            Console.Error.WriteLine("Talon cannot open a window: the graphics driver refused it. Use --headless to run without one.");
            return Program.NoDisplay;
        }

        onWindowOpen?.Invoke(GlInfo.Describe());
        SetIcon();
        try
        {
            var pacer = SetUpWindow(display);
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
            if (host.GetService<InputState>() is { } input)
            {
                input.CanCapturePointer = true;
            }

            // The first scene takes a moment to build: the window shows its sky meanwhile, never an empty black frame.
            DrawSky();
            host.Start(scene);
            host.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} opened.");
            RunFrames(host, options, paths, tour, new Frame(display, settings, pacer, monitor));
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

    // What every frame of the loop works with.
    private readonly record struct Frame(DisplaySettings Display, GameSettings Settings, FramePacer Pacer, FrameMonitor Monitor);

    // The quality the window opens with: --quality, else the stored level from the start, so the window opens with its
    // multisampling (the menus apply it again).
    private static QualitySettings StartQuality(GameHost host, DesktopOptions options)
    {
        var quality = QualitySettings.Of(host);
        if (options.Quality != null)
        {
            quality.Index = QualitySettings.IndexOf(options.Quality);
        }
        else if (host.Prefs.GetInt(Talon.Game.Progress.PrefKeys.FirstTimeQuality) != 0)
        {
            quality.Index = host.Prefs.GetInt(Talon.Game.Progress.PrefKeys.Quality);
        }

        return quality;
    }

    // Multisampling and v-sync are chosen when the window opens.
    private static bool OpenWindow(DisplaySettings display, GameSettings settings, bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(display.StartWidth, display.StartHeight, "Talon");
        return Raylib.IsWindowReady();
    }

    private static FramePacer SetUpWindow(DisplaySettings display)
    {
        // Esc belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        // The cap is kept by our own pacer, so a frame's own time can be told from the wait.
        Raylib.SetTargetFPS(0);
        if (display.StartBorderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return new FramePacer { Cap = display.FrameRateCap };
    }

    private static void RunFrames(GameHost host, DesktopOptions options, DataPaths paths, ScreenTour? tour, Frame frame)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var lastShown = Stopwatch.GetTimestamp();
        long frames = 0;
        while (!host.QuitRequested && !StopAsked(host))
        {
            // A window in the background draws a few frames a second only.
            var focused = Raylib.IsWindowFocused();
            frame.Pacer.Cap = focused ? frame.Display.FrameRateCap : 15;
            var frameStart = Stopwatch.GetTimestamp();
            var now = clock.Elapsed;
            var dt = (float)(now - last).TotalSeconds;
            last = now;

            frame.Monitor.BeforeFrame(frame.Display.FrameRateCap);
            host.RunFrame(dt);
            frames++;
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                frame.Monitor.OverlayVisible = !frame.Monitor.OverlayVisible;
            }

            // Over everything, and in screenshots too: it is what is on the screen.
            frame.Monitor.DrawOverlay();
            var lastFrame = options.Frames is { } limit && frames >= limit;
            var raylibShots = SavePictures(host, options, paths, tour, lastFrame);
            Raylib.EndDrawing();
            var shown = Stopwatch.GetTimestamp();
            frame.Monitor.AfterFrame((float)Stopwatch.GetElapsedTime(frameStart, shown).TotalMilliseconds, (float)Stopwatch.GetElapsedTime(lastShown, shown).TotalSeconds, focused);
            lastShown = shown;
            if (raylibShots != null)
            {
                RemoveNewRaylibScreenshots(raylibShots);
            }

            FlipWindowModeOnKeys(frame.Settings);
            frame.Display.ApplyChanges();
            frame.Pacer.Wait();
            if (lastFrame)
            {
                break;
            }
        }
    }

    private static bool StopAsked(GameHost host)
    {
        if (Raylib.WindowShouldClose())
        {
            host.Log.Info("Window closed.");
            return true;
        }

        if (ShutdownSignal.Requested != null)
        {
            ShutdownSignal.LogStop(host.Log);
            return true;
        }

        return false;
    }

    // The pictures of this frame, taken before it is shown: --screenshot's on the last frame, the screen tour's, and
    // F12's. Returns raylib's own screenshots from before an F12, to remove the one it adds (null without F12).
    private static HashSet<string>? SavePictures(GameHost host, DesktopOptions options, DataPaths paths, ScreenTour? tour, bool lastFrame)
    {
        if (lastFrame && options.ScreenshotPath != null)
        {
            SaveScreen(host, options.ScreenshotPath);
        }

        tour?.SaveIfDue(host);
        if (!Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            return null;
        }

        var raylibShots = RaylibScreenshots();
        if (Talon.Game.Photo.PhotoFiles.Folder(paths, host.Log) is { } shotFolder)
        {
            // Named as photos are, and never over an earlier screenshot taken in the same second.
            SaveScreen(host, Talon.Game.Photo.PhotoFiles.NewFile(shotFolder, Talon.Engine.Services.WallClock.LocalNow));
        }

        return raylibShots;
    }

    // F11 or Alt+Enter flip the saved window mode, so the settings screen shows what the window is; after --fullscreen
    // the window may already differ from the saved mode, and then it just flips.
    private static void FlipWindowModeOnKeys(GameSettings settings)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!Raylib.IsKeyPressed(KeyboardKey.F11) && !(alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            return;
        }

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
