using System.Globalization;
using Talon.Engine.Audio;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Tweening;
using Talon.Engine.UI;
using Talon.Game.Ads;
using Talon.Game.Eagle;
using Talon.Game.FrontEnd;
using Talon.Game.Progress;

namespace Talon.Game.LevelFlow;

/// <summary>
/// Runs one level of the gameplay scene: picks the mission by mode and saved level, plays the opening cutscene,
/// places the eagle, walks the objectives, runs the timed mode's clock, and declares the level complete or failed.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>Which payout the next completed rewarded advert triggers.</summary>
    public enum rewarding
    {
        /// <summary>Double the level reward.</summary>
        comp = 0,

        /// <summary>Revive the starved eagle.</summary>
        fail = 1,
    }

    /// <summary>The single instance, set when the component is created.</summary>
    public static GameManager? instance;

    /// <summary>The eagle.</summary>
    public GameObject? player;

    /// <summary>The guidance arrow handed to objectives.</summary>
    public arrow? playerArrow;

    /// <summary>Missions of the hunger mode, by level index (null where a level file was refused).</summary>
    public Mission?[] levels = [];

    /// <summary>Missions of the timed mode, by level index.</summary>
    public Mission?[] levelsMod2 = [];

    /// <summary>Index of the level being played.</summary>
    public int currentLevel;

    /// <summary>Index of the current objective in the mission.</summary>
    public int currentObjective;

    /// <summary>The level has been declared complete.</summary>
    public bool levelComp;

    /// <summary>The level has been declared failed.</summary>
    public bool levelfailed;

    /// <summary>Development override: take mode and level from the next two fields.</summary>
    public bool testing;

    /// <summary>The level to play under <see cref="testing"/>, counted from 1.</summary>
    public int testingLevel;

    /// <summary>The mode to play under <see cref="testing"/>.</summary>
    public int testingMode;

    /// <summary>The mode number of this level.</summary>
    public int modeNo;

    /// <summary>The results panel.</summary>
    public GameObject? levelCompPanel;

    /// <summary>The failure panel.</summary>
    public GameObject? levelFailPanel;

    /// <summary>The failure panel's line saying why the level failed.</summary>
    public Label? failReasonText;

    /// <summary>Why the level failed, as the failure panel says it (empty until it fails).</summary>
    public string failReason = "";

    /// <summary>The failure panel's words when the timed mode's clock runs out.</summary>
    public const string TimeUpReason = "Time is up";

    /// <summary>The failure panel's words when the eagle starves.</summary>
    public const string StarvedReason = "The eagle starved";

    /// <summary>The failure panel's words when nothing said why.</summary>
    public const string UnknownReason = "The valley was too much this time";

    /// <summary>Not used.</summary>
    public GameObject? freeModePanel;

    /// <summary>The pause panel.</summary>
    public GameObject? pausePanel;

    /// <summary>The sliding objective banner.</summary>
    public GameObject? objectivePanel;

    /// <summary>A HUD panel that a completed cutscene objective hides.</summary>
    public GameObject? gameplayPanel;

    /// <summary>The revive panel with its countdown.</summary>
    public GameObject? revivePanel;

    /// <summary>Not used.</summary>
    public int coins;

    /// <summary>The level's reward in coins, computed on completion.</summary>
    public int reward;

    /// <summary>Reward label on the results panel.</summary>
    public Label? rewardText;

    /// <summary>Second reward label on the results panel (rich text).</summary>
    public Label? rewardTextt;

    /// <summary>The objective banner's text.</summary>
    public Label? objText;

    /// <summary>Not used.</summary>
    public Label? cutsceneobjText;

    /// <summary>The background sound object.</summary>
    public GameObject? bgSound;

    /// <summary>Not used.</summary>
    public GameObject? hudObj;

    /// <summary>Not used.</summary>
    public bool hudchanger;

    /// <summary>Not used.</summary>
    public bool hudchangercycle;

    /// <summary>The clock display of the timed mode.</summary>
    public GameObject? timeBar;

    /// <summary>The hunger bar display.</summary>
    public GameObject? HungerBar;

    /// <summary>Seconds left on the clock.</summary>
    public float mytime;

    /// <summary>The clock label.</summary>
    public Label? timeRemaning;

    /// <summary>The clock has already failed the level.</summary>
    public bool doonce;

    /// <summary>Play has begun (after any opening cutscene).</summary>
    public bool gameStarted;

    /// <summary>The pause panel is up.</summary>
    public bool gamePaused;

    /// <summary>The full-screen fade is running.</summary>
    public bool isFadeImg;

    /// <summary>The gameplay HUD canvas.</summary>
    public GameObject? gameCanvas;

    /// <summary>The canvas of the navigation markers.</summary>
    public GameObject? hudNavCanvas;

    /// <summary>Objective HUD: what to do.</summary>
    public Label? infoText;

    /// <summary>Objective HUD: count so far.</summary>
    public Label? toBeText;

    /// <summary>Objective HUD: count required.</summary>
    public Label? totallText;

    /// <summary>The loading overlay.</summary>
    public GameObject? loadingPanel;

    /// <summary>The loading bar.</summary>
    public Slider? loadingSlider;

    /// <summary>Which payout the next completed rewarded advert triggers.</summary>
    public rewarding rewartType;

    /// <summary>The full-screen fade image.</summary>
    public Image? fadeImg;


    /// <summary>The mission list of this level's mode.</summary>
    public Mission?[] MissionList => modeNo != 0 ? levelsMod2 : levels;

    /// <summary>The mission being played, or null when its level file was refused.</summary>
    public Mission? CurrentMission => currentLevel >= 0 && currentLevel < MissionList.Length ? MissionList[currentLevel] : null;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        instance = this;

        // PERF: the objective fade and the results run from step objects made now, not in the middle of play.
        _fades = new Pool<FadeSteps>(() => new FadeSteps(this), ahead: 1, keep: 1);
        _results = new Pool<ResultsSteps>(() => new ResultsSteps(this), ahead: 1, keep: 1);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        AdsPluginScript.Instance?.RequestBannerGamePlay();
        var mixer = Host.GetService<AudioMixer>();
        var volume = ProgressRules.VolumeAtSceneStart(Prefs, mixer?.ListenerVolume ?? 1f);
        if (mixer != null)
        {
            mixer.ListenerVolume = volume;
        }

        if (testing)
        {
            currentLevel = testingLevel - 1;
            modeNo = testingMode;
        }
        else
        {
            modeNo = ModeSelectionScript.modeno;
            currentLevel = Prefs.GetInt(PrefKeys.LevelFor(modeNo));
        }

        if (!SettleLevelIndex())
        {
            return;
        }

        // PERF: the results' counting-in texts (the reward and its double) are made now, not in the middle of play.
        RewardTexts.Prepare(LevelReward);
        RewardTexts.Prepare(LevelReward * 2);
        var mission = CurrentMission!;
        if (mission.cutsceneStart)
        {
            mission.GameObject.SetActive(true);
            gameCanvas?.SetActive(false);
            mission.cutsceneStarting?.SetActive(true);
            StartCoroutine(CutscenMod());
        }
        else
        {
            StartPlay();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (modeNo != 1 || levelComp || levelfailed || !gameStarted || doonce)
        {
            return;
        }

        if (mytime >= 0f)
        {
            mytime -= Host.Time.DeltaTime;
            if (timeRemaning != null)
            {
                timeRemaning.Text = ClockText(mytime);
            }
        }
        else
        {
            doonce = true;
            LevelFailed(TimeUpReason);
        }
    }

    /// <summary>The clock label for <paramref name="seconds"/> left: "59 Sec" below a minute, "1:05" from a minute on.</summary>
    public static string ClockText(float seconds) => ClockTexts[(int)seconds];

    // PERF: the clock's texts for every second of the longest level time met so far (up to a day), made as a level starts,
    // so the running clock makes no strings.
    private static readonly PreparedTable<string> ClockTexts = new(FormatClock, maxKey: 24 * 3600);

    private static void PrepareClockTexts(float seconds) => ClockTexts.PrepareUpTo((int)MathF.Ceiling(MathF.Min(MathF.Max(seconds, 0f), 24 * 3600)));

    private static string FormatClock(int s) => s < 60
        ? s.ToString(CultureInfo.InvariantCulture) + " Sec"
        : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);

    /// <summary>Begins play in the hunger mode.</summary>
    public void Gamestarted()
    {
        var root = player?.Transform.Root.GameObject;
        root?.SetActive(true);
        ShowMissionDialog(0);
        gameStarted = true;
        var mission = CurrentMission;
        mytime = mission?.levelTime ?? 0f;
        PrepareClockTexts(mytime);
        gameCanvas?.SetActive(true);
        if (mission != null && mission.cutsceneStart)
        {
            mission.cutsceneStarting?.SetActive(false);
        }

        SetEnvir();
    }

    /// <summary>Begins play in the timed mode: the clock shows, hunger freezes.</summary>
    public void GameStartedMod2()
    {
        timeBar?.SetActive(true);
        HungerBar?.SetActive(false);
        var health = player?.GetComponent<PlayerHealth>();
        if (health != null)
        {
            health.notDecreasing = true;
        }

        Gamestarted();
    }

    /// <summary>Places and activates the eagle at the mission's spawn point and asks for objective 0.</summary>
    public void SetEnvir()
    {
        var mission = CurrentMission;
        if (mission == null)
        {
            return;
        }

        mission.GameObject.SetActive(true);
        if (player != null && mission.playerSpawnPoint != null)
        {
            var body = player.GetComponent<Rigidbody>();
            player.Transform.SetPositionAndRotation(mission.playerSpawnPoint.Position, mission.playerSpawnPoint.Rotation);
            if (body != null && !body.IsKinematic)
            {
                body.Velocity = default;
            }
        }

        player?.SetActive(true);
        ShowMissionDialog(0);
    }

    /// <summary>Makes objective <paramref name="no"/> current (after its fade, if it has one), or completes the level.</summary>
    public void ShowMissionDialog(int no)
    {
        var mission = CurrentMission;
        if (mission == null)
        {
            return;
        }

        mission.GameObject.SetActive(true);
        Log.Info("called");
        currentObjective = no;
        if (no < mission.objectives.Length)
        {
            StartCoroutine(FadeInOut());
        }
        else if (EveryObjectiveReached(mission, out var missing))
        {
            LevelComplete();
        }
        else
        {
            Log.Warning($"The level is not complete: objective {missing + 1} has not reached its count.");
        }
    }

    /// <summary>True when <paramref name="objective"/> is the objective in progress of the current mission.</summary>
    public bool CurrentObjectiveIs(Objective objective) => CurrentObjectiveOrNull() == objective;

    private static bool EveryObjectiveReached(Mission mission, out int first)
    {
        for (var i = 0; i < mission.objectives.Length; i++)
        {
            if (!mission.objectives[i].Reached)
            {
                first = i;
                return false;
            }
        }

        first = -1;
        return true;
    }

    /// <summary>Slides the objective banner in with the current objective's sentence, and out again after 10 s.</summary>
    public void Objective()
    {
        var tweens = Tweens.Of(Host);
        if (objectivePanel != null)
        {
            tweens.MoveY(objectivePanel.Transform, 0f, 1f);
        }

        var objective = CurrentObjectiveOrNull();
        if (objText != null && objective != null)
        {
            objText.Text = objective.missionStatement;
        }

        if (objectivePanel != null)
        {
            tweens.MoveY(objectivePanel.Transform, -200f, 1f, 10f);
        }
    }

    /// <summary>Declares the level complete: opens the next level and runs the results.</summary>
    public void LevelComplete()
    {
        rewartType = rewarding.comp;

        // The completion's marks are one change: a save never holds the tutorial mark without the level opened.
        using var completion = Prefs.BeginBatch();
        Prefs.SetInt(PrefKeys.FirstTime, 1);
        Log.Info("levelComp");
        if (levelfailed)
        {
            return;
        }

        levelComp = true;
        reward = LevelReward;
        gameCanvas?.SetActive(false);
        hudNavCanvas?.SetActive(false);
        bgSound?.SetActive(false);
        ProgressRules.UnlockAfterCompletion(Prefs, Log, modeNo, currentLevel);
        var mission = CurrentMission;
        if (mission != null && mission.levelCompcutscene)
        {
            mission.levelComp?.SetActive(true);
        }

        StartCoroutine(levelcompthings());
    }

    /// <summary>Offers the revive: the panel with its countdown, the eagle held still.</summary>
    public void Revive()
    {
        rewartType = rewarding.fail;
        revivePanel?.SetActive(true);
        var body = player?.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = true;
        }
    }

    /// <summary>Declares the level failed for <paramref name="reason"/> (the failure panel's words); the first
    /// reason given stands.</summary>
    public void LevelFailed(string reason)
    {
        if (!levelfailed && !levelComp && failReason.Length == 0)
        {
            failReason = reason;
        }

        LevelFailed();
    }

    /// <summary>Declares the level failed.</summary>
    public void LevelFailed()
    {
        revivePanel?.SetActive(false);
        if (levelComp)
        {
            return;
        }

        levelfailed = true;
        Music.MusicDirector.Cue(Host, Music.MusicCue.Failure);
        gameCanvas?.SetActive(false);
        hudNavCanvas?.SetActive(false);
        bgSound?.SetActive(false);
        StartCoroutine(levelfailhings());
    }

    /// <summary>Waits for the opening cutscene, then begins play.</summary>
    public IEnumerator<Wait> CutscenMod()
    {
        var mode = modeNo;
        yield return Wait.ForSeconds(DurationOf(CurrentMission?.cutsceneStarting));
        if (mode == 0)
        {
            Gamestarted();
        }
        else
        {
            GameStartedMod2();
        }
    }

    /// <summary>Fades the screen out and in if the objective asks for it, then activates it.</summary>
    public IEnumerator<Wait> FadeInOut()
    {
        // One step object, used again by every objective change (a new one only while the last still runs).
        var steps = _fades.Take();
        steps.Begin();
        return steps;
    }

    private Pool<FadeSteps> _fades = null!;

    private sealed class FadeSteps(GameManager owner) : StepSequence
    {
        private Mission?[] _list = [];

        public void Begin() => Restart();

        protected override bool Step(int step, out Wait wait)
        {
            wait = default;
            switch (step)
            {
                case 0:
                    _list = owner.MissionList;
                    var objective = owner.CurrentObjectiveOrNull();
                    if (objective == null || !objective.fading || owner.fadeImg == null)
                    {
                        ShowObjective();
                        return false;
                    }

                    owner.fadeImg.Color = owner.fadeImg.Color.WithAlpha(0f);
                    owner.fadeImg.GameObject.SetActive(true);
                    Tweens.Of(owner.Host).Fade(owner.fadeImg, 1f, 0.25f);
                    wait = Wait.ForSeconds(0.25f);
                    return true;
                case 1:
                    if (owner.fadeImg != null)
                    {
                        Tweens.Of(owner.Host).Fade(owner.fadeImg, 0f, 0.5f);
                    }

                    wait = Wait.ForSeconds(0.5f);
                    return true;
                default:
                    owner.fadeImg?.GameObject.SetActive(false);
                    ShowObjective();
                    return false;
            }
        }

        private void ShowObjective()
        {
            owner.Log.Info("FadeInOut");
            var mission = owner.currentLevel >= 0 && owner.currentLevel < _list.Length ? _list[owner.currentLevel] : null;
            if (mission != null && owner.currentObjective >= 0 && owner.currentObjective < mission.objectives.Length)
            {
                mission.objectives[owner.currentObjective].GameObject.SetActive(true);
            }
        }

        protected override void Release()
        {
            _list = [];
            owner._fades.Return(this);
        }
    }

    /// <summary>The results: after the closing cutscene (or 0.3 s) the reward counts in and the panel opens; 0.5 s later the coins are added.</summary>
    public IEnumerator<Wait> levelcompthings()
    {
        // The step object made with the manager: the level's last frame makes nothing for the results to start.
        var steps = _results.Take();
        steps.Begin();
        return steps;
    }

    private Pool<ResultsSteps> _results = null!;

    private sealed class ResultsSteps(GameManager owner) : StepSequence
    {
        private bool _cutscene;

        public void Begin() => Restart();

        protected override bool Step(int step, out Wait wait)
        {
            wait = default;
            switch (step)
            {
                case 0:
                    var mission = owner.CurrentMission;
                    _cutscene = mission != null && mission.levelCompcutscene;
                    wait = Wait.ForSeconds(_cutscene ? DurationOf(mission!.levelComp) : 0.3f);
                    return true;
                case 1:
                    if (_cutscene)
                    {
                        owner.player?.SetActive(false);
                    }

                    var tweens = Tweens.Of(owner.Host);
                    var text = RewardText(owner.reward);
                    if (owner.rewardText != null)
                    {
                        tweens.Text(owner.rewardText, text, 2f);
                    }

                    if (owner.rewardTextt != null)
                    {
                        tweens.Text(owner.rewardTextt, text, 2f);
                    }

                    AudioManager.instance?.LevelComplete();
                    Music.MusicDirector.Cue(owner.Host, Music.MusicCue.Results);
                    owner.levelCompPanel?.SetActive(true);
                    wait = Wait.ForSeconds(0.5f);
                    return true;
                default:
                    owner.player?.SetActive(false);
                    ProgressRules.AddCoins(owner.Prefs, owner.reward);
                    owner.rewardPaid = true;
                    return false;
            }
        }

        protected override void Release() => owner._results.Return(this);
    }

    /// <summary>The failure: 0.3 s later the failure panel opens; 0.5 s after that the eagle is hidden.</summary>
    public IEnumerator<Wait> levelfailhings()
    {
        yield return Wait.ForSeconds(0.3f);
        gameCanvas?.SetActive(true);
        if (failReasonText != null)
        {
            failReasonText.Text = failReason.Length > 0 ? failReason : UnknownReason;
        }

        levelFailPanel?.SetActive(true);
        yield return Wait.ForSeconds(0.5f);
        player?.SetActive(false);
    }

    private void StartPlay()
    {
        if (modeNo == 0)
        {
            Gamestarted();
        }
        else
        {
            GameStartedMod2();
        }
    }

    /// <summary>
    /// A saved level index outside the mode's list (a damaged or hand-edited save) falls back to the nearest level
    /// there is; a level whose file was refused sends the player back to the menu. False when play cannot start.
    /// </summary>
    private bool SettleLevelIndex()
    {
        var list = MissionList;
        if (list.Length == 0)
        {
            Log.Error($"Mode {modeNo} has no missions; back to the menu.");
            Scenes.LoadScene(Scenes.IsRegistered("MainMenu") ? "MainMenu" : Scenes.ActiveSceneName);
            return false;
        }

        if (currentLevel < 0 || currentLevel >= list.Length)
        {
            var nearest = Math.Clamp(currentLevel, 0, list.Length - 1);
            Log.Warning($"Level index {currentLevel} is outside mode {modeNo}'s {list.Length} levels; playing level index {nearest} instead.");
            currentLevel = nearest;
        }

        if (list[currentLevel] == null)
        {
            Log.Error($"Level index {currentLevel} of mode {modeNo} was refused when the levels were loaded; back to the menu.");
            Scenes.LoadScene(Scenes.IsRegistered("MainMenu") ? "MainMenu" : Scenes.ActiveSceneName);
            return false;
        }

        return true;
    }

    private Objective? CurrentObjectiveOrNull()
    {
        var mission = CurrentMission;
        return mission != null && currentObjective >= 0 && currentObjective < mission.objectives.Length
            ? mission.objectives[currentObjective]
            : null;
    }

    private static float DurationOf(GameObject? cutscene) => (float)(cutscene?.GetComponent<CutscenePlayer>()?.Duration ?? 0d);
}
