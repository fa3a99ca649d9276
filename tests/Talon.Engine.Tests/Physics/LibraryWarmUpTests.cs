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
    public void FirstContact_OfANewBodyInAFreshWorld_AllocatesNothing(string target)
    {
        // A ball falls onto something it is the first to touch in this world; the world and the ball were made,
        // and the ball has taken its first step, before anything is measured.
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
                    Box(scene, "ground", new Vector3(0f, -1.5f, 0f), new Vector3(8f, 1f, 8f));
                    Body(Sphere(scene, "resting", new Vector3(0f, -0.5f, 0f), 0.5f));
                    break;
                case "kinematic trigger":
                    var prey = Sphere(scene, "prey", Vector3.Zero, 0.5f, trigger: true);
                    Body(prey, gravity: false, kinematic: true);
                    break;
            }

            var ball = Sphere(scene, "ball", new Vector3(0f, 3f, 0f), 0.5f);
            Body(ball);
            counter = ball.AddComponent<ContactCounter>();
        });

        // The resting ball settles on its ground first: that contact is not the one measured.
        host.Steps(2);
        Assert.Equal(0, counter.Count);

        var steps = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (counter.Count == 0 && steps < 100)
        {
            host.Steps(1);
            steps++;
        }

        // And a few steps of touching after it, where the library keeps the contact it made.
        host.Steps(5);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Count > 0, $"the ball never touched the {target}");
        Assert.True(bytes == 0, $"{bytes} B allocated around the ball's first contact with the {target} (step {steps})");
    }

    /// <summary>Counts the contacts its object is told about, without keeping them.</summary>
    private sealed class ContactCounter : Component
    {
        public int Count { get; private set; }

        protected override void OnContactBegan(in Contact contact) => Count++;
    }
}
