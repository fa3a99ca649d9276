using System.Text;

namespace Talon.Engine.Services;

/// <summary>
/// Writes lines with a timestamp and level to the log file or the console. Each line is written whole, in one write
/// to the operating system, the moment it is logged: a line is never cut, a killed game loses none, and two
/// processes appending to one file never mix inside a line. Control characters in a message (a newline from a
/// damaged file, say) are written as escapes, so nothing read from outside can start a line of its own.
/// </summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the log file is started anew; the previous one is kept as <c>talon.log.1</c>.</summary>
    public const long DefaultMaxBytes = 4L << 20;

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object _gate = new();
    private readonly TextWriter? _writer;
    private readonly bool _owns;
    private readonly string? _path;
    private readonly long _maxBytes;
    private FileStream? _stream;
    private long _size;
    private long _rotateAt;
    private char[] _line = new char[512];
    private byte[] _bytes = new byte[2048];

    // Lines kept back until the first line is written (the window must open before it can be named).
    private MemoryStream? _held;

    /// <summary>Writes to a writer; <paramref name="owns"/> disposes it with the sink.</summary>
    public TextLogSink(TextWriter writer, bool owns)
    {
        _writer = writer;
        _owns = owns;
    }

    private TextLogSink(string path, FileStream stream, long maxBytes)
    {
        _path = path;
        _stream = stream;
        _size = stream.Length;
        _maxBytes = maxBytes;
        _rotateAt = maxBytes;
    }

    /// <summary>True while lines wait for <see cref="WriteFirstLine"/>.</summary>
    public bool Holding => _held != null;

    /// <summary>The file's path, or null for a writer.</summary>
    public string? Path => _path;

    /// <summary>Opens (appending) the log file at <paramref name="path"/>, creating its folder; a file already past
    /// <paramref name="maxBytes"/> is moved to <c>.1</c> first. Null when it cannot be opened.</summary>
    public static TextLogSink? OpenFile(string path, out string? problem, long maxBytes = DefaultMaxBytes)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= maxBytes)
            {
                Rotate(path);
            }

            problem = null;
            return new TextLogSink(path, OpenStream(path), maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Keeps lines back until <see cref="WriteFirstLine"/> (or the end of the sink) writes them after it.</summary>
    public void HoldUntilFirstLine()
    {
        lock (_gate)
        {
            _held ??= new MemoryStream();
        }
    }

    /// <summary>Writes <paramref name="line"/> as an info line, then the lines held back since <see cref="HoldUntilFirstLine"/>.</summary>
    public void WriteFirstLine(string line)
    {
        lock (_gate)
        {
            var held = _held;
            _held = null;
            Write(LogLevel.Info, line);
            if (held != null)
            {
                Emit(held.GetBuffer().AsSpan(0, (int)held.Length));
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var length = Format(level, message);
            if (_writer != null)
            {
                _writer.Write(_line, 0, length);
                _writer.Flush();
                return;
            }

            var max = Utf8.GetMaxByteCount(length);
            if (_bytes.Length < max)
            {
                _bytes = new byte[Math.Max(max, _bytes.Length * 2)];
            }

            var count = Utf8.GetBytes(_line.AsSpan(0, length), _bytes);
            if (_held != null)
            {
                _held.Write(_bytes, 0, count);
                return;
            }

            Emit(_bytes.AsSpan(0, count));
        }
    }

    /// <inheritdoc />
    public void Flush()
    {
        lock (_gate)
        {
            if (_held != null)
            {
                var held = _held;
                _held = null;
                Emit(held.GetBuffer().AsSpan(0, (int)held.Length));
            }

            _writer?.Flush();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            Flush();
            _stream?.Dispose();
            _stream = null;
            if (_owns)
            {
                _writer?.Dispose();
            }
        }
    }

    /// <summary>Puts one line into the line buffer: stamp, level, the message with control characters escaped, newline.</summary>
    private int Format(LogLevel level, string message)
    {
        // Each escape takes at most six characters.
        var need = 40 + (message.Length * 6);
        if (_line.Length < need)
        {
            _line = new char[Math.Max(need, _line.Length * 2)];
        }

        var line = _line.AsSpan();
        WallClock.UtcNow.TryFormat(line, out var n, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        var tag = level switch
        {
            LogLevel.Trace => " TRACE ",
            LogLevel.Warning => " WARN  ",
            LogLevel.Error => " ERROR ",
            _ => " INFO  ",
        };
        tag.AsSpan().CopyTo(line[n..]);
        n += tag.Length;
        foreach (var c in message)
        {
            if (c >= ' ' && c != '\u007f' && c != '\u2028' && c != '\u2029' && c != '\u0085')
            {
                line[n++] = c;
                continue;
            }

            line[n++] = '\\';
            switch (c)
            {
                case '\n':
                    line[n++] = 'n';
                    break;
                case '\r':
                    line[n++] = 'r';
                    break;
                case '\t':
                    line[n++] = 't';
                    break;
                default:
                    line[n++] = 'u';
                    ((int)c).TryFormat(line[n..], out var hex, "x4", System.Globalization.CultureInfo.InvariantCulture);
                    n += hex;
                    break;
            }
        }

        line[n++] = '\n';
        return n;
    }

    private void Emit(ReadOnlySpan<byte> bytes)
    {
        if (_stream == null || bytes.IsEmpty)
        {
            return;
        }

        _stream.Write(bytes);
        _size += bytes.Length;
        if (_size >= _rotateAt && _path != null)
        {
            _rotateAt = _maxBytes;
            try
            {
                _stream.Dispose();
                Rotate(_path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another copy may hold the file (on Windows): tried again once as much again has been written.
                _rotateAt = _size + _maxBytes;
            }

            try
            {
                _stream = OpenStream(_path);
                _size = _stream.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _stream = null;
            }
        }
    }

    private static void Rotate(string path) => File.Move(path, path + ".1", overwrite: true);

    // No buffer of the stream's own: each line goes to the OS in one write, appended at the end of the file.
    private static FileStream OpenStream(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}
