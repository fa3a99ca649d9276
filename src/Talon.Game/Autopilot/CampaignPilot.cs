using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Tutorial;

namespace Talon.Game.Autopilot;

/// <summary>
/// Plays the whole game as a player from wherever the saved progress stands: the splash, the main menu's Play, the
/// tutorial, the eagles and glasses shops, mode and level selection, and every level of both modes in order. It only
/// clicks the real buttons (found by their names and labels, and only when nothing covers them) with the mouse of
/// the input layer, and flies with the <see cref="AutoPilot"/>. Each level is judged by an
/// <see cref="AutoplayReferee"/>; a screen that offers nothing it looks for for too long stops the run.
/// </summary>
public sealed class CampaignPilot : IFrameSystem
{
    /// <summary>Game seconds a screen may offer nothing to click before the run counts as stuck.</summary>
    public const float StuckSeconds = 90f;

    /// <summary>Wall seconds a scene may take to load in the background.</summary>
    public const float LoadWallSeconds = 300f;

    /// <summary>Game seconds of play the tutorial may take.</summary>
    public const float TutorialTimeLimit = 600f;

    /// <summary>Tries at one level (the first and one "Try again") before the run gives up on it.</summary>
    public const int TriesPerLevel = 2;

    /// <summary>Game seconds the whole campaign may take (a run that goes round in circles ends too).</summary>
    public const float CampaignTimeLimit = 6f * 3600f;

    private const int LevelsPerMode = MainMenuScene.LevelCount;
    private const int SettleFrames = 15;
    private const int SteadyFrames = 3;

    private readonly AutoPilot _flight = new();
    private readonly Action<string> _print;
    private readonly Stopwatch _levelWall = new();
    private readonly Stopwatch _loadWall = new();
    private readonly List<string> _bought = [];
    private GameHost? _host;
    private bool _flying;
    private int _clickFrames;
    private int _settle;
    private Vector2 _mouseAt;
    private bool _mouseDown;
    private bool _clicking;
    private string _screen = "";
    private string _lookingFor = "";
    private float _stuckFor;
    private double _playedFor;
    private GameManager? _levelFlow;
    private AutoplayReferee? _referee;
    private bool _reported;
    private int _levelFrames;
    private (int Mode, int Level) _lastTried = (-1, -1);
    private int _tries;
    private TutorialManager? _tutorial;
    private double _tutorialStarted = -1;
    private bool _tutorialReported;
    private (bool Eagle, int Index, int Price)? _buying;
    private Button? _candidate;
    private Vector2 _candidateAt;
    private int _steady;

    private CampaignPilot(Action<string> print) => _print = print;

    /// <summary>True once the run is over, won or not.</summary>
    public bool Finished { get; private set; }

    /// <summary>True when every level of both modes was won (and the tutorial flown, when it was still to do).</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Why the run stopped short, or empty.</summary>
    public string Failure { get; private set; } = "";

    /// <summary>The coin balance when the run started.</summary>
    public int CoinsAtStart { get; private set; }

    /// <summary>Coins the levels paid in this run.</summary>
    public int CoinsEarned { get; private set; }

    /// <summary>Coins spent in the shops in this run.</summary>
    public int CoinsSpent { get; private set; }

    /// <summary>Levels won in this run.</summary>
    public int LevelsWon { get; private set; }

    /// <summary>True when this run flew the tutorial to its end.</summary>
    public bool TutorialFlown { get; private set; }

    /// <summary>What this run bought, in order ("eagle NAME for N coins").</summary>
    public IReadOnlyList<string> Bought => _bought;

    /// <summary>Registers the pilot with the host: it drives from the next frame on. Lines for the player go to <paramref name="print"/>.</summary>
    public static CampaignPilot Install(GameHost host, Action<string> print)
    {
        var pilot = new CampaignPilot(print) { _host = host };
        host.AddSystem(FramePhase.Input, pilot);
        host.GetService<InputSystem>()?.AddOverlay(pilot.ApplyDevices);
        pilot.CoinsAtStart = host.Prefs.GetInt(PrefKeys.TotalCoins);
        print(pilot.Where());
        if (host.Prefs.GetInt(PrefKeys.Ftm) != 0 && NextLevel(host.Prefs).Mode > 1)
        {
            print("campaign: every level of both modes is won already; nothing left to play");
            pilot.Finish(true, "");
        }

        return pilot;
    }

