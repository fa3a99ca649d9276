/*
 * Feeds UrlOpener a table of links with a recording launcher in place of the system's, and checks
 * that the returned value, the number of launches and the refusal line in the log agree for each.
 */
using Talon.Engine.Services;

namespace Talon.Engine.Tests.Services;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("  https://example.org/a b ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_links_reach_the_launcher_others_are_refused_with_a_log_line(string? url, bool opened)
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var launcher = new FakeLauncher();
        var opener = new UrlOpener(log, launcher);

        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? 1 : 0, launcher.Opened.Count);
        Assert.Equal(!opened, sink.Contains("Refused to open"));
    }

    private sealed class FakeLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();

        public bool Launch(Uri url, out string? problem)
        {
            // Launching succeeds every time, so a false from Open can only be UrlOpener's own
            // refusal.
            Opened.Add(url);
            problem = null;
            return true;
        }
    }
}
