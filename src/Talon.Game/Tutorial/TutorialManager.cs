using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;

namespace Talon.Game.Tutorial;

/// <summary>
/// Runs the tutorial: the opening cutscene, then the objectives one after another, the skip button after 30 s,
/// the completion panel, and the short loading back to "MainMenu".
/// </summary>
public class TutorialManager : Component
{
    /// <summary>Seconds before the skip button shows.</summary>
    public const float SkipAfter = 30f;

    /// <summary>Seconds of the loading back to the menu.</summary>
    public const float LoadingSeconds = 3f;

    /// <summary>The tutorial's manager while its scene runs.</summary>
    public static TutorialManager? instance;

    /// <summary>The tutorial's missions; only the first is used.</summary>
    public Mission[] level = [];

    /// <summary>The player's eagle.</summary>
    public GameObject? player;

    /// <summary>The follow camera, switched on a second after play starts.</summary>
    public GameObject? followcam;

    /// <summary>The idle camera, switched on when play starts.</summary>
    public GameObject? idleCam;

    /// <summary>The player's HUD.</summary>
    public GameObject? playercanvas;

    /// <summary>The completion panel.</summary>
    public GameObject? compPanel;

    /// <summary>The objective in progress, from 0.</summary>
    public int currentObjective;

    /// <summary>The loading panel.</summary>
    public GameObject? loadingpanel;

    /// <summary>The bar of the loading panel.</summary>
    public Slider? loadingbar;

    /// <summary>The skip button, hidden at first.</summary>
    public GameObject? skipButton;

    private float timer;
    private bool skipTutorial;

    /// <summary>True once the skip button has been shown.</summary>
    public bool SkipShown => skipTutorial;

    private Mission? First => level.Length > 0 ? level[0] : null;

    /// <inheritdoc />
    protected override void OnEnable() => Objective.TutorialObjectiveCompleted += OnObjectiveCompleted;

    /// <inheritdoc />
    protected override void OnDisable() => Objective.TutorialObjectiveCompleted -= OnObjectiveCompleted;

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
        FrontEndAds.Log = Log;
        FrontEndAds.RequestBannerGamePlay();
        instance = this;
        currentObjective = 0;
        timer = 0f;
        missionDialogue();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (skipTutorial)
        {
            return;
        }

        timer += Time.DeltaTime;
        if (timer > SkipAfter)
        {
            skipTutorial = true;
            skipButton?.SetActive(true);
        }
    }

    /// <summary>Opens the first mission: its opening cutscene, then play.</summary>
    public void missionDialogue()
    {
        var mission = First;
        if (mission == null || !mission.cutsceneStart)
        {
            return;
        }

        mission.GameObject.SetActive(true);
        mission.cutsceneStarting?.SetActive(true);
        StartCoroutine(CutscenMod());
    }

    /// <summary>Waits out the opening cutscene, then starts play.</summary>
    public IEnumerator<Wait> CutscenMod()
    {
        var player = First?.cutsceneStarting?.GetComponent<CutscenePlayer>();
        yield return Wait.ForSeconds(player == null ? 0f : (float)player.Duration);
        Gamestarted(currentObjective);
    }

    /// <summary>Hands control to the player and activates objective <paramref name="no"/>.</summary>
    public void Gamestarted(int no)
    {
        playercanvas?.SetActive(true);
        player?.Transform.Root.GameObject.SetActive(true);
        var mission = First;
        if (mission != null && mission.cutsceneStart)
        {
            mission.cutsceneStarting?.SetActive(false);
        }

        StartCoroutine(cams());
        if (mission != null && no >= 0 && no < mission.objectives.Length)
        {
            mission.GameObject.SetActive(true);
            mission.objectives[no].GameObject.SetActive(true);
        }
    }

    /// <summary>The idle camera at once, the follow camera a second later.</summary>
    public IEnumerator<Wait> cams()
    {
        idleCam?.SetActive(true);
        yield return Wait.ForSeconds(1f);
        followcam?.SetActive(true);
    }

    /// <summary>Moves on to objective <paramref name="no"/>, or completes the tutorial after the last one.</summary>
    public void MissionComplete(int no)
    {
        currentObjective = no;
        var objectives = First?.objectives ?? [];
        if (no >= objectives.Length)
        {
            TutorialCOmplete();
            return;
        }

        if (no >= 1)
        {
            objectives[no - 1].GameObject.SetActive(false);
        }

        objectives[no].GameObject.SetActive(true);
    }

    /// <summary>Records the tutorial as done and shows the completion panel.</summary>
    public void TutorialCOmplete()
    {
        Prefs.SetInt(PrefKeys.Ftm, 1);
        Prefs.SetInt(PrefKeys.FirstTime, 1);
        player?.SetActive(false);
        playercanvas?.SetActive(false);
        compPanel?.SetActive(true);
    }

    /// <summary>The skip button: an interstitial, then completion.</summary>
    public void CompleteTutorial()
    {
        FrontEndAds.ShowInterstitial();
        TutorialCOmplete();
    }

    /// <summary>The completion panel's button: the loading back to the menu.</summary>
    public void NextFunction() => StartCoroutine(WaitForLoading());

    /// <summary>Loading panel, an interstitial, then "MainMenu" after 3 s.</summary>
    public IEnumerator<Wait> WaitForLoading()
    {
        loadingpanel?.SetActive(true);
        if (loadingbar != null)
        {
            loadingbar.Value = 0f;
            Engine.Tweening.Tweens.Of(Host).Value(loadingbar, loadingbar.MaxValue, LoadingSeconds, snapping: true);
        }

        FrontEndAds.ShowInterstitial();
        yield return Wait.ForSeconds(LoadingSeconds);
        Scenes.LoadScene("MainMenu");
    }

    private void OnObjectiveCompleted(Objective objective) => MissionComplete(currentObjective + 1);
}
