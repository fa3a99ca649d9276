using System.Globalization;
using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Rendering;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;

namespace Talon.Game.Photo;

/// <summary>
/// Photo mode: F10 (the pad's Back) in play, or the pause panel's Photo button, stops game time, hides the HUD and any
/// advert banner or medium rectangle, and hands the view to a free camera around the eagle; filters colour the picture and Space (the pad's A)
/// saves it as a PNG in the pictures folder. F10, Esc, Backspace or the pad's B leave it, back to play (or the pause
/// panel) with the time scale the game had. It is not offered in cutscenes, behind the loading bar, over the results,
/// the failure or the revive offer, or while a full-screen advert shows.
/// </summary>
public class PhotoMode : Component
{
    /// <summary>Seconds the saved-photo notice stays up.</summary>
    public const float ToastSeconds = 2.6f;

    private const float FlashSeconds = 0.35f;

    private static readonly PhotoFilter[] Filters = Enum.GetValues<PhotoFilter>();

    /// <summary>The photo mode of the running level, set when it is created.</summary>
    public static PhotoMode? instance;

    /// <summary>The level flow.</summary>
    public GameManager? gameManager;

    /// <summary>The free camera (its object stays off outside photo mode).</summary>
    public PhotoCamera? photoCamera;

    /// <summary>Objects hidden while photo mode is on (the HUD canvases), besides the pause panel; each gets back its own state.</summary>
    public GameObject?[] hideWhileOn = [];

    /// <summary>The photo-mode overlay (controls, filter, notices); never in the photo itself.</summary>
    public GameObject? overlay;

    /// <summary>The list of controls, which H folds away.</summary>
    public GameObject? controlsPanel;

    /// <summary>Shows the chosen filter.</summary>
    public Label? filterLabel;

    /// <summary>Shows the camera style (orbit or free).</summary>
    public Label? cameraLabel;

    /// <summary>The short notice after a photo.</summary>
    public GameObject? toast;

    /// <summary>The notice's text.</summary>
    public Label? toastText;

    /// <summary>The white flash of the shutter.</summary>
    public Image? flash;

    /// <summary>The look laid over the picture.</summary>
    public PhotoFilter filter;

    private bool[] _wasActive = [];
    private GameObject? _hiddenBanner;
    private GameObject? _hiddenMRec;
    private long _changedOnFrame = -1;
    private float _toastLeft;
    private float _flashLeft;

    /// <summary>True while photo mode is on.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True when the current (or last) photo mode was entered from the pause panel.</summary>
    public bool EnteredFromPause { get; private set; }

    /// <summary>The time scale the game had when photo mode began (what the other requests give again on leaving).</summary>
    public float PreviousTimeScale { get; private set; } = 1f;

    private TimeRequest? _hold;

    /// <summary>The photo being written, or null.</summary>
    public PhotoShot? PendingShot { get; private set; }

    /// <summary>The file of the last photo saved, or null.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>Photos saved in this level.</summary>
    public int PhotosSaved { get; private set; }

    /// <summary>True while photo mode is on, and in the frame it was left, so the keys that left it do nothing else.</summary>
    public bool HoldsInput => IsActive || _changedOnFrame == Time.FrameCount;

    /// <summary>Whether the photo mode of <paramref name="host"/> holds the keys and the clock this frame.</summary>
    public static bool Holds(GameHost host) =>
        instance is { IsDestroyed: false } p && ReferenceEquals(p.GameObject.Host, host) && p.HoldsInput;

    /// <summary>Whether photo mode may begin now: play is running (no cutscene, loading bar, results, failure, revive
    /// offer or full-screen advert).</summary>
    public bool CanEnter
    {
        get
        {
            var gm = gameManager;
            return !IsActive && photoCamera != null && gm != null && gm.gameStarted && !gm.levelComp && !gm.levelfailed
                && !IsUp(gm.revivePanel) && !IsUp(gm.loadingPanel) && !AdShowing() && !InCutscene(gm)
                && gm.player != null && gm.player.ActiveInHierarchy;
        }
    }

