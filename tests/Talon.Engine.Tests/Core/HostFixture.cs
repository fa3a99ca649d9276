using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Engine.Tests.Core;

/// <summary>Builds a host with one scene made by <paramref name="build"/> and a captured log.</summary>
internal static class HostFixture
{
    public static GameHost Create(Action<Scene> build, out MemoryLogSink log, string sceneName = "test")
    {
        log = new MemoryLogSink();
        var debugLog = new DebugLog();
        debugLog.AddSink(log);
        var host = new GameHost(new HostOptions { Log = debugLog });
        host.Scenes.Register(sceneName, build);
        host.Start(sceneName);
        return host;
    }
}
