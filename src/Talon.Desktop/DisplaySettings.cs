using Raylib_cs;
using Talon.Game.Settings;

namespace Talon.Desktop;

/// <summary>
/// The window side of the player's settings: the size, mode, v-sync and frame-rate cap the window opens with
/// (the command line's --width, --height, --fullscreen and --fps-cap win over the saved values), and each later
/// change of them applied to the open window between frames. Only a change of a value touches the window, so a
/// window the player resized by hand keeps its size when, say, the volume changes.
/// </summary>
internal sealed class DisplaySettings
{
    private readonly GameSettings _settings;
    private readonly int? _commandLineCap;
    private bool _dirty;
    private bool _capChosenHere;
    private (int Width, int Height) _size;
    private WindowMode _mode;
    private bool _vSync;
    private int _cap;

    public DisplaySettings(GameSettings settings, DesktopOptions options)
    {
        _settings = settings;
        _commandLineCap = options.FpsCap;
        StartWidth = options.SizeGiven ? options.Width : settings.Width;
        StartHeight = options.SizeGiven ? options.Height : settings.Height;
        StartBorderless = options.Fullscreen || settings.WindowMode == WindowMode.Borderless;
        _size = (settings.Width, settings.Height);
        _mode = settings.WindowMode;
        _vSync = settings.VSync;
        _cap = settings.FrameRateCap;
        settings.Changed += _ => _dirty = true;
    }

    public int StartWidth { get; }

    public int StartHeight { get; }

    public bool StartBorderless { get; }

    /// <summary>Frames a second the window is held to while in front (0 for no cap).</summary>
    public int FrameRateCap => _commandLineCap is { } cap && !_capChosenHere ? cap : _settings.FrameRateCap;

    /// <summary>Applies what changed since the last call (once a frame, after the frame is shown).</summary>
    public void ApplyChanges()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        var wantBorderless = _settings.WindowMode == WindowMode.Borderless;
        var size = (_settings.Width, _settings.Height);
        var resize = size != _size;
        if (_settings.WindowMode != _mode)
        {
            _mode = _settings.WindowMode;
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != wantBorderless)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            // Back to a window: the size chosen while borderless (if any) is the one it opens at.
            resize |= !wantBorderless;
        }

        _size = size;
        if (resize && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.SetWindowSize(size.Width, size.Height);
        }

        if (_settings.VSync != _vSync)
        {
            _vSync = _settings.VSync;
            if (_settings.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (_settings.FrameRateCap != _cap)
        {
            // A cap chosen on the settings screen replaces the command line's from then on (the pacer reads it).
            _cap = _settings.FrameRateCap;
            _capChosenHere = true;
        }
    }
}
