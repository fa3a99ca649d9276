/*
 * Checks two player settings in flight through EagleFixture: how far time slows when prey is in
 * reach, and which way a mouse drag steers. Each test first takes off with FlyUp, then sets the
 * flight values it depends on.
 */
using System.Numerics;
using Talon.Engine.Input;
using Talon.Game.LevelFlow;
using Talon.Game.Settings;
using Talon.Game.Tests.Eagle;

namespace Talon.Game.Tests.Settings;

[Collection("Run state")]
public sealed class EagleSettingsTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    public void Prey_in_reach_slows_time_by_the_players_choice(float setting, float timeScale)
    {
        // The eagle takes off 30 units away and is then set down 2.5 units short of the goat with
        // its speeds cleared, so it does not drift out of reach during the three steps. A setting
        // of 1 means no slowing.
        using var f = EagleFixture.Create(new Vector3(0f, 2f, -30f),
            (scene, _) => EagleFixture.Prey(scene, AnimalType.goat, new Vector3(0f, 0f, 2.5f), ai: false));
        f.Host.SetService(new GameSettings { SlowMotion = setting });
        f.FlyUp();
        f.Eagle.Transform.SetPositionAndRotation(new Vector3(0f, 2.2f, 0f), Quaternion.Identity);
        f.Character.upDown = 0f;
        f.Character.forwardSpeed = 0f;
        f.Character.meanForwardSpeed = 0f;
        f.Character.Body!.Velocity = Vector3.Zero;
        f.Step(3);

        Assert.NotNull(f.Controls.target);
        Assert.Equal(timeScale, f.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void A_mouse_drag_upward_climbs_unless_the_mouse_is_inverted(bool invert, float sign)
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, 0f));
        f.FlyUp();
        f.Character.upDown = 0f;
        f.Input.InvertMouseY = invert;
        // The pointer is placed and stepped once before the button goes down, so the drag starts
        // from rest. Five moves of 12 pixels follow, and only the sign of the climb is checked.
        f.Input.SetMousePosition(new Vector2(300f, 300f));
        f.Step();
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        for (var i = 1; i <= 5; i++)
        {
            f.Input.SetMousePosition(new Vector2(300f, 300f + 12f * i));
            f.Step();
        }

        Assert.Equal(sign, MathF.Sign(f.Character.upDown));
    }
}
