using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Talon.Desktop.Rendering;
using Talon.Desktop.Ui;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Settings;
using Color = Raylib_cs.Color;

namespace Talon.Desktop;

/// <summary>
/// The window's frame times and what follows from them: the render scale the 3D view is drawn at (automatic, or as
/// the settings fix it), the first start's pick of quality and scale, the F3 overlay (frames a second, frame time
/// median and 99th percentile over the last seconds, draws, the scale), a summary in the log every 10 s with
/// --verbose, and each frame's times in the --frame-report file. A frame's time is the making and showing of it;
/// the wait for the frame-rate cap is not in it.
/// </summary>
internal sealed class FrameMonitor : IDisposable
{
    private const float OverlaySeconds = 5f;
    private const float SummarySeconds = 10f;

    /// <summary>The lowest quality the game picks by itself (Low is the player's to choose).</summary>
    private const int LowestPicked = 1;

    /// <summary>How far the frames may keep missing the target at the smallest scale (see
    /// <see cref="RenderScaleController.SlowAtSmallest"/>) before a quality the game picked gives way to the one below.</summary>
    private const int FallBackAfter = 8;

    private readonly GameHost _host;
    private readonly GameSettings _settings;
    private readonly SceneRenderer _renderer;
    private readonly UiFonts? _fonts;
    private readonly bool _verbose;
    private readonly bool _qualityOnCommandLine;
    private readonly FrameReportFile? _report;
    private readonly RenderScaleController _scale = new(1000f / 60f);
    private QualityProbe? _probe;
    private float _sinceOverlayText = float.PositiveInfinity;
    private float _sinceSummary;
    private float _fastestThisSecond = float.PositiveInfinity;
    private float _fastestLastSecond;
    private float _secondElapsed;
    private string _overlayText = "";

    public FrameMonitor(GameHost host, GameSettings settings, DesktopOptions options, SceneRenderer renderer, UiFonts? fonts)
    {
        _host = host;
        _settings = settings;
        _renderer = renderer;
        _fonts = fonts;
        _verbose = options.Verbose;
        _qualityOnCommandLine = options.Quality != null;
        if (options.FrameReportPath != null)
        {
            _report = FrameReportFile.Open(options.FrameReportPath, host.Log);
        }

        if (WillMeasure(settings, options))
        {
            var quality = QualitySettings.Of(host);
            _probe = new QualityProbe(quality.Index, LowestPicked, _scale.TargetMs);
        }
    }

    /// <summary>True when this start measures the machine to choose the quality and scale: the first start, unless the
    /// player has chosen a quality or a scale of their own.</summary>
    public static bool WillMeasure(GameSettings settings, DesktopOptions options) =>
        !settings.QualityMeasured && !settings.QualityChosen && options.Quality == null && settings.RenderScale == 0;

    /// <summary>
    /// Whether the window opens multisampled for <paramref name="level"/>. Not while the first start measures the
    /// machine (the measurement may well pick a level without it, and a window keeps what it opened with), and not
    /// when the measurement found that the 3D view has to be drawn smaller than the window to keep to the target
    /// while the game chooses the scale: a 3D view drawn at a smaller scale is not multisampled, and a multisampled
    /// window still costs four samples a pixel for the rest. A quality the player chose, or a scale fixed at full
    /// size, has it as the level says.
    /// </summary>
    public static bool Multisampled(QualityLevel level, GameSettings settings, DesktopOptions options)
    {
        if (level.Msaa <= 0 || WillMeasure(settings, options))
        {
            return false;
        }

        var chosen = settings.QualityChosen || options.Quality != null;
        var smallerView = settings.RenderScale is > 0 and < GameSettings.MaxRenderScale
            || (settings.RenderScale == 0 && settings.MeasuredScale is > 0 and < GameSettings.MaxRenderScale);
        return chosen || !smallerView;
    }

    /// <summary>The figures of the last seconds.</summary>
    public FrameTimeStats Stats { get; } = new();

    /// <summary>Whether the F3 overlay is shown.</summary>
    public bool OverlayVisible { get; set; }

    /// <summary>The scale the next frame's 3D view is drawn at.</summary>
    public float RenderScale => _probe != null ? 1f : _scale.Scale;

    /// <summary>Sets up the next frame: the target from the frame-rate cap, and the scale to draw at.</summary>
    public void BeforeFrame(int frameRateCap)
    {
        _scale.TargetMs = 1000f / (frameRateCap > 0 ? frameRateCap : 60);
        _scale.FixedPercent = _settings.RenderScale;
        // The swap waits for the display only if v-sync is on and really holds frames back (not under a virtual display).
        _scale.SyncedToDisplay = _settings.VSync && _fastestLastSecond >= 0.9f * _scale.TargetMs;
        _renderer.RenderScale = RenderScale;
    }

