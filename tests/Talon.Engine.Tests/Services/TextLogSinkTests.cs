/*
 * Runs TextLogSink against a real file and reads back what reached the disk. Lines go in either
 * through a DebugLog, which filters trace lines, or straight through Write. The tests then check
 * when a line becomes visible, how control characters are written, where held lines land and how
 * the file rolls over to its ".1" neighbour. Line prefixes vary with the clock, so the checks cut
 * them off or match only the end of a line.
 */
using Talon.Engine.Services;

namespace Talon.Engine.Tests.Services;

public sealed class TextLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's log, and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("talon-log-").FullName;

    /// <summary>
    /// Nothing here creates the "state" folder, so OpenFile has to.
    /// </summary>
    private string LogFile => Path.Combine(_folder, "state", "talon.log");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Each_line_is_in_the_file_the_moment_it_is_logged_and_a_value_cannot_start_a_line_of_its_own()
    {
        using var sink = TextLogSink.OpenFile(LogFile, out var problem)!;
        Assert.Null(problem);
        var log = new DebugLog();
        log.AddSink(sink);

        log.Info("bindings.json: 'thrust' has \"W\n2026-01-01 00:00:00.000 ERROR forged\r\u2028\u0000\" which is not a key");
        log.Warning(new string('x', 10_000));

        // Read while the sink is still open: nothing waits in a buffer.
        var lines = ReadShared(LogFile).Split('\n');
        // Two lines, each ended by a newline, split into three parts with an empty last one; an
        // unescaped newline in the message would add a fourth.
        Assert.Equal(3, lines.Length);
        Assert.Equal("", lines[2]);
        Assert.EndsWith(@" INFO  bindings.json: 'thrust' has ""W\n2026-01-01 00:00:00.000 ERROR forged\r\u2028\u0000"" which is not a key", lines[0]);
        Assert.EndsWith(" WARN  " + new string('x', 10_000), lines[1]);
    }

    [Fact]
    public void Trace_lines_are_written_only_when_tracing_is_on()
    {
        using (var sink = TextLogSink.OpenFile(LogFile, out _)!)
        {
            var log = new DebugLog();
            log.AddSink(sink);
            log.Trace("every frame");
            log.TraceEnabled = true;
            log.Trace("now traced");
        }

        // The first 24 characters are the timestamp and the space after it, in the form 2026-01-01
        // 00:00:00.000.
        Assert.Equal(["TRACE now traced"], File.ReadAllLines(LogFile).Select(l => l[24..]));
    }

    [Fact]
    public void Held_lines_follow_the_first_line_and_are_not_lost_if_it_never_comes()
    {
        using (var sink = TextLogSink.OpenFile(LogFile, out _)!)
        {
            sink.HoldUntilFirstLine();
            sink.Write(LogLevel.Info, "starting");
            sink.Write(LogLevel.Error, "no font");
            Assert.Equal("", ReadShared(LogFile));
            sink.WriteFirstLine("Talon 1.0.0 on a test");
            sink.Write(LogLevel.Info, "after");
        }

        // Opening the same path again appends. This sink never gets a first line, so its held line
        // must be written when the sink is disposed.
        using (var sink = TextLogSink.OpenFile(LogFile, out _)!)
        {
            sink.HoldUntilFirstLine();
            sink.Write(LogLevel.Info, "held at the end");
        }

        Assert.Equal(["INFO  Talon 1.0.0 on a test", "INFO  starting", "ERROR no font", "INFO  after", "INFO  held at the end"],
            File.ReadAllLines(LogFile).Select(l => l[24..]));
    }

    [Fact]
    public void The_file_is_started_anew_past_its_limit_keeping_the_previous_one_and_no_line_is_split()
    {
        const int limit = 10_000;
        // A line is 24 + 6 + 15 + 40 characters and a newline, 86 bytes, so 600 lines make 51,600
        // bytes and pass the limit several times. The 100 bytes of slack below cover the one line
        // that crosses it.
        for (var run = 0; run < 2; run++)
        {
            using var sink = TextLogSink.OpenFile(LogFile, out _, maxBytes: limit)!;
            for (var i = 0; i < 300; i++)
            {
                sink.Write(LogLevel.Info, $"run {run} line {i:000} " + new string('.', 40));
            }
        }

        var current = File.ReadAllLines(LogFile);
        var previous = File.ReadAllLines(LogFile + ".1");
        Assert.InRange(new FileInfo(LogFile).Length, 1, limit + 100);
        Assert.InRange(new FileInfo(LogFile + ".1").Length, limit, limit + 100);
        Assert.All(current.Concat(previous), l => Assert.Matches(@"^\S+ \S+ INFO  run \d line \d{3} \.{40}$", l));
        // The newest line is last in the current file, and the previous file ends where it begins.
        Assert.EndsWith("run 1 line 299 " + new string('.', 40), current[^1]);
        Assert.Equal(Order(previous[^1]) + 1, Order(current[0]));
        Assert.False(File.Exists(LogFile + ".2"));
    }

    private static int Order(string line)
    {
        var m = System.Text.RegularExpressions.Regex.Match(line, @"run (\d) line (\d{3})");
        return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) * 300) + int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must share write access or
        // Windows refuses to open it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
