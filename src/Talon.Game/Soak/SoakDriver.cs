using System.Numerics;
using Talon.Engine.Ads;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game.FrontEnd;
using Talon.Game.Progress;
using Talon.Game.Scenes;

namespace Talon.Game.Soak;

/// <summary>
/// A long seeded run of the whole game with random input: presses on whatever buttons are up, keys, sticks and
/// attacks in the levels, pauses and focus changes, jumps between the scenes and both modes, time scales from 0 to 1,
/// and house ads that fail half the time. After every frame it checks that nothing threw or logged an error; every
/// few frames that no transform holds NaN; on every change of scene that the objects and managed memory of a scene
/// stay near what its first visits held; and at the end that the saved file loads with the values the run left.
/// Coins and open levels are checked as they are written. Any broken rule throws a <see cref="SoakFailure"/> that
/// names the seed and frame.
/// </summary>
public sealed class SoakDriver
{
    /// <summary>The frame step of the run, in seconds: fast, fixed and steady.</summary>
    public const float FrameSeconds = 1f / 30f;

    private const int TransformCheckEvery = 15;
    private const float SceneSampleAfterSeconds = 3f;

    private static readonly Key[] Keys =
    [
        Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.Enter,
        Key.Escape, Key.P, Key.E, Key.R, Key.LeftShift, Key.Tab,
    ];

    private static readonly string[] PayingButtons = ["WatchAd", "DoubleReward", "Revive", "Buy", "BuyGlasses", "Play", "PlayNow", "Next", "Continue", "Level"];

    private static readonly Vector2[] ScreenSizes = [new(1, 1), new(3, 700), new(320, 240), new(1280, 720), new(1280, 720), new(2560, 1080)];

    private readonly int _seed;
    private readonly Random _random;
    private readonly List<Transform> _stack = [];
    private readonly Dictionary<string, SceneSample> _baselines = [];
    private readonly List<string> _errors = [];
    private readonly List<Selectable> _targets = [];
    private GameHost _host = null!;
    private InputState _input = null!;
    private CheckedPreferences _prefs = null!;
    private Scene? _sampledScene;
    private float _sceneSeconds;
    private float _nextAction;
    private float _nextJump;
    private float _nextTimeScale;
    private float _focusBack;
    private TimeRequest? _timeRequest;
    private readonly HeldTimeCheck _heldTime = new();
    private readonly MixCheck _mix = new();
    private Key _heldKey;
    private float _keyRelease;
    private bool _mouseDown;

    private SoakDriver(int seed)
    {
        _seed = seed;
        _random = new Random(seed);
    }

    /// <summary>What a finished run saw.</summary>
    public sealed record Summary(long Frames, double SimulatedSeconds, int SceneChanges, int ScenesVisited, int ButtonPresses, int CoinChanges, int AdsFailed, int AdsShown, int LevelsWon, int OpenLevels, int OpenLevels1, int Coins, float MixPeak = 0f);

    /// <summary>
    /// Runs the game for <paramref name="seconds"/> of simulated time with progress kept in <paramref name="dataFolder"/>
    /// (which should start empty); throws a <see cref="SoakFailure"/> at the first broken rule.
    /// </summary>
    public static Summary Run(int seed, double seconds, string dataFolder, DebugLog? log = null) => new SoakDriver(seed).RunAll(seconds, dataFolder, log ?? new DebugLog());

    private int _sceneChanges;
    private int _presses;
    private int _wins;
    private int _adsFailed;
    private int _adsShown;
    private readonly HashSet<string> _visited = [];

