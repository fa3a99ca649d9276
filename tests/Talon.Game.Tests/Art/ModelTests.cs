/*
 * Builds the eagle, its glasses, the prey and parts of the scenery, then checks their meshes, part
 * names, textures and poses. Most tests make their own GameHost and go through Built, which
 * registers a one-object scene, starts it and hands back the finished object. Tests of a pose read
 * mesh vertices and move them into world space with LocalToWorld, so they measure where the
 * geometry really lies and not just where a transform sits. Tests of motion first step the host at
 * 60 frames a second, because the animated pose exists only after frames have run.
 */
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.Art;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.Art;

// One test starts the whole game, which resets the run state (the ad manager among it).
[Collection("Run state")]
public class ModelTests
{
    /// <summary>
    /// Names of the objects below the eagle's root. The test compares both lists sorted, so order
    /// here is free, but a missing, extra or repeated part fails it.
    /// </summary>
    private static readonly string[] EagleParts =
        ["Body", "Head", "CrestL", "CrestR", "Beak", "WingL", "WingR", "WingTipL", "WingTipR", "Tail", "LegL", "LegR", "TalonsL", "TalonsR", "CarryPoint"];

    /// <summary>
    /// The first three names have their own cases in the test's switch. The rest are AnimalType
    /// names that its default case parses back, so a kind added to PreyKinds.All is covered without
    /// touching the test.
    /// </summary>
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string> { "eagle", "world", "tortoise" };
        foreach (var prey in PreyKinds.All)
        {
            data.Add(prey.Kind.ToString());
        }

