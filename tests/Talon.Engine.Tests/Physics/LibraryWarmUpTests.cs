using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

/// <summary>
/// Guards the warm-up of the physics library's own tables: a new version of the library that makes them somewhere
/// else, or sizes them differently, shows up here as bytes allocated at a first contact in play.
/// </summary>
[Collection("Allocation counts")]
public class LibraryWarmUpTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("terrain")]
    [InlineData("trigger")]
    [InlineData("resting ball")]
    [InlineData("kinematic trigger")]
    public void First_contact_of_a_new_body_in_a_fresh_world_allocates_nothing(string target)
    {
        // The first world runs the code once, so the just-in-time compiler and the runtime's type-check table (which
        // the tests before leave at any size) have had their turn; the second is counted, a world and a ball as a
        // level has them, whose own tables in the library only the warm-up made ready.
        FirstContactBytes(target);
        var (touched, bytes, step) = FirstContactBytes(target);

        Assert.True(touched, $"the ball never touched the {target}");
        Assert.True(bytes == 0, $"{bytes} B allocated around the ball's first contact with the {target} (step {step})");
    }

    // A ball falls onto something it is the first to touch in a new world; the world and the ball are made, and the
    // ball has taken its first steps, before anything is counted.
    private static (bool Touched, long Bytes, int Step) FirstContactBytes(string target)
    {
        ContactCounter counter = null!;
        using var host = Start(scene =>
        {
            switch (target)
            {
                case "box":
                    Box(scene, "ground", Vector3.Zero, new Vector3(8f, 1f, 8f));
                    break;
                case "terrain":
                    Terrain(scene, (_, _) => 0.5f);
                    break;
                case "trigger":
                    Box(scene, "zone", Vector3.Zero, new Vector3(8f, 1f, 8f), trigger: true);
                    break;
                case "resting ball":
                    // It lies on its own ground from the start: that contact is not the one counted.
                    Box(scene, "ground", new Vector3(0f, -1.5f, 0f), new Vector3(8f, 1f, 8f));
                    Body(Sphere(scene, "resting", new Vector3(0f, -0.5f, 0f), 0.5f));
                    break;
                case "kinematic trigger":
                    Body(Sphere(scene, "prey", Vector3.Zero, 0.5f, trigger: true), gravity: false, kinematic: true);
                    break;
            }

            var ball = Sphere(scene, "ball", new Vector3(0f, 3f, 0f), 0.5f);
            Body(ball);
            counter = ball.AddComponent<ContactCounter>();
        });
        host.Steps(2);
        if (counter.Count != 0)
        {
            return (false, 0, 0);
        }

        var steps = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (counter.Count == 0 && steps < 100)
        {
            host.Steps(1);
            steps++;
        }

        // And a few steps of touching after it, while the library keeps the contact it made.
        host.Steps(5);
        return (counter.Count > 0, GC.GetAllocatedBytesForCurrentThread() - before, steps);
    }

    /// <summary>Counts the contacts its object is told about, without keeping them.</summary>
    private sealed class ContactCounter : Component
    {
        public int Count { get; private set; }

        protected override void OnContactBegan(in Contact contact) => Count++;
    }
}