    private Summary RunAll(double seconds, string dataFolder, DebugLog log)
    {
        var errors = new ErrorCollector(_errors);
        log.AddSink(errors);
        var paths = DataPaths.Under(dataFolder);
        long frame = 0;
        int coins, open0, open1;
        using (var store = new FilePreferenceStore(paths.DataFolder, log))
        {
            _prefs = new CheckedPreferences(store);
            using var host = TalonGame.CreateHost(new GameStartOptions
            {
                Paths = paths,
                Log = log,
                Preferences = _prefs,
                Seed = _seed,
                CatchHookExceptions = false,
            });
            _host = host;
            _input = host.RequireService<InputState>();
            // Links are followed into the log only: a soak never starts a browser.
            UrlOpener.Install(host, new NoBrowser());
            var ads = HouseAdNetwork.Install(host, new HouseAdSettings { FailureRate = 0.5, Seed = _seed });
            // The sound is mixed for real all the way, as a device would take it.
            AudioSystem.Install(host).Tap = _mix;
            ads.InterstitialLoadFailed += (_, _) => _adsFailed++;
            ads.RewardedAdLoadFailed += (_, _) => _adsFailed++;
            ads.BannerLoadFailed += (_, _) => _adsFailed++;
            ads.InterstitialDisplayed += (_, _) => _adsShown++;
            ads.RewardedAdDisplayed += (_, _) => _adsShown++;
            host.Scenes.SceneActivated += scene =>
            {
                _sceneChanges++;
                _visited.Add(scene.Name);
            };
            _nextJump = Next(30f, 120f);
            _nextTimeScale = Next(5f, 20f);
            host.Start();
            var frames = (long)Math.Ceiling(seconds / FrameSeconds);
            for (frame = 0; frame < frames; frame++)
            {
                Drive();
                try
                {
                    host.RunFrame(FrameSeconds);
                }
                catch (Exception e)
                {
                    throw Fail(frame, $"{e.GetType().Name}: {e.Message}", e);
                }

                if (_errors.Count > 0)
                {
                    throw Fail(frame, "error logged: " + _errors[0]);
                }

                if (_prefs.Problem != null)
                {
                    throw Fail(frame, _prefs.Problem);
                }

                if (_mix.Problem != null)
                {
                    throw Fail(frame, _mix.Problem);
                }

                if (_heldTime.After(host) is { } held)
                {
                    throw Fail(frame, held);
                }

                if (frame % TransformCheckEvery == 0)
                {
                    CheckTransforms(frame, host.Scenes.ActiveScene);
                    CheckTransforms(frame, host.KeptScene);
                }

                CheckSceneSize(frame);
            }

            coins = _prefs.GetInt(PrefKeys.TotalCoins);
            open0 = _prefs.GetInt(PrefKeys.UnlockedLevel);
            open1 = _prefs.GetInt(PrefKeys.UnlockedLevel1);
            store.Flush(wait: true);
        }

        // The save loads afterwards, by itself, with what the run left.
        var reload = new DebugLog();
        var reloadProblems = new List<string>();
        reload.AddSink(new ErrorCollector(reloadProblems, warnings: true));
        using (var again = new FilePreferenceStore(paths.DataFolder, reload, startWriter: false))
        {
            if (reloadProblems.Count > 0)
            {
                throw Fail(frame, "the save did not load cleanly: " + reloadProblems[0]);
            }

            if ((again.GetInt(PrefKeys.TotalCoins), again.GetInt(PrefKeys.UnlockedLevel), again.GetInt(PrefKeys.UnlockedLevel1)) != (coins, open0, open1))
            {
                throw Fail(frame, $"the save loaded coins {again.GetInt(PrefKeys.TotalCoins)} and open levels {again.GetInt(PrefKeys.UnlockedLevel)}/{again.GetInt(PrefKeys.UnlockedLevel1)}, the run left {coins} and {open0}/{open1}");
            }
        }

        return new Summary(frame, frame * (double)FrameSeconds, _sceneChanges, _visited.Count, _presses, _prefs.CoinChanges, _adsFailed, _adsShown, _wins, open0, open1, coins, _mix.Peak);
    }

