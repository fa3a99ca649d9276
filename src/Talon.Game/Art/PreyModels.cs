/*
 * Turns the look that PreyKinds holds for a kind into low-poly meshes and hangs them on game
 * objects as jointed parts. Parts takes the names from PartNames, gets each joint from Pivot and
 * has BuildPart send the name to the matching geometry method; ModelKit keeps the finished meshes,
 * so a kind's geometry is generated once. Build then makes the body the parent of the other parts
 * and gives its renderer a merged copy for distant views. The geometry methods share the builder's
 * Matrix and Color as running state: positions are given in the animal's space, and a method that
 * replaces Matrix sets the pivot shift again before it returns.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;

namespace Talon.Game.Art;

/// <summary>
/// The prey models, one per row of <see cref="PreyKinds"/>, built as parts pivoted at their joints and standing on y = 0
/// facing +Z (a fish's body is centred on y = 0: its root swims at the depth of its middle). Four-legged animals: "Body", "Head", "Tail", "LegFL", "LegFR", "LegBL", "LegBR". Walking birds:
/// "Body", "Head", "Tail", "LegL", "LegR", "WingL", "WingR". Flying birds the same, wings spread. Fish: "Body",
/// "Head", "Tail", "FinL", "FinR".
/// </summary>
public static class PreyModels
{
    private static readonly Color Black = ModelKit.Rgb(26, 24, 24);
    /// <summary>
    /// White of small eyes only; eyes above the size limit in Eyes use the look's iris colour
    /// instead.
    /// </summary>
    private static readonly Color EyeWhite = ModelKit.Rgb(240, 236, 220);

    /// <summary>The part names an animal's model has.</summary>
    public static IReadOnlyList<string> PartNames(AnimalType kind) => PreyKinds.Of(kind).Shape switch
    {
        PreyShape.FourLegged => ["Body", "Head", "Tail", "LegFL", "LegFR", "LegBL", "LegBR"],
        PreyShape.Fish => ["Body", "Head", "Tail", "FinL", "FinR"],
        _ => ["Body", "Head", "Tail", "LegL", "LegR", "WingL", "WingR"],
    };

    /// <summary>Rough size from nose to tail in metres (what the talons must hold).</summary>
    public static float Length(AnimalType kind) => PreyKinds.Of(kind).Length;

    /// <summary>Builds the animal's parts under <paramref name="root"/>; returns the body's renderer.</summary>
    public static MeshRenderer Build(GameObject root, AnimalType kind)
    {
        var look = Look(kind);
        var parts = Parts(kind);
        GameObject? body = null;
        // The body has to come first: the other parts are parented to it and placed relative to
        // parts[0]. The lists in PartNames all start with "Body", which is what makes the
        // null-forgiving uses of body below hold.
        foreach (var (name, pivot, mesh) in parts)
        {
            // Pivots are in the animal's space, but every part except the body is a child of the
            // body, so the body's pivot is subtracted. With the body at (0, 0.5, 0) and a head
            // joint at (0, 0.7, 0.4), the head's local position is (0, 0.2, 0.4).
            var part = ModelKit.Part(name == "Body" ? root : body!, name, name == "Body" ? pivot : pivot - parts[0].Pivot, mesh);
            if (name == "Body")
            {
                body = part;
            }
        }

        // Far away the parts give way to one merged copy drawn by the body (one draw instead of seven).
        var far = FarDistance(kind);
        // The detailed parts and the merged copy must change over at the same distance, so the
        // children get the value that the body's renderer gets below; otherwise parts would vanish
        // early or be drawn twice.
        foreach (var part in body!.Transform.Children)
        {
            if (part.GameObject.GetComponent<MeshRenderer>() is { } r)
            {
                r.FarDistance = far;
            }
        }

        var renderer = body.GetComponent<MeshRenderer>()!;
        // A look length of 2 gives 25 + 2 * 15 = 55.
        renderer.FarDistance = far;
        // The key starts with "far " to stay clear of the "kind part" keys used in Parts. The
        // merged mesh belongs to the body alone, so it shows the animal in its rest pose and does
        // not follow the joints of the separate parts.
        renderer.FarMesh = ModelKit.Cached("far " + kind, b =>
        {
            foreach (var (name, pivot, _) in parts)
            {
                // Each part gets its own builder because BuildPart overwrites Matrix with that
                // part's pivot shift. The resulting mesh has its origin at the joint, and AddMesh
                // moves it by the same offset the child object has, so near and far versions line
                // up.
                var coarse = new MeshBuilder { Detail = 0.5f };
                BuildPart(coarse, look, name, pivot);
                b.AddMesh(coarse.Build(name), Matrix4x4.CreateTranslation(pivot - parts[0].Pivot));
            }

            return b.Build("far " + kind);
        });
        // Body and child parts carry the same DistanceScale, as they do FarDistance; change it
        // here and in the loop below together.
        renderer.DistanceScale = 0.45f;
        foreach (var part in body.Transform.Children)
        {
            if (part.GameObject.GetComponent<MeshRenderer>() is { } r)
            {
                r.DistanceScale = 0.45f;
            }
        }

        // The shadow follows the length but never drops under 0.3: a length of 2 gives 1.1, while
        // lengths below about 0.55 all get the minimum.
        renderer.BlobShadowRadius = MathF.Max(0.3f, look.Length * 0.55f);
        return renderer;
    }

    /// <summary>Distance beyond which an animal is drawn as one merged piece: bigger animals keep their parts farther.</summary>
    public static float FarDistance(AnimalType kind) => 25f + Look(kind).Length * 15f;

    /// <summary>A piece of meat on the bone (what the eaglets are fed), as one renderer on <paramref name="root"/>.</summary>
    public static MeshRenderer BuildMeat(GameObject root)
    {
        // One mesh under a fixed key serves every piece of meat. Unlike Build, this method creates
        // no child objects and puts the renderer on root itself.
        var mesh = ModelKit.Cached("meat", b =>
        {
            b.Color = ModelKit.Rgb(178, 52, 44);
            b.AddSphere(new Vector3(0, 0, 0.05f), new Vector3(0.12f, 0.1f, 0.15f), 7, 5);
            b.Color = ModelKit.Rgb(236, 160, 140);
            // The paler ellipsoid sits mostly inside the red one and breaks through only at the
            // top, where it reaches y = 0.11 against 0.10.
            b.AddSphere(new Vector3(0, 0.03f, 0.08f), new Vector3(0.09f, 0.08f, 0.1f), 6, 4);
            b.Color = ModelKit.Rgb(245, 240, 225);
            // The bone starts inside the meat, which ends at z = -0.10, and runs to -0.20, so
            // about 0.10 of it shows; two overlapping knobs close its end.
            b.AddCylinder(new Vector3(0, 0, -0.05f), new Vector3(0, 0, -0.2f), 0.025f, 0.025f, 6);
            b.AddSphere(new Vector3(0.02f, 0, -0.21f), new Vector3(0.035f), 5, 4);
            b.AddSphere(new Vector3(-0.02f, 0, -0.21f), new Vector3(0.035f), 5, 4);
            return b.Build("meat");
        });
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = ModelKit.VertexColored;
        renderer.BlobShadowRadius = 0.25f;
        return renderer;
    }

    /// <summary>The animal's parts: name, joint (in the animal's space) and mesh (its origin at the joint), the body first.</summary>
    internal static List<(string Name, Vector3 Pivot, Mesh Mesh)> Parts(AnimalType kind)
    {
        var look = Look(kind);
        var result = new List<(string, Vector3, Mesh)>();
        // The order of PartNames carries over to the result, and Build depends on it to find the
        // body at index 0.
        foreach (var name in PartNames(kind))
        {
            var pivot = Pivot(look, name);
            // Look and pivot enter the mesh only on the first call for a kind and part; later
            // calls get the stored mesh, so a look changed at run time would not show in it.
            var mesh = ModelKit.Cached($"{kind} {name}", b =>
            {
                BuildPart(b, look, name, pivot);
                return b.Build($"{kind} {name}");
            });
            result.Add((name, pivot, mesh));
        }

        return result;
    }

    /// <summary>
    /// Gives a joint in the animal's space, with left at -X, the nose towards +Z and BodyHeight as
    /// the height of the body's centre. A new part name needs an entry here, in PartNames and in
    /// BuildPart.
    /// </summary>
    private static Vector3 Pivot(AnimalLook s, string part)
    {
        var h = s.BodyHeight;
        var r = s.BodyRadii;
        // How far the pitched body rises at the front legs, which stand 0.55 of the half-length
        // ahead of the centre. A pitch of 0.3 with r.Z = 0.5 gives about 0.08. The head is farther
        // forward, at 0.8, and so takes 1.4 times the lift.
        var lift = MathF.Sin(s.Pitch) * r.Z * 0.55f;
        return part switch
        {
            "Body" => new Vector3(0, h, 0),
            "Head" => s.Shape == PreyShape.Fish ? new Vector3(0, h, r.Z * 0.6f) : new Vector3(0, h + r.Y * 0.45f + s.NeckRise * 0.3f + lift * 1.4f, r.Z * 0.8f),
            "Tail" => s.Shape == PreyShape.Fish ? new Vector3(0, h, -r.Z * 0.85f) : new Vector3(0, h + r.Y * 0.35f, -r.Z * 0.9f),
            "LegFL" => new Vector3(-r.X * 0.55f, h - r.Y * 0.3f + lift, r.Z * 0.55f),
            "LegFR" => new Vector3(r.X * 0.55f, h - r.Y * 0.3f + lift, r.Z * 0.55f),
            "LegBL" => new Vector3(-r.X * 0.55f, h - r.Y * 0.3f, -r.Z * 0.55f),
            "LegBR" => new Vector3(r.X * 0.55f, h - r.Y * 0.3f, -r.Z * 0.55f),
            "LegL" => new Vector3(-r.X * 0.4f, h - r.Y * 0.5f, 0),
            "LegR" => new Vector3(r.X * 0.4f, h - r.Y * 0.5f, 0),
            "WingL" => new Vector3(-r.X * 0.8f, h + r.Y * 0.3f, r.Z * 0.15f),
            "WingR" => new Vector3(r.X * 0.8f, h + r.Y * 0.3f, r.Z * 0.15f),
            "FinL" => new Vector3(-r.X * 0.8f, h - r.Y * 0.2f, r.Z * 0.3f),
            "FinR" => new Vector3(r.X * 0.8f, h - r.Y * 0.2f, r.Z * 0.3f),
            _ => throw new ArgumentOutOfRangeException(nameof(part), part, "No such part."),
        };
    }

    /// <summary>
    /// Serves both the full-detail meshes and the coarse far copy. The pivot must be the one Pivot
    /// returns for the same look and part, since it is used both to place the geometry and to shift
    /// it back to the joint.
    /// </summary>
    private static void BuildPart(MeshBuilder b, AnimalLook s, string part, Vector3 pivot)
    {
        // Parts are modelled in the animal's space and moved so their pivot is their origin.
        b.Matrix = Matrix4x4.CreateTranslation(-pivot);
        switch (part)
        {
            case "Body":
                BodyGeometry(b, s);
                break;
            case "Head":
                HeadGeometry(b, s, pivot);
                break;
            case "Tail":
                TailGeometry(b, s, pivot);
                break;
            // Only "LegFL" and "LegFR" count as front legs: "LegBL" has a B at index 3, and the
            // four-letter bird legs fail the length test.
            case "LegFL" or "LegFR" or "LegBL" or "LegBR" or "LegL" or "LegR":
                LegGeometry(b, s, pivot, part.Length == 5 && part[3] == 'F');
                break;
            case "WingL" or "WingR":
                WingGeometry(b, s, pivot, part[^1] == 'L' ? -1 : 1);
                break;
            // Only "FinL" and "FinR" arrive here, because Pivot has already thrown for any name it
            // does not know.
            default:
                FinGeometry(b, s, pivot, part[^1] == 'L' ? -1 : 1);
                break;
        }
    }

    private static void BodyGeometry(MeshBuilder b, AnimalLook s)
    {
        var c = new Vector3(0, s.BodyHeight, 0);
        var r = s.BodyRadii;
        // Vectors are multiplied from the left, so this moves the body's centre to the origin,
        // turns it and moves it back. The negative angle makes a positive Pitch raise the +Z end,
        // matching the lift in Pivot.
        var pitch = Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateRotationX(-s.Pitch) * Matrix4x4.CreateTranslation(c);
        var saved = b.Matrix;
        // The pitch goes before the saved pivot shift because it turns about a point in the
        // animal's space. Everything down to the restore tilts with the body, including belly,
        // spots and BodyFeature.
        b.Matrix = pitch * saved;
        b.Color = s.Main;
        b.AddSphere(c, r, 9, 6);
        if (s.Shape == PreyShape.FourLegged)
        {
            // Shoulders and haunches give the body its line.
            b.AddSphere(c + new Vector3(0, r.Y * 0.1f + s.ShoulderRise, r.Z * 0.45f), r * new Vector3(0.95f, 0.9f, 0.55f) * s.ShoulderScale, 8, 5);
            b.AddSphere(c + new Vector3(0, 0, -r.Z * 0.5f), r * new Vector3(0.92f, 0.88f, 0.5f), 8, 5);
        }

        // The belly ellipsoid is narrower than the body but set lower: its underside is at 0.35 +
        // 0.7 = 1.05 of the body's vertical radius, so it shows only underneath. With equal
        // colours it would be invisible work and is left out.
        if (s.Belly != s.Main)
        {
            b.Color = s.Belly;
            b.AddSphere(c + new Vector3(0, -r.Y * 0.35f, r.Z * 0.05f), r * new Vector3(0.8f, 0.7f, 0.85f), 8, 5);
        }

        if (s.Spots != null)
        {
            b.Color = s.Spots.Value;
            for (var i = 0; i < s.SpotCount; i++)
            {
                // Hash depends only on the index and the kind, so the near body and the far copy
                // get the same spots. The angle stays within 1.3 radians of straight up, where the
                // cosine is still positive, which keeps spots on the back and flanks and off the
                // belly.
                var a = (ModelKit.Hash(i, 1, (int)s.Kind) - 0.5f) * 2.6f;
                var z = (ModelKit.Hash(i, 2, (int)s.Kind) - 0.5f) * 1.5f;
                var dir = Vector3.Normalize(new Vector3(MathF.Sin(a), MathF.Cos(a), z));
                // Scaling a unit direction by the radii gives a point on the body's ellipsoid;
                // 0.97 sinks the spot's centre slightly so that it bulges from the coat instead of
                // floating.
                var spot = c + dir * r * 0.97f;
                b.AddSphere(spot, new Vector3(MathF.Max(r.X, r.Z) * s.SpotSize), 5, 3);
            }
        }

        s.BodyFeature?.Invoke(b, s, c);

        b.Matrix = saved;
    }

    private static void HeadGeometry(MeshBuilder b, AnimalLook s, Vector3 pivot)
    {
        var hr = s.HeadRadius;
        // The pivot is the base of the neck and this is the centre of the skull, so the head
        // swings about the neck. The fish branch has no neck and works from the pivot itself,
        // which is also what its HeadFeature receives.
        var head = pivot + new Vector3(0, s.NeckRise, s.NeckReach);
        if (s.Shape == PreyShape.Fish)
        {
            b.Color = s.Main;
            b.AddSphere(pivot + new Vector3(0, 0, hr * 0.5f), new Vector3(hr * 1.05f, hr, hr * 1.1f), 8, 6);
            s.HeadFeature?.Invoke(b, s, pivot);

            // The colour is set again here because a HeadFeature leaves its own colour in the
            // builder.
            b.Color = s.Accent;
            b.AddSphere(pivot + new Vector3(0, -hr * 0.55f, hr * 1.2f), new Vector3(hr * 0.55f, hr * 0.12f, hr * 0.15f), 6, 3);
            Eyes(b, pivot + new Vector3(0, hr * 0.35f, hr * 1.0f), hr * 0.85f, hr * 0.16f, s.EyeColor);
            return;
        }

        // Neck from the shoulders to the head.
        b.Color = s.NeckColor ?? s.Main;
        // Starts below and behind the joint and ends at the skull's centre, so both open ends are
        // buried. The neck narrows to 80 per cent towards the head.
        b.AddCylinder(pivot + new Vector3(0, -hr * 0.3f, -hr * 0.3f), head, hr * s.NeckThickness, hr * s.NeckThickness * 0.8f, 6);
        b.Color = s.HeadColor ?? s.Main;
        b.AddSphere(head, new Vector3(hr * 0.9f, hr, hr * 1.05f), 8, 5);
        // Front of the face, where the muzzle is measured from. PreyFeatures.Beard computes the
        // same point and adds its share of Snout, so moving one means moving the other.
        var forward = head + new Vector3(0, -hr * 0.2f, hr * 0.8f);
        // A Snout of zero leaves out the nose tip as well as the muzzle. The muzzle begins inside
        // the skull and ends Snout beyond the face.
        if (s.Snout > 0)
        {
            b.Color = s.SnoutColor ?? s.HeadColor ?? s.Main;
            b.AddCylinder(head + new Vector3(0, -hr * 0.2f, hr * 0.3f), forward + new Vector3(0, 0, s.Snout), hr * 0.55f, hr * 0.4f, 6);
            b.Color = Black;
            b.AddSphere(forward + new Vector3(0, hr * 0.1f, s.Snout), new Vector3(hr * 0.2f), 5, 3);
        }

        if (s.Beak > 0)
        {
            b.Color = s.BeakColor;
            var beakBase = head + new Vector3(0, -hr * 0.05f, hr * 0.85f);
            if (s.BeakShape == BeakStyle.Bill)
            {
                b.AddBox(beakBase + new Vector3(0, -hr * 0.15f, s.Beak * 0.5f), new Vector3(hr * 0.8f, hr * 0.3f, s.Beak));
            }
            else
            {
                // The tip drops by half the beak's length when hooked and by 0.15 of it otherwise:
                // a beak of 0.1 ends 0.05 or 0.015 lower than its base.
                b.AddCone(beakBase, beakBase + new Vector3(0, -s.Beak * (s.BeakShape == BeakStyle.Hooked ? 0.5f : 0.15f), s.Beak), hr * 0.35f, 5);
            }
        }

        Eyes(b, head + new Vector3(0, hr * 0.25f, hr * 0.55f), hr * (s.Shape == PreyShape.FourLegged ? 0.55f : 0.75f), hr * s.EyeSize, s.EyeColor);

        // A style without a case here adds no ears. Long ears take the head's colour and ignore
        // EarColor, which the other two styles try first.
        switch (s.Ears)
        {
            case EarStyle.Long:
                b.Color = s.HeadColor ?? s.Main;
                foreach (var side in new[] { -1f, 1f })
                {
                    b.AddCylinder(head + new Vector3(side * hr * 0.35f, hr * 0.6f, -hr * 0.2f), head + new Vector3(side * hr * 0.6f, hr * 3.0f, -hr * 0.8f), hr * 0.28f, hr * 0.12f, 5);
                }

                break;
            case EarStyle.Pointed:
                b.Color = s.EarColor ?? s.HeadColor ?? s.Main;
                foreach (var side in new[] { -1f, 1f })
                {
                    b.AddCone(head + new Vector3(side * hr * 0.5f, hr * 0.6f, -hr * 0.2f), head + new Vector3(side * hr * 0.65f, hr * 1.55f, -hr * 0.35f), hr * 0.3f, 4);
                }

                break;
            case EarStyle.Round:
                b.Color = s.EarColor ?? s.HeadColor ?? s.Main;
                foreach (var side in new[] { -1f, 1f })
                {
                    b.AddSphere(head + new Vector3(side * hr * 0.65f, hr * 0.85f, -hr * 0.2f), new Vector3(hr * 0.32f, hr * 0.32f, hr * 0.15f), 6, 4);
                }

                break;
        }

        if (s.Horns > 0)
        {
            b.Color = s.HornColor;
            foreach (var side in new[] { -1f, 1f })
            {
                var root = head + new Vector3(side * hr * 0.35f, hr * 0.75f, -hr * 0.1f);
                // Each horn is two tapering pieces, root to mid and mid to tip, with sizes in
                // units of Horns. For Horns = 0.5, a wide horn goes 0.4 out and 0.15 up, then 0.05
                // out and 0.2 up. Other styles sweep back 0.5 in all, and Curled turns the last
                // piece down instead of up.
                var mid = s.HornShape == HornStyle.Wide
                    ? root + new Vector3(side * s.Horns * 0.8f, s.Horns * 0.3f, 0)
                    : root + new Vector3(side * s.Horns * 0.15f, s.Horns * 0.7f, -s.Horns * 0.45f);
                var tip = s.HornShape == HornStyle.Wide
                    ? mid + new Vector3(side * s.Horns * 0.1f, s.Horns * 0.4f, 0)
                    : mid + new Vector3(side * s.Horns * 0.1f, s.Horns * 0.15f * (s.HornShape == HornStyle.Curled ? -1 : 1), -s.Horns * 0.55f);
                b.AddCylinder(root, mid, hr * 0.16f, hr * 0.11f, 5);
                b.AddCylinder(mid, tip, hr * 0.11f, hr * 0.02f, 5);
            }
        }

        // Runs last, so whatever colour the feature leaves behind cannot reach the rest of the
        // head.
        s.HeadFeature?.Invoke(b, s, head);
    }

    private static void Eyes(MeshBuilder b, Vector3 center, float spread, float size, Color iris)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var at = center + new Vector3(side * spread, 0, 0);
            // The limit applies to the finished radius, not to EyeSize. Fish eyes are 0.16 of the
            // head radius, so they show the iris colour only when the head radius is above 0.1875;
            // smaller eyes ignore iris and get a white ball with a large pupil.
            if (size > 0.03f)
            {
                b.Color = iris;
                b.AddSphere(at, new Vector3(size), 6, 4);
                b.Color = Black;
                b.AddSphere(at + new Vector3(0, 0, size * 0.7f), new Vector3(size * 0.5f), 5, 3);
            }
            else
            {
                b.Color = EyeWhite;
                b.AddSphere(at, new Vector3(size), 5, 3);
                b.Color = Black;
                // The pupil is pushed outwards as well as forwards, so it can be seen from the
                // side as well as from the front.
                b.AddSphere(at + new Vector3(side * size * 0.35f, 0, size * 0.45f), new Vector3(size * 0.65f), 5, 3);
            }
        }
    }

    private static void TailGeometry(MeshBuilder b, AnimalLook s, Vector3 pivot)
    {
        var l = s.TailLength;
        b.Color = s.TailColor ?? s.Main;
        switch (s.Tail)
        {
            case TailStyle.Puff:
                b.Color = ModelKit.Rgb(248, 246, 240);
                b.AddSphere(pivot + new Vector3(0, 0, -l * 0.4f), new Vector3(l * 0.6f), 6, 4);
                break;
            case TailStyle.Thin or TailStyle.Ringed or TailStyle.Tufted:
                {
                    var segments = 4;
                    var prev = pivot;
                    for (var i = 1; i <= segments; i++)
                    {
                        var t = i / (float)segments;
                        // The tail droops and then levels off: it is 0.275 of its length below the
                        // joint at the middle and 0.4 at the end, while it runs back evenly to
                        // 0.75.
                        var next = pivot + new Vector3(0, -l * 0.7f * t + l * 0.3f * t * t, -l * 0.75f * t);
                        if (s.Tail == TailStyle.Ringed)
                        {
                            // Segments 1 and 3 take the main colour, 2 and 4 are black, so the
                            // pale tip added below follows a black ring.
                            b.Color = i % 2 == 0 ? Black : s.Main;
                        }

                        // Each piece ends at 0.9 of its starting radius, close to where the next
                        // begins, so the steps between segments stay small.
                        b.AddCylinder(prev, next, l * 0.07f * (1.2f - t * 0.5f), l * 0.07f * (1.2f - t * 0.5f) * 0.9f, 5);
                        prev = next;
                    }

                    if (s.Tail == TailStyle.Tufted)
                    {
                        b.Color = Black;
                        b.AddSphere(prev, new Vector3(l * 0.12f, l * 0.2f, l * 0.12f), 5, 3);
                    }
                    else if (s.Tail == TailStyle.Ringed)
                    {
                        b.Color = ModelKit.Rgb(245, 240, 230);
                        b.AddSphere(prev, new Vector3(l * 0.08f), 5, 3);
                    }

                    break;
                }

            case TailStyle.Bushy:
                b.AddCylinder(pivot, pivot + new Vector3(0, -l * 0.55f, -l * 0.7f), l * 0.14f, l * 0.2f, 6);
                b.Color = s.Belly;
                b.AddCone(pivot + new Vector3(0, -l * 0.55f, -l * 0.7f), pivot + new Vector3(0, -l * 0.75f, -l * 1.0f), l * 0.2f, 6);
                break;
            case TailStyle.Stub:
                b.AddSphere(pivot + new Vector3(0, 0, -l * 0.3f), new Vector3(l * 0.35f, l * 0.35f, l * 0.5f), 6, 4);
                break;
            case TailStyle.Fan:
                {
                    var width = l * 0.8f;
                    // Replaces the pivot shift, so the outline's origin is already the joint. The
                    // turn lays the outline's negative Y backwards along -Z; stopping 0.15 short
                    // of a right angle lets the fan droop by about 0.15 of its length.
                    b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2 - 0.15f);
                    b.AddExtrusion([new(-width * 0.3f, 0.02f), new(width * 0.3f, 0.02f), new(width * 0.55f, -l), new(0, -l * 1.08f), new(-width * 0.55f, -l)], l * 0.12f);
                    b.Matrix = Matrix4x4.CreateTranslation(-pivot);
                    break;
                }

            case TailStyle.Plume:
                foreach (var side in new[] { -1f, 0f, 1f })
                {
                    b.AddCone(pivot, pivot + new Vector3(side * l * 0.3f, -l * 0.35f, -l), l * 0.2f, 5);
                }

                break;
            case TailStyle.FishFin:
                // A quarter turn about Y sends the outline's X backwards along -Z and keeps Y
                // upright, giving a vertical fin. The lobes reach 1.05 of the length and the
                // middle only 0.85, which makes the fork.
                b.Matrix = Matrix4x4.CreateRotationY(MathF.PI / 2);
                b.Color = s.TailColor ?? s.Main;
                b.AddExtrusion([new(-0.0f, 0.05f * l), new(l * 0.5f, 0.1f * l), new(l * 1.05f, l * 0.55f), new(l * 0.85f, 0), new(l * 1.05f, -l * 0.55f), new(l * 0.5f, -0.1f * l), new(0, -0.05f * l)], l * 0.08f);
                b.Matrix = Matrix4x4.CreateTranslation(-pivot);
                break;
            case TailStyle.None:
                // Even a tailless animal gets a small lump, because PartNames lists "Tail" for
                // every shape and the part needs some geometry.
                b.AddSphere(pivot + new Vector3(0, 0, -l * 0.1f), new Vector3(l * 0.2f), 5, 3);
                break;
        }
    }

    private static void LegGeometry(MeshBuilder b, AnimalLook s, Vector3 pivot, bool front)
    {
        // The joint's height is the leg's length, so the foot lands on y = 0 whatever BodyHeight
        // is. Front legs raised by the body's pitch simply come out longer.
        var length = pivot.Y;
        var foot = pivot + new Vector3(0, -length, 0);
        if (s.Shape == PreyShape.FourLegged)
        {
            var r = s.LegRadius * (front ? s.FrontLegScale : 1f);
            b.Color = s.LegColor ?? s.Main;
            // Hind knees are set back a little to give a bend; front legs are straight.
            var knee = pivot + new Vector3(0, -length * 0.5f, front ? 0 : -r * 0.6f);
            b.AddCylinder(pivot + new Vector3(0, r, 0), knee, r * 1.35f, r, 6);
            b.AddCylinder(knee, foot + new Vector3(0, r * 0.6f, 0), r, r * 0.8f, 6);
            b.Color = s.HoofColor;
            // The hoof reaches 0.9 of the leg's radius up and the shank comes down to 0.6, so they
            // overlap and leave no gap.
            b.AddCylinder(foot, foot + new Vector3(0, r * 0.9f, 0), r * 1.0f, r * 0.85f, 6);
            return;
        }

        // Bird legs: feathered thigh, bare shank, three toes.
        var lr = s.LegRadius;
        b.Color = s.Main;
        b.AddSphere(pivot, new Vector3(lr * 2.2f, lr * 3f, lr * 2.2f), 5, 3);
        b.Color = s.LegColor ?? ModelKit.Rgb(230, 180, 40);
        b.AddCylinder(pivot, foot + new Vector3(0, lr * 0.5f, 0), lr, lr * 0.8f, 5);
        for (var i = -1; i <= 1; i++)
        {
            b.AddCylinder(foot + new Vector3(0, lr * 0.5f, 0), foot + new Vector3(i * lr * 2.5f, lr * 0.3f, lr * 4f), lr * 0.6f, lr * 0.35f, 4);
        }

        // One more toe points backwards, shorter and thinner than the front ones.
        b.AddCylinder(foot + new Vector3(0, lr * 0.5f, 0), foot + new Vector3(0, lr * 0.3f, -lr * 2.5f), lr * 0.5f, lr * 0.3f, 4);
    }

    private static void WingGeometry(MeshBuilder b, AnimalLook s, Vector3 pivot, int side)
    {
        var r = s.BodyRadii;
        var span = s.WingSpan;
        b.Color = s.WingColor ?? s.Main;
        var mirror = Matrix4x4.CreateScale(side, 1, 1);
        // Outlines are drawn for the right wing, with X outwards and Y forwards. The quarter turn
        // lays them flat, and the mirror flips X for the left wing. There is no pivot shift, so
        // the outline's origin is the shoulder joint.
        var place = Matrix4x4.CreateRotationX(MathF.PI / 2) * mirror;
        b.Matrix = place;
        if (s.Shape == PreyShape.FlyingBird)
        {
            // A wing with body to it, as it is seen in a strike: a broad arm thickened along its leading edge, and
            // the primaries splayed as separate tapered feathers at the hand, tipped in the wing-tip colour.
            var chord = r.Z * 1.1f;
            var depth = r.Y * 0.1f;
            // The arm takes two thirds of the span and the feathers are sized from the remainder.
            var inner = span * 0.66f;
            b.AddExtrusion([new(0, chord * 0.45f), new(inner * 0.5f, chord * 0.46f), new(inner, chord * 0.36f), new(inner * 1.04f, -chord * 0.34f),
                new(inner * 0.5f, -chord * 0.55f), new(0, -chord * 0.5f)], depth);
            b.AddCylinder(new Vector3(0, chord * 0.38f, 0), new Vector3(inner * 0.98f, chord * 0.3f, 0), chord * 0.12f, chord * 0.06f, 6);
            const int feathers = 4;
            for (var i = 0; i < feathers; i++)
            {
                // Runs from 0 at the leading feather to 1 at the trailing one, which divides by
                // feathers - 1, so the count must stay at 2 or more. With a span of 1 the lengths
                // fall from 0.459 to 0.306 while the angle swings from 0.08 to -0.47.
                var t = i / (feathers - 1f);
                var length = (span - inner) * (1.35f - 0.45f * t);
                var angle = 0.08f - 0.55f * t;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var across = new Vector2(-dir.Y, dir.X) * (chord * 0.13f);
                // Roots lie at 0.94 of the arm's length, inside the arm, so the feathers grow out
                // of it without a gap.
                var root = new Vector2(inner * 0.94f, chord * (0.3f - 0.6f * t));
                var end = root + dir * length;
                var tip = end + dir * (chord * 0.06f);
                // Set on each pass because the tip feather below leaves its own colour in the
                // builder.
                b.Color = s.WingColor ?? s.Main;
                b.AddExtrusion([root + across, end + across * 0.5f, tip, end - across * 0.5f, root - across], depth * 0.8f);
                if (s.WingTipColor is { } tipColor)
                {
                    // The dark ends drawn as a second, slightly thicker feather over the last part.
                    var from = root + dir * (length * 0.45f);
                    b.Color = tipColor;
                    // Wider at both ends and thicker than the feather beneath (0.9 against 0.8 of
                    // the depth), so the tip colour encloses it instead of sharing its surfaces.
                    b.AddExtrusion([from + across * 0.8f, end + across * 0.52f, tip + dir * 0.002f, end - across * 0.52f, from - across * 0.8f], depth * 0.9f);
                }
            }
        }
        else
        {
            // A folded wing lying along the body's side.
            b.Matrix = Matrix4x4.CreateRotationY(-MathF.PI / 2) * mirror * Matrix4x4.CreateTranslation(side * r.X * 0.1f, 0, 0);
            // Here the outline's X runs along the body, from 0.35 of its half-length ahead of the
            // joint to 0.95 behind. The folded size comes from the body's radii alone; WingSpan
            // plays no part.
            b.AddExtrusion([new(r.Z * 0.35f, r.Y * 0.25f), new(r.Z * 0.1f, -r.Y * 0.45f), new(-r.Z * 0.95f, -r.Y * 0.25f), new(-r.Z * 0.7f, r.Y * 0.3f)], r.X * 0.16f);
        }

        b.Matrix = Matrix4x4.CreateTranslation(-pivot);
    }

    private static void FinGeometry(MeshBuilder b, AnimalLook s, Vector3 pivot, int side)
    {
        // Fins are sized from the head radius and coloured like the tail, so changing either in a
        // look changes the fins too.
        var size = s.HeadRadius * 0.8f;
        b.Color = s.TailColor ?? s.Main;
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationZ(side * -0.5f) * Matrix4x4.CreateScale(side, 1, 1);
        b.AddExtrusion([new(0, size * 0.3f), new(size, -size * 0.2f), new(size * 0.8f, -size * 0.7f), new(0, -size * 0.4f)], size * 0.1f);
        b.Matrix = Matrix4x4.CreateTranslation(-pivot);
    }

    private static AnimalLook Look(AnimalType kind) => PreyKinds.Of(kind).Look;
}