    /// <summary>The count of open levels the saved progress holds for <paramref name="mode"/> (a fresh install has one).</summary>
    public static int OpenLevels(Engine.Storage.IPreferenceStore prefs, int mode) => Math.Max(1, prefs.GetInt(PrefKeys.UnlockedLevelFor(mode)));

    /// <summary>Where the saved progress stands, as one line.</summary>
    public string Where()
    {
        var prefs = _host!.Prefs;
        var owned = Owned(prefs);
        return string.Format(CultureInfo.InvariantCulture, "campaign from the saved progress: tutorial {0}, open levels {1} and {2}, {3} coins, owned: {4}",
            prefs.GetInt(PrefKeys.Ftm) != 0 ? "done" : "to do", OpenLevels(prefs, 0), OpenLevels(prefs, 1), prefs.GetInt(PrefKeys.TotalCoins),
            owned.Count == 0 ? "nothing bought" : string.Join(", ", owned));
    }

    /// <summary>The eagles and glasses owned beyond the free ones, by name.</summary>
    public static List<string> Owned(Engine.Storage.IPreferenceStore prefs)
    {
        var owned = new List<string>();
        for (var i = 1; i < Art.EagleSkins.Count; i++)
        {
            if (prefs.GetInt(PrefKeys.UnlockedCharacter(i)) == 1)
            {
                owned.Add("eagle " + Art.EagleSkins.Name(i));
            }
        }

        for (var i = 1; i < Art.GlassesModels.Count; i++)
        {
            if (prefs.GetInt(PrefKeys.Glasses(i)) == 1)
            {
                owned.Add("glasses " + Art.GlassesModels.Name(i));
            }
        }

        return owned;
    }

    /// <summary>Writes the pilot's mouse (or, in flight, the flight pilot's keys and mouse) over the devices' input.</summary>
    public void ApplyDevices(InputState input)
    {
        if (_flying)
        {
            _flight.ApplyDevices(input);
            return;
        }

        if (_clicking)
        {
            input.SetMousePosition(_mouseAt);
            input.SetMouseButton(MouseButton.Left, _mouseDown);
        }
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        var input = host.GetService<InputState>();
        if (Finished || input == null)
        {
            return;
        }

        _playedFor += host.Time.UnscaledDeltaTime;
        if (_playedFor > CampaignTimeLimit)
        {
            Finish(false, $"the campaign was not done after {CampaignTimeLimit / 3600f:0} hours of play");
            return;
        }

        if (_clickFrames > 0)
        {
            // Held for two frames, then let go over the button: a click.
            _clickFrames--;
            _mouseDown = _clickFrames > 1;
            if (_clickFrames == 0)
            {
                _clicking = false;
                _settle = SettleFrames;
            }

            return;
        }

        var fly = Step(host);
        if (fly != _flying)
        {
            if (_flying)
            {
                _flight.Idle(input);
            }
            else
            {
                _flight.Reset();
            }

            _flying = fly;
        }

        if (_flying)
        {
            _stuckFor = 0f;
            _flight.Run(host, phase);
        }
    }

    // One frame of the run: judges the level or tutorial in play and works the screen that shows. True to fly.
    private bool Step(GameHost host)
    {
        var scene = host.Scenes.ActiveSceneName;
        var judging = scene switch
        {
            GameScenes.GamePlay => JudgeLevel(host),
            GameScenes.Tutorial => JudgeTutorial(host),
            _ => true,
        };
        if (!judging || Finished)
        {
            return false;
        }

        if (_settle > 0)
        {
            _settle--;
            return false;
        }

        if (AdClose(host) is { } close)
        {
            Want(host, "an advert", "its Close button", close.Interactable ? close : null);
            return false;
        }

        switch (scene)
        {
            case GameScenes.MainMenu:
                Menus(host);
                return false;
            case GameScenes.GamePlay:
                return Level(host);
            case GameScenes.Tutorial:
                return Tutorial(host);
            default:
                Want(host, scene.Length == 0 ? "the start" : scene, "the main menu to load", null);
                return false;
        }
    }

    // --- The menus -------------------------------------------------------------------------------------------------