    private SoakFailure Fail(long frame, string problem, Exception? inner = null) =>
        new(_seed, frame, _host?.Scenes.ActiveSceneName ?? "?", problem, inner);

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Sets this frame's input and, now and then, the time scale, the focus or the scene.</summary>
    private void Drive()
    {
        var dt = FrameSeconds;
        _sceneSeconds += dt;
        _nextAction -= dt;
        _nextJump -= dt;
        _nextTimeScale -= dt;

        if (_mouseDown)
        {
            _input.SetMouseButton(MouseButton.Left, false);
            _input.SetMouseButton(MouseButton.Right, false);
            _mouseDown = false;
        }

        if (_heldKey != Key.None && (_keyRelease -= dt) <= 0f)
        {
            _input.SetKey(_heldKey, false);
            _heldKey = Key.None;
        }

        if (_focusBack > 0f && (_focusBack -= dt) <= 0f)
        {
            _input.SetFocus(true);
            _input.SetMinimized(false);
            if (_host.IsApplicationPaused)
            {
                _host.SetApplicationPaused(false);
            }
        }

        // Sticks wander all the time: random flying.
        if (_random.Next(20) == 0)
        {
            _input.SetGamepadAxis(GamepadAxis.LeftX, Next(-1f, 1f));
            _input.SetGamepadAxis(GamepadAxis.LeftY, Next(-1f, 1f));
            _input.SetGamepadConnected(_random.Next(50) != 0);
        }

        if (_nextTimeScale <= 0f)
        {
            _nextTimeScale = Next(5f, 20f);
            if (_random.Next(4) == 0)
            {
                // The window is resized now and then, down to a single pixel.
                _input.SetScreenSize(ScreenSizes[_random.Next(ScreenSizes.Length)]);
            }

            var time = _host.Time;
            var ours = _timeRequest ??= time.CreateRequest("soak");
            if (ours.IsActive)
            {
                ours.Release();
            }
            else if (time.TimeScale == 1f && _random.Next(2) == 0)
            {
                // Slow motion down to a stop, handed back later; whatever else the game asks for meanwhile stands.
                ours.Ask(_random.Next(4) == 0 ? 0f : Next(0.05f, 1f));
            }
        }

        if (_nextJump <= 0f)
        {
            _nextJump = Next(40f, 150f);
            Jump();
            return;
        }

        if (_nextAction > 0f)
        {
            return;
        }

        _nextAction = Next(0.1f, 1.2f);
        switch (_random.Next(11))
        {
            case 10:
                // Hands off for a while: adverts run to their end, cutscenes play out, the eagle glides.
                _nextAction = Next(5f, 25f);
                break;
            case < 4:
                PressButton();
                break;
            case < 7:
                _heldKey = Keys[_random.Next(Keys.Length)];
                _keyRelease = Next(0.05f, 1.5f);
                _input.SetKey(_heldKey, true);
                break;
            case 7:
                // An attack or a tap anywhere on the screen.
                var size = _input.ScreenSize;
                _input.SetMousePosition(new Vector2(Next(0f, size.X), Next(0f, size.Y)));
                _input.SetMouseButton(_random.Next(2) == 0 ? MouseButton.Left : MouseButton.Right, true);
                _mouseDown = true;
                break;
            case 8:
                _input.SetGamepadButton(GamepadButton.Start, _random.Next(2) == 0);
                _input.SetGamepadButton(GamepadButton.A, _random.Next(2) == 0);
                break;
            case 9:
                if (_focusBack <= 0f && _random.Next(3) == 0)
                {
                    // The window goes to the background for a while (sometimes the whole application).
                    _input.SetFocus(false);
                    _input.SetMinimized(_random.Next(2) == 0);
                    if (_random.Next(2) == 0)
                    {
                        _host.SetApplicationPaused(true);
                    }

                    _focusBack = Next(0.5f, 6f);
                }

                break;
        }
    }

    /// <summary>Presses one of the buttons that can be pressed now, the way the mouse does.</summary>
    private void PressButton()
    {
        var ui = _host.GetService<UiSystem>();
        if (ui == null)
        {
            return;
        }

        _targets.Clear();
        foreach (var s in ui.Selectables)
        {
            if (s.Interactable && s.GameObject.ActiveInHierarchy && !s.IsDestroyed)
            {
                _targets.Add(s);
            }
        }

        if (_targets.Count == 0)
        {
            return;
        }

        var target = _targets[_random.Next(_targets.Count)];
        // Now and then the buttons that pay or spend win the draw, so rewards and purchases happen often enough.
        if (_random.Next(3) == 0)
        {
            foreach (var s in _targets)
            {
                if (Array.IndexOf(PayingButtons, s.GameObject.Name) >= 0 && _random.Next(2) == 0)
                {
                    target = s;
                    break;
                }
            }
        }

        if (Array.IndexOf(PayingButtons, target.GameObject.Name) >= 0)
        {
            // Let an advert run to its end before the next press.
            _nextAction = Next(8f, 25f);
        }

        _host.Log.Info($"soak: press '{target.GameObject.Name}' in '{_host.Scenes.ActiveSceneName}'");
        _input.SetMousePosition(target.ScreenRect.Center);
        _input.SetMouseButton(MouseButton.Left, true);
        _mouseDown = true;
        _presses++;
    }

