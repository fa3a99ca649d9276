/*
 * Builds a game host with scenes A and B, each of which creates its own ad manager, and starts it
 * in A. The constructor resets the shared run state, installs the engine services and sets either
 * the fake SDK or the house network before any scene is built. Tests then move time on with Step
 * and Seconds, and dispose the host at the end.
 */
using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Game.Ads;
using Talon.Game.Progress;

namespace Talon.Game.Tests.Ads;

/// <summary>A host with two scenes that each carry an ad manager (as the splash does), over a fake SDK or the house network.</summary>
internal sealed class AdsHost : IDisposable
{
    /// <summary>
    /// Fifty frames a second, so Step(100) covers two seconds.
    /// </summary>
    public const float Dt = 1f / 50f;

    public AdsHost(bool houseNetwork = false, Action<Scene>? extraInB = null, HouseAdSettings? settings = null, AdsConfig? config = null)
    {
        RunState.Reset();
        var log = new DebugLog();
        log.AddSink(Log);
        Host = new GameHost(new HostOptions { Log = log });
        EngineServices.Install(Host);
        if (config != null)
        {
            Host.SetService(config);
        }

        if (houseNetwork)
        {
            House = HouseAdNetwork.Install(Host, settings ?? new HouseAdSettings { FailureRate = 0, LoadLatencySeconds = 0.5f });
        }
        else
        {
            Fake = new FakeAdSdk(() => Host);
            Host.SetService<IAdMediationSdk>(Fake);
        }

        // Loading A again overwrites First with the newer copy; Ads reads the current instance
        // instead.
        Host.Scenes.Register("A", scene => First = AdsPluginScript.CreateIn(scene, Host));
        Host.Scenes.Register("B", scene =>
        {
            Second = AdsPluginScript.CreateIn(scene, Host);
            extraInB?.Invoke(scene);
        });
        Host.Start("A");
    }

    public GameHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// Null when the house network was chosen, in spite of its type; House is null in the other
    /// case.
    /// </summary>
    public FakeAdSdk Fake { get; } = null!;

    public HouseAdNetwork House { get; } = null!;

    public AdsPluginScript First { get; private set; } = null!;

    public AdsPluginScript? Second { get; private set; }

    public AdsPluginScript Ads => AdsPluginScript.Instance!;

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    public void Seconds(float seconds) => Host.StepSeconds(seconds, Dt);

    public void Dispose() => Host.Dispose();
}
