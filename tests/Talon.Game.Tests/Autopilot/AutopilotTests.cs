/*
 * Lets the autopilot play real levels and checks the verdict. One test uses AutoplayRunner.Play
 * from start to end; the ad test installs pilot and referee itself so that it can step frames and
 * step in between.
 */
using Talon.Engine.Ads;
using Talon.Game.Ads;
using Talon.Game.Autopilot;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.Autopilot;

[Collection("Run state")]
public class AutopilotTests
{
    /// <summary>
    /// A fresh name on each call keeps one run's saved data from reaching another.
    /// </summary>
    private static string DataRoot() => Path.Combine(Path.GetTempPath(), "talon-autopilot-tests-" + Guid.NewGuid().ToString("N"));

    // A hunt that ends in landing to eat, and a ring chain against the clock; CI flies all thirty.
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 1)]
    public void The_pilot_completes_a_level_through_the_input_layer_alone(int mode, int level)
    {
        var result = AutoplayRunner.Play(mode, level, DataRoot());

        Assert.True(result.Completed, result.ToString());
        // Compares only the start of the text, since the seconds that follow vary.
        Assert.Equal($"mode {mode} level {level}: complete in", result.ToString()[..$"mode {mode} level {level}: complete in".Length]);
        Assert.InRange(result.Seconds, 1f, AutoplayRunner.DefaultTimeLimit);
    }

    [Fact]
    public void A_full_screen_ad_over_the_level_is_closed_with_a_click_on_its_close_button_and_play_goes_on()
    {
        using var host = AutoplayRunner.CreateHost(1, 1, DataRoot());
        AutoPilot.Install(host);
        var referee = AutoplayReferee.Install(host, 1, 1, 300f);
        host.Start(GameScenes.GamePlay);
        host.StepSeconds(3f);
        var network = host.GetService<HouseAdNetwork>()!;
        var ads = AdsPluginScript.Instance!;
        // Asks again each frame until an ad is up, for at most 600 frames.
        for (var i = 0; i < 600 && network.ShowingFormat == null; i++)
        {
            ads.ShowAppOpen();
            host.Step(1);
        }

        Assert.Equal(AdFormat.AppOpen, network.ShowingFormat);
        var closed = false;
        for (var i = 0; i < 60 * 30 && !closed; i++)
        {
            host.Step(1);
            closed = network.ShowingFormat == null;
        }

        Assert.True(closed, "the pilot never closed the ad");
        // Has no frame limit of its own: it ends when the referee sets a result, whether the level
        // was won or lost.
        while (referee.Result == null)
        {
            host.Step(1);
        }

        Assert.True(referee.Result.Value.Completed, referee.Result.Value.ToString());
    }

    [Fact]
    public void A_failed_level_reads_with_its_reason()
    {
        Assert.Equal("mode 1 level 15: failed (out of time)", new AutoplayResult(1, 15, false, 180f, "out of time").ToString());
        // 62.46 is shown rounded to one decimal, while a failure shows its reason and leaves the
        // time out.
        Assert.Equal("mode 0 level 3: complete in 62.5 s", new AutoplayResult(0, 3, true, 62.46f, "").ToString());
    }
}
