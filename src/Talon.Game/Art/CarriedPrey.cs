using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.LevelFlow;

namespace Talon.Game.Art;

/// <summary>
/// The caught prey. In the talons: the animal's parts merged in one limp pose (head and tail hanging, legs dangling
/// and swept back by the air, a bird's wings fallen half open), placed so the middle of its back is at the origin,
/// where the talons grip it; one renderer, one draw. At the meal: the animal itself laid dead on its side at the
/// eagle's feet (<see cref="LayDown"/>).
/// </summary>
public static class CarriedPrey
{
    /// <summary>How far the talons sink into the back, in metres: the grip sits this far above the eagle's carry point.</summary>
    public const float GripDepth = 0.06f;

    /// <summary>The scale the eagle carries (and eats) an animal at: nothing longer than 0.8 m, so it stays under the bird.</summary>
    public static float Scale(AnimalType kind) => MathF.Min(1f, 0.8f / MathF.Max(0.1f, PreyModels.Length(kind)));

    /// <summary>Puts the carried copy of <paramref name="kind"/> on <paramref name="root"/> (unscaled); returns its renderer.</summary>
    public static MeshRenderer Build(GameObject root, AnimalType kind)
    {
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh(kind);
        renderer.Material = ModelKit.VertexColored;
        return renderer;
    }

    /// <summary>The merged limp mesh of <paramref name="kind"/>, its grip at the origin, built once.</summary>
    public static Mesh Mesh(AnimalType kind) => ModelKit.Cached("carried " + kind, b =>
    {
        var shape = Talon.Game.Prey.PreyKinds.Of(kind).Shape;
        var parts = PreyModels.Parts(kind);
        var bodyPivot = parts[0].Pivot;
        var body = Pose(shape, "Body", Vector3.Zero);
        var grip = Grip(parts[0].Mesh, body);
        var toGrip = Matrix4x4.CreateTranslation(-grip);
        foreach (var (name, pivot, mesh) in parts)
        {
            // Each part turns about its own joint, then goes with the body.
            var own = name == "Body" ? Matrix4x4.Identity : Pose(shape, name, pivot - bodyPivot);
            b.AddMesh(mesh, own * body * toGrip);
        }

        return b.Build("carried " + kind);
    });

    /// <summary>
    /// Lays a caught animal built by <see cref="PreyModels.Build"/> dead on its side for the meal, at the carried
    /// scale, without moving its root (so nothing of its trigger changes): its animator stops, its parts take the lying
    /// pose, and its body rests on the ground at the height of <paramref name="backAt"/> with the middle of its back
    /// there, lying across the root's forward (+Z), which points from its back to its legs. Allocates nothing once
    /// <see cref="PrepareLying"/> has run for the kind.
    /// </summary>
    public static void LayDown(GameObject prey, AnimalType kind, Vector3 backAt)
    {
        var body = prey.Transform.ChildCount > 0 ? prey.Transform.GetChild(0) : null;
        if (body == null || body.GameObject.Name != "Body" || kind == AnimalType.none)
        {
            return;
        }

        if (prey.GetComponent<Talon.Engine.Animation.Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        var lying = PrepareLying(kind);
        var shape = Talon.Game.Prey.PreyKinds.Of(kind).Shape;
        var scale = Scale(kind);
        body.LocalScale = new Vector3(scale);
        body.LocalRotation = lying.BodyTurn;
        body.Position = backAt + Vector3.Transform(lying.BodyAt * scale, prey.Transform.Rotation);
        for (var i = 0; i < body.ChildCount; i++)
        {
            var part = body.GetChild(i);
            if (part.GameObject.GetComponent<MeshRenderer>() != null)
            {
                part.LocalRotation = EulerMath.FromEuler(Lying(shape, part.GameObject.Name));
            }
        }
    }

    /// <summary>Works out (once per kind) how the lying body turns and where it goes (unscaled, from the back); the eagle's rig runs it for every kind as it is built.</summary>
    public static (Quaternion BodyTurn, Vector3 BodyAt) PrepareLying(AnimalType kind)
    {
        lock (s_lying)
        {
            if (s_lying.TryGetValue(kind, out var known))
            {
                return known;
            }

            var shape = Talon.Game.Prey.PreyKinds.Of(kind).Shape;
            var parts = PreyModels.Parts(kind);
            var bodyPivot = parts[0].Pivot;
            var turn = EulerMath.FromEuler(Lying(shape, "Body"));
            var body = Matrix4x4.CreateFromQuaternion(turn);
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            var back = float.PositiveInfinity;
            foreach (var (name, pivot, mesh) in parts)
            {
                var own = name == "Body" ? Matrix4x4.Identity
                    : Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(Lying(shape, name))) * Matrix4x4.CreateTranslation(pivot - bodyPivot);
                foreach (var p in mesh.Positions)
                {
                    var q = Vector3.Transform(p, own * body);
                    min = Vector3.Min(min, q);
                    max = Vector3.Max(max, q);
                    if (name == "Body")
                    {
                        back = MathF.Min(back, q.X);
                    }
                }
            }

            // On the ground, the back (its -X once rolled onto the left side) at the root, centred along its length;
            // then the root's forward is the back-to-legs direction: the body is turned a quarter round to lie across it.
            var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
            var at = Vector3.Transform(new Vector3(-back, -min.Y, -(min.Z + max.Z) * 0.5f), quarter);
            var result = (Quaternion.Normalize(quarter * turn), at);
            s_lying[kind] = result;
            return result;
        }
    }

