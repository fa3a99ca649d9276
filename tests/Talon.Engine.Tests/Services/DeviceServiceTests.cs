/*
 * Checks two device services on their own: haptic pulses are still counted when nothing can play
 * them, with one log line in all, and quality levels are clamped with an event only for a real
 * change.
 */
using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Engine.Tests.Services;

public sealed class DeviceServiceTests
{
    [Fact]
    public void Haptics_without_a_device_say_it_once_and_go_on()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        using var host = new GameHost(new HostOptions { Log = log });
        var haptics = Haptics.Install(host);

        haptics.Transient(1f, 0.5f);
        haptics.Transient(0.3f, 1f);

        Assert.Equal(2, haptics.PulseCount);
        Assert.Single(sink.Lines, l => l.Contains("Haptics", StringComparison.Ordinal));
    }

    [Fact]
    public void Quality_levels_clamp_and_report_only_real_changes()
    {
        var quality = new QualitySettings(["Low", "High"]);
        var changes = new List<int>();
        quality.Changed += changes.Add;

        quality.SetLevel(1);
        quality.SetLevel(-5);
        quality.SetLevel(0);

        // The lone 0 comes from -5 clamped; SetLevel(1) raises nothing because the level starts at
        // 1, and the last SetLevel(0) repeats the clamped value.
        Assert.Equal([0], changes);
        Assert.Equal("Low", quality.Names[quality.Level]);
    }
}
