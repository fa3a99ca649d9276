namespace Talon.Engine.Services;

/// <summary>The game's development messages. The player never sees them; sinks write them to a file, the console or a test.</summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = new();

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>True when trace lines are written (off by default; <c>--verbose</c> turns it on). Callers building a
    /// trace line test this first, so a line nobody writes costs nothing.</summary>
    public bool TraceEnabled { get; set; }

    /// <summary>Writes a line that may come every frame, only while <see cref="TraceEnabled"/>.</summary>
    public void Trace(string message)
    {
        if (TraceEnabled)
        {
            Write(LogLevel.Trace, message);
        }
    }

    /// <summary>Writes a development message.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at a level.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Trace && !TraceEnabled)
        {
            return;
        }

        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(level, message);
            }
            catch (IOException)
            {
                // A log that cannot be written must never stop the game.
            }
        }
    }

    /// <summary>Flushes every sink.</summary>
    public void Flush()
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Flush();
            }
            catch (IOException)
            {
            }
        }
    }
}
