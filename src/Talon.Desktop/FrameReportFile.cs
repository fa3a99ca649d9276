using System.Globalization;
using System.Text;
using Talon.Engine.Services;

namespace Talon.Desktop;

/// <summary>
/// The --frame-report file: one line a frame, as comma-separated values under a header line: the frame number, the
/// milliseconds since the frame before was shown (waiting for the cap included), the milliseconds it took to make
/// and show, the 3D view's scale (0 when no 3D view was drawn), the draw calls and the scene. Lines are formatted
/// into a buffer of its own and written in blocks, so reporting adds nothing to a frame's garbage.
/// </summary>
internal sealed class FrameReportFile : IDisposable
{
    /// <summary>The first line of the file.</summary>
    public const string Header = "frame,interval_ms,frame_ms,render_scale,draw_calls,scene";

    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[256];

    private FrameReportFile(StreamWriter writer) => _writer = writer;

    /// <summary>Opens (replaces) the file; null, with an error in the log, when it cannot be written.</summary>
    public static FrameReportFile? Open(string path, DebugLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            var writer = new StreamWriter(full, append: false, new UTF8Encoding(false), bufferSize: 1 << 16);
            writer.WriteLine(Header);
            log.Info($"Frame report: each frame's time goes to '{full}'.");
            return new FrameReportFile(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The frame report '{path}' cannot be written ({e.Message}); the game runs without it.");
            return null;
        }
    }

    /// <summary>Adds one frame's line.</summary>
    public void Add(long frame, float intervalMs, float frameMs, float renderScale, int drawCalls, string scene)
    {
        var span = _line.AsSpan();
        var n = 0;
        var inv = CultureInfo.InvariantCulture;
        frame.TryFormat(span[n..], out var w, default, inv);
        n += w;
        span[n++] = ',';
        intervalMs.TryFormat(span[n..], out w, "0.###", inv);
        n += w;
        span[n++] = ',';
        frameMs.TryFormat(span[n..], out w, "0.###", inv);
        n += w;
        span[n++] = ',';
        renderScale.TryFormat(span[n..], out w, "0.##", inv);
        n += w;
        span[n++] = ',';
        drawCalls.TryFormat(span[n..], out w, default, inv);
        n += w;
        span[n++] = ',';
        var name = scene.AsSpan(0, Math.Min(scene.Length, span.Length - n - 1));
        name.CopyTo(span[n..]);
        n += name.Length;
        span[n++] = '\n';
        try
        {
            _writer.Write(span[..n]);
        }
        catch (IOException)
        {
            // A full disk ends the report, not the game.
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