    /// <summary>Enters photo mode if it may begin now (the key and the pause panel's button call this); false if not.</summary>
    public bool TryEnter()
    {
        if (!CanEnter)
        {
            return false;
        }

        var gm = gameManager!;
        PreviousTimeScale = Time.TimeScale;
        (_hold ??= Time.CreateRequest("photo mode", suspendsPlay: true, GameObject.Scene)).Hold();
        EnteredFromPause = gm.gamePaused;
        IsActive = true;
        _changedOnFrame = Time.FrameCount;

        _wasActive = new bool[hideWhileOn.Length];
        for (var i = 0; i < hideWhileOn.Length; i++)
        {
            var go = hideWhileOn[i];
            _wasActive[i] = go != null && go.ActiveSelf;
            go?.SetActive(false);
        }

        // The pause panel comes back on leaving whenever the game is still paused then.
        gm.pausePanel?.SetActive(false);
        HideAds();
        var live = Camera.Live(Host);
        var cam = photoCamera!;
        cam.GameObject.SetActive(true);
        if (live != null && live != cam.Camera)
        {
            cam.Begin(live.Transform.Position, live.Transform.Rotation, live.FieldOfView);
        }

        var capture = Host.GetService<IPhotoCapture>();
        if (capture != null)
        {
            capture.Filter = filter;
            capture.Enabled = true;
        }

        overlay?.SetActive(true);
        toast?.SetActive(false);
        flash?.GameObject.SetActive(false);
        ShowLabels();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Photo mode on (time scale {PreviousTimeScale} held)."));
        return true;
    }

    /// <summary>Leaves photo mode: the game view, the HUD and the time scale come back as they were.</summary>
    public void Leave()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        _changedOnFrame = Time.FrameCount;
        var capture = Host.GetService<IPhotoCapture>();
        if (capture != null)
        {
            capture.Enabled = false;
        }

        photoCamera?.GameObject.SetActive(false);
        overlay?.SetActive(false);
        for (var i = 0; i < hideWhileOn.Length && i < _wasActive.Length; i++)
        {
            if (_wasActive[i])
            {
                hideWhileOn[i]?.SetActive(true);
            }
        }

        // An advert view comes back only if the game still wants it shown.
        var ads = Host.GetService<HouseAdNetwork>();
        if (_hiddenBanner != null && ads?.BannerVisible == true)
        {
            _hiddenBanner.SetActive(true);
        }

        if (_hiddenMRec != null && ads?.MRecVisible == true)
        {
            _hiddenMRec.SetActive(true);
        }

        _hiddenBanner = null;
        _hiddenMRec = null;
        // The pause's own hold (if it began from the pause panel) keeps time stopped; otherwise the scale is what
        // the other requests ask for, slow motion near prey included.
        _hold?.Release();
        var gm = gameManager;
        if (gm != null && gm.gamePaused)
        {
            gm.pausePanel?.SetActive(true);
        }

