/*
 * Shared scene builders and a contact recorder for the physics tests. A test passes Start a
 * callback that fills the scene with Box, Sphere, Terrain and Body, then moves time on with Steps
 * and queries the world it gets from World. Time passes only through those calls, so a test can
 * change objects between steps and knows exactly how far the simulation has run.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;

namespace Talon.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: one fixed step (0.02 s) per frame.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    /// <summary>
    /// The build callback has run by the time this returns, so locals assigned inside it can be
    /// used at once. The caller owns the host and disposes it.
    /// </summary>
    public static GameHost Start(Action<Scene> build)
    {
        var host = new GameHost();
        host.Scenes.Register("physics", build);
        host.Start("physics");
        return host;
    }

    public static PhysicsWorld World(this GameHost host) => host.Scenes.ActiveScene.GetService<PhysicsWorld>();

    /// <summary>
    /// Each frame lasts exactly one fixed step, so 150 steps are 3 s of simulated time.
    /// </summary>
    public static void Steps(this GameHost host, int steps) => host.Step(steps, Step);

    /// <summary>
    /// The position is the box's centre and the size its full extent: a box of height 1 at y = 0
    /// has its top at 0.5.
    /// </summary>
    public static GameObject Box(Scene scene, string name, Vector3 position, Vector3 size, int layer = Layers.Default,
        bool trigger = false)
    {
        var go = scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(Scene scene, string name, Vector3 position, float radius, int layer = Layers.Default,
        bool trigger = false)
    {
        var go = scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return go;
    }

    /// <summary>A rolling terrain of 32 × 32 one-unit cells with its corner at (-16, 0, -16).</summary>
    public static TerrainCollider Terrain(Scene scene, Func<float, float, float>? height = null)
    {
        var heights = new TerrainHeights(32, 32, 1f);
        // Heights are given in the terrain's own coordinates, counted from its corner, so the
        // world's origin is at (16, 16) here. The default hills stay between -0.8 and 0.8.
        heights.Fill(height ?? ((x, z) => 0.5f * MathF.Sin(x * 0.3f) + 0.3f * MathF.Cos(z * 0.2f)));
        var go = scene.CreateObject("terrain");
        go.Layer = Layers.Ground;
        go.Transform.Position = new Vector3(-16f, 0f, -16f);
        var terrain = go.AddComponent<TerrainCollider>();
        terrain.Heights = heights;
        return terrain;
    }

    /// <summary>
    /// Adds a new Rigidbody on each call, so call it once per object; the collider comes from Box,
    /// Sphere or the test itself.
    /// </summary>
    public static Rigidbody Body(GameObject go, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        body.IsKinematic = kinematic;
        return body;
    }
}

/// <summary>Keeps every contact its object is told about.</summary>
internal sealed class ContactRecorder : Component
{
    public List<Contact> Contacts { get; } = new();

    /// <summary>
    /// Matches by name, so objects that share a name are counted together.
    /// </summary>
    public int CountWith(string otherName) => Contacts.Count(c => c.Other.Name == otherName);

    protected override void OnContactBegan(in Contact contact) => Contacts.Add(contact);
}
