namespace Talon.Game.Settings;

/// <summary>
/// The player's desktop settings: the sound buses under the master volume, the view, the controls' feel, the
/// slow motion near prey and the window. The master volume ("Sound") and the graphics quality ("Quality") stay in
/// the preference store; these are kept in <c>settings.json</c> by <see cref="SettingsFile"/>. Every setter keeps
/// its value in range and tells <see cref="Changed"/> when the value really changes, so whatever shows or applies a
/// setting follows it at once.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Range of <see cref="FieldOfViewOffset"/> in degrees.</summary>
    public const float MinFieldOfViewOffset = -10f, MaxFieldOfViewOffset = 20f;

    /// <summary>Range of <see cref="CameraDistance"/>.</summary>
    public const float MinCameraDistance = 0.7f, MaxCameraDistance = 1.5f;

    /// <summary>Range of both sensitivities.</summary>
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f;

    /// <summary>Range of <see cref="SlowMotion"/>: the strongest slow motion, and 1 for none.</summary>
    public const float MinSlowMotion = 0.2f, MaxSlowMotion = 1f;

    /// <summary>The time scale near prey as the game is made.</summary>
    public const float DefaultSlowMotion = 0.5f;

    /// <summary>Range of <see cref="UiScale"/>. The menus fill most of a 16:9 screen, so the top is kept where the
    /// tallest screen (settings) still fits a window of the layout's own size.</summary>
    public const float MinUiScale = 0.8f, MaxUiScale = 1.1f;

    /// <summary>Range of the windowed resolution's sides in pixels.</summary>
    public const int MinWidth = 640, MaxWidth = 7680, MinHeight = 360, MaxHeight = 4320;

    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private float _ambienceVolume = 1f;
    private bool _muteInBackground = true;
    private float _fieldOfViewOffset;
    private float _cameraDistance = 1f;
    private float _cameraShake = 1f;
    private float _mouseSensitivity = 1f;
    private float _gamepadSensitivity = 1f;
    private bool _invertMouseY;
    private bool _invertGamepadY;
    private bool _touchStick;
    private bool _rumble = true;
    private bool _preyHelp = true;
    private float _slowMotion = DefaultSlowMotion;
    private WindowMode _windowMode;
    private int _width = 1280;
    private int _height = 720;
    private bool _vSync = true;
    private int _frameRateCap;
    private float _uiScale = 1f;
    private int _renderScale;
    private bool _qualityChosen;
    private bool _qualityMeasured;
    private int _measuredScale;

    /// <summary>Range of a fixed <see cref="RenderScale"/> in percent.</summary>
    public const int MinRenderScale = 50, MaxRenderScale = 100;

    /// <summary>The frame-rate caps offered, 0 for none.</summary>
    public static IReadOnlyList<int> FrameRateCaps { get; } = [30, 60, 120, 0];

    /// <summary>Raised after any setting changed, with the settings.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Counts the changes made (a saver compares it with what it saved).</summary>
    public long Revision { get; private set; }

    /// <summary>Music under the master volume, 0 to 1.</summary>
    public float MusicVolume { get => _musicVolume; set => Set(ref _musicVolume, Unit(value)); }

    /// <summary>Sound effects under the master volume, 0 to 1.</summary>
    public float EffectsVolume { get => _effectsVolume; set => Set(ref _effectsVolume, Unit(value)); }

    /// <summary>Wind and the world's sounds under the master volume, 0 to 1.</summary>
    public float AmbienceVolume { get => _ambienceVolume; set => Set(ref _ambienceVolume, Unit(value)); }

    /// <summary>Silence the game while its window is in the background.</summary>
    public bool MuteInBackground { get => _muteInBackground; set => Set(ref _muteInBackground, value); }

    /// <summary>Degrees added to the follow cameras' lens.</summary>
    public float FieldOfViewOffset
    {
        get => _fieldOfViewOffset;
        set => Set(ref _fieldOfViewOffset, Clamp(value, MinFieldOfViewOffset, MaxFieldOfViewOffset, 0f));
    }

    /// <summary>The follow cameras' distance from the eagle, as a share of the made distance.</summary>
    public float CameraDistance
    {
        get => _cameraDistance;
        set => Set(ref _cameraDistance, Clamp(value, MinCameraDistance, MaxCameraDistance, 1f));
    }

    /// <summary>The follow cameras' shake, as a share of the made shake (0 none).</summary>
    public float CameraShake { get => _cameraShake; set => Set(ref _cameraShake, Unit(value)); }

    /// <summary>How strongly the mouse turns and climbs.</summary>
    public float MouseSensitivity
    {
        get => _mouseSensitivity;
        set => Set(ref _mouseSensitivity, Clamp(value, MinSensitivity, MaxSensitivity, 1f));
    }

    /// <summary>How strongly the sticks turn and climb.</summary>
    public float GamepadSensitivity
    {
        get => _gamepadSensitivity;
        set => Set(ref _gamepadSensitivity, Clamp(value, MinSensitivity, MaxSensitivity, 1f));
    }

    /// <summary>Mouse up dives instead of climbing.</summary>
    public bool InvertMouseY { get => _invertMouseY; set => Set(ref _invertMouseY, value); }

    /// <summary>The climb stick's up dives instead of climbing.</summary>
    public bool InvertGamepadY { get => _invertGamepadY; set => Set(ref _invertGamepadY, value); }

    /// <summary>
    /// Whether the on-screen steering stick of the touch controls is shown in flight (dragged with the mouse here).
    /// Off on the desktop unless the player wants it: the keyboard, mouse and gamepad steer without it.
    /// </summary>
    public bool TouchStick { get => _touchStick; set => Set(ref _touchStick, value); }

    /// <summary>Whether the gamepad rumbles on a catch (where the pad and the platform can).</summary>
    public bool Rumble { get => _rumble; set => Set(ref _rumble, value); }

    /// <summary>
    /// Help finding prey: a quiet marker at the screen's edge toward the nearest prey of the hunted kind after a few
    /// seconds of searching, and a small ring over prey that is too far off to make out. On as made.
    /// </summary>
    public bool PreyHelp { get => _preyHelp; set => Set(ref _preyHelp, value); }

    /// <summary>The time scale while prey is in reach: 0.5 as made, 1 for no slow motion.</summary>
    public float SlowMotion
    {
        get => _slowMotion;
        set => Set(ref _slowMotion, Clamp(value, MinSlowMotion, MaxSlowMotion, DefaultSlowMotion));
    }

    /// <summary>Windowed or borderless full screen.</summary>
    public WindowMode WindowMode
    {
        get => _windowMode;
        set => Set(ref _windowMode, Enum.IsDefined(value) ? value : WindowMode.Windowed);
    }

    /// <summary>The window's width in pixels while windowed.</summary>
    public int Width { get => _width; set => Set(ref _width, Math.Clamp(value, MinWidth, MaxWidth)); }

    /// <summary>The window's height in pixels while windowed.</summary>
    public int Height { get => _height; set => Set(ref _height, Math.Clamp(value, MinHeight, MaxHeight)); }

    /// <summary>Waits for the display's refresh before showing a frame.</summary>
    public bool VSync { get => _vSync; set => Set(ref _vSync, value); }

    /// <summary>Most frames a second (30, 60 or 120), 0 for no cap.</summary>
    public int FrameRateCap { get => _frameRateCap; set => Set(ref _frameRateCap, NearestCap(value)); }

    /// <summary>The interface's scale over its made size.</summary>
    public float UiScale { get => _uiScale; set => Set(ref _uiScale, Clamp(value, MinUiScale, MaxUiScale, 1f)); }

    /// <summary>
    /// The scale of the window the 3D view is drawn at, in percent (50 to 100; 100 is the full size), or 0 to let
    /// the game choose it so frames keep to the frame-rate cap (60 a second with none). The interface is always drawn
    /// at the window's full size.
    /// </summary>
    public int RenderScale
    {
        get => _renderScale;
        set => Set(ref _renderScale, value <= 0 ? 0 : Math.Clamp(value, MinRenderScale, MaxRenderScale));
    }

    /// <summary>True once the player has picked a graphics quality (a quality button, or --quality): the first
    /// start's measurement then leaves the quality alone.</summary>
    public bool QualityChosen { get => _qualityChosen; set => Set(ref _qualityChosen, value); }

    /// <summary>True once the first start has measured this machine and picked a quality and scale.</summary>
    public bool QualityMeasured { get => _qualityMeasured; set => Set(ref _qualityMeasured, value); }

    /// <summary>The scale of the 3D view, in percent (50 to 100), that the first start's measurement found keeps to
    /// the target at the quality it picked, or 0 where it is not known (measured by an older game, or not at all).</summary>
    public int MeasuredScale
    {
        get => _measuredScale;
        set => Set(ref _measuredScale, value <= 0 ? 0 : Math.Clamp(value, MinRenderScale, MaxRenderScale));
    }

    /// <summary>Sets the windowed resolution in one change.</summary>
    public void SetResolution(int width, int height)
    {
        width = Math.Clamp(width, MinWidth, MaxWidth);
        height = Math.Clamp(height, MinHeight, MaxHeight);
        if (width == _width && height == _height)
        {
            return;
        }

        _width = width;
        _height = height;
        Raise();
    }

    /// <summary>The offered cap nearest to <paramref name="cap"/> (anything above 120 or below 1 means none).</summary>
    public static int NearestCap(int cap)
    {
        if (cap <= 0 || cap > 120)
        {
            return 0;
        }

        var best = 30;
        foreach (var c in FrameRateCaps)
        {
            if (c > 0 && Math.Abs(c - cap) < Math.Abs(best - cap))
            {
                best = c;
            }
        }

        return best;
    }

    private static float Unit(float value) => Clamp(value, 0f, 1f, 1f);

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Raise();
    }

    private void Raise()
    {
        Revision++;
        Changed?.Invoke(this);
    }
}