        return data;
    }

    /// <summary>
    /// The scene callback makes the objects when the host starts. The test then gathers their
    /// meshes and checks each one separately, so a model passes only when its single parts are
    /// solid, not merely the whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void Every_part_of_every_model_is_a_closed_outward_solid(string model)
    {
        using var host = new GameHost();
        var meshes = new List<MeshRenderer>();
        host.Scenes.Register("t", s =>
        {
            var root = s.CreateObject(model);
            switch (model)
            {
                case "eagle":
                    EagleModel.Build(root, 0);
                    for (var g = 0; g < GlassesModels.Count; g++)
                    {
                        GlassesModels.Wear(root, g);
                        root.GetComponentsInChildren(meshes);
                    }

                    break;
                case "tortoise":
                    AmbientModels.BuildTortoise(root);
                    break;
                case "world":
                    WorldArt.BuildNestTree(root);
                    WorldArt.BuildRing(s.CreateObject("ring"));
                    PreyModels.BuildMeat(s.CreateObject("meat"));
                    break;
                default:
                    // A prey name covers two meshes: the living animal and the copy the eagle
                    // carries.
                    var kind = Enum.Parse<AnimalType>(model);
                    PreyModels.Build(root, kind);
                    CarriedPrey.Build(s.CreateObject("copy"), kind);
                    break;
            }
        });
        host.Start("t");
        host.FindObjectsOfType(meshes);
        // Parts may share one mesh, so Distinct keeps a shared mesh from being checked repeatedly.
        var all = meshes.Select(r => r.Mesh!).Distinct().ToList();
        if (model == "world")
        {
            // These come straight from WorldArt as meshes, with no object built for them here, so
            // the search through the host's renderers can't be relied on to find them.
            all.AddRange([WorldArt.Tree(0), WorldArt.Tree(1), WorldArt.Tree(2), WorldArt.Bush(), WorldArt.GrassTuft(), WorldArt.Rock(0), WorldArt.Rock(3), WorldArt.Cloud()]);
        }

        // Without this, a model that built nothing would pass, since the loop below would have
        // nothing to check.
        Assert.NotEmpty(all);
        foreach (var mesh in all)
        {
            Talon.Engine.Tests.Rendering.MeshChecks.AssertSolid(mesh);
        }
    }

    public static TheoryData<AnimalType> EveryPreyKind()
    {
        var data = new TheoryData<AnimalType>();
        // Walks the enum itself and not PreyKinds.All, so a new enum value reaches the tests even
        // before it has an entry there. The value none is left out because PreyKinds.Of throws for
        // it.
        foreach (var kind in Enum.GetValues<AnimalType>())
        {
            if (kind != AnimalType.none)
            {
                data.Add(kind);
            }
        }

        return data;
    }

    /// <summary>
    /// Nothing is hung on the eagle here. The test works out where each vertex of the carried mesh
    /// would be in the body's space and compares it with ellipsoids standing in for the belly and
    /// thighs.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryPreyKind))]
    public void Carried_prey_hang_under_the_talons_clear_of_the_eagles_body(AnimalType kind)
    {
        using var host = new GameHost();
        var eagle = Built(host, "eagle", go => EagleModel.Build(go, 0));
        // CarryPoint is a child of Body, so its local position is already in the body's space.
        // GripDepth raises the mesh's origin above that point.
        var grip = eagle.Transform.Find("Body/CarryPoint")!.LocalPosition + new System.Numerics.Vector3(0f, CarriedPrey.GripDepth, 0f);
        var scale = CarriedPrey.Scale(kind);

        var mesh = CarriedPrey.Mesh(kind);
        // Only fish are held to this: their carried mesh must be longer along Z than it is high.
        // Any other shape passes through the second half of the condition.
        Assert.True(mesh.BoundsMax.Z - mesh.BoundsMin.Z > mesh.BoundsMax.Y - mesh.BoundsMin.Y || PreyKinds.Of(kind).Shape != PreyShape.Fish);
        foreach (var v in mesh.Positions)
        {
            var p = grip + v * scale;
            // The belly and the two thighs, in the body's space.
            Assert.False(Inside(p, new(0f, 0f, 0f), new(0.16f, 0.15f, 0.3f)), $"{kind} at {p} is inside the eagle's body");
            // The two thighs mirror each other across X = 0 and share the same radii.
            Assert.False(Inside(p, new(-0.07f, -0.1f, 0.02f), new(0.06f, 0.08f, 0.07f)) || Inside(p, new(0.07f, -0.1f, 0.02f), new(0.06f, 0.08f, 0.07f)),
                $"{kind} at {p} is inside a thigh");
        }

        // Dividing by the radii turns the ellipsoid into a unit sphere. For the belly, a point
        // 0.12 below the centre gives 0.12 / 0.15 = 0.8, squared 0.64, so it is inside; at 0.15
        // below it gives 1 and counts as outside.
        static bool Inside(System.Numerics.Vector3 p, System.Numerics.Vector3 centre, System.Numerics.Vector3 radii) =>
            ((p - centre) / radii).LengthSquared() < 1f;
    }

    /// <summary>
    /// LayDown sets the pose at once, so no frames are stepped before measuring.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryPreyKind))]
    public void Eaten_prey_lie_on_their_side_on_the_ground_in_front_of_the_feet(AnimalType kind)
    {
        using var host = new GameHost();
        var prey = Built(host, "prey", go => PreyModels.Build(go, kind));

        CarriedPrey.LayDown(prey, kind, new System.Numerics.Vector3(0f, 0f, -0.5f));

        var body = prey.Transform.Find("Body")!;
        // The Y of the turned up axis is the cosine of the tilt: 1 when upright, 0 when flat on
        // the side. The range of 0.2 either way allows about 11.5 degrees.
        Assert.InRange(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, body.Rotation).Y, -0.2f, 0.2f);
        var lowest = float.PositiveInfinity;
        var back = float.PositiveInfinity;
        var renderers = new List<MeshRenderer>();
        prey.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            foreach (var v in r.Mesh!.Positions)
            {
                var p = System.Numerics.Vector3.Transform(v, r.Transform.LocalToWorld);
                lowest = MathF.Min(lowest, p.Y);
                // Only the body's own mesh sets the rear edge, so a leg or tail reaching further
                // back doesn't count. The lowest point above takes in all the parts.
                back = r.Transform == body ? MathF.Min(back, p.Z) : back;
            }
        }

        Assert.Equal(0f, lowest, 0.01f);
        // The Z passed to LayDown is where the rear edge of the body ends up, not its middle. The
        // root stays at the origin, so the laying down has to happen in the Body child.
        Assert.Equal(-0.5f, back, 0.01f);
        Assert.Equal(System.Numerics.Vector3.Zero, prey.Transform.Position);
        Assert.Equal(CarriedPrey.Scale(kind), body.LocalScale.X, 0.001f);
    }

    /// <summary>
    /// Fish are left out because dead fish float belly up, which has its own test below.
    /// </summary>
    public static TheoryData<AnimalType> EveryLandKind()
    {
        var data = new TheoryData<AnimalType>();
        foreach (var prey in PreyKinds.All)
        {
            if (prey.Shape != PreyShape.Fish)
            {
                data.Add(prey.Kind);
            }
        }

        return data;
    }

    /// <summary>
    /// Kills the prey through its animator and follows the fall frame by frame. Lowest is measured
    /// during the fall as well as at the end, since a good final pose could hide a dip below the
    /// ground on the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLandKind))]
    public void Killed_land_prey_of_every_size_fall_onto_their_side_on_the_ground(AnimalType kind)
    {
        using var host = new GameHost();
        // The prey stands off the origin, above height zero and turned by 130 degrees, so a pose
        // that is right only at the origin or facing one way fails.
        var ground = new System.Numerics.Vector3(3f, 2.5f, -4f);
        var prey = Built(host, "prey", go =>
        {
            go.Transform.Position = ground;
            go.Transform.EulerAngles = new System.Numerics.Vector3(0f, 130f, 0f);
            PreyModels.Build(go, kind);
            Talon.Game.Animation.PreyAnimator.Attach(go, kind);
        });
        var body = prey.Transform.Find("Body")!;
        host.Step(10, 1f / 60f);
        prey.GetComponent<Talon.Engine.Animation.Animator>()!.SetTrigger(Talon.Game.Animation.PreyAnimator.Death);

        var deepest = float.PositiveInfinity;
        // Ninety frames are 1.5 seconds. The checks after the loop take the pose at that moment as
        // the final one, so a longer death animation would need more frames here.
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step(1, 1f / 60f);
            deepest = MathF.Min(deepest, Lowest(prey, bodyOnly: false));
        }

        // Its lowest point on the ground, neither under it nor above it; the body itself lies there, not propped up
        // on a leg or a wing (a bird may lie on the wing folded under it); and nothing went under the ground on the way down.
        Assert.Equal(ground.Y, Lowest(prey, bodyOnly: false), 0.02f);
        Assert.InRange(Lowest(prey, bodyOnly: true) - ground.Y, -0.02f, 0.05f);
        Assert.InRange(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, body.Rotation).Y, -0.2f, 0.2f);
        Assert.True(deepest > ground.Y - 0.03f, $"{kind} went {ground.Y - deepest:0.000} m under the ground as it fell");

        // Reads the current pose on each call, and captures body from the enclosing test to tell
        // the trunk from its limbs. With no renderers it returns positive infinity, which fails
        // the ground check instead of passing quietly.
        float Lowest(GameObject root, bool bodyOnly)
        {
            var lowest = float.PositiveInfinity;
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
            {
                if (bodyOnly && r.Transform != body)
                {
                    continue;
                }

                foreach (var v in r.Mesh!.Positions)
                {
                    lowest = MathF.Min(lowest, System.Numerics.Vector3.Transform(v, r.Transform.LocalToWorld).Y);
                }
            }

            return lowest;
        }
    }

    /// <summary>
    /// Here the root stands for the water's surface, and the heights are measured on the Body mesh
    /// alone, so fins don't affect them.
    /// </summary>
    [Theory]
    [InlineData(AnimalType.brownFish)]
    [InlineData(AnimalType.blobFish)]
    public void Killed_fish_float_belly_up_at_the_surface_they_swam_at(AnimalType kind)
    {
        using var host = new GameHost();
        // A dead fish's root floats up to the water's surface.
        var surface = new System.Numerics.Vector3(-2f, 0.7f, 5f);
        var prey = Built(host, "prey", go =>
        {
            go.Transform.Position = surface;
            PreyModels.Build(go, kind);
            Talon.Game.Animation.PreyAnimator.Attach(go, kind);
        });
        host.Step(10, 1f / 60f);
        prey.GetComponent<Talon.Engine.Animation.Animator>()!.SetTrigger(Talon.Game.Animation.PreyAnimator.Death);
        host.Step(100, 1f / 60f);

        var body = prey.Transform.Find("Body")!;
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var v in body.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions)
        {
            var y = System.Numerics.Vector3.Transform(v, body.LocalToWorld).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        // A Y below -0.95 means the fish is within about 18 degrees of fully upside down.
        Assert.True(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, body.Rotation).Y < -0.95f, "belly up");
        // With a body 0.4 high and the surface at 0.7, the body's origin must lie between 0.5 and
        // 0.7 and its highest point between 0.72 and 0.9.
        Assert.InRange(body.Position.Y - surface.Y, -(high - low) * 0.5f, 0f); // its middle under the water...
        Assert.InRange(high - surface.Y, 0.02f, (high - low) * 0.5f); // ...and its belly just out of it
    }

    /// <summary>
    /// Pins names and numbers together: rabbit is 1 and agouti is 19. Inserting, renaming or
    /// reordering a kind fails, because that would change what a stored number means.
    /// </summary>
    [Fact]
    public void AnimalType_has_the_level_files_numbers()
    {
        string[] names = ["none", "rabbit", "chicken", "cheetah", "gazelle", "hyena", "gorilla", "goat", "wolf", "cattle", "bear",
            "cassowary", "crow", "redCrane", "blobFish", "duck", "owl", "brownFish", "vulture", "agouti"];
        Assert.Equal(names, Enum.GetNames<AnimalType>());
        Assert.Equal(Enumerable.Range(0, 20), Enum.GetValues<AnimalType>().Select(v => (int)v));
    }

    [Fact]
    public void Eagle_has_every_named_part_and_skins_retexture_slots_zero_and_one()
    {
        using var host = new GameHost();
        var eagle = Built(host, "eagle", go => EagleModel.Build(go, 0));

        var names = new List<string>();
        Collect(eagle.Transform, names);
        Assert.Equal(EagleParts.Order(), names.Order());
        // CarryPoint only marks a place for the prey to hang, so it has no renderer.
        Assert.Null(eagle.Transform.Find("Body/CarryPoint")!.GameObject.GetComponent<MeshRenderer>());

        var body = eagle.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        var wing = eagle.Transform.Find("Body/WingL")!.GameObject.GetComponent<MeshRenderer>()!;
        EagleModel.ApplySkin(eagle, 3);
        // Assert.Same compares instances, so EagleSkins has to hand out the same texture each time
        // for a given index. Body takes its skin in slot 0, the wing in slot 1.
        Assert.Same(EagleSkins.Body(3), body.Materials[0].MainTexture);
        Assert.Same(EagleSkins.Wings(3), wing.Materials[1].MainTexture);

        // One pixel from each texture serves as the skin's fingerprint. Two skins may share a body
        // colour or a wing colour, but not both at these pixels.
        var skins = Enumerable.Range(0, EagleSkins.Count).Select(i => (EagleSkins.Body(i).GetPixel(48, 40), EagleSkins.Wings(i).GetPixel(10, 10))).ToList();
        Assert.True(EagleSkins.Count >= 6);
        Assert.Equal(skins.Count, skins.Distinct().Count());
    }

    [Fact]
    public void Glasses_sit_on_the_head_one_pair_at_a_time()
    {
        using var host = new GameHost();
        var eagle = Built(host, "eagle", go => EagleModel.Build(go, 0));

        Assert.True(GlassesModels.Count >= 6);
        GlassesModels.Wear(eagle, 1);
        // Putting on a second pair must replace the first. The count is taken after a frame, so a
        // removal that waits for the end of the frame still passes.
        GlassesModels.Wear(eagle, 4);
        host.Step();
        var head = eagle.Transform.Find("Body/Head")!;
        Assert.Single(head.Children, c => c.GameObject.Name == "Glasses");
        // An index of -1 takes the glasses off.
        GlassesModels.Wear(eagle, -1);
        host.Step();
        Assert.Null(head.Find("Glasses"));
    }

    [Theory]
    [InlineData(AnimalType.rabbit, PreyShape.FourLegged)]
    [InlineData(AnimalType.gorilla, PreyShape.FourLegged)]
    [InlineData(AnimalType.agouti, PreyShape.FourLegged)]
    [InlineData(AnimalType.chicken, PreyShape.WalkingBird)]
    [InlineData(AnimalType.redCrane, PreyShape.WalkingBird)]
    [InlineData(AnimalType.vulture, PreyShape.FlyingBird)]
    [InlineData(AnimalType.duck, PreyShape.FlyingBird)]
    [InlineData(AnimalType.blobFish, PreyShape.Fish)]
    public void Prey_have_the_parts_of_their_body_plan(AnimalType kind, PreyShape shape)
    {
        using var host = new GameHost();
        var root = Built(host, "prey", go => PreyModels.Build(go, kind));

        Assert.Equal(shape, PreyKinds.Of(kind).Shape);
        var names = new List<string>();
        Collect(root.Transform, names);
        Assert.Equal(PreyModels.PartNames(kind).Order(), names.Order());
        // Each part other than Body must be found directly under Body, so nesting one part inside
        // another fails here even when the names match.
        Assert.All(names, n => Assert.NotNull(root.Transform.Find(n == "Body" ? "Body" : "Body/" + n)));
        Assert.Throws<ArgumentOutOfRangeException>(() => PreyKinds.Of(AnimalType.none));
    }

    [Fact]
    public void Gallery_shows_every_eagle_skin_and_PreyKind_with_names_from_a_live_camera()
    {
        // Uses a folder under the temp path and preferences held in memory, which keeps the
        // player's own saved data out of the test.
        using var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = Talon.Engine.Storage.DataPaths.ForCurrentUser(Path.Combine(Path.GetTempPath(), "talon-gallery-test")),
            Preferences = new Talon.Engine.Storage.MemoryPreferenceStore(),
        });
        host.Start(GalleryScene.SceneName);
        host.Step(2);

        var labels = RenderRegistry.Of(host).Labels.Select(l => l.Text).ToList();
        foreach (var prey in PreyKinds.All)
        {
            Assert.Contains(prey.Name, labels);
        }

        // The dot marks the labels of eagle skins. A prey name containing one would upset this
        // count.
        Assert.Equal(EagleSkins.Count, labels.Count(l => l.Contains('·')));
        Assert.NotNull(Camera.Live(host));
        Assert.NotNull(RenderRegistry.Of(host).Sun);
        Assert.True(RenderRegistry.Of(host).Renderers.Count > 200);
    }

    [Fact]
    public void Ring_glow_scrolls_its_detail_offset_and_wraps_it()
    {
        using var host = new GameHost();
        var ring = Built(host, "ring", go => WorldArt.BuildRing(go));
        var glow = ring.Transform.Find("Glow")!.GameObject.GetComponent<MeshRenderer>()!.Material!;

        host.Step(60, 1f / 60f);
        // Sixty frames are one second, so the glow scrolls 0.35 a second. After the next 180
        // frames the offset would be about 1.4 without wrapping, outside the range checked below.
        Assert.Equal(0.35f, glow.GetTextureOffset(Material.DetailAlbedoProperty).X, 2);
        host.Step(180, 1f / 60f);
        Assert.InRange(glow.GetTextureOffset(Material.DetailAlbedoProperty).X, 0f, 1f);
        // Only the detail texture moves; the main texture has to stay put.
        Assert.Equal(System.Numerics.Vector2.Zero, glow.MainTextureOffset);
    }

    /// <summary>
    /// Adds the names of all descendants, each parent before its children, but not the name of the
    /// object it starts from. Callers sort the result before comparing.
    /// </summary>
    private static void Collect(Transform t, List<string> names)
    {
        foreach (var child in t.Children)
        {
            names.Add(child.GameObject.Name);
            Collect(child, names);
        }
    }

    // A scene with one object, built by the model code under test.
    private static GameObject Built(GameHost host, string name, Action<GameObject> build)
    {
        // Filled in by the scene callback, which runs during Start; that is why the result can be
        // returned as not null. The caller owns the host and must keep it alive while using the
        // object.
        GameObject? built = null;
        host.Scenes.Register("t", s =>
        {
            built = s.CreateObject(name);
            build(built);
        });
        host.Start("t");
        return built!;
    }
}