    private void Menus(GameHost host)
    {
        var canvas = host.Scenes.ActiveScene.FindRoot("MenuCanvas");
        var target = NextLevel(host.Prefs);
        // Progress that had every level won but the tutorial to fly (the levels played with --all, say) is done once
        // the tutorial is: there is no level left to pick.
        if (target.Mode > 1 && host.Prefs.GetInt(PrefKeys.Ftm) != 0)
        {
            _print("campaign: every level of both modes is won already; nothing left to play");
            Finish(true, "");
            return;
        }

        if (canvas == null)
        {
            Want(host, "the main menu", "its canvas", null);
            return;
        }

        if (Shown(host.Scenes.ActiveScene.FindRoot("ExitCanvas"), "ExitPanel") is { } exit)
        {
            Want(host, "the exit question", "Stay", ButtonIn(exit, "Cancel", "Stay"));
        }
        else if (Shown(canvas, "MainMenuPanel") is { } main)
        {
            Want(host, "the main menu", "Play", ButtonIn(main, "Play", "Play"));
        }
        else if (Shown(canvas, "SettingsPanel") is { } settings)
        {
            Want(host, "the settings", "Back", ButtonIn(settings, "Back", "Back"));
        }
        else if (Shown(canvas, "PlayerSelectionPanel") is { } eagles)
        {
            Shop(host, eagles);
        }
        else if (Shown(canvas, "ModeSelectionPanel") is { } modes)
        {
            var name = target.Mode == 0 ? "Hunger" : "Timed";
            Want(host, "mode selection", $"the {name} card", ButtonIn(modes, name, null));
        }
        else if (Shown(canvas, "LevelSelectionPanel") is { } levels)
        {
            if (Shown(levels, "LockLevelPanel") is { } locked)
            {
                Want(host, "the locked level note", "OK", ButtonIn(locked, "Ok", "OK"));
            }
            else if (ModeSelectionScript.modeno != target.Mode)
            {
                Want(host, "level selection of the other mode", "Back", ButtonIn(levels, "Back", "Back"));
            }
            else
            {
                var label = target.Level.ToString(CultureInfo.InvariantCulture);
                Want(host, "level selection", $"level {label}", ButtonIn(levels, "Level" + label, label));
            }
        }
        else
        {
            Want(host, "the menus", "a panel to show (" + ShownPanels(canvas) + ")", null);
        }
    }

