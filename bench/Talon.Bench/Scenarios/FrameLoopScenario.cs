/*
 * Runs one scene of objects whose hooks do no work, so what is measured is the engine's own cost
 * per frame. The same started host is stepped through a warm-up, then a pass that counts allocated
 * bytes, then a separate pass that times blocks of frames. A last check on the scheduler fails the
 * run if the sequence load was not there.
 */
using Talon.Engine.Core;

namespace Talon.Bench.Scenarios;

/// <summary>The bare cost of the frame: 10,000 objects with an empty frame hook and 100 sequences waiting a frame at a time.</summary>
public sealed class FrameLoopScenario : IScenario
{
    private const int Objects = 10_000;
    private const int Sequences = 100;

    /// <inheritdoc />
    public string Name => "frame-loop";

    /// <inheritdoc />
    public string Description => "bytes and nanoseconds per object-frame with 10,000 objects and 100 sequences";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        host.Scenes.Register("bench", scene =>
        {
            for (var i = 0; i < Objects; i++)
            {
                var go = scene.CreateObject("object " + i);
                go.AddComponent<EmptyUpdate>();
                // Indices 0 to 99 carry both components, so the waiters add nothing to the object
                // count that the time is divided by.
                if (i < Sequences)
                {
                    go.AddComponent<FrameWaiter>();
                }
            }
        });
        host.Start("bench");

        void Frame() => host.RunFrame(1f / 60f);

        Measure.WarmUp(Frame, minimumRuns: 600, minimumSeconds: 3);

        const int frames = 2_000;
        var before = Measure.AllocatedBytes();
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }

        // The cast comes before the division to keep fractions: 1,000 bytes over 2,000 frames
        // gives 0.5, not 0.
        var bytesPerFrame = (double)(Measure.AllocatedBytes() - before) / frames;

        var blocks = Measure.Blocks(Frame, blocks: 21, perBlock: 100);
        // The sequences' cost is included here, spread over the objects.
        var nsPerObjectFrame = Measure.Median(blocks) / Objects;
        report.Add(Name, "bytes_per_frame", Math.Round(bytesPerFrame, 2), "B");
        report.Add(Name, "ns_per_object_frame", Math.Round(nsPerObjectFrame, 2), "ns", $"spread {Measure.Spread(blocks):P0} over 21 blocks");
        if (host.Scheduler.RunningSequences != Sequences)
        {
            throw new InvalidOperationException($"Expected {Sequences} sequences running, found {host.Scheduler.RunningSequences}.");
        }
    }

    private sealed class EmptyUpdate : Component
    {
        protected override void Update()
        {
        }
    }

    private sealed class FrameWaiter : Component
    {
        protected override void Start() => StartCoroutine(Loop());

        private static IEnumerator<Wait> Loop()
        {
            // Must not end, or the closing count of running sequences would fall short.
            while (true)
            {
                yield return Wait.Frame;
            }
        }
    }
}
