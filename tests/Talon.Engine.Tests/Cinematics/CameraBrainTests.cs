/*
 * Checks how a CameraBrain picks the live virtual camera and blends the real camera towards it,
 * and how a follow camera behaves when updated by hand. Build starts a scene with a brain and two
 * virtual cameras that differ in position, field of view and priority. The tests then change
 * priorities or active states, step the host at 60 frames a second and read the result from the
 * real camera. Step counts are chosen against the blend's length, so a longer default blend would
 * break the checks made after it should have finished.
 */
using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Engine.Tests.Cinematics;

public sealed class CameraBrainTests
{
    private const float Dt = 1f / 60f;

    private static (GameHost Host, Camera Camera, CameraBrain Brain, VirtualCamera A, VirtualCamera B) Build()
    {
        var host = new GameHost();
        Camera camera = null!;
        CameraBrain brain = null!;
        VirtualCamera a = null!, b = null!;
        host.Scenes.Register("t", scene =>
        {
            var main = scene.CreateObject("Main Camera");
            camera = main.AddComponent<Camera>();
            brain = main.AddComponent<CameraBrain>();
            var ao = scene.CreateObject("A");
            ao.Transform.Position = new Vector3(0f, 10f, 0f);
            a = ao.AddComponent<VirtualCamera>();
            // The cameras differ in both X and field of view, so a blend shows up in each of the
            // two values.
            a.FieldOfView = 40f;
            var bo = scene.CreateObject("B");
            bo.Transform.Position = new Vector3(20f, 10f, 0f);
            b = bo.AddComponent<VirtualCamera>();
            // This lies below the priority A starts with, so A is live until a test raises B.
            b.Priority = 5;
            b.FieldOfView = 70f;
        });
        host.Start("t");
        return (host, camera, brain, a, b);
    }

    [Fact]
    public void The_brain_follows_priority_changes_with_a_short_blend()
    {
        var (host, camera, brain, a, b) = Build();
        using var _ = host;
        host.Step(1, Dt);
        Assert.Same(a, brain.LiveCamera);
        // The first camera to go live is taken over at once, without a blend, so the values match
        // exactly after one step.
        Assert.Equal(new Vector3(0f, 10f, 0f), camera.Transform.Position);
        Assert.Equal(40f, camera.FieldOfView);

        b.Priority = 20;
        host.Step(10, Dt);
        Assert.Same(b, brain.LiveCamera);
        Assert.True(brain.IsBlending);
        // Strictly between the two ends: the blend has left A at X = 0 but has not reached B at X
        // = 20.
        Assert.InRange(camera.Transform.Position.X, 0.5f, 19.5f);
        Assert.InRange(camera.FieldOfView, 40.5f, 69.5f);

        host.Step(30, Dt);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(20f, 10f, 0f), camera.Transform.Position);
        Assert.Equal(70f, camera.FieldOfView);

        // Losing the live camera counts as a switch too: the brain falls back to A and has 40
        // steps to blend there.
        b.GameObject.SetActive(false);
        host.Step(40, Dt);
        Assert.Same(a, brain.LiveCamera);
        Assert.Equal(new Vector3(0f, 10f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void A_switch_during_a_blend_goes_on_from_the_mixed_view_without_a_jump()
    {
        var (host, camera, brain, _, b) = Build();
        using var _host = host;
        host.Step(1, Dt);
        b.Priority = 20;
        host.Step(15, Dt); // half way from A to B
        var c = b.GameObject.Scene.CreateObject("C").AddComponent<VirtualCamera>();
        c.Transform.Position = new Vector3(0f, 30f, 0f);
        c.Priority = 30;
        var before = camera.Transform.Position;
        host.Step(1, Dt);
        Assert.Same(c, brain.LiveCamera);
        // The mixed view lies near (10, 10, 0), over 20 units from C. Restarting the blend from A
        // or B would move the camera about 10 units, so a limit of 1 tells a smooth handover from
        // a jump.
        Assert.True(Vector3.Distance(before, camera.Transform.Position) < 1f, $"{before} -> {camera.Transform.Position}");
        host.Step(60, Dt);
        Assert.Equal(new Vector3(0f, 30f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void Among_equal_priorities_the_latest_activated_is_live()
    {
        var (host, _, brain, a, b) = Build();
        using var _host = host;
        b.Priority = a.Priority;
        host.Step(1, Dt);
        Assert.Same(b, brain.LiveCamera); // built after A
        // Switching A off and on makes it the most recently activated, which outweighs having been
        // built first.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        host.Step(1, Dt);
        Assert.Same(a, brain.LiveCamera);
    }

    [Fact]
    public void A_follow_camera_settles_behind_its_target_and_shakes_only_with_gain()
    {
        using var host = new GameHost();
        VirtualCamera follow = null!;
        GameObject eagle = null!;
        host.Scenes.Register("t", scene =>
        {
            eagle = scene.CreateObject("eagle");
            eagle.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f); // heading +X
            var cam = scene.CreateObject("follCam");
            follow = cam.AddComponent<VirtualCamera>();
            follow.Follow = eagle.Transform;
            follow.LookAt = eagle.Transform;
            follow.FollowOffset = new Vector3(0f, 1f, -4f);
            follow.Noise.Profile = NoiseProfile.Handheld();
            // Zero gain keeps the noise out of the picture, so the position can be compared
            // exactly until the shake is switched on below.
            follow.Noise.AmplitudeGain = 0f;
        });
        host.Start("t");
        host.Step(1, Dt);
        // No brain exists in this scene, so the test calls UpdateState itself.
        follow.UpdateState(Dt); // the first update snaps behind the target
        // The offset turns with the target: 4 behind a target heading +X is X = −4, and the 1
        // upwards is unchanged.
        AssertClose(new Vector3(-4f, 1f, 0f), follow.State.Position);
        eagle.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step(1, Dt);
        follow.UpdateState(Dt);
        // The goal has moved 3 units, from X = −4 to X = −1, and one damped update must cover less
        // than 1 of them.
        Assert.True(follow.State.Position.X < -3f); // damped: still catching up
        for (var i = 0; i < 120; i++)
        {
            follow.UpdateState(Dt);
            host.Step(1, Dt);
        }

        // After 120 more updates, two seconds, the damping has closed the gap to within
        // AssertClose's 0.001.
        AssertClose(new Vector3(-1f, 1f, 0f), follow.State.Position);
        var steady = follow.State;
        follow.Noise.AmplitudeGain = 1.3f;
        follow.Noise.FrequencyGain = 1.3f;
        host.Step(1, Dt);
        follow.UpdateState(Dt);
        Assert.NotEqual(steady.Rotation, follow.State.Rotation);
        // The shake must turn the view, while any shift in position stays under 0.2.
        Assert.True(Vector3.Distance(steady.Position, follow.State.Position) < 0.2f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} vs {actual}");
}
