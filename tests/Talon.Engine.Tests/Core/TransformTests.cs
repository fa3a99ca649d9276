/*
 * Fixes the conventions of transforms: which way the axes point, how angles become rotations, what
 * reparenting preserves, and how looking and orbiting move an object. Each test places objects in
 * an otherwise empty scene, or uses the angle maths directly, and compares with positions worked
 * out by hand, within a small tolerance.
 */
using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Axes_follow_the_world_frame_yaw_right_pitch_down()
    {
        using var host = HostFixture.Create(_ => { }, out _);
        var t = host.Scenes.ActiveScene.CreateObject("t").Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 0f, 270f)]
    [InlineData(0f, 359f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // Rotations are compared instead of angles, because different angles can describe the same
        // turn. The absolute value is needed since a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one()
    {
        using var host = HostFixture.Create(_ => { }, out _);
        var scene = host.Scenes.ActiveScene;
        var parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c").Transform;
        child.Position = new Vector3(10, 0, 5);

        child.SetParent(parent);
        Near(new Vector3(10, 0, 5), child.Position);
        // The offset from the parent is (0, 0, 5). Undoing the 90 degree yaw gives (-5, 0, 0), and
        // dividing by the scale of 2 gives -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition);
        Assert.Equal(Vector3.One * 0.5f, child.LocalScale);
        Assert.Same(parent, child.Root);
        Assert.DoesNotContain(child.GameObject, scene.Roots);

        parent.Position = new Vector3(0, 0, 0);
        // Only the parent moved, by -10 along X, and the child's world position follows.
        Near(new Vector3(0, 0, 5), child.Position);

        var other = scene.CreateObject("o").Transform;
        other.SetParent(parent, worldPositionStays: false);
        // With the world position not kept, the local zero stays and the object jumps to its
        // parent.
        Near(Vector3.Zero, other.LocalPosition);
        other.SetParent(null);
        Assert.Contains(other.GameObject, scene.Roots);
        // The child already hangs below this parent, so the change would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Look_at_and_rotate_around()
    {
        using var host = HostFixture.Create(_ => { }, out _);
        var t = host.Scenes.ActiveScene.CreateObject("t").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(5, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);

        t.Position = new Vector3(1, 0, 0);
        t.Rotation = Quaternion.Identity;
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A yaw of 90 degrees carries +X to -Z, and the object's own facing turns with it.
        Near(new Vector3(0, 0, -1), t.Position);
        Near(Vector3.UnitX, t.Forward);
    }
}
