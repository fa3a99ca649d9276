using System.Runtime.InteropServices;
using Raylib_cs;
using Talon.Desktop.Rendering;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game;
using Talon.Game.LevelFlow;
using Talon.Game.Photo;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Transform = Talon.Engine.Core.Transform;

namespace Talon.Desktop;

/// <summary>
/// --screens: walks through every screen of the game in the window as a player would reach them (the splash, the
/// menu, settings, the eagle shop's two tabs, modes, levels, a level in flight, pause, photo mode, the failure and
/// results panels, the tutorial in flight and the gallery) at
/// each window size, and saves each as a small palette PNG named "screen-WIDTHxHEIGHT.png". The progress it plays
/// with is kept in memory, so nothing of the player's is touched.
/// </summary>
internal sealed class ScreenTour : IFrameSystem
{
    /// <summary>The window sizes the reference pictures are taken at.</summary>
    public static readonly (int Width, int Height)[] DefaultSizes = [(1280, 720), (1920, 1080)];

    /// <summary>The screens in the order they are taken.</summary>
    public static readonly string[] Screens = ["splash", "main-menu", "settings", "eagles", "glasses", "modes", "levels", "level", "pause", "photo", "failure", "results", "tutorial", "gallery"];

    // Where each screen must show something, as names of interface objects (their rectangles) and, for the 3D models
    // the cameras frame, fractions of the window (left, top, width, height).
    private static readonly Dictionary<string, (string[] Objects, (float X, float Y, float W, float H)[] Models)> s_mustShow = new()
    {
        ["splash"] = (["TitleBand"], [(0.12f, 0.36f, 0.3f, 0.22f)]),
        ["main-menu"] = (["MainMenuPanel/Column"], []),
        ["settings"] = (["Card"], []),
        ["eagles"] = (Pictures("Character"), [(0.19f, 0.38f, 0.17f, 0.18f)]),
        ["glasses"] = (Pictures("Glasses"), [(0.1f, 0.3f, 0.3f, 0.3f)]),
        ["modes"] = (["Hunger"], []),
        ["levels"] = (["LevelSelectionPanel/Card"], []),
        ["level"] = (["Vitals", "Objective"], [(0.4f, 0.5f, 0.2f, 0.2f)]),
        ["pause"] = (["PausePanel"], []),
        ["photo"] = (["PhotoPanel"], [(0.4f, 0.5f, 0.2f, 0.2f)]),
        // The level behind its panels is drawn too (a level played again once showed only the sky's colour).
        ["failure"] = (["LevelFailPanel"], [(0.03f, 0.55f, 0.2f, 0.3f)]),
        ["results"] = (["LevelCompPanel"], [(0.03f, 0.55f, 0.2f, 0.3f)]),
        ["tutorial"] = (["Vitals"], [(0.4f, 0.5f, 0.2f, 0.2f)]),
        ["gallery"] = ([], [(0.2f, 0.4f, 0.6f, 0.3f)]),
    };

    private const int WaitLimit = 1200;
    private readonly string _folder;
    private readonly (int Width, int Height)[] _sizes;
    private IEnumerator<Wait>? _walk;
    private Wait _current;
    private int _waited;

    public ScreenTour(string folder, (int Width, int Height)[]? sizes = null)
    {
        _folder = folder;
        _sizes = sizes ?? DefaultSizes;
    }

    /// <summary>Pictures saved so far.</summary>
    public List<string> Saved { get; } = [];

    /// <summary>
    /// For each picture saved, where it must show something (a panel, a portrait, a model), in window pixels from the
    /// top-left corner: a blank or flat area there means something was not drawn.
    /// </summary>
    public Dictionary<string, List<(string What, int X, int Y, int Width, int Height)>> MustShow { get; } = new(StringComparer.Ordinal);

    /// <summary>What went wrong on the way (a screen that never showed); empty when all went well.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>
    /// Opens the window and takes every screen at each of <paramref name="sizes"/> (the reference sizes when null)
    /// into <paramref name="folder"/>; gives the window's exit code and the tour (its pictures and problems).
    /// </summary>
    public static (int Code, ScreenTour Tour) Run(DesktopOptions options, string folder, (int Width, int Height)[]? sizes = null)
    {
        var data = options.DataDir ?? Path.Combine(Path.GetTempPath(), "talon-screens-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(data);
        var log = new DebugLog();
        using var console = options.Verbose ? new TextLogSink(Console.Out, owns: false) : null;
        if (console != null)
        {
            log.AddSink(console);
        }

        var tour = new ScreenTour(Path.GetFullPath(folder), sizes);
        int code;
        using (var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = paths,
            Log = log,
            Preferences = Progress(),
            Seed = options.Seed ?? 2026,
            Testing = (0, 1),
        }))
        {
            // House adverts never fill here: a picture of a screen shows the screen, not an advert over it.
            Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
            host.AddSystem(FramePhase.Input, tour);
            code = WindowLoop.Run(host, options, GameScenes.Splash, paths, tour: tour);
        }

