using Talon.Engine.Audio;
using Talon.Game.Music;
using Xunit;

namespace Talon.Game.Tests.Music;

public sealed class MusicTests
{
    [Fact]
    public void Every_loop_is_eight_bars_soft_and_joins_its_start_without_a_step()
    {
        var score = MusicScore.Get();
        foreach (var loop in score.Loops)
        {
            var s = loop.Samples;
            Assert.Equal(MusicScore.LoopSamples, s.Length);
            Assert.InRange(s.Max(MathF.Abs), 0.05f, 0.33f);
            // The join: the step from the last sample to the first is no bigger than the loop's own steps.
            var largestStep = 0f;
            for (var i = 1; i < s.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            }

            Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep + 1e-6f, $"{loop.Name}: {s[^1]} to {s[0]}");
        }
    }
}
