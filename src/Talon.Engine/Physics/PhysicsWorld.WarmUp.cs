using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Talon.Engine.Physics;

// PERF: the physics library makes its own bookkeeping on first use and only ever grows it, so left alone a level's
// first contacts would allocate in the middle of play (160 B at a time, table by table as new pairs touch). This file
// makes it ahead:
// - with each world: the contact table (each part of it made on the first contact that lands there), the contact
//   pool, the tree's list of free entries (512 fake contacts and 128 shapes, more than a level has at a time), and
//   the island pool and island search lists (a chain of 64 moving bodies joined into one island and parted again),
//   all far away, with ids counting down from ulong.MaxValue so they never meet the library's own, counted up from 0;
// - with each body, in the step it arrives: its own set of contacts and list of touching moving bodies (eight empty
//   contacts with a shapeless anchor, dropped again after that step), and a moving body's list of shapes with room
//   for what it may carry.
// Ask the library for these sizes instead once it offers it. The tests in LibraryWarmUpTests fail if a new version
// of the library allocates at a first contact again.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Held around everything that makes, removes or steps the physics library's bodies and contacts. The library
    /// keeps its pools of contacts and islands, and its lists for telling islands apart, in one set shared by every
    /// world, and says all calls to it must be serialized; a game steps its worlds on one thread, but tests and tools
    /// may run several at once.
    /// </summary>
    internal static readonly Lock LibraryLock = new();

    // How much of the physics library's own bookkeeping a world makes room for when it is created: contacts at once,
    // and tree entries that may stand free at once (each collider that leaves frees two).
    private const int RehearsedContacts = 512;
    private const int RehearsedProxies = 128;

    // Moving bodies joined into one island and parted again: the library's pool of islands and its lists for
    // telling islands apart are shared by every world and only ever grow.
    private const int RehearsedIsland = 64;

    // Room a moving body's list of shapes is made with: its own colliders and what it may pick up (prey carried in
    // the talons) then join it without the list growing.
    private const int BodyShapeRoom = 6;
    private readonly List<RigidBodyShape> _roomShapes = new(BodyShapeRoom);

    // Bodies made since the last step, whose own contact lists the library has not made yet (see WarmNewBodies), and
    // the shapeless moving body far away that they get their first, empty contact with.
    private readonly List<JBody> _newBodies = new(64);
    private JBody _movingAnchor = null!;
    private ulong _nextWarmId = ulong.MaxValue - 2 * (RehearsedContacts + RehearsedIsland);
    private readonly List<ulong> _warmIds = new(64);

    // Contacts a body's own set makes room for at once: a body lying across several ground triangles touches each.
    private const int WarmContactsPerBody = 8;

    // Where the world's own bodies (the rehearsal's, the anchor, spares waiting to be taken) stay out of everything.
    private static readonly Vector3 FarAway = new(0f, -1e5f, 0f);

    /// <summary>
    /// Runs the physics library once through more contacts and tree entries than a level ever has at a time, and
    /// through a chain of moving bodies joined into one island and parted again, all far away, then takes it all out
    /// again. The library's tables (its contact table, split into parts that are each made on their first contact; its
    /// contact pool; its tree's list of free entries; its island pool and island search lists) only ever grow, so
    /// after this the first contacts of a level, and colliders leaving and moving, cost no allocation.
    /// </summary>
    private void WarmUpLibrary()
    {
        // Ids from the top of the range: the library numbers real shapes from the bottom.
        static ulong Id(ulong i) => ulong.MaxValue - 2 * i;

        var a = CreateStaticBody(FarAway, Quaternion.Identity);
        var b = CreateStaticBody(FarAway, Quaternion.Identity);
        var shapes = new List<RigidBodyShape>(RehearsedProxies);
        for (var i = 0; i < RehearsedProxies; i++)
        {
            shapes.Add(new SphereShape(0.5f));
        }

        a.AddShapes(shapes, MassInertiaUpdateMode.Preserve);

        for (var i = 0UL; i < RehearsedContacts; i++)
        {
            _world.GetOrCreateArbiter(Id(i), Id(i) - 1, a, b, out _);
        }

        var chain = new JBody[RehearsedIsland];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = ParkedMovingBody();
        }

        for (var i = 1UL; i < RehearsedIsland; i++)
        {
            _world.GetOrCreateArbiter(Id(RehearsedContacts + i), Id(RehearsedContacts + i) - 1, chain[i - 1], chain[i], out _);
        }

        _world.Step(1f / 60f, multiThread: false);
        for (var i = 0UL; i < RehearsedContacts + RehearsedIsland; i++)
        {
            if (_world.GetArbiter(Id(i), Id(i) - 1, out var arbiter))
            {
                _world.Remove(arbiter);
            }
        }

        foreach (var body in chain)
        {
            _world.Remove(body);
        }

        _world.Remove(a);
        _world.Remove(b);
        _movingAnchor = ParkedMovingBody();
        _newBodies.Clear();
        for (var i = 0; i < BodyShapeRoom; i++)
        {
            _roomShapes.Add(new SphereShape(0.5f));
        }
    }

    // A moving body without shapes or gravity, out of the way until it is given a use.
    private JBody ParkedMovingBody()
    {
        var body = _world.CreateRigidBody();
        body.AffectedByGravity = false;
        body.Position = FarAway.ToJ();
        return body;
    }

    /// <summary>
    /// The library makes a body's own set of contacts on its first contact, and a moving body's list of the moving
    /// bodies it touches on its first such contact. Each body made since the last step gets empty contacts with the
    /// anchor, a shapeless moving body far away (several, so the set has room for several contacts at once). That
    /// makes those in the step where the body arrives, a step that makes things anyway or a level's build, rather
    /// than when it first touches something in play. An empty contact has no points and pushes nothing; it is taken
    /// out again right after that step (see <see cref="DropWarmContacts"/>).
    /// </summary>
    private void WarmNewBodies()
    {
        foreach (var body in _newBodies)
        {
            for (var i = 0; i < WarmContactsPerBody; i++)
            {
                _world.GetOrCreateArbiter(_nextWarmId, _nextWarmId - 1, body, _movingAnchor, out _);
                _warmIds.Add(_nextWarmId);
                _nextWarmId -= 2;
            }
        }

        _newBodies.Clear();
    }

    // Left in, an empty contact would keep a moving body in one island with the anchor, and so with every other.
    private void DropWarmContacts()
    {
        foreach (var id in _warmIds)
        {
            if (_world.GetArbiter(id, id - 1, out var arbiter))
            {
                _world.Remove(arbiter);
            }
        }

        _warmIds.Clear();
    }

    // A body made since the last step: it gets its empty contacts with the anchor in the next step.
    private void NoteNewBody(JBody body) => _newBodies.Add(body);

    private void ForgetNewBody(JBody body) => RemoveSame(_newBodies, body);

    // The library's list of a body's shapes starts with room for one and grows as shapes join; a few stand-in shapes
    // put in and taken out again leave it with room to spare.
    private void MakeShapeRoom(JBody body)
    {
        // One by one: the library's AddShapes walks its argument as a plain sequence, which costs an enumerator.
        foreach (var shape in _roomShapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        foreach (var shape in _roomShapes)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }
}