        if (options.DataDir == null)
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return (code, tour);
    }

    /// <summary>The prepared progress the tour plays with: the first-time prompts done, and coins to spend.</summary>
    public static IPreferenceStore Progress()
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var key in new[] { PrefKeys.Ftm, PrefKeys.FirstTime, "firstAttack", "up", "down", "left", "right", "speed" })
        {
            prefs.SetInt(key, 1);
        }

        prefs.SetInt(PrefKeys.TotalCoins, 1500);
        return prefs;
    }

    public void Run(GameHost host, FramePhase phase)
    {
        _walk ??= Walk(host).GetEnumerator();
        while (true)
        {
            if (_current.Frames > 0)
            {
                _current = _current with { Frames = _current.Frames - 1 };
                return;
            }

            if (_current.Until is { } until && !until(host))
            {
                if (++_waited < WaitLimit)
                {
                    return;
                }

                Problems.Add($"{_current.What} did not happen within {WaitLimit} frames (scene {host.Scenes.ActiveSceneName}).");
            }

            _waited = 0;
            if (!_walk.MoveNext())
            {
                host.Quit();
                _current = default;
                return;
            }

            _current = _walk.Current;
            if (_current.Shot != null)
            {
                // This frame is the picture: it is saved once drawn.
                return;
            }
        }
    }

    /// <summary>Saves the picture of the frame just drawn when the tour asked for one (call before the frame ends).</summary>
    public unsafe void SaveIfDue(GameHost host)
    {
        if (_current.Shot is not { } name)
        {
            return;
        }

        _current = _current with { Shot = null };
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var path = Path.Combine(_folder, $"{name}-{width}x{height}.png");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            Directory.CreateDirectory(_folder);
            PalettePng.Write(path, pixels, image.Width, image.Height);
            Saved.Add(path);
            MustShow[path] = Regions(host, name, width, height);
            host.Log.Info($"Screen saved to '{path}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problems.Add($"{path} could not be written: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private IEnumerable<Wait> Walk(GameHost host)
    {
        const string Menu = "MenuCanvas/";
        const string Shop = Menu + "PlayerSelectionPanel/Shop/";
        for (var s = 0; s < _sizes.Length; s++)
        {
            var (width, height) = _sizes[s];
            if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
            {
                Raylib.SetWindowSize(width, height);
                yield return Until("the window's new size", _ => Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height);
            }

            if (host.Scenes.ActiveSceneName != GameScenes.Splash)
            {
                host.Scenes.LoadScene(GameScenes.Splash);
                yield return Until("the splash", h => h.Scenes.ActiveSceneName == GameScenes.Splash);
            }

            yield return Frames(2);
            yield return Shot("splash");
            yield return Until("the menu", h => h.Scenes.ActiveSceneName == GameScenes.MainMenu && Shown(h, Menu + "MainMenuPanel/Column/Play"));
            yield return Frames(20);
            yield return Shot("main-menu");
            yield return Click(Menu + "MainMenuPanel/Column/Settings");
            yield return Until("the settings", h => Shown(h, Menu + "SettingsPanel/Card/Back"));
            yield return Frames(15);
            yield return Shot("settings");
            yield return Click(Menu + "SettingsPanel/Card/Back");
            yield return Click(Menu + "MainMenuPanel/Column/Play");
            yield return Until("the eagle shop", h => Shown(h, Shop + "CharacterGrid/Character1"));
            yield return Frames(20);
            yield return Shot("eagles");
            yield return Click(Shop + "GlassesTab");
            yield return Click(Shop + "GlassesGrid/Glasses1");
            yield return Frames(30);
            yield return Shot("glasses");
            yield return Click(Shop + "EaglesTab");
            yield return Click(Shop + "Select");
            yield return Until("the modes", h => Shown(h, Menu + "ModeSelectionPanel/Hunger"));
            yield return Frames(15);
            yield return Shot("modes");
            yield return Click(Menu + "ModeSelectionPanel/Hunger");
            yield return Until("the levels", h => Shown(h, Menu + "LevelSelectionPanel/Card/Level1"));
            yield return Frames(15);
            yield return Shot("levels");
            host.Scenes.LoadScene(GameScenes.GamePlay);
            yield return Until("a level in flight", h => h.Scenes.ActiveSceneName == GameScenes.GamePlay && GameManager.instance is { gameStarted: true });
            yield return Frames(60);
            yield return Shot("level");
            GameManager.instance?.PauseButtonFunction();
            yield return Frames(15);
            yield return Shot("pause");
            GameManager.instance?.ResumeButtonFunction();
            yield return Frames(5);
            if (PhotoMode.instance?.TryEnter() != true)
            {
                Problems.Add("photo mode would not open.");
            }

            yield return Frames(15);
            yield return Shot("photo");
            PhotoMode.instance?.Leave();
            yield return Frames(5);
            GameManager.instance?.LevelFailed(GameManager.StarvedReason);
            yield return Until("the failure panel", h => GameManager.instance?.levelFailPanel is { ActiveInHierarchy: true });
            yield return Frames(40);
            yield return Shot("failure");
            host.Scenes.LoadScene(GameScenes.GamePlay);
            yield return Until("the level again", h => h.Scenes.ActiveSceneName == GameScenes.GamePlay && GameManager.instance is { gameStarted: true });
            yield return Frames(10);
            GameManager.instance?.LevelComplete();
            yield return Until("the results", h => GameManager.instance?.levelCompPanel is { ActiveInHierarchy: true });
            // The reward counts in before the picture.
            yield return Frames(150);
            yield return Shot("results");
            host.Scenes.LoadScene(GameScenes.Tutorial);
            yield return Until("the tutorial in flight", h => h.Scenes.ActiveSceneName == GameScenes.Tutorial &&
                Talon.Game.Tutorial.TutorialManager.instance?.player is { ActiveInHierarchy: true });
            yield return Frames(90);
            yield return Shot("tutorial");
            GalleryScene.StartView = 0;
            host.Scenes.LoadScene(GalleryScene.SceneName);
            yield return Until("the gallery", h => h.Scenes.ActiveSceneName == GalleryScene.SceneName);
            yield return Frames(15);
            yield return Shot("gallery");
        }

        Wait Click(string path) => new(0, h =>
        {
            if (Find(h, path)?.GetComponent<Button>() is not { Interactable: true, IsActiveAndEnabled: true } button)
            {
                return false;
            }

            button.Click();
            return true;
        }, $"a click on {path}", null);
    }

    private List<(string What, int X, int Y, int Width, int Height)> Regions(GameHost host, string screen, int width, int height)
    {
        var regions = new List<(string, int, int, int, int)>();
        if (!s_mustShow.TryGetValue(screen, out var must))
        {
            return regions;
        }

        foreach (var name in must.Objects)
        {
            var found = FindNamed(host, name);
            if (found?.GetComponent<RectTransform>() is not { } rect || rect.ScreenRect.Width <= 0)
            {
                Problems.Add($"{screen}: no {name} on the screen.");
                continue;
            }

            var r = rect.ScreenRect;
            // The interface lays out from the bottom-left corner; pictures count from the top.
            regions.Add((name, (int)r.X, (int)(height - r.Y - r.Height), (int)r.Width, (int)r.Height));
        }

        foreach (var (x, y, w, h) in must.Models)
        {
            regions.Add(("the model", (int)(x * width), (int)(y * height), (int)(w * width), (int)(h * height)));
        }

        return regions;
    }

    private static string[] Pictures(string card)
    {
        var names = new string[6];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = card + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Picture";
        }

        return names;
    }

    // The first active object of the active scene with this name (or "parent/child" path below it).
    private static GameObject? FindNamed(GameHost host, string name)
    {
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? name : name[..slash];
        foreach (var root in host.Scenes.ActiveScene.Roots)
        {
            if (Search(root.Transform, first) is { } t)
            {
                return slash < 0 ? t.GameObject : t.Find(name[(slash + 1)..])?.GameObject;
            }
        }

        return null;

        static Transform? Search(Transform t, string name)
        {
            if (t.GameObject.ActiveInHierarchy && t.GameObject.Name == name)
            {
                return t;
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                if (Search(t.GetChild(i), name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    private static GameObject? Find(GameHost host, string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = host.Scenes.ActiveScene.FindRoot(path[..slash]);
        return root?.Transform.Find(path[(slash + 1)..])?.GameObject;
    }

    private static bool Shown(GameHost host, string path) =>
        Find(host, path) is { ActiveInHierarchy: true } found && found.GetComponent<RectTransform>() is { ScreenRect.Width: > 0 };

    private static Wait Frames(int n) => new(n, null, "", null);

    private static Wait Until(string what, Func<GameHost, bool> until) => new(0, until, what, null);

    private static Wait Shot(string name) => new(0, null, "", name);

    [StructLayout(LayoutKind.Auto)]
    private readonly record struct Wait(int Frames, Func<GameHost, bool>? Until, string What, string? Shot);
}