    private void Shop(GameHost host, GameObject screen)
    {
        var prefs = host.Prefs;
        var selection = screen.GetComponent<PlayerSelection>();
        var glassesGrid = Find(screen, "GlassesGrid");
        var shop = glassesGrid?.GetComponent<glasses>();
        if (selection == null || shop == null)
        {
            Want(host, "the eagles", "the shop", null);
            return;
        }

        NoteBought(prefs);
        if (Shown(screen, "UnlockPanel") is { } buyEagle)
        {
            _buying = (true, selection.Current, selection.character[selection.Current].price);
            Want(host, "the eagle purchase", "Buy", ButtonIn(buyEagle, "Confirm", "Buy"));
            return;
        }

        if (Shown(screen, "GlassesBuyPanel") is { } buyGlasses)
        {
            _buying = (false, shop.TriedOn, shop.glases[shop.TriedOn].price);
            Want(host, "the glasses purchase", "Buy", ButtonIn(buyGlasses, "Confirm", "Buy"));
            return;
        }

        foreach (var note in (ReadOnlySpan<string>)["NotEnoughCash", "GlassesNoCoins"])
        {
            if (Shown(screen, note) is { } shown)
            {
                Want(host, "the note that coins are short", "OK", ButtonIn(shown, "Ok", "OK"));
                return;
            }
        }

        var coins = prefs.GetInt(PrefKeys.TotalCoins);
        var eagle = Cheapest(selection.character.Length, i => prefs.GetInt(PrefKeys.UnlockedCharacter(i)) != 1, i => selection.character[i].price, coins);
        var pair = Cheapest(shop.glases.Length, i => prefs.GetInt(PrefKeys.Glasses(i)) != 1, i => shop.glases[i].price, coins);
        var glassesShown = glassesGrid!.ActiveInHierarchy;
        if (eagle >= 0 && (pair < 0 || selection.character[eagle].price <= shop.glases[pair].price))
        {
            var name = Art.EagleSkins.Name(eagle);
            if (glassesShown)
            {
                Want(host, "the glasses shop", "the Eagles tab", ButtonIn(screen, "EaglesTab", "Eagles"));
            }
            else if (selection.Current != eagle || Find(screen, "Buy") is not { ActiveInHierarchy: true })
            {
                Want(host, "the eagles shop", $"the {name} card", ButtonIn(screen, "Character" + eagle.ToString(CultureInfo.InvariantCulture), name));
            }
            else
            {
                Want(host, "the eagles shop", $"Buy for the {name} eagle", ButtonIn(screen, "Buy", "Buy"));
            }

            return;
        }

        if (pair >= 0)
        {
            var name = Art.GlassesModels.Name(pair);
            if (!glassesShown)
            {
                Want(host, "the eagles shop", "the Glasses tab", ButtonIn(screen, "GlassesTab", "Glasses"));
            }
            else if (shop.TriedOn != pair || Find(glassesGrid, "BuyGlasses") is not { ActiveInHierarchy: true })
            {
                Want(host, "the glasses shop", $"the {name} card", ButtonIn(glassesGrid, "Glasses" + pair.ToString(CultureInfo.InvariantCulture), name));
            }
            else
            {
                Want(host, "the glasses shop", $"Buy for the {name} glasses", ButtonIn(glassesGrid, "BuyGlasses", "Buy"));
            }

            return;
        }

        // Nothing more to buy now: wear the finest glasses and fly the finest eagle owned.
        var bestGlasses = Best(shop.glases.Length, i => i == 0 || prefs.GetInt(PrefKeys.Glasses(i)) == 1);
        var bestEagle = Best(selection.character.Length, i => i == 0 || prefs.GetInt(PrefKeys.UnlockedCharacter(i)) == 1);
        if (prefs.GetInt(PrefKeys.SelectedGlasses) != bestGlasses)
        {
            var name = Art.GlassesModels.Name(bestGlasses);
            Want(host, "the eagles shop", glassesShown ? $"the {name} card" : "the Glasses tab", glassesShown
                ? ButtonIn(glassesGrid, "Glasses" + bestGlasses.ToString(CultureInfo.InvariantCulture), name)
                : ButtonIn(screen, "GlassesTab", "Glasses"));
        }
        else if (glassesShown)
        {
            Want(host, "the glasses shop", "Wear these", ButtonIn(glassesGrid, "Next", "Wear these"));
        }
        else if (selection.Current != bestEagle)
        {
            var name = Art.EagleSkins.Name(bestEagle);
            Want(host, "the eagles shop", $"the {name} card", ButtonIn(screen, "Character" + bestEagle.ToString(CultureInfo.InvariantCulture), name));
        }
        else
        {
            Want(host, "the eagles shop", "Select", ButtonIn(screen, "Select", "Select"));
        }
    }

    private void NoteBought(Engine.Storage.IPreferenceStore prefs)
    {
        if (_buying is not { } buying)
        {
            return;
        }

        var owned = prefs.GetInt(buying.Eagle ? PrefKeys.UnlockedCharacter(buying.Index) : PrefKeys.Glasses(buying.Index)) == 1;
        if (!owned)
        {
            return;
        }

        _buying = null;
        CoinsSpent += buying.Price;
        var what = buying.Eagle ? "eagle " + Art.EagleSkins.Name(buying.Index) : "glasses " + Art.GlassesModels.Name(buying.Index);
        _bought.Add(string.Create(CultureInfo.InvariantCulture, $"{what} for {buying.Price} coins"));
        _print(string.Create(CultureInfo.InvariantCulture, $"bought {what} for {buying.Price} coins; {prefs.GetInt(PrefKeys.TotalCoins)} coins left"));
    }

    private static int Cheapest(int count, Func<int, bool> missing, Func<int, int> price, int coins)
    {
        var best = -1;
        for (var i = 1; i < count; i++)
        {
            if (missing(i) && price(i) <= coins && (best < 0 || price(i) < price(best)))
            {
                best = i;
            }
        }

        return best;
    }

