using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.World;
using Talon.Game.Art;

namespace Talon.Game.Scenes;

/// <summary>
/// The valley's ground as the physics sees it: tens of thousands of triangles, which take a few hundred milliseconds
/// to put into a physics world. A world with them already in is made on a worker (the first while the splash and the
/// menu run, the next when a scene that took one ends) and the loading scene takes it over, so its first frame does
/// not pay for them.
/// </summary>
public static class ValleyGround
{
    private static readonly Dictionary<int, Slot> s_slots = new();

    /// <summary>
    /// Starts making a ground for the valley of <paramref name="seed"/>, unless one is made or on its way. Call it on
    /// the game's thread: the world is begun here and finished on a worker.
    /// </summary>
    public static void Prepare(int seed)
    {
        lock (s_slots)
        {
            var slot = SlotOf(seed);
            slot.Spare ??= PhysicsWorld.WithGroundAsync(() =>
            {
                var grid = WorldBuilder.Ground(seed);
                return (HeightsOf(slot, grid), CornerOf(grid), Quaternion.Identity);
            });
        }
    }

    /// <summary>
    /// Adds the "Terrain" object with the valley's ground collider to a scene that is being built. The scene takes the
    /// ground made ahead when there is one (waiting for it if it is still being made) and no collider has joined its
    /// physics yet; otherwise the collider makes its own.
    /// </summary>
    public static TerrainCollider Add(Scene scene, HeightGrid grid, int seed)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(grid);
        Task<PhysicsWorld>? spare;
        Slot slot;
        lock (s_slots)
        {
            slot = SlotOf(seed);
            spare = scene.TryGetService<PhysicsWorld>() == null ? slot.Spare : null;
            if (spare != null)
            {
                slot.Spare = null;
            }
        }

        if (spare != null)
        {
            try
            {
                scene.SetService(spare.GetAwaiter().GetResult());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                scene.Host.Log.Warning($"The ground made ahead for the valley failed ({e.Message}); it is made now instead.");
            }
        }

        var terrain = scene.CreateObject("Terrain");
        terrain.Layer = Layers.NameToLayer("Ground");
        terrain.Transform.Position = CornerOf(grid);
        var collider = terrain.AddComponent<TerrainCollider>();
        collider.Heights = HeightsOf(slot, grid);
        terrain.AddComponent<Refill>().Seed = seed;
        return collider;
    }

    private static Vector3 CornerOf(HeightGrid grid) => new(grid.Origin.X, 0f, grid.Origin.Y);

    // One copy of the heights per valley, shared by its colliders: nothing edits them once made.
    private static TerrainHeights HeightsOf(Slot slot, HeightGrid grid)
    {
        lock (slot)
        {
            if (slot.Heights == null)
            {
                var heights = new TerrainHeights(grid.Width - 1, grid.Depth - 1, grid.CellSize);
                grid.Heights.AsSpan().CopyTo(heights.Values);
                slot.Heights = heights;
            }

            return slot.Heights;
        }
    }

    private static Slot SlotOf(int seed)
    {
        if (!s_slots.TryGetValue(seed, out var slot))
        {
            slot = new Slot();
            s_slots.Add(seed, slot);
        }

        return slot;
    }

    private sealed class Slot
    {
        public TerrainHeights? Heights;
        public Task<PhysicsWorld>? Spare;
    }

    /// <summary>When the scene that took a ground ends, the next one is made for the scene after it.</summary>
    private sealed class Refill : Component
    {
        public int Seed;

        protected override void OnDestroy() => Prepare(Seed);
    }
}
