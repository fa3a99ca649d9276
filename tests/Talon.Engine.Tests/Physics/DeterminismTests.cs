/*
 * Plays one busy physics scene twice and requires both runs to end alike to the last digit. Run
 * builds a new host each time, drives it through 300 frames of one step with the same scripted
 * moves, and folds the final poses and contact counts into one string. Comparing the two strings
 * then compares the whole outcome at once.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void The_same_run_twice_over_ends_in_the_same_state()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
    }

    /// <summary>A pile of tumbling boxes and capsules on the terrain, a kinematic sweeper and a trigger; returns every pose and contact.</summary>
    private static string Run()
    {
        var bodies = new List<Rigidbody>();
        var contacts = new List<ContactRecorder>();
        GameObject sweeper = null!;
        using var host = Start(scene =>
        {
            Terrain(scene);
            Box(scene, "zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
            sweeper = Box(scene, "sweeper", new Vector3(-8, 1, 0), new Vector3(1, 2, 8));
            Body(sweeper, kinematic: true);
            // The fixed seed gives both runs the same numbers. Order matters too: a box draws its
            // size before its position and rotation, so an extra draw shifts all later ones.
            var random = new Random(7);
            for (var i = 0; i < 24; i++)
            {
                var go = i % 2 == 0
                    ? Box(scene, "box" + i, Vector3.Zero, new Vector3(0.5f + (float)random.NextDouble()))
                    : scene.CreateObject("capsule" + i);
                if (i % 2 == 1)
                {
                    go.AddComponent<CapsuleCollider>().Direction = i % 3;
                }

                go.Transform.Position = new Vector3(random.Next(-4, 5), 3 + i * 0.7f, random.Next(-4, 5));
                go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6, (float)random.NextDouble(), 0);
                bodies.Add(Body(go, mass: 1 + i % 3));
                contacts.Add(go.AddComponent<ContactRecorder>());
            }
        });

        for (var frame = 0; frame < 300; frame++)
        {
            // Carries the sweeper from x = -8 to about x = 7, right through the area the bodies
            // drop into.
            sweeper.Transform.Position += new Vector3(0.05f, 0, 0);
            if (frame == 100)
            {
                bodies[3].AddImpulse(new Vector3(0, 8, 3));
            }

            host.Steps(1);
        }

        var state = new System.Text.StringBuilder();
        for (var i = 0; i < bodies.Count; i++)
        {
            var p = bodies[i].Position;
            var r = bodies[i].Rotation;
            // The R format writes a float so that it reads back as the same value, so even the
            // smallest drift changes the string.
            state.Append($"{p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R} {contacts[i].Contacts.Count}|");
        }

        return state.ToString();
    }
}
