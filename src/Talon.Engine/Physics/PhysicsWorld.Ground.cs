using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Talon.Engine.Physics;

// The ground: a terrain collider's triangles on a static body of their own, made as the collider joins, or made ahead
// on a worker and taken over by the collider that joins with those very heights.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private PreparedGround? _prepared;

    /// <summary>
    /// Starts making a world with a terrain's triangles already in it. Putting tens of thousands of triangles into the
    /// world's tree takes a noticeable while, so a game can make the world ahead and hand it whole to the scene that
    /// loads later (<c>scene.SetService(world)</c>, before any collider joins). The world and its ground body are made
    /// here, on the game's thread, because the physics library keeps one book of bodies for every world; the
    /// <paramref name="ground"/> is asked for and its triangles are put in on a worker, which touches nothing but this
    /// world. Nothing may use the world before the task is done. The first <see cref="TerrainCollider"/> that joins
    /// with those very heights at that pose takes the triangles over instead of making its own; if none has by the
    /// first step or query, the made ground is dropped.
    /// </summary>
    public static Task<PhysicsWorld> WithGroundAsync(Func<(TerrainHeights Heights, Vector3 Position, Quaternion Rotation)> ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        var world = new PhysicsWorld();
        JBody body;
        lock (LibraryLock)
        {
            body = world.CreateStaticBody(Vector3.Zero, Quaternion.Identity);
        }

        return Task.Run(() =>
        {
            var (heights, position, rotation) = ground();
            ArgumentNullException.ThrowIfNull(heights);
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            var shapes = new List<RigidBodyShape>();
            TerrainCollider.CreateTriangles(heights, owner: null, shapes);
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            world._prepared = new PreparedGround(heights, position, rotation, body, shapes);
            return world;
        });
    }

    /// <summary>True while this world holds a ground made ahead that no terrain collider has taken over yet.</summary>
    public bool HasUnclaimedGround => _prepared != null;

    private void AttachGround(TerrainCollider terrain)
    {
        if (_prepared != null && Claims(terrain, _prepared))
        {
            TakeOver(terrain, _prepared);
            _prepared = null;
            return;
        }

        _scratchShapes.Clear();
        terrain.CreateTriangles(_scratchShapes);
        var ground = NewStaticBody(terrain);
        if (_scratchShapes.Count > 0)
        {
            ground.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
            terrain.Shapes.AddRange(_scratchShapes);
        }

        _scratchShapes.Clear();
    }

    // A ground made ahead that no terrain collider waiting to join claims is dropped at the first step or query.
    private void DropUnclaimedGround()
    {
        if (_prepared != null && !IsClaimPending(_prepared))
        {
            RemoveBody(_prepared.Body);
            _prepared = null;
        }
    }

    private static bool Claims(TerrainCollider terrain, PreparedGround ground) =>
        terrain.Heights == ground.Heights && terrain.Transform.Position == ground.Position && terrain.Transform.Rotation == ground.Rotation;

    private bool IsClaimPending(PreparedGround ground)
    {
        foreach (var collider in _pendingColliders)
        {
            if (collider.PendingAttach && collider.World == this && collider is TerrainCollider terrain && Claims(terrain, ground))
            {
                return true;
            }
        }

        return false;
    }

    private void TakeOver(TerrainCollider terrain, PreparedGround ground)
    {
        foreach (var shape in ground.Shapes)
        {
            ((TerrainTriangle)shape).Owner = terrain;
        }

        ground.Body.Tag = terrain;
        terrain.StaticPosition = ground.Position;
        terrain.StaticRotation = ground.Rotation;
        terrain.StaticBody = ground.Body;
        terrain.ShapeBody = ground.Body;
        terrain.Shapes.AddRange(ground.Shapes);
        _staticColliders.Add(terrain);
    }

    /// <summary>A terrain's triangles put into the world ahead, waiting for the collider that takes them over.</summary>
    private sealed record PreparedGround(TerrainHeights Heights, Vector3 Position, Quaternion Rotation, JBody Body, List<RigidBodyShape> Shapes);
}
