/*
 * Measures what one frame costs while many animators, and then many tweens, are running. Each half
 * builds its own host and scene, warms up, counts the thread's allocated bytes over 1,000 frames
 * and only then times 21 blocks of 50 frames. A local Frame writes the inputs and steps the host
 * by 1/60 s, so the time is that of the whole frame, divided by the number of animators or tweens.
 */
using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Engine.Tweening;
using Talon.Game.Animation;
using Talon.Game.LevelFlow;

namespace Talon.Bench.Scenarios;

/// <summary>
/// The animation and tween phases under load: 20 eagles in flight and 500 four-legged prey walking and grazing, and
/// 2,000 value tweens running at once (restarted as they end, so the pool is exercised).
/// </summary>
public sealed class AnimationScenario : IScenario
{
    private const int Eagles = 20;
    private const int Prey = 500;
    private const int TweenCount = 2_000;

    // Four-legged kinds of several sizes, each with its own controller (their deaths differ), as a level has them.
    private static readonly AnimalType[] FourLegged = [AnimalType.rabbit, AnimalType.goat, AnimalType.wolf, AnimalType.cattle];

    /// <inheritdoc />
    public string Name => "animation";

    /// <inheritdoc />
    public IReadOnlyList<string> Reports => ["animation", "tweens"];

    /// <inheritdoc />
    public string Description => "animators and tweens: bytes per frame and nanoseconds per animator / tween";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        // If this half throws, the tweens are not run, yet Program still counts both names in
        // Reports as run, so a check shows the tweens target as a miss.
        RunAnimators(report);
        RunTweens(report);
    }

    private void RunAnimators(BenchReport report)
    {
        using var host = new GameHost();
        var animators = new List<Animator>();
        host.Scenes.Register("bench", scene =>
        {
            for (var i = 0; i < Eagles; i++)
            {
                var eagle = scene.CreateObject("eagle " + i);
                var body = scene.CreateObject("Body", eagle.Transform);
                foreach (var part in new[] { "Head", "Tail", "LegL", "LegR", "WingL", "WingR" })
                {
                    scene.CreateObject(part, body.Transform);
                }

                // The tips hang from wings looked up by name, so the loop above has to create
                // those first.
                scene.CreateObject("WingTipL", body.Transform.Find("WingL"));
                scene.CreateObject("WingTipR", body.Transform.Find("WingR"));
                var animator = EagleAnimator.Attach(eagle);
                animator.Play("Fly");
                animator.SetFloat(EagleAnimator.Forward, 0.3f + i % 3 * 0.3f);
                animator.SetFloat(EagleAnimator.UpDown, i % 2 == 0 ? 0.4f : -0.4f);
                animators.Add(animator);
            }

            for (var i = 0; i < Prey; i++)
            {
                var prey = scene.CreateObject("prey " + i);
                var body = scene.CreateObject("Body", prey.Transform);
                foreach (var part in new[] { "Head", "Tail", "LegFL", "LegFR", "LegBL", "LegBR" })
                {
                    scene.CreateObject(part, body.Transform);
                }

                // Kind, speed and grazing all follow i % 4: rabbits graze at speed 0, goats get
                // 1.2, wolves 2.4 and cattle 3.6.
                var animator = PreyAnimator.Attach(prey, FourLegged[i % FourLegged.Length]);
                animator.SetFloat(PreyAnimator.Speed, i % 4 * 1.2f);
                animator.SetBool(PreyAnimator.Graze, i % 4 == 0);
                animators.Add(animator);
            }
        });
        // Frame indexes the list before its first RunFrame, so the scene callback must have filled
        // it by the time Start returns.
        host.Start("bench");
        var frame = 0;

        void Frame()
        {
            // Game code writing parameters each frame, as the eagle's script and the AI do.
            frame++;
            for (var i = 0; i < Eagles; i++)
            {
                // Eagles were added first, so indices 0 to 19 are theirs. The value swings between
                // 0 and 1, shifted by i so that they differ.
                animators[i].SetFloat(EagleAnimator.Forward, 0.5f + 0.5f * MathF.Sin(frame * 0.01f + i));
            }

            host.RunFrame(1f / 60f);
        }

        Measure.WarmUp(Frame, minimumRuns: 600, minimumSeconds: 2);
        const int frames = 1_000;
        var before = Measure.AllocatedBytes();
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }

        // The cast keeps fractions: a single 24-byte object in 1,000 frames gives 0.02, which
        // already misses the target of 0.
        var bytes = (double)(Measure.AllocatedBytes() - before) / frames;
        // Timed after the bytes are read, because Blocks allocates its result array.
        var blocks = Measure.Blocks(Frame, blocks: 21, perBlock: 50);
        report.Add("animation", "bytes_per_frame", Math.Round(bytes, 2), "B", $"{Eagles + Prey} animators");
        report.Add("animation", "ns_per_animator", Math.Round(Measure.Median(blocks) / (Eagles + Prey), 1), "ns",
            $"spread {Measure.Spread(blocks):P0} over 21 blocks");
    }

    private void RunTweens(BenchReport report)
    {
        using var host = new GameHost();
        host.Scenes.Register("bench", _ => { });
        host.Start("bench");
        var tweens = Tweens.Of(host);
        var targets = new Box[TweenCount];
        for (var i = 0; i < TweenCount; i++)
        {
            targets[i] = new Box();
        }

        var cursor = 0;

        void Frame()
        {
            // Keep the count at 2,000 by starting one tween for each that ended.
            while (tweens.ActiveCount < TweenCount)
            {
                var target = targets[cursor++ % TweenCount];
                // The cursor has already moved on here: the first tween uses box 0 but cursor 1,
                // so it lasts 0.75 s. Durations run from 0.5 to 2 s. Boxes are taken in turn,
                // whichever tween ended.
                tweens.Value(target, target.Value > 50f ? 0f : 100f, 0.5f + cursor % 7 * 0.25f, snapping: cursor % 2 == 0).SetEase(Ease.InBounce);
            }

            host.RunFrame(1f / 60f);
        }

        // At least 600 frames is 10 simulated seconds, longer than the longest tween, so restarts
        // are under way before counting begins.
        Measure.WarmUp(Frame, minimumRuns: 600, minimumSeconds: 2);
        const int frames = 1_000;
        var before = Measure.AllocatedBytes();
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }

        var bytes = (double)(Measure.AllocatedBytes() - before) / frames;
        var blocks = Measure.Blocks(Frame, blocks: 21, perBlock: 50);
        report.Add("tweens", "bytes_per_frame", Math.Round(bytes, 2), "B", $"{TweenCount} running, restarted as they end");
        report.Add("tweens", "ns_per_tween", Math.Round(Measure.Median(blocks) / TweenCount, 1), "ns", $"spread {Measure.Spread(blocks):P0} over 21 blocks");
    }

    private sealed class Box : ITweenFloatTarget
    {
        public float Value { get; set; }
    }
}
