namespace Talon.Engine.Services;

/// <summary>Keeps every line in memory, for tests and tools.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    /// <summary>The messages in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new List<string>(_entries.Count);
            foreach (var entry in _entries)
            {
                lines.Add(entry.Message);
            }

            return lines;
        }
    }

    /// <summary>Every line with its level.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    /// <summary>How many lines equal <paramref name="message"/>.</summary>
    public int Count(string message)
    {
        var n = 0;
        foreach (var entry in _entries)
        {
            if (entry.Message == message)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>True when some line contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        foreach (var entry in _entries)
        {
            if (entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The errors logged so far.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            var errors = new List<string>();
            foreach (var entry in _entries)
            {
                if (entry.Level == LogLevel.Error)
                {
                    errors.Add(entry.Message);
                }
            }

            return errors;
        }
    }

    /// <summary>Forgets every line.</summary>
    public void Clear() => _entries.Clear();

    /// <inheritdoc />
    public void Write(LogLevel level, string message) => _entries.Add((level, message));

    /// <inheritdoc />
    public void Flush()
    {
    }
}