    private static readonly Dictionary<AnimalType, (Quaternion, Vector3)> s_lying = [];

    // Where the talons hold: the top of the back above the body's centre, in the posed body's space.
    private static Vector3 Grip(Mesh body, Matrix4x4 pose)
    {
        var centre = Vector3.Transform(Vector3.Zero, pose);
        var top = float.NegativeInfinity;
        var reach = MathF.Max(0.05f, (body.BoundsMax.X - body.BoundsMin.X) * 0.3f);
        foreach (var p in body.Positions)
        {
            var q = Vector3.Transform(p, pose);
            if (MathF.Abs(q.X - centre.X) < reach && MathF.Abs(q.Z - centre.Z) < reach)
            {
                top = MathF.Max(top, q.Y);
            }
        }

        return new Vector3(centre.X, float.IsFinite(top) ? top : centre.Y, centre.Z);
    }

    // A part's limp pose in the body's space: turned about its joint (its mesh's origin), then moved to the joint.
    private static Matrix4x4 Pose(PreyShape shape, string part, Vector3 joint) =>
        Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(Limp(shape, part))) * Matrix4x4.CreateTranslation(joint);

    // Dead on the ground: rolled onto the left side, legs splayed, head fallen back, spread wings folded to the body.
    private static Vector3 Lying(PreyShape shape, string part) => (shape, part) switch
    {
        (PreyShape.Fish, "Body") => new(0f, 0f, 85f),
        (PreyShape.FourLegged, "Body") => new(0f, 0f, 88f),
        (_, "Body") => new(0f, 0f, 92f),
        (PreyShape.FourLegged, "Head") => new(22f, 12f, 10f),
        (PreyShape.Fish, "Head") => Vector3.Zero,
        (_, "Head") => new(35f, 25f, 20f),
        (PreyShape.Fish, "Tail") => new(0f, 18f, 0f),
        (_, "Tail") => new(15f, 10f, 0f),
        (_, "LegFL") => new(-30f, 0f, 0f),
        (_, "LegFR") => new(-18f, 0f, -6f),
        (_, "LegBL") => new(28f, 0f, 0f),
        (_, "LegBR") => new(16f, 0f, -6f),
        (_, "LegL") => new(-35f, 0f, 0f),
        (_, "LegR") => new(-20f, 0f, -10f),
        (PreyShape.FlyingBird, "WingL") => new(75f, 0f, 88f),
        (PreyShape.FlyingBird, "WingR") => new(70f, 0f, -84f),
        (_, "WingR") => new(0f, 0f, -12f),
        (_, "FinL") => new(0f, 0f, -20f),
        (_, "FinR") => new(0f, 0f, 25f),
        _ => Vector3.Zero,
    };

    // Degrees from the bind pose (+X tips a part's front down, +Z lowers it on the left).
    private static Vector3 Limp(PreyShape shape, string part) => (shape, part) switch
    {
        // Slung along the eagle's line of flight, nose a little down and rolled a touch, as a weight hangs.
        (PreyShape.Fish, "Body") => new(4f, 0f, 6f),
        (_, "Body") => new(10f, 0f, 12f),
        (PreyShape.FourLegged, "Head") => new(58f, 14f, 10f),
        (PreyShape.Fish, "Head") => new(6f, -8f, 0f),
        (_, "Head") => new(75f, 18f, 14f),
        // A tail falls (a tail points back, so it falls as its tip lifts less: -X).
        (PreyShape.Fish, "Tail") => new(0f, 22f, 0f),
        (_, "Tail") => new(-35f, 6f, 0f),
        (_, "LegFL") => new(24f, 0f, -8f),
        (_, "LegFR") => new(20f, 0f, 10f),
        (_, "LegBL") => new(34f, 0f, -6f),
        (_, "LegBR") => new(30f, 0f, 8f),
        (_, "LegL") => new(55f, 0f, -10f),
        (_, "LegR") => new(48f, 0f, 12f),
        // Spread wings fall half open below the body, swept back by the air; folded ones come loose from it.
        (PreyShape.FlyingBird, "WingL") => new(62f, 0f, 66f),
        (PreyShape.FlyingBird, "WingR") => new(56f, 0f, -62f),
        (_, "WingL") => new(0f, 0f, 22f),
        (_, "WingR") => new(0f, 0f, -18f),
        (_, "FinL") => new(0f, 0f, 30f),
        (_, "FinR") => new(0f, 0f, -30f),
        _ => Vector3.Zero,
    };
}
