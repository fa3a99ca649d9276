namespace Talon.Engine.Services;

/// <summary>Where debug log lines go.</summary>
public interface ILogSink
{
    /// <summary>Takes one line.</summary>
    void Write(LogLevel level, string message);

    /// <summary>Pushes buffered lines out.</summary>
    void Flush();
}