    private static int Best(int count, Func<int, bool> owned)
    {
        var best = 0;
        for (var i = 0; i < count; i++)
        {
            if (owned(i))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>The level to play next: the first one not yet won, hunger mode first; (2, 0) when every level is won.</summary>
    public static (int Mode, int Level) NextLevel(Engine.Storage.IPreferenceStore prefs)
    {
        for (var mode = 0; mode <= 1; mode++)
        {
            var open = OpenLevels(prefs, mode);
            if (open <= LevelsPerMode)
            {
                return (mode, open);
            }
        }

        return (2, 0);
    }

    private static bool AnythingToBuy(Engine.Storage.IPreferenceStore prefs)
    {
        var coins = prefs.GetInt(PrefKeys.TotalCoins);
        for (var i = 1; i < Art.EagleSkins.Count; i++)
        {
            if (prefs.GetInt(PrefKeys.UnlockedCharacter(i)) != 1 && MainMenuScene.CharacterPrice(i) <= coins)
            {
                return true;
            }
        }

        for (var i = 1; i < Art.GlassesModels.Count; i++)
        {
            if (prefs.GetInt(PrefKeys.Glasses(i)) != 1 && MainMenuScene.GlassesPrice(i) <= coins)
            {
                return true;
            }
        }

        return false;
    }

    // --- A level ---------------------------------------------------------------------------------------------------

    // Judges the level in play; false when the run ended on it.
    private bool JudgeLevel(GameHost host)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.IsDestroyed || gm.GameObject.Scene != host.Scenes.ActiveScene)
        {
            return true;
        }

        if (gm != _levelFlow)
        {
            _levelFlow = gm;
            _referee = null;
            _reported = false;
            _levelFrames = 0;
            _levelWall.Restart();
        }

        // The level flow knows its mode and level once its play starts (after the opening cutscene); a level that
        // never starts is judged too, by the referee's own limit.
        if (_referee == null)
        {
            if (!gm.gameStarted && ++_levelFrames < AutoplayReferee.ResultsFrames)
            {
                return true;
            }

            var level = (gm.modeNo, gm.currentLevel + 1);
            _tries = level == _lastTried ? _tries + 1 : 1;
            _lastTried = level;
            _referee = new AutoplayReferee(gm.modeNo, gm.currentLevel + 1, AutoplayRunner.DefaultTimeLimit);
        }

        if (_reported || _referee.Observe(host) is not { } result)
        {
            return true;
        }

        _reported = true;
        var coins = host.Prefs.GetInt(PrefKeys.TotalCoins);
        _print(string.Create(CultureInfo.InvariantCulture, $"{result}; {coins} coins; {_levelWall.Elapsed.TotalSeconds:0.0} s"));
        if (result.Completed)
        {
            LevelsWon++;
            CoinsEarned += _referee.Paid;
            if (NextLevel(host.Prefs).Mode > 1)
            {
                Finish(true, "");
                return false;
            }

            return true;
        }

        // Starved or out of time, a player tries again; a level that froze, ran past its time or skipped a step is broken.
        var triesAgain = gm.levelfailed || Up(gm.revivePanel);
        if (!triesAgain || _tries >= TriesPerLevel)
        {
            Finish(false, $"mode {result.Mode} level {result.Level} could not be won ({result.Reason})" + (_tries > 1 ? $" in {_tries} tries" : ""));
            return false;
        }

        return true;
    }

