using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>
/// Builds meshes from closed primitives (boxes, spheres, cylinders and cones, lathes, extrusions) and other meshes.
/// Each shape takes the current <see cref="Color"/>, is moved by the current <see cref="Matrix"/> and lands in the
/// current sub-mesh. With <see cref="Flat"/> every triangle gets its own face normal (the low-poly look);
/// otherwise shapes keep their smooth normals.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private readonly List<int> _subMeshStarts = [0];

    /// <summary>Colour of the vertices added next.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Placement applied to the shapes added next (row-vector).</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>True for one normal per triangle; false to keep each shape's smooth normals.</summary>
    public bool Flat { get; set; } = true;

    /// <summary>
    /// When set, texture coordinates come from the placed position: u = dot(p, U.xyz) + U.w, v = dot(p, V.xyz) + V.w
    /// (a planar projection that runs on across shapes); when null each shape keeps its own.
    /// </summary>
    public (Vector4 U, Vector4 V)? UvProjection { get; set; }

    /// <summary>
    /// Scales the sides and rings of round shapes (1: as asked; 0.5: half as many, at least 3 sides and 2 rings),
    /// so one piece of modelling code can make the near and the far version of a model.
    /// </summary>
    public float Detail { get; set; } = 1f;

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Starts the next sub-mesh (the next material slot); sub-meshes may stay empty.</summary>
    public void NextSubMesh() => _subMeshStarts.Add(_indices.Count);

    /// <summary>Adds one triangle (front face where cross(b − a, c − a) points) with the given smooth normals and uvs.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var m = Matrix;
        a = Vector3.Transform(a, m);
        b = Vector3.Transform(b, m);
        c = Vector3.Transform(c, m);
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-20f)
        {
            return;
        }

        face = Vector3.Normalize(face);
        if (Flat)
        {
            na = nb = nc = face;
        }
        else
        {
            na = TransformNormal(na, m, face);
            nb = TransformNormal(nb, m, face);
            nc = TransformNormal(nc, m, face);
        }

        if (m.GetDeterminant() < 0)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
            (ub, uc) = (uc, ub);
            if (Flat)
            {
                na = nb = nc = -face;
            }
        }

        var start = _positions.Count;
        Push(a, na, ua);
        Push(b, nb, ub);
        Push(c, nc, uc);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
    }

    /// <summary>Adds a flat triangle.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        AddTriangle(a, b, c, n, n, n, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1));
    }

    /// <summary>Adds a quad a-b-c-d (two triangles a-b-c and a-c-d).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            p[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        // Faces wound so cross(b - a, c - a) points outwards.
        Face(p[0], p[2], p[3], p[1], -Vector3.UnitZ);
        Face(p[4], p[5], p[7], p[6], Vector3.UnitZ);
        Face(p[0], p[4], p[6], p[2], -Vector3.UnitX);
        Face(p[1], p[3], p[7], p[5], Vector3.UnitX);
        Face(p[0], p[1], p[5], p[4], -Vector3.UnitY);
        Face(p[2], p[6], p[7], p[3], Vector3.UnitY);
    }

    /// <summary>Adds an ellipsoid with radii <paramref name="radii"/>: <paramref name="sides"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public void AddSphere(Vector3 center, Vector3 radii, int sides = 8, int rings = 6)
    {
        sides = Math.Max(3, (int)MathF.Round(sides * Detail));
        rings = Math.Max(2, (int)MathF.Round(rings * Detail));
        var profile = new Vector2[rings + 1];
        for (var r = 0; r <= rings; r++)
        {
            var a = MathF.PI * r / rings;
            profile[r] = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        }

        var saved = Matrix;
        var detail = Detail;
        Matrix = Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center) * saved;
        Detail = 1f;
        AddLathe(profile, sides);
        Detail = detail;
        Matrix = saved;
    }

    /// <summary>Adds a closed tube from <paramref name="start"/> (radius <paramref name="startRadius"/>) to <paramref name="end"/>; a zero radius makes a cone tip.</summary>
    public void AddCylinder(Vector3 start, Vector3 end, float startRadius, float endRadius, int sides = 8)
    {
        var axis = end - start;
        var length = axis.Length();
        if (length < 1e-6f)
        {
            return;
        }

        var profile = new List<Vector2>(4) { new(0, 0) };
        if (startRadius > 0)
        {
            profile.Add(new Vector2(startRadius, 0));
        }

        if (endRadius > 0)
        {
            profile.Add(new Vector2(endRadius, length));
        }

        profile.Add(new Vector2(0, length));
        var saved = Matrix;
        Matrix = AlongY(axis / length) * Matrix4x4.CreateTranslation(start) * saved;
        AddLathe(profile.ToArray(), sides);
        Matrix = saved;
    }

    /// <summary>Adds a cone from a base circle at <paramref name="start"/> to a point at <paramref name="tip"/>.</summary>
    public void AddCone(Vector3 start, Vector3 tip, float radius, int sides = 8) => AddCylinder(start, tip, radius, 0f, sides);

    /// <summary>
    /// Adds a solid of revolution about +Y: <paramref name="profile"/> holds (radius, height) points from the bottom
    /// up. Ends with a radius above zero are closed with caps, so the result is always closed.
    /// </summary>
    public void AddLathe(ReadOnlySpan<Vector2> profile, int sides = 8)
    {
        sides = Math.Max(3, (int)MathF.Round(sides * Detail));
        if (profile.Length < 2)
        {
            return;
        }

        Span<Vector2> around = stackalloc Vector2[sides + 1];
        for (var s = 0; s <= sides; s++)
        {
            var a = 2f * MathF.PI * s / sides;
            around[s] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            var slope = new Vector2(p1.Y - p0.Y, -(p1.X - p0.X));
            for (var s = 0; s < sides; s++)
            {
                var c0 = around[s];
                var c1 = around[s + 1];
                var a = new Vector3(c0.X * p0.X, p0.Y, c0.Y * p0.X);
                var b = new Vector3(c1.X * p0.X, p0.Y, c1.Y * p0.X);
                var c = new Vector3(c1.X * p1.X, p1.Y, c1.Y * p1.X);
                var d = new Vector3(c0.X * p1.X, p1.Y, c0.Y * p1.X);
                var n0 = SafeNormal(new Vector3(c0.X * slope.X, slope.Y, c0.Y * slope.X));
                var n1 = SafeNormal(new Vector3(c1.X * slope.X, slope.Y, c1.Y * slope.X));
                var u0 = (float)s / sides;
                var u1 = (float)(s + 1) / sides;
                var v0 = (float)i / (profile.Length - 1);
                var v1 = (float)(i + 1) / (profile.Length - 1);

                // Going round +X towards +Z, a quad a-d-c-b faces outwards.
                if (p0.X > 1e-6f)
                {
                    AddTriangle(a, d, b, n0, n0, n1, new(u0, v0), new(u0, v1), new(u1, v0));
                }

                if (p1.X > 1e-6f)
                {
                    AddTriangle(b, d, c, n1, n0, n1, new(u1, v0), new(u0, v1), new(u1, v1));
                }
            }
        }

        var bottom = profile[0];
        var top = profile[^1];
        if (bottom.X > 1e-6f)
        {
            Cap(around, bottom, -Vector3.UnitY, sides);
        }

        if (top.X > 1e-6f)
        {
            Cap(around, top, Vector3.UnitY, sides);
        }
    }

    /// <summary>
    /// Adds a flat shape <paramref name="outline"/> (points in the XY plane, either winding, may be concave)
    /// extruded <paramref name="depth"/> along Z, centred on z = 0.
    /// </summary>
    public void AddExtrusion(ReadOnlySpan<Vector2> outline, float depth)
    {
        if (outline.Length < 3)
        {
            return;
        }

        var points = outline.ToArray();
        if (SignedArea(points) < 0)
        {
            Array.Reverse(points);
        }

        var z0 = -depth * 0.5f;
        var z1 = depth * 0.5f;
        var triangles = Triangulate(points);
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var a = points[triangles[i]];
            var b = points[triangles[i + 1]];
            var c = points[triangles[i + 2]];

            // The outline runs counter-clockwise in XY, so a-b-c faces +Z.
            AddTriangle(new Vector3(a, z0), new Vector3(c, z0), new Vector3(b, z0));
            AddTriangle(new Vector3(a, z1), new Vector3(b, z1), new Vector3(c, z1));
        }

        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            AddQuad(new Vector3(a, z0), new Vector3(b, z0), new Vector3(b, z1), new Vector3(a, z1));
        }
    }

    /// <summary>Adds another mesh, moved by <paramref name="placement"/> and then the current matrix, tinted by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        var m = placement * Matrix;
        var flip = m.GetDeterminant() < 0;
        var t = tint ?? Color.White;
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var start = _positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], m);
            var n = SafeNormal(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
            var c = mesh.Colors[i];
            _positions.Add(p);
            _normals.Add(n);
            _colors.Add(new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A));
            _uvs.Add(UvProjection is { } proj ? Project(proj, p) : mesh.Uvs[i]);
        }

        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            _indices.Add(start + idx[i]);
            _indices.Add(start + (flip ? idx[i + 2] : idx[i + 1]));
            _indices.Add(start + (flip ? idx[i + 1] : idx[i + 2]));
        }
    }

    /// <summary>Makes the mesh; the builder can go on being used.</summary>
    public Mesh Build(string name)
    {
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _uvs.ToArray(), _indices.ToArray(), _subMeshStarts.ToArray());
    }

    /// <summary>Empties the builder for the next mesh.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
        _subMeshStarts.Clear();
        _subMeshStarts.Add(0);
        Matrix = Matrix4x4.Identity;
    }

    /// <summary>A copy of <paramref name="mesh"/> with soft normals: the normals of vertices at one place are averaged.</summary>
    public static Mesh SoftenNormals(Mesh mesh, string? name = null)
    {
        var sums = new Dictionary<Vector3, Vector3>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            for (var k = 0; k < 3; k++)
            {
                var p = mesh.Positions[mesh.Indices[t + k]];
                sums[p] = sums.TryGetValue(p, out var s) ? s + face : face;
            }
        }

        var normals = new Vector3[mesh.VertexCount];
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = sums.TryGetValue(mesh.Positions[i], out var s) ? SafeNormal(s) : mesh.Normals[i];
        }

        var starts = new int[mesh.SubMeshCount];
        for (var i = 0; i < starts.Length; i++)
        {
            mesh.GetSubMesh(i, out starts[i], out _);
        }

        return new Mesh(name ?? mesh.Name, mesh.Positions, normals, mesh.Colors, mesh.Uvs, mesh.Indices, starts);
    }

    /// <summary>A rotation that turns +Y onto <paramref name="direction"/> (unit).</summary>
    public static Matrix4x4 AlongY(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.9999f)
        {
            return Matrix4x4.Identity;
        }

        if (dot < -0.9999f)
        {
            return Matrix4x4.CreateRotationX(MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Matrix4x4.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private void Push(Vector3 p, Vector3 n, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(Color);
        _uvs.Add(UvProjection is { } proj ? Project(proj, p) : uv);
    }

    private static Vector2 Project((Vector4 U, Vector4 V) proj, Vector3 p) =>
        new(proj.U.X * p.X + proj.U.Y * p.Y + proj.U.Z * p.Z + proj.U.W, proj.V.X * p.X + proj.V.Y * p.Y + proj.V.Z * p.Z + proj.V.W);

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        AddTriangle(a, b, c, n, n, n, new(0, 0), new(0, 1), new(1, 1));
        AddTriangle(a, c, d, n, n, n, new(0, 0), new(1, 1), new(1, 0));
    }

    private void Cap(ReadOnlySpan<Vector2> around, Vector2 ring, Vector3 normal, int sides)
    {
        var center = new Vector3(0, ring.Y, 0);
        for (var s = 0; s < sides; s++)
        {
            var a = new Vector3(around[s].X * ring.X, ring.Y, around[s].Y * ring.X);
            var b = new Vector3(around[s + 1].X * ring.X, ring.Y, around[s + 1].Y * ring.X);
            var uva = new Vector2(0.5f + around[s].X * 0.5f, 0.5f + around[s].Y * 0.5f);
            var uvb = new Vector2(0.5f + around[s + 1].X * 0.5f, 0.5f + around[s + 1].Y * 0.5f);
            if (normal.Y > 0)
            {
                AddTriangle(center, b, a, normal, normal, normal, new(0.5f, 0.5f), uvb, uva);
            }
            else
            {
                AddTriangle(center, a, b, normal, normal, normal, new(0.5f, 0.5f), uva, uvb);
            }
        }
    }

    private static Vector3 TransformNormal(Vector3 n, Matrix4x4 m, Vector3 fallback)
    {
        Matrix4x4.Invert(m, out var inverse);
        var t = Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse));
        return t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : fallback;
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;

    private static float SignedArea(Vector2[] p)
    {
        var area = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            area += a.X * b.Y - b.X * a.Y;
        }

        return area * 0.5f;
    }

    // Ear clipping of a simple counter-clockwise polygon.
    private static List<int> Triangulate(Vector2[] p)
    {
        var result = new List<int>((p.Length - 2) * 3);
        var left = new List<int>(p.Length);
        for (var i = 0; i < p.Length; i++)
        {
            left.Add(i);
        }

        var guard = 0;
        while (left.Count > 3 && guard++ < p.Length * p.Length)
        {
            var clipped = false;
            for (var i = 0; i < left.Count; i++)
            {
                var ia = left[(i + left.Count - 1) % left.Count];
                var ib = left[i];
                var ic = left[(i + 1) % left.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                if (Cross(b - a, c - b) <= 1e-9f)
                {
                    continue;
                }

                var inside = false;
                foreach (var j in left)
                {
                    if (j != ia && j != ib && j != ic && InTriangle(p[j], a, b, c))
                    {
                        inside = true;
                        break;
                    }
                }

                if (inside)
                {
                    continue;
                }

                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                left.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                break;
            }
        }

        for (var i = 1; i + 1 < left.Count; i++)
        {
            result.Add(left[0]);
            result.Add(left[i]);
            result.Add(left[i + 1]);
        }

        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
