/*
 * Builds the eagle as a tree of joint-pivoted parts and changes its skin later. Build makes two
 * skin materials for that eagle, then hands every drawn part the same three slots, while the part
 * meshes come from the ModelKit cache by key and do not depend on the skin. Each mesh method must
 * therefore fill its sub-meshes in slot order, stepping over slots it does not use with
 * NextSubMesh. Left wings are mirrored from the right ones. ApplySkin works on the result of
 * Build, swapping textures and leaving the geometry alone.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Art;

/// <summary>
/// The harpy eagle as a hierarchy of parts pivoted at their joints: "Body" (with "CarryPoint"), "Head" (with "Beak",
/// "CrestL", "CrestR"), "WingL"/"WingR" (with "WingTipL"/"WingTipR"), "Tail", "LegL"/"LegR" (with
/// "TalonsL"/"TalonsR"). About 1.2 m from beak to tail and 2.1 m across the wings; +Z is forward.
/// Every part draws with three slots: 0 the body skin, 1 the wing skin, 2 plain colours (beak, legs, eyes).
/// </summary>
public static class EagleModel
{
    /// <summary>
    /// Pivots are in the parent part's space, not the root's: the tip hangs from the wing and the
    /// talons from the leg. Those off the centre line are given for the right side (+X) and go
    /// through Mirror for the left.
    /// </summary>
    private static readonly Vector3 HeadPivot = new(0, 0.12f, 0.3f);
    private static readonly Vector3 WingPivot = new(0.13f, 0.08f, 0.06f);
    /// <summary>
    /// WingMesh reaches x = 0.43, so the wing overlaps the tip by 1 cm and no gap opens at the
    /// joint. This X is also the span start TipMesh passes to WingUv; change both together.
    /// </summary>
    private static readonly Vector3 TipPivot = new(0.42f, 0, 0);
    private static readonly Vector3 TailPivot = new(0, 0.02f, -0.28f);
    private static readonly Vector3 LegPivot = new(0.07f, -0.13f, 0.04f);
    private static readonly Vector3 TalonPivot = new(0, -0.14f, 0.03f);

    private static readonly Color Beak = ModelKit.Rgb(30, 30, 34);
    private static readonly Color Leg = ModelKit.Rgb(240, 196, 48);
    private static readonly Color Claw = ModelKit.Rgb(22, 22, 24);
    private static readonly Color Crest = ModelKit.Rgb(70, 72, 80);

    /// <summary>Builds the eagle's parts under <paramref name="root"/> wearing <paramref name="skin"/>; returns the body's renderer (slots 0 and 1 carry the skin).</summary>
    public static MeshRenderer Build(GameObject root, int skin)
    {
        var bodyMat = new Material("eagle body", Color.White, EagleSkins.Body(skin));
        var wingMat = new Material("eagle wings", Color.White, EagleSkins.Wings(skin));
        // The order is the contract with the mesh methods: sub-mesh 0 draws with slot 0, and so
        // on. The first two materials are new for each eagle, so eagles can wear different skins.
        Material[] slots = [bodyMat, wingMat, ModelKit.VertexColored];

        var body = ModelKit.Part(root, "Body", Vector3.Zero, ModelKit.Cached("eagle Body", BodyMesh), slots);
        var head = ModelKit.Part(body, "Head", HeadPivot, ModelKit.Cached("eagle Head", HeadMesh), slots);
        ModelKit.Part(head, "Beak", new Vector3(0, 0.03f, 0.15f), ModelKit.Cached("eagle Beak", BeakMesh), slots);
        // The side is part of the key because the two crests lean opposite ways; one shared key
        // would give both sides the same mesh.
        ModelKit.Part(head, "CrestL", new Vector3(-0.035f, 0.12f, 0.02f), ModelKit.Cached("eagle CrestL", b => CrestMesh(b, -1)), slots);
        ModelKit.Part(head, "CrestR", new Vector3(0.035f, 0.12f, 0.02f), ModelKit.Cached("eagle CrestR", b => CrestMesh(b, 1)), slots);
        foreach (var side in new[] { -1, 1 })
        {
            var s = side < 0 ? "L" : "R";
            var wing = ModelKit.Part(body, "Wing" + s, Mirror(WingPivot, side), ModelKit.Cached("eagle Wing" + s, b => Mirrored(b, side, WingMesh)), slots);
            ModelKit.Part(wing, "WingTip" + s, Mirror(TipPivot, side), ModelKit.Cached("eagle WingTip" + s, b => Mirrored(b, side, TipMesh)), slots);
            var leg = ModelKit.Part(body, "Leg" + s, Mirror(LegPivot, side), ModelKit.Cached("eagle Leg" + s, LegMesh), slots);
            // The talons are symmetric across X, so both feet share one cached mesh, and
            // TalonPivot has X = 0 and needs no mirroring.
            ModelKit.Part(leg, "Talons" + s, TalonPivot, ModelKit.Cached("eagle Talons", TalonMesh), slots);
        }

        ModelKit.Part(body, "Tail", TailPivot, ModelKit.Cached("eagle Tail", TailMesh), slots);
        // A bare joint with no mesh, centred between the feet: its Z of 0.07 is the leg pivot's
        // 0.04 plus the talon pivot's 0.03.
        ModelKit.Part(body, "CarryPoint", new Vector3(0, -0.31f, 0.07f), null);
        var renderer = body.GetComponent<MeshRenderer>()!;
        renderer.BlobShadowRadius = 0.9f;
        return renderer;
    }

    /// <summary>Puts <paramref name="skin"/> on an eagle built by <see cref="Build"/> (its body's slots 0 and 1).</summary>
    public static void ApplySkin(GameObject root, int skin)
    {
        // A missing Body and a Body without a renderer both end in the exception.
        var renderer = root.Transform.Find("Body")?.GameObject.GetComponent<MeshRenderer>()
            ?? throw new ArgumentException("Not an eagle: no Body part.", nameof(root));
        // Setting the texture on the body's materials is enough, because Build gave the other
        // parts the same material objects.
        renderer.Materials[0].MainTexture = EagleSkins.Body(skin);
        renderer.Materials[1].MainTexture = EagleSkins.Wings(skin);
    }

    /// <summary>
    /// Side is 1 (right, unchanged) or -1 (left); any other value would also scale X.
    /// </summary>
    private static Vector3 Mirror(Vector3 v, int side) => new(v.X * side, v.Y, v.Z);

    // Body texture: u across the height (belly left, back right), v along the length (head at the top rows).
    private static void BodyUv(MeshBuilder b, Vector3 pivot)
    {
        // Adding the pivot's share to the offset maps a part as if it were still in body space, so
        // the skin runs on across the joints. For the head pivot (0, 0.12, 0.3), u = 2 * 0.12 +
        // 0.5 = 0.74 and v = 0.5 - 0.3 / 1.2 = 0.25. This holds for direct children of Body, whose
        // pivots are in body space.
        var u = new Vector3(0, 2f, 0);
        var v = new Vector3(0, 0, -1f / 1.2f);
        b.UvProjection = (new Vector4(u, Vector3.Dot(u, pivot) + 0.5f), new Vector4(v, Vector3.Dot(v, pivot) + 0.5f));
    }

    private static Mesh BodyMesh(MeshBuilder b)
    {
        BodyUv(b, Vector3.Zero);
        b.AddSphere(Vector3.Zero, new Vector3(0.16f, 0.15f, 0.3f), 10, 7);
        b.AddSphere(new Vector3(0, 0.05f, 0.2f), new Vector3(0.125f, 0.125f, 0.15f), 9, 6);
        b.AddSphere(new Vector3(-0.07f, -0.1f, 0.02f), new Vector3(0.06f, 0.08f, 0.07f), 6, 4);
        b.AddSphere(new Vector3(0.07f, -0.1f, 0.02f), new Vector3(0.06f, 0.08f, 0.07f), 6, 4);
        // Two empty sub-meshes keep the count at three, matching the slots.
        b.NextSubMesh();
        b.NextSubMesh();
        return b.Build("eagle Body");
    }

    private static Mesh HeadMesh(MeshBuilder b)
    {
        BodyUv(b, HeadPivot);
        b.AddSphere(new Vector3(0, 0.04f, 0.06f), new Vector3(0.09f, 0.095f, 0.11f), 9, 6);
        b.AddSphere(new Vector3(0, 0.0f, 0.0f), new Vector3(0.08f, 0.08f, 0.08f), 8, 5);
        b.NextSubMesh();
        b.NextSubMesh();
        // The eyes and brow are in slot 2 and take their look from vertex colours, so the skin
        // projection ends here.
        b.UvProjection = null;
        b.Color = ModelKit.Rgb(20, 20, 22);
        b.AddSphere(new Vector3(-0.062f, 0.06f, 0.12f), new Vector3(0.022f), 6, 4);
        b.AddSphere(new Vector3(0.062f, 0.06f, 0.12f), new Vector3(0.022f), 6, 4);
        b.Color = ModelKit.Rgb(60, 62, 70);
        b.AddSphere(new Vector3(0, 0.07f, 0.11f), new Vector3(0.07f, 0.025f, 0.05f), 6, 3);
        return b.Build("eagle Head");
    }

    private static Mesh BeakMesh(MeshBuilder b)
    {
        b.NextSubMesh();
        b.NextSubMesh();
        b.Color = ModelKit.Rgb(90, 92, 96);
        b.AddSphere(new Vector3(0, 0.01f, 0), new Vector3(0.038f, 0.034f, 0.03f), 6, 4);
        b.Color = Beak;
        b.AddCylinder(new Vector3(0, 0.01f, 0), new Vector3(0, 0.005f, 0.08f), 0.034f, 0.02f, 6);
        b.AddCylinder(new Vector3(0, 0.005f, 0.075f), new Vector3(0, -0.055f, 0.1f), 0.021f, 0.002f, 6);
        b.AddCylinder(new Vector3(0, -0.02f, 0.0f), new Vector3(0, -0.025f, 0.06f), 0.024f, 0.01f, 5);
        return b.Build("eagle Beak");
    }

    private static Mesh CrestMesh(MeshBuilder b, int side)
    {
        b.NextSubMesh();
        b.NextSubMesh();
        b.Color = Crest;
        Vector2[] feather = [new(0, 0), new(0.05f, 0.06f), new(0.1f, 0.14f), new(0.13f, 0.17f), new(0.115f, 0.11f), new(0.07f, 0.02f), new(0.03f, -0.02f)];
        // The quarter turn about Y sends the outline's x to -Z, so the feather sweeps backward;
        // the turn about Z then leans its top outward, to +X for side 1.
        b.Matrix = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateRotationZ(-side * 0.3f);
        b.AddExtrusion(feather, 0.018f);
        b.Matrix = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateRotationZ(-side * 0.5f) * Matrix4x4.CreateTranslation(side * 0.01f, -0.02f, 0.02f);
        b.AddExtrusion(feather, 0.014f);
        b.Matrix = Matrix4x4.Identity;
        return b.Build("eagle Crest");
    }

    // The left parts are the right ones mirrored across X, sub-mesh by sub-mesh (the builder turns the faces back out).
    private static Mesh Mirrored(MeshBuilder b, int side, Func<MeshBuilder, Mesh> right)
    {
        // Built in a fresh builder, so b stays empty for the mirrored copy; the right side returns
        // this mesh and never uses b.
        var mesh = right(new MeshBuilder());
        if (side > 0)
        {
            return mesh;
        }

        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            // The builder already starts in sub-mesh 0, so three sub-meshes need only two steps.
            if (i > 0)
            {
                b.NextSubMesh();
            }

            mesh.GetSubMesh(i, out var start, out var count);
            // The indices point into the full vertex arrays, so those are passed whole and only
            // the index range is cut. The UVs come along unchanged, so both wings show the same
            // texture area.
            var part = new Mesh("part", mesh.Positions, mesh.Normals, mesh.Colors, mesh.Uvs, mesh.Indices[start..(start + count)]);
            b.AddMesh(part, Matrix4x4.CreateScale(-1, 1, 1));
        }

        return b.Build(mesh.Name + " left");
    }

    // Wing texture: u along the span from the shoulder, v across the chord from the leading edge.
    private static void WingUv(MeshBuilder b, float spanStart)
    {
        // u = (x + spanStart) / 1.05 and v = (0.15 - z) / 0.45, so v runs from 0 at z = 0.15 to 1
        // at z = -0.3.
        b.UvProjection = (new Vector4(1f / 1.05f, 0, 0, spanStart / 1.05f), new Vector4(0, 0, -1f / 0.45f, 0.15f / 0.45f));
    }

    private static Mesh WingMesh(MeshBuilder b)
    {
        b.NextSubMesh();
        WingUv(b, 0);
        // Outlines are drawn in XY; this turn sends their y to Z, laying the wing flat with
        // positive y at the leading edge.
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.AddExtrusion([new(0, 0.12f), new(0.43f, 0.1f), new(0.43f, -0.24f), new(0.22f, -0.31f), new(0, -0.3f)], 0.035f);
        b.Matrix = Matrix4x4.Identity;
        b.AddSphere(new Vector3(0.17f, 0.012f, -0.02f), new Vector3(0.19f, 0.035f, 0.13f), 7, 4);
        b.NextSubMesh();
        return b.Build("eagle Wing");
    }

    private static Mesh TipMesh(MeshBuilder b)
    {
        b.NextSubMesh();
        WingUv(b, 0.42f);
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.AddExtrusion([new(0, 0.1f), new(0.2f, 0.06f), new(0.22f, -0.18f), new(0, -0.24f)], 0.028f);

        // Separated primaries fanning from the hand, the longest forward.
        for (var i = 0; i < 6; i++)
        {
            // Feather 0 points slightly forward (0.12 rad) and is 0.34 long; feather 5 points back
            // (-0.73 rad) and is 0.165 long.
            var angle = 0.12f - i * 0.17f;
            var length = 0.34f - i * 0.035f;
            var baseAt = new Vector2(0.18f, 0.05f - i * 0.045f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var normal = new Vector2(-dir.Y, dir.X);
            Vector2[] feather =
            [
                baseAt - normal * 0.024f,
                baseAt + dir * length * 0.7f - normal * 0.02f,
                baseAt + dir * length,
                baseAt + dir * length * 0.7f + normal * 0.02f,
                baseAt + normal * 0.024f,
            ];
            // Each feather sits 4 mm below the one before, so overlapping faces do not share a
            // plane and flicker.
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -i * 0.004f, 0);
            b.AddExtrusion(feather, 0.012f);
        }

        b.Matrix = Matrix4x4.Identity;
        b.NextSubMesh();
        return b.Build("eagle WingTip");
    }

    private static Mesh TailMesh(MeshBuilder b)
    {
        BodyUv(b, TailPivot);
        // Stopping 0.08 rad short of a quarter turn makes the tail droop: its end, 0.41 back, sits
        // about 3 cm low.
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2 - 0.08f);
        b.AddExtrusion([new(-0.06f, 0.02f), new(0.06f, 0.02f), new(0.14f, -0.34f), new(0.07f, -0.4f), new(0, -0.41f), new(-0.07f, -0.4f), new(-0.14f, -0.34f)], 0.03f);
        b.Matrix = Matrix4x4.Identity;
        b.NextSubMesh();
        b.NextSubMesh();
        return b.Build("eagle Tail");
    }

    private static Mesh LegMesh(MeshBuilder b)
    {
        b.NextSubMesh();
        b.NextSubMesh();
        b.Color = Leg;
        b.AddCylinder(new Vector3(0, 0.01f, 0), new Vector3(0, -0.145f, 0.02f), 0.032f, 0.027f, 6);
        return b.Build("eagle Leg");
    }

    private static Mesh TalonMesh(MeshBuilder b)
    {
        b.NextSubMesh();
        b.NextSubMesh();
        Span<Vector3> toes = [new(-0.045f, -0.01f, 0.07f), new(0, -0.012f, 0.08f), new(0.045f, -0.01f, 0.07f), new(0, -0.01f, -0.065f)];
        foreach (var toe in toes)
        {
            b.Color = Leg;
            b.AddCylinder(Vector3.Zero, toe, 0.02f, 0.015f, 5);
            b.Color = Claw;
            // The toe's own level direction, so the rear claw points backward: from (0, -0.01,
            // -0.065) its tip lands at (0, -0.055, -0.095). A toe straight below the joint would
            // have no direction to normalize.
            var forward = Vector3.Normalize(new Vector3(toe.X, 0, toe.Z));
            b.AddCylinder(toe, toe + forward * 0.03f + new Vector3(0, -0.045f, 0), 0.014f, 0.001f, 5);
        }

        b.Color = Leg;
        b.AddSphere(Vector3.Zero, new Vector3(0.03f), 6, 4);
        return b.Build("eagle Talons");
    }
}
