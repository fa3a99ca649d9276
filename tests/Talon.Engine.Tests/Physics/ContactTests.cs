/*
 * Checks how the physics world reports the start of a contact to the two objects of a pair,
 * through the OnContactBegan override of components on them. Each test builds a small scene inside
 * Start, keeps hold of the recorders it adds there, steps the host by hand and then counts the
 * recorded contacts by the other object's name. HideOther plays the part of a game handler that
 * changes the scene from within the callback.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Trigger_reports_once_an_entry_to_both_sides_and_never_pushes()
    {
        ContactRecorder eagleContacts = null!;
        ContactRecorder ringContacts = null!;
        Rigidbody eagle = null!;
        using var host = Start(scene =>
        {
            var ring = Box(scene, "ring", new Vector3(0, 10, 5), new Vector3(4, 4, 1), Layers.Checkpoint, trigger: true);
            ring.Tag = Tags.Checkpoint;
            ringContacts = ring.AddComponent<ContactRecorder>();
            var bird = Sphere(scene, "eagle", new Vector3(0, 10, 0), 0.5f, Layers.Player);
            eagle = Body(bird, gravity: false);
            eagleContacts = bird.AddComponent<ContactRecorder>();
        });

        // 5 units per second: through the ring (1.5 units of overlap) over several steps.
        eagle.Velocity = new Vector3(0, 0, 5);
        // 100 steps of 0.02 s are 2 s, so at 5 units per second the eagle goes from z = 0 to about
        // z = 10, clear of the ring at z = 5, before it is turned round.
        host.Steps(100);
        var velocityAfterPass = eagle.Velocity;
        var contactsAfterPass = eagleContacts.Contacts.Count;
        eagle.Velocity = new Vector3(0, 0, -5);
        host.Steps(100);

        Assert.Equal(1, contactsAfterPass);
        // The comparison is exact, so even a slight push from the ring would fail it.
        Assert.Equal(new Vector3(0, 0, 5), velocityAfterPass);
        // One entry for each pass, there and back; a report on every overlapping step would give
        // many more.
        Assert.Equal(2, eagleContacts.CountWith("ring"));
        Assert.Equal(2, ringContacts.CountWith("eagle"));
        var contact = eagleContacts.Contacts[0];
        Assert.True(contact.IsTrigger);
        Assert.True(contact.Other.CompareTag(Tags.Checkpoint));
        Assert.IsType<BoxCollider>(contact.OtherCollider);
        Assert.IsType<SphereCollider>(contact.OwnCollider);
    }

    [Fact]
    public void Trigger_on_a_kinematic_body_reports_when_its_transform_moves_onto_a_dynamic_body()
    {
        ContactRecorder preyContacts = null!;
        GameObject prey = null!;
        using var host = Start(scene =>
        {
            var bird = Sphere(scene, "eagle", new Vector3(0, 1, 0), 0.5f, Layers.Player);
            Body(bird, gravity: false);
            prey = scene.CreateObject("rabbit");
            prey.Tag = Tags.Animal;
            prey.Transform.Position = new Vector3(0, 1, 10);
            var capsule = prey.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            Body(prey, kinematic: true);
            preyContacts = prey.AddComponent<ContactRecorder>();
        });

        // The prey is moved by its transform alone, 0.4 units a frame, from z = 10 to about z =
        // -10. After 25 frames it is at the eagle's own position, so the steps cannot jump over
        // the overlap.
        for (var i = 0; i < 50; i++)
        {
            prey.Transform.Position -= new Vector3(0, 0, 0.4f);
            host.Steps(1);
        }

        Assert.Equal(1, preyContacts.CountWith("eagle"));
    }

    [Fact]
    public void Contact_begins_again_when_a_trigger_is_disabled_and_enabled_while_overlapping()
    {
        ContactRecorder contacts = null!;
        GameObject nest = null!;
        using var host = Start(scene =>
        {
            nest = Box(scene, "nest", Vector3.Zero, new Vector3(3), trigger: true);
            var bird = Sphere(scene, "eagle", Vector3.Zero, 0.5f);
            Body(bird, gravity: false);
            contacts = bird.AddComponent<ContactRecorder>();
        });

        host.Steps(5);
        // Switching the nest off ends the overlap without the bird moving, so switching it on
        // again must count as a new entry: one contact before, one after.
        nest.SetActive(false);
        host.Steps(5);
        nest.SetActive(true);
        host.Steps(5);

        Assert.Equal(2, contacts.CountWith("nest"));
    }

    [Fact]
    public void Contact_handler_that_hides_the_other_object_stops_its_own_side_only()
    {
        // Catching prey hides it inside the eagle's handler; the prey's side of that contact is then not told.
        using var host = Start(scene =>
        {
            // The eagle's collider has the lower id, so its side of the pair is told first.
            var bird = Sphere(scene, "eagle", new Vector3(0.5f, 0, 0), 0.5f);
            Body(bird, gravity: false);
            bird.AddComponent<HideOther>();
            var prey = Sphere(scene, "prey", Vector3.Zero, 0.5f, trigger: true);
            prey.AddComponent<ContactRecorder>();
        });

        host.Steps(3);

        var prey = host.Scenes.ActiveScene.FindRoot("prey")!;
        Assert.False(prey.ActiveSelf);
        // The recorder is still on the hidden prey, so an empty list means its side was skipped,
        // not that the recorder was lost.
        Assert.Empty(prey.GetComponent<ContactRecorder>()!.Contacts);
        Assert.Equal(1, host.Scenes.ActiveScene.FindRoot("eagle")!.GetComponent<HideOther>()!.Calls);
    }

    private sealed class HideOther : Component
    {
        public int Calls { get; private set; }

        protected override void OnContactBegan(in Contact contact)
        {
            Calls++;
            // Runs while the pair is still being reported, so the other object is already inactive
            // when its own turn would come.
            contact.Other.SetActive(false);
        }
    }
}