    private bool Level(GameHost host)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.IsDestroyed || gm.GameObject.Scene != host.Scenes.ActiveScene)
        {
            Want(host, "the level", "its level flow", null);
            return false;
        }

        if (Up(gm.revivePanel))
        {
            Want(host, "the revive offer", "No thanks", ButtonIn(gm.revivePanel!, "NoThanks", "No thanks"));
        }
        else if (Up(gm.levelFailPanel))
        {
            Want(host, "the failed level", "Try again", ButtonIn(gm.levelFailPanel!, "Restart", "Try again"));
        }
        else if (Up(gm.levelCompPanel))
        {
            if (!_reported)
            {
                Want(host, "the results", "the reward to be paid", null);
            }
            else if (gm.currentLevel + 1 >= LevelsPerMode || AnythingToBuy(host.Prefs))
            {
                // Back through the menus: to the shops, or to the other mode.
                Want(host, "the results", "Main menu", ButtonIn(gm.levelCompPanel!, "Home", "Main menu"));
            }
            else
            {
                Want(host, "the results", "Next level", ButtonIn(gm.levelCompPanel!, "Next", "Next level"));
            }
        }
        else if (Up(gm.pausePanel))
        {
            Want(host, "the pause", "Resume", ButtonIn(gm.pausePanel!, "Resume", "Resume"));
        }
        else if (gm.levelComp || gm.levelfailed)
        {
            Want(host, "the end of the level", "its panel", null);
        }
        else
        {
            return true;
        }

        return false;
    }

    // --- The tutorial ----------------------------------------------------------------------------------------------

    private bool JudgeTutorial(GameHost host)
    {
        var tutorial = TutorialManager.instance;
        if (tutorial == null || tutorial.IsDestroyed || tutorial.GameObject.Scene != host.Scenes.ActiveScene)
        {
            return true;
        }

        if (tutorial != _tutorial)
        {
            _tutorial = tutorial;
            _tutorialStarted = -1;
            _tutorialReported = false;
        }

        if (_tutorialReported)
        {
            return true;
        }

        var mission = tutorial.level.Length > 0 ? tutorial.level[0] : null;
        if (_tutorialStarted < 0 && tutorial.player is { ActiveInHierarchy: true })
        {
            _tutorialStarted = host.Time.TimeSinceStart;
        }

        var played = _tutorialStarted < 0 ? 0.0 : host.Time.TimeSinceStart - _tutorialStarted;
        var done = Up(tutorial.compPanel);
        var upTo = mission == null ? 0 : done ? mission.objectives.Length : Math.Min(tutorial.currentObjective, mission.objectives.Length);
        for (var i = 0; i < upTo; i++)
        {
            if (!mission!.objectives[i].Reached)
            {
                Finish(false, $"the tutorial's lesson {i + 1} ({mission.objectives[i].type}) was passed without reaching its count");
                return false;
            }
        }

        if (done)
        {
            _tutorialReported = true;
            TutorialFlown = true;
            _print(string.Create(CultureInfo.InvariantCulture, $"tutorial: complete in {played:0.0} s, {upTo} lessons"));
            return true;
        }

        if (played > TutorialTimeLimit)
        {
            Finish(false, string.Create(CultureInfo.InvariantCulture, $"the tutorial was not done after {TutorialTimeLimit:0} s, at lesson {tutorial.currentObjective + 1} (the pilot: {_flight.Activity}; time scale {host.Time.TimeScale:0.##})"));
            return false;
        }

        return true;
    }

    private bool Tutorial(GameHost host)
    {
        var tutorial = TutorialManager.instance;
        var pause = tutorial?.GetComponent<TutorialPause>();
        if (tutorial == null || tutorial.IsDestroyed || tutorial.GameObject.Scene != host.Scenes.ActiveScene)
        {
            Want(host, "the tutorial", "its manager", null);
            return false;
        }

        if (Up(tutorial.compPanel))
        {
            Want(host, "the tutorial's end", "Continue", ButtonIn(tutorial.compPanel!, "Continue", "Continue"));
        }
        else if (Up(tutorial.loadingpanel))
        {
            Want(host, "the tutorial's end", "the main menu to load", null);
        }
        else if (pause != null && Up(pause.pausePanel))
        {
            Want(host, "the tutorial's pause", "Resume", ButtonIn(pause.pausePanel!, "Resume", "Resume"));
        }
        else
        {
            return true;
        }

        return false;
    }

    // --- Clicking --------------------------------------------------------------------------------------------------

    // Clicks the button when it can be clicked (shown, enabled and not covered); else waits, for a while.
    private void Want(GameHost host, string screen, string lookingFor, Button? button)
    {
        if (screen != _screen || lookingFor != _lookingFor)
        {
            _screen = screen;
            _lookingFor = lookingFor;
            _stuckFor = 0f;
        }

        // Only a button that stands still: a panel still sliding in, or moving aside for an advert's strip, would
        // take the click somewhere else.
        var ready = false;
        if (button != null && Clickable(host, button, out var at))
        {
            _steady = button == _candidate && Vector2.Distance(at, _candidateAt) < 0.5f ? _steady + 1 : 0;
            _candidate = button;
            _candidateAt = at;
            ready = _steady >= SteadyFrames;
        }
        else
        {
            _candidate = null;
            at = default;
        }

        if (ready)
        {
            host.Log.Info($"Campaign: on {screen}, clicking {lookingFor}.");
            _mouseAt = at;
            _mouseDown = true;
            _clicking = true;
            _clickFrames = 3;
            _stuckFor = 0f;
            return;
        }

        // A scene loading in the background waits on workers, not on frames: on a busy machine the fixed step runs
        // many game seconds meanwhile, so a load is given wall time instead.
        if (host.Scenes.BackgroundLoad != null)
        {
            if (!_loadWall.IsRunning)
            {
                _loadWall.Restart();
            }

            if (_loadWall.Elapsed.TotalSeconds > LoadWallSeconds)
            {
                Finish(false, string.Create(CultureInfo.InvariantCulture, $"stuck on {screen} in \"{host.Scenes.ActiveSceneName}\": a scene was still loading after {LoadWallSeconds:0} s"));
            }

            return;
        }

        _loadWall.Reset();
        _stuckFor += host.Time.UnscaledDeltaTime;
        if (_stuckFor > StuckSeconds)
        {
            var why = button == null ? "it never showed" : !button.Interactable ? "it stayed disabled" : "something stayed over it";
            Finish(false, string.Create(CultureInfo.InvariantCulture, $"stuck on {screen} in \"{host.Scenes.ActiveSceneName}\" for {StuckSeconds:0} s, looking for {lookingFor} ({why})"));
        }
    }

    private static bool Clickable(GameHost host, Button button, out Vector2 at)
    {
        at = default;
        var rect = button.GetComponent<RectTransform>();
        var ui = host.GetService<UiSystem>();
        if (!button.IsActiveAndEnabled || !button.Interactable || rect == null || ui == null || rect.ScreenRect.Width <= 0f)
        {
            return false;
        }

        at = rect.ScreenRect.Center;
        // Only what a player could click: the topmost thing under the pointer belongs to the button.
        for (var t = ui.HitTest(at)?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == button.GameObject)
            {
                return true;
            }
        }

        return false;
    }

    private static string ShownPanels(GameObject canvas)
    {
        var names = new List<string>();
        var children = canvas.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveInHierarchy)
            {
                names.Add(children[i].GameObject.Name);
            }
        }

        return names.Count == 0 ? "none shows" : string.Join(", ", names) + " show";
    }

    private static bool Up(GameObject? panel) => panel != null && panel.ActiveInHierarchy;

    private static GameObject? Shown(GameObject? root, string name) => root != null && Find(root, name) is { ActiveInHierarchy: true } found ? found : null;

    // The first object of that name under root (itself included), depth first.
    private static GameObject? Find(GameObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }

        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Find(children[i].GameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // A shown button of that name under root whose label reads as given (null: any label).
    private static Button? ButtonIn(GameObject root, string name, string? label)
    {
        var found = FindShownButton(root, name, label);
        return found;

        static Button? FindShownButton(GameObject at, string name, string? label)
        {
            if (!at.ActiveInHierarchy)
            {
                return null;
            }

            if (at.Name == name && at.GetComponent<Button>() is { } button &&
                (label == null || Caption(at) == label))
            {
                return button;
            }

            var children = at.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (FindShownButton(children[i].GameObject, name, label) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    // A button's words: its own label, or a card's caption.
    private static string? Caption(GameObject button) =>
        (button.Transform.Find("Text") ?? button.Transform.Find("Caption"))?.GameObject.GetComponent<Label>()?.Text;

    private static Button? AdClose(GameHost host)
    {
        var roots = host.KeptScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy && root.Name.StartsWith("House ad", StringComparison.Ordinal) &&
                root.Transform.Find("Backdrop")?.Find("Close")?.GameObject is { ActiveInHierarchy: true } close)
            {
                return close.GetComponent<Button>();
            }
        }

        return null;
    }

    private void Finish(bool won, string failure)
    {
        if (Finished)
        {
            return;
        }

        Finished = true;
        Succeeded = won;
        Failure = failure;
        if (!won)
        {
            _host?.Log.Error("Campaign: " + failure);
        }

        _host?.Quit();
    }
}