    /// <summary>Draws the overlay, if shown, over everything (just before the frame is shown).</summary>
    public void DrawOverlay()
    {
        if (!OverlayVisible)
        {
            return;
        }

        if (_sinceOverlayText >= 0.5f)
        {
            _sinceOverlayText = 0f;
            var s = Stats.Summarise(OverlaySeconds);
            var scale = RenderScale;
            var mode = _probe != null ? "measuring" : _settings.RenderScale > 0 ? "fixed" : "automatic";
            _overlayText = string.Create(CultureInfo.InvariantCulture,
                $"{s.FramesPerSecond:0} fps\nframe {s.MedianMs:0.0} ms median, {s.P99Ms:0.0} ms p99 (last {OverlaySeconds:0} s)\n{_renderer.DrawCalls} draws\n3D view {scale * 100:0} % ({mode}), {QualitySettings.Of(_host).Current.Name}");
        }

        var size = Math.Max(16f, Raylib.GetScreenHeight() / 720f * 20f);
        var font = _fonts?.Regular ?? Raylib.GetFontDefault();
        var extent = Raylib.MeasureTextEx(font, _overlayText, size, 0f);
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, extent.X + 24, extent.Y + 16), 0.15f, 6, new Color(34, 42, 54, 215));
        Raylib.DrawTextEx(font, _overlayText, new Vector2(20, 16), size, 0f, new Color(255, 236, 200, 255));
    }

    /// <summary>Takes the frame just shown: <paramref name="frameMs"/> to make and show it, <paramref name="intervalSeconds"/>
    /// since the one before. <paramref name="focused"/> false while the window is in the background (held to a few
    /// frames a second, which says nothing of the machine).</summary>
    public void AfterFrame(float frameMs, float intervalSeconds, bool focused)
    {
        Stats.Add(frameMs, intervalSeconds);
        _sinceOverlayText += intervalSeconds;
        _fastestThisSecond = MathF.Min(_fastestThisSecond, frameMs);
        _secondElapsed += intervalSeconds;
        if (_secondElapsed >= 1f)
        {
            _fastestLastSecond = _fastestThisSecond;
            _fastestThisSecond = float.PositiveInfinity;
            _secondElapsed = 0f;
        }

        var scene = _host.Scenes.ActiveScene.Name;
        _report?.Add(_host.Time.FrameCount, intervalSeconds * 1000f, frameMs, _renderer.DrewWorld ? _renderer.RenderScale : 0f, _renderer.DrawCalls, scene);
        if (focused && _renderer.DrewWorld)
        {
            Measure(frameMs, intervalSeconds, scene);
        }

        _sinceSummary += intervalSeconds;
        if (_verbose && _sinceSummary >= SummarySeconds)
        {
            _sinceSummary = 0f;
            var s = Stats.Summarise(SummarySeconds);
            _host.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Frames: {s.FramesPerSecond:0.0} a second, {s.MedianMs:0.0} ms median, {s.P99Ms:0.0} ms p99, {s.WorstMs:0} ms worst over the last {SummarySeconds:0} s; {_renderer.DrawCalls} draws; 3D view at {RenderScale * 100:0} %; quality {QualitySettings.Of(_host).Current.Name}."));
        }
    }

    public void Dispose() => _report?.Dispose();

    private void Measure(float frameMs, float intervalSeconds, string scene)
    {
        if (_probe == null)
        {
            _scale.AddFrame(frameMs, intervalSeconds);
            FallBackIfStillSlow(scene);
            return;
        }

        if (_settings.QualityChosen || _settings.RenderScale != 0)
        {
            // The player chose while the machine was being measured: their choice stands.
            _probe = null;
            _settings.QualityMeasured = true;
            return;
        }

        // Only play is measured: the menus draw far less than a level.
        if (scene is not (GameScenes.GamePlay or GameScenes.Tutorial))
        {
            return;
        }

        var before = _probe.Level;
        _probe.AddFrame(frameMs, intervalSeconds);
        var quality = QualitySettings.Of(_host);
        if (!_probe.Done)
        {
            if (_probe.Level != before)
            {
                quality.Index = _probe.Level;
            }

            return;
        }

        Store(_probe.Level);
        _settings.QualityMeasured = true;
        _settings.MeasuredScale = (int)MathF.Round(_probe.Scale * 100f);
        _scale.Reset(_probe.Scale);
        _host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"First start: quality {quality.Current.Name} with the 3D view at {_probe.Scale * 100:0} % keeps to {1000f / _scale.TargetMs:0} frames a second (slowest tenth {_probe.MeasuredMs:0.0} ms at full size)."));
        if (quality.Current.Msaa > 0)
        {
            _host.Log.Info(_probe.Scale >= 1f
                ? "Anti-aliasing comes on when the game starts again: the window was opened without it for the measurement."
                : "The window stays without anti-aliasing: a 3D view drawn smaller than the window would not show it and would pay for it.");
        }

        _probe = null;
    }

    // The first start measured a few seconds of play; a busier level on the same machine may need less than the
    // quality it picked. With the scale already at its smallest and the frames still missing the target for
    // seconds on end, a quality the game picked (never one the player chose) gives way to the one below, once for
    // each such spell, and is stored as the first start's pick is.
    private void FallBackIfStillSlow(string scene)
    {
        if (_scale.SlowAtSmallest < FallBackAfter || scene is not (GameScenes.GamePlay or GameScenes.Tutorial)
            || _settings.QualityChosen || _qualityOnCommandLine || _settings.RenderScale != 0)
        {
            return;
        }

        var quality = QualitySettings.Of(_host);
        if (quality.Index <= LowestPicked)
        {
            return;
        }

        var was = quality.Current.Name;
        Store(quality.Index - 1);
        _scale.Reset(_scale.Scale);
        _host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Quality {quality.Current.Name} from now on: {was} kept missing {1000f / _scale.TargetMs:0} frames a second with the 3D view at its smallest."));
    }

    // Stored as the settings screen stores a level, so the menus apply and show it; the player can change it there.
    private void Store(int level)
    {
        QualitySettings.Of(_host).Index = level;
        _host.GetService<Talon.Engine.Services.QualitySettings>()?.SetLevel(level);
        _host.Prefs.SetInt(PrefKeys.FirstTimeQuality, 1);
        _host.Prefs.SetInt(PrefKeys.Quality, level);
    }
}
