/*
 * Checks the data side of rendering without drawing anything: materials and their slots, the
 * registry of active renderers, quality levels, camera matrices and height grids. Tests that need
 * live components register a scene, start a GameHost and keep the created object through a
 * captured variable, which is filled only once Start has run the scene callback. The remaining
 * tests call the classes directly and compare with values worked out by hand, the last one
 * checking terrain meshes against the grid they were built from.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;

namespace Talon.Engine.Tests.Rendering;

public class RenderingModelTests
{
    [Fact]
    public void Texture_offsets_reach_the_material_by_property_name()
    {
        var m = new Material("m");
        m.SetTextureOffset(Material.DetailAlbedoProperty, new Vector2(0.25f, 0.5f));
        m.MainTextureOffset = new Vector2(0.1f, 0);

        // Written through the constant and read through the literal name, which ties the two
        // together; a property that was not set reads as zero.
        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset("_DetailAlbedoMap"));
        Assert.Equal(new Vector2(0.1f, 0), m.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_BumpMap"));

        var copy = m.Clone();
        // Changing the copy must leave the source alone, so a clone needs offsets of its own.
        copy.SetTextureOffset("_DetailAlbedoMap", Vector2.One);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset("_DetailAlbedoMap"));
        Assert.Throws<ArgumentException>(() => m.SetTextureOffset("", Vector2.One));
    }

    [Fact]
    public void Material_slots_grow_on_demand_and_later_sub_meshes_use_the_last_slot()
    {
        var renderer = new MeshRenderer();
        var a = new Material("a");
        var b = new Material("b");
        // Filling slot 1 first makes the list grow past a still empty slot 0, which the Material
        // setter then fills.
        renderer.SetMaterial(1, b);
        renderer.Material = a;

        Assert.Same(a, renderer.MaterialFor(0));
        Assert.Same(b, renderer.MaterialFor(1));
        // Only two slots exist, so index 5 falls back to the last; a renderer with no materials
        // gives null instead.
        Assert.Same(b, renderer.MaterialFor(5));
        Assert.Null(new MeshRenderer().MaterialFor(0));
    }

    [Fact]
    public void Renderers_suns_and_labels_are_registered_while_active()
    {
        using var host = new GameHost();
        GameObject? go = null;
        host.Scenes.Register("t", s =>
        {
            go = s.CreateObject("thing");
            go.AddComponent<MeshRenderer>();
            go.AddComponent<SunLight>();
            go.AddComponent<WorldLabel>();
        });
        host.Start("t");
        var registry = RenderRegistry.Of(host);
        Assert.Equal((1, 1, 1), (registry.Renderers.Count, registry.Suns.Count, registry.Labels.Count));

        // The same registry is read again afterwards, so deactivating the object has to take its
        // components out of the lists.
        go!.SetActive(false);
        Assert.Equal((0, 0, 0), (registry.Renderers.Count, registry.Suns.Count, registry.Labels.Count));
    }

    [Fact]
    public void Quality_levels_run_from_low_to_ultra_with_more_of_everything()
    {
        var levels = QualitySettings.Levels;
        Assert.Equal(["Low", "Medium", "High", "Ultra"], levels.Select(l => l.Name));
        Assert.Equal(0, levels[0].ShadowMapSize);
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance);
            Assert.True(levels[i].VegetationDensity > levels[i - 1].VegetationDensity);
            // Shadow size and multisampling may stay level between neighbours, while draw distance
            // and vegetation must strictly rise.
            Assert.True(levels[i].ShadowMapSize >= levels[i - 1].ShadowMapSize && levels[i].Msaa >= levels[i - 1].Msaa);
        }

        Assert.Equal((0, 3), (levels[0].MaxDetailTier, levels[^1].MaxDetailTier));
        Assert.Equal(3, QualitySettings.IndexOf("ultra"));
        Assert.Equal(-1, QualitySettings.IndexOf("Potato"));
        // An index past the end is clamped to the last level rather than throwing.
        Assert.Equal("Ultra", new QualitySettings { Index = 99 }.Current.Name);
    }

    [Fact]
    public void Camera_sees_a_point_ahead_inside_the_depth_range()
    {
        using var host = new GameHost();
        Camera? camera = null;
        host.Scenes.Register("t", s =>
        {
            var go = s.CreateObject("cam");
            go.Transform.LocalPosition = new Vector3(10, 5, 0);
            go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            camera = go.AddComponent<Camera>();
            camera.NearClip = 1;
            camera.FarClip = 100;
        });
        host.Start("t");

        // Yaw 90° looks along +X, so a point 10 m to the east sits in the middle of the picture.
        var clip = Vector4.Transform(new Vector4(20, 5, 0, 1), camera!.ViewMatrix * camera.ProjectionMatrix(16f / 9f));
        // W carries the depth along the view direction: 20 - 10 = 10.
        Assert.Equal(10f, clip.W, 3);
        Assert.Equal(0f, clip.X / clip.W, 3);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);

        // These points are already in view space, where the camera looks along +Z. Depth must run
        // from -1 at the near plane to 1 at the far one.
        var near = Vector4.Transform(new Vector4(0, 0, 1, 1), Camera.Perspective(60, 1, 1, 100));
        var far = Vector4.Transform(new Vector4(0, 0, 100, 1), Camera.Perspective(60, 1, 1, 100));
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void HeightGrid_sample_is_exact_at_samples_planar_between_and_clamped_outside()
    {
        // Samples sit at -2, 0 and 2 on both axes, so world 0 is index 1. Heights rise 1 per
        // sample in X and 0.5 in Z, which over the 2 unit spacing makes slopes of 0.5 and 0.25.
        var grid = new HeightGrid(3, 3, 2f, new Vector2(-2, -2));
        for (var z = 0; z < 3; z++)
        {
            for (var x = 0; x < 3; x++)
            {
                grid[x, z] = x * 1f + z * 0.5f;
            }
        }

        Assert.Equal(1.5f, grid.Sample(0, 0), 4);
        Assert.Equal(1.5f + 0.25f + 0.125f, grid.Sample(0.5f, 0.5f), 4);
        var h = grid.Sample(1.3f, -0.7f, out var n);
        // From 1.5 at the centre, 1.3 × 0.5 adds 0.65 and -0.7 × 0.25 takes off 0.175. The normal
        // below is built from the same two slopes, negated.
        Assert.Equal(1.5f + 0.65f - 0.175f, h, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(-0.5f, 1, -0.25f)), n);
        Assert.Equal(grid[2, 2], grid.Sample(50, 50), 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightGrid(1, 5, 1, Vector2.Zero));
    }

    [Fact]
    public void Terrain_chunks_cover_the_grid_face_up_and_match_the_sampled_height()
    {
        var grid = new HeightGrid(9, 5, 1f, Vector2.Zero);
        for (var i = 0; i < grid.Heights.Length; i++)
        {
            // Gives uneven steps of 0, 2, 4, 1, 3 times 0.3, so cells are not flat and the way
            // each is split into triangles shows in the heights.
            grid.Heights[i] = (i * 7 % 5) * 0.3f;
        }

        var chunks = TerrainMeshBuilder.Build(grid, 4, (_, _) => Color.White);
        // 9 × 5 samples make 8 × 4 cells, hence two chunks of 4 × 4 and two triangles for each
        // cell.
        Assert.Equal(2 * 1, chunks.Count);
        Assert.Equal(8 * 4 * 2, chunks.Sum(c => c.TriangleCount));
        foreach (var mesh in chunks)
        {
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]];
                var b = mesh.Positions[mesh.Indices[t + 1]];
                var c = mesh.Positions[mesh.Indices[t + 2]];
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
                var centre = (a + b + c) / 3;
                // At a triangle's centre the heights agree only if the mesh and Sample cut the
                // cell along the same diagonal.
                Assert.Equal(centre.Y, grid.Sample(centre.X, centre.Z), 3);
            }
        }
    }
}