    /// <summary>Goes somewhere the buttons may not lead soon: a scene, or a level of either mode.</summary>
    private void Jump()
    {
        if (_host.Scenes.BackgroundLoad != null)
        {
            return;
        }

        var gm = Talon.Game.LevelFlow.GameManager.instance;
        if (_host.Scenes.ActiveSceneName == GameScenes.GamePlay && gm != null && gm.gameStarted && !gm.levelComp && !gm.levelfailed && _random.Next(3) == 0)
        {
            // Random flying seldom wins a level: this time the player does, and the results, rewards and unlocks run.
            gm.LevelComplete();
            _wins++;
            _nextJump = Next(20f, 60f);
            return;
        }

        switch (_random.Next(6))
        {
            case 0:
                // Random flying seldom finishes the tutorial: from here on the player has, and the menus open up.
                _prefs.SetInt(PrefKeys.Ftm, 1);
                _prefs.SetInt(PrefKeys.FirstTime, 1);
                _host.Scenes.LoadScene(GameScenes.MainMenu);
                break;
            case 1:
                _host.Scenes.LoadScene(GameScenes.Tutorial);
                break;
            case 2:
                _host.Scenes.LoadScene(GameScenes.Splash);
                break;
            default:
                var mode = _random.Next(2);
                ModeSelectionScript.modeno = mode;
                // As the level screen does: its open-level repair, then one of the open levels.
                var open = Math.Min(ProgressRules.RepairOpenLevels(_prefs, mode), 15);
                _prefs.SetInt(PrefKeys.LevelFor(mode), _random.Next(open));
                _host.Scenes.LoadScene(GameScenes.GamePlay);
                break;
        }
    }

    private void CheckTransforms(long frame, Scene scene)
    {
        _stack.Clear();
        foreach (var root in scene.Roots)
        {
            _stack.Add(root.Transform);
        }

        while (_stack.Count > 0)
        {
            var t = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            var p = t.Position;
            var r = t.Rotation;
            var s = t.LocalScale;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(r.X) && float.IsFinite(r.Y) &&
                float.IsFinite(r.Z) && float.IsFinite(r.W) && float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z)))
            {
                throw Fail(frame, $"'{Path(t)}' has position {p}, rotation {r}, scale {s}");
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                _stack.Add(t.GetChild(i));
            }
        }
    }

    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>A few seconds into each visit of a scene: its objects and the managed heap stay near its first visits.</summary>
    private void CheckSceneSize(long frame)
    {
        var scene = _host.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _sampledScene))
        {
            _sampledScene = scene;
            _sceneSeconds = 0f;
            return;
        }

        if (_sceneSeconds < SceneSampleAfterSeconds || _sceneSeconds - FrameSeconds >= SceneSampleAfterSeconds)
        {
            return;
        }

        var objects = CountObjects(scene) + CountObjects(_host.KeptScene);
        var memory = GC.GetTotalMemory(forceFullCollection: true);
        _host.Log.Info($"soak: '{scene.Name}' holds {objects} objects ({CountObjects(_host.KeptScene)} kept), {memory >> 20} MB managed");
        if (!_baselines.TryGetValue(scene.Name, out var first) || first.Visits < 3)
        {
            // The first visits set the bar (caches fill on them).
            _baselines[scene.Name] = first == null
                ? new SceneSample(objects, memory, 1)
                : new SceneSample(Math.Max(first.Objects, objects), Math.Max(first.Memory, memory), first.Visits + 1);
            return;
        }

        if (objects > first.Objects * 5 / 4 + 50)
        {
            throw Fail(frame, $"{objects} objects on this visit, {first.Objects} on the first ones");
        }

        if (memory > first.Memory * 3 / 2 + (64L << 20))
        {
            throw Fail(frame, $"{memory >> 20} MB of managed memory on this visit, {first.Memory >> 20} MB on the first ones");
        }
    }

    private int CountObjects(Scene scene)
    {
        var count = 0;
        _stack.Clear();
        foreach (var root in scene.Roots)
        {
            _stack.Add(root.Transform);
        }

        while (_stack.Count > 0)
        {
            var t = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            count++;
            for (var i = 0; i < t.ChildCount; i++)
            {
                _stack.Add(t.GetChild(i));
            }
        }

        return count;
    }

    private sealed record SceneSample(int Objects, long Memory, int Visits);

    private sealed class NoBrowser : IUrlLauncher
    {
        public bool Launch(Uri url, out string? problem)
        {
            problem = null;
            return true;
        }
    }

    private sealed class ErrorCollector(List<string> into, bool warnings = false) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error || (warnings && level == LogLevel.Warning))
            {
                into.Add(message);
            }
        }

        public void Flush()
        {
        }
    }
}
