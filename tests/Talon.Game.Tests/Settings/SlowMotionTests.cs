/*
 * Checks that the SlowMotion setting becomes the host's time scale once the eagle has a target,
 * including 1, which leaves time at full speed.
 */
using System.Numerics;
using Talon.Game.LevelFlow;
using Talon.Game.Settings;
using Talon.Game.Tests.Eagle;

namespace Talon.Game.Tests.Settings;

[Collection("Run state")]
public sealed class SlowMotionTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    public void Prey_in_reach_slows_time_by_the_players_choice(float setting, float timeScale)
    {
        using var f = EagleFixture.Create(new Vector3(0f, 2f, -30f),
            (scene, _) => EagleFixture.Prey(scene, AnimalType.goat, new Vector3(0f, 0f, 2.5f), ai: false));
        f.Host.SetService(new GameSettings { SlowMotion = setting });
        f.FlyUp();
        // Places the eagle near the goat and clears its speeds, so motion left from FlyUp cannot
        // carry it away during the three steps.
        f.Eagle.Transform.SetPositionAndRotation(new Vector3(0f, 2.2f, 0f), Quaternion.Identity);
        f.Character.upDown = 0f;
        f.Character.forwardSpeed = 0f;
        f.Character.meanForwardSpeed = 0f;
        f.Character.Body!.Velocity = Vector3.Zero;
        f.Step(3);

        // Without this, the row for 1 would pass even if no prey were found.
        Assert.NotNull(f.Controls.target);
        Assert.Equal(timeScale, f.Host.Time.TimeScale);
    }
}
