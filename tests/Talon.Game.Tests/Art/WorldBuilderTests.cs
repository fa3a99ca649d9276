/*
 * Builds the valley in separate hosts and compares the results, to show that one seed gives one
 * layout and one shared set of meshes. Build copies what the test needs out of each renderer,
 * because its host is disposed on return.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.Art;

namespace Talon.Game.Tests.Art;

public class WorldBuilderTests
{
    [Fact]
    public void The_valley_is_made_once_per_making_and_every_scene_of_it_gets_the_same_layout_and_meshes()
    {
        var first = Build(seed: 11);
        var second = Build(seed: 11);
        var other = Build(seed: 12);

        Assert.Equal(first.Select(r => (r.Name, r.Position)), second.Select(r => (r.Name, r.Position)));
        // Zip stops at the shorter list, but the comparison above has already proved equal
        // lengths. Assert.Same asks for the same instances, not equal contents; two missing far
        // meshes also pass.
        Assert.All(first.Zip(second), pair =>
        {
            Assert.Same(pair.First.Mesh, pair.Second.Mesh);
            Assert.Same(pair.First.Far, pair.Second.Far);
        });
        // Another seed is another valley, not the cached one.
        var plants = first.First(r => r.Name.StartsWith("plants", StringComparison.Ordinal));
        Assert.DoesNotContain(other, r => ReferenceEquals(r.Mesh, plants.Mesh));

        // A patch's density tiers are its sub-meshes, in order, so a quality draws a prefix of it.
        Assert.All(first.Where(r => r.Tiered), r =>
        {
            Assert.Equal(4, r.Mesh.SubMeshCount);
            // The end of the previous tier. Counts of 30 and 60 mean starts of 0, 30 and 90, with
            // no gap or overlap.
            var next = 0;
            for (var s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                r.Mesh.GetSubMesh(s, out var start, out var count);
                Assert.Equal(next, start);
                next = start + count;
            }

            Assert.Equal(r.Mesh.Indices.Length, next);
        });
        // Without this, a valley with no tiered patch would pass the check above.
        Assert.Contains(first, r => r.Tiered);
    }

    private static List<(string Name, Vector3 Position, Mesh Mesh, Mesh? Far, bool Tiered)> Build(int seed)
    {
        using var host = new GameHost();
        var renderers = new List<MeshRenderer>();
        host.Scenes.Register("valley", scene => WorldBuilder.Build(scene, seed, trees: 300, grassTufts: 400, bushes: 50, rocks: 30));
        host.Start("valley");
        host.FindObjectsOfType(renderers);
        return renderers.Select(r => (r.GameObject.Name, r.Transform.Position, r.Mesh!, r.FarMesh, r.SubMeshesAreTiers)).ToList();
    }
}
