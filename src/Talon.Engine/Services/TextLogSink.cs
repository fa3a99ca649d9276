namespace Talon.Engine.Services;

/// <summary>Writes lines with a timestamp and level to a text writer (the log file or the console).</summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _owns;

    /// <summary>Writes to a writer; <paramref name="owns"/> disposes it with the sink.</summary>
    public TextLogSink(TextWriter writer, bool owns)
    {
        _writer = writer;
        _owns = owns;
    }

    /// <summary>Opens (appending) the log file at <paramref name="path"/>, creating its folder. Null when it cannot be opened.</summary>
    public static TextLogSink? OpenFile(string path, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The writer does the buffering; a buffered file stream would make its own buffer lazily, in the middle
            // of play, the first time the writer's fills.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            problem = null;
            return new TextLogSink(new StreamWriter(stream, new System.Text.UTF8Encoding(false), 4096) { AutoFlush = false }, owns: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        // Formatted into the stack: a log line in play costs no garbage.
        Span<char> stamp = stackalloc char[32];
        if (DateTime.UtcNow.TryFormat(stamp, out var written, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture))
        {
            _writer.Write(stamp[..written]);
        }

        _writer.Write(level switch
        {
            LogLevel.Warning => " WARN  ",
            LogLevel.Error => " ERROR ",
            _ => " INFO  ",
        });
        _writer.WriteLine(message);
        if (level == LogLevel.Error)
        {
            _writer.Flush();
        }
    }

    /// <inheritdoc />
    public void Flush() => _writer.Flush();

    /// <inheritdoc />
    public void Dispose()
    {
        _writer.Flush();
        if (_owns)
        {
            _writer.Dispose();
        }
    }
}