        Log.Info("Photo mode off.");
    }

    /// <summary>Chooses the filter <paramref name="steps"/> places on in the list (negative goes back), wrapping round.</summary>
    public void CycleFilter(int steps)
    {
        var i = Array.IndexOf(Filters, filter);
        SetFilter(Filters[((i + steps) % Filters.Length + Filters.Length) % Filters.Length]);
    }

    /// <summary>Lays <paramref name="look"/> over the picture.</summary>
    public void SetFilter(PhotoFilter look)
    {
        filter = look;
        var capture = Host.GetService<IPhotoCapture>();
        if (capture != null && IsActive)
        {
            capture.Filter = look;
        }

        ShowLabels();
    }

    /// <summary>Saves the picture as it is now (filtered, without the overlay) to a new file in the pictures folder.</summary>
    public void TakePhoto()
    {
        if (!IsActive || PendingShot != null)
        {
            return;
        }

        var capture = Host.GetService<IPhotoCapture>();
        if (capture == null)
        {
            Log.Warning("No renderer takes photos here (no window).");
            Toast("Photos need the game window");
            return;
        }

        var paths = Host.GetService<DataPaths>() ?? DataPaths.ForCurrentUser();
        var folder = PhotoFiles.Folder(paths, Log);
        if (folder == null)
        {
            Toast("The photo could not be saved");
            return;
        }

        PendingShot = capture.Shoot(PhotoFiles.NewFile(folder, WallClock.LocalNow));
        AudioManager.instance?.Shutter();
        if (flash != null)
        {
            _flashLeft = FlashSeconds;
            flash.GameObject.SetActive(true);
        }
    }

    /// <summary>The name players see for <paramref name="look"/>.</summary>
    public static string FilterName(PhotoFilter look) => look switch
    {
        PhotoFilter.None => "None",
        PhotoFilter.BlackAndWhite => "Black & white",
        _ => look.ToString(),
    };

    /// <inheritdoc />
    protected override void OnCreate() => instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        if (IsActive)
        {
            var capture = Host.GetService<IPhotoCapture>();
            if (capture != null)
            {
                capture.Enabled = false;
            }
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Host.GetService<InputState>();
        if (!IsActive)
        {
            if (input != null && input.GetButtonDown(InputBindings.Photo) && _changedOnFrame != Time.FrameCount)
            {
                TryEnter();
            }

            return;
        }

        FinishShot();
        RunNotices(Time.UnscaledDeltaTime);
        HideAds();
        // Behind a full-screen advert the keys belong to the advert; the clock stays held.
        if (input == null || _changedOnFrame == Time.FrameCount || AdShowing())
        {
            return;
        }

        if (input.GetButtonDown(InputBindings.Photo) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace)
            || input.GetGamepadButtonDown(GamepadButton.B))
        {
            Leave();
            return;
        }

        if (input.GetKeyDown(Key.F) || input.GetGamepadButtonDown(GamepadButton.DPadRight))
        {
            CycleFilter(1);
        }

        if (input.GetGamepadButtonDown(GamepadButton.DPadLeft))
        {
            CycleFilter(-1);
        }

        for (var i = 0; i < Filters.Length && i < 9; i++)
        {
            if (input.GetKeyDown(Key.Alpha1 + i))
            {
                SetFilter(Filters[i]);
            }
        }

        if ((input.GetKeyDown(Key.Tab) || input.GetGamepadButtonDown(GamepadButton.Y)) && photoCamera != null)
        {
            photoCamera.ToggleOrbit();
            ShowLabels();
        }

        if (input.GetKeyDown(Key.H) && controlsPanel != null)
        {
            controlsPanel.SetActive(!controlsPanel.ActiveSelf);
        }

        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)
            || input.GetGamepadButtonDown(GamepadButton.A))
        {
            TakePhoto();
        }
    }

    private void FinishShot()
    {
        var shot = PendingShot;
        if (shot == null || !shot.IsDone)
        {
            return;
        }

        PendingShot = null;
        if (shot.Succeeded)
        {
            PhotosSaved++;
            LastSavedPath = shot.Path;
            Log.Info($"Photo saved to '{shot.Path}'.");
            Toast("Photo saved  ·  " + Path.GetFileName(shot.Path));
        }
        else
        {
            Log.Error($"The photo could not be saved to '{shot.Path}': {shot.Error}");
            Toast("The photo could not be saved");
        }
    }

    private void Toast(string text)
    {
        if (toastText != null)
        {
            toastText.Text = text;
        }

        toast?.SetActive(true);
        _toastLeft = ToastSeconds;
    }

    private void RunNotices(float dt)
    {
        if (_toastLeft > 0f)
        {
            _toastLeft -= dt;
            if (_toastLeft <= 0f)
            {
                toast?.SetActive(false);
            }
        }

        if (_flashLeft > 0f && flash != null)
        {
            _flashLeft -= dt;
            var u = Math.Clamp(_flashLeft / FlashSeconds, 0f, 1f);
            flash.Color = flash.Color.WithAlpha(0.75f * u * u);
            if (_flashLeft <= 0f)
            {
                flash.GameObject.SetActive(false);
            }
        }
    }

    private void ShowLabels()
    {
        if (filterLabel != null)
        {
            filterLabel.Text = FilterName(filter);
        }

        if (cameraLabel != null)
        {
            cameraLabel.Text = photoCamera == null || photoCamera.orbit ? "Orbit" : "Free";
        }
    }

    // The banner and the medium rectangle stay out of the picture, also when one loads meanwhile.
    private void HideAds()
    {
        var ads = Host.GetService<HouseAdNetwork>();
        if (ads == null)
        {
            return;
        }

        if (ads.BannerObject is { ActiveSelf: true } banner)
        {
            banner.SetActive(false);
            _hiddenBanner = banner;
        }

        if (ads.MRecObject is { ActiveSelf: true } mrec)
        {
            mrec.SetActive(false);
            _hiddenMRec = mrec;
        }
    }

    private bool AdShowing() => Host.GetService<HouseAdNetwork>()?.ShowingFormat != null;

    private static bool InCutscene(GameManager gm)
    {
        var mission = gm.CurrentMission;
        if (mission == null)
        {
            return false;
        }

        if (Playing(mission.cutsceneStarting) || Playing(mission.levelComp))
        {
            return true;
        }

        var objectives = mission.objectives;
        var i = gm.currentObjective;
        return i >= 0 && i < objectives.Length && objectives[i] is { type: ObjectiveType.Cutscene, isCompleted: false } o
            && o.GameObject.ActiveInHierarchy;
    }

    private static bool Playing(GameObject? cutscene) =>
        cutscene != null && cutscene.ActiveInHierarchy && cutscene.GetComponent<Engine.Cinematics.CutscenePlayer>() is { IsPlaying: true };

    private static bool IsUp(GameObject? panel) => panel != null && panel.ActiveInHierarchy;
}
