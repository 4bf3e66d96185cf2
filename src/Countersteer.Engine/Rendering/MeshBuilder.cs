using System.Numerics;

namespace Countersteer.Engine;

public enum Axis { X, Y, Z }

/// <summary>One piece of a merged mesh: a mesh placed by a matrix, coloured, and put into a sub-mesh.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color, int SubMesh = 0)
{
    public MeshPart(Mesh mesh, Color color, int subMesh = 0) : this(mesh, Matrix4x4.Identity, color, subMesh) { }

    /// <summary>Placed at a position with Euler angles in degrees (z, then x, then y) and an optional scale.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Color color, int subMesh = 0, Vector3? scale = null)
        => new(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(eulerDegrees))
                     * Matrix4x4.CreateTranslation(position), color, subMesh);

    public static MeshPart At(Mesh mesh, Vector3 position, Color color, int subMesh = 0) => At(mesh, position, Vector3.Zero, color, subMesh);
}

/// <summary>
/// Procedural shapes centred on the origin, with unit outward normals, texture coordinates and clockwise front
/// faces. Cars, wheels, cones and props are merged from these.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box with flat faces.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Shape();
        var h = size * 0.5f;
        foreach (var (n, u, v) in FaceAxes())
        {
            var c = n * Dot(h, Abs(n));
            var du = u * Dot(h, Abs(u));
            var dv = v * Dot(h, Abs(v));
            int i0 = b.Add(c - du - dv, n, new Vector2(0f, 1f));
            int i1 = b.Add(c + du - dv, n, new Vector2(1f, 1f));
            int i2 = b.Add(c + du + dv, n, new Vector2(1f, 0f));
            int i3 = b.Add(c - du + dv, n, new Vector2(0f, 0f));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build(name);
    }

    public static Mesh Box(float x, float y, float z, string name = "Box") => Box(new Vector3(x, y, z), name);

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/>, <paramref name="segments"/> steps per
    /// quarter turn. Normals are smooth on the rounds and flat on the faces.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, string name = "RoundedBox")
    {
        var h = size * 0.5f;
        float r = MathEx.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-5f) return Box(size, name);
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(r);
        var b = new Shape();
        foreach (var (n, u, v) in FaceAxes())
        {
            // Grid lines placed so that, once pushed onto the rounds, they fall at even angles.
            var us = Stops(Dot(inner, Abs(u)), r, segments);
            var vs = Stops(Dot(inner, Abs(v)), r, segments);
            float depth = Dot(h, Abs(n));
            int start = b.Count;
            for (int j = 0; j < vs.Count; j++)
            {
                for (int i = 0; i < us.Count; i++)
                {
                    var p = n * depth + u * us[i] + v * vs[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = Vector3.Normalize(p - core);
                    b.Add(core + dir * r, dir, new Vector2(i / (float)(us.Count - 1), 1f - j / (float)(vs.Count - 1)));
                }
            }
            for (int j = 0; j < vs.Count - 1; j++)
                for (int i = 0; i < us.Count - 1; i++)
                {
                    int a = start + j * us.Count + i;
                    b.Quad(a, a + 1, a + 1 + us.Count, a + us.Count);
                }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A cylinder along <paramref name="axis"/> (a wheel is one along x), smooth round its side and flat on its caps.
    /// </summary>
    public static Mesh Cylinder(float radius, float length, int segments = 24, Axis axis = Axis.Y, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Shape();
        float hl = length * 0.5f;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI * 2f;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.Add(n * radius - Vector3.UnitY * hl, n, new Vector2(i / (float)segments, 1f));
            b.Add(n * radius + Vector3.UnitY * hl, n, new Vector2(i / (float)segments, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int s = i * 2;
            b.Quad(s, s + 1, s + 3, s + 2);
        }
        Cap(b, radius, hl, segments, up: true);
        Cap(b, radius, -hl, segments, up: false);
        return b.Build(name, Orient(axis));
    }

    /// <summary>A cone along <paramref name="axis"/> with its base at −length/2 and its tip at +length/2.</summary>
    public static Mesh Cone(float radius, float length, int segments = 24, Axis axis = Axis.Y, string name = "Cone")
    {
        segments = Math.Max(3, segments);
        var b = new Shape();
        float hl = length * 0.5f;
        // The side's normal leans up by the slope angle.
        float slant = MathF.Sqrt(radius * radius + length * length);
        float ny = radius / slant, nr = length / slant;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI * 2f;
            float mid = (i + 0.5f) / segments * MathF.PI * 2f;
            var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = Vector3.Normalize(ring * nr + Vector3.UnitY * ny);
            var tipN = Vector3.Normalize(new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid)) * nr + Vector3.UnitY * ny);
            b.Add(ring * radius - Vector3.UnitY * hl, n, new Vector2(i / (float)segments, 1f));
            b.Add(Vector3.UnitY * hl, tipN, new Vector2((i + 0.5f) / segments, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int s = i * 2;
            b.Triangle(s, s + 1, s + 2);
        }
        Cap(b, radius, -hl, segments, up: false);
        return b.Build(name, Orient(axis));
    }

    /// <summary>A flat rectangle in x and z facing up, split into a grid (ground, roads, decals).</summary>
    public static Mesh Plane(float width, float depth, int subdivisionsX = 1, int subdivisionsZ = 1, string name = "Plane")
    {
        int nx = Math.Max(1, subdivisionsX), nz = Math.Max(1, subdivisionsZ);
        var b = new Shape();
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float u = i / (float)nx, v = j / (float)nz;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i;
                b.Quad(a, a + 1, a + nx + 2, a + nx + 1);
            }
        return b.Build(name);
    }

    /// <summary>A UV sphere with <paramref name="segments"/> steps round and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Shape();
        for (int j = 0; j <= rings; j++)
        {
            float lat = MathF.PI * (j / (float)rings - 0.5f);
            for (int i = 0; i <= segments; i++)
            {
                float lon = i / (float)segments * MathF.PI * 2f;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                if (j == 0) n = -Vector3.UnitY;
                else if (j == rings) n = Vector3.UnitY;
                b.Add(n * radius, n, new Vector2(i / (float)segments, 1f - j / (float)rings));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i, c = a + row;
                // At the poles one edge of each quad has shrunk to a point.
                if (j > 0) b.Triangle(a, a + 1, c + 1);
                if (j < rings - 1) b.Triangle(a, c + 1, c);
            }
        return b.Build(name);
    }

    /// <summary>
    /// One mesh from several parts; each part's colour goes into the vertex colours (times any it had) and its
    /// triangles into its sub-mesh, so one renderer draws a whole car body with a material per sub-mesh.
    /// </summary>
    public static Mesh Merge(string name, params MeshPart[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var subs = new List<List<int>>();
        foreach (var part in parts)
        {
            var m = part.Mesh;
            Matrix4x4.Invert(part.Transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring transform turns faces inside out; swapping two corners keeps them clockwise.
            bool mirrored = part.Transform.GetDeterminant() < 0f;
            int offset = vertices.Count;
            for (int i = 0; i < m.VertexCount; i++)
            {
                vertices.Add(Vector3.Transform(m.Vertices[i], part.Transform));
                var n = i < m.Normals.Length ? Vector3.TransformNormal(m.Normals[i], normalMatrix) : Vector3.UnitY;
                normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(i < m.Uvs.Length ? m.Uvs[i] : Vector2.Zero);
                colors.Add(m.Colors is { } c && i < c.Length ? c[i] * part.Color : part.Color);
            }
            while (subs.Count <= part.SubMesh) subs.Add(new List<int>());
            var into = subs[part.SubMesh];
            for (int s = 0; s < m.SubMeshCount; s++)
            {
                var tris = m.GetTriangles(s);
                for (int t = 0; t < tris.Length; t += 3)
                {
                    into.Add(tris[t] + offset);
                    into.Add(tris[t + (mirrored ? 2 : 1)] + offset);
                    into.Add(tris[t + (mirrored ? 1 : 2)] + offset);
                }
            }
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
        };
        if (subs.Count == 0) subs.Add(new List<int>());
        for (int s = 0; s < subs.Count; s++) mesh.SetTriangles(subs[s].ToArray(), s);
        return mesh;
    }

    /// <summary>A copy moved by <paramref name="transform"/>, keeping its sub-meshes and colours.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform, string? name = null)
    {
        var merged = Merge(name ?? mesh.Name, new MeshPart(mesh, transform, Color.White));
        if (mesh.Colors is null) merged.Colors = null;
        for (int s = 0; s < mesh.SubMeshCount; s++) merged.SetTriangles(Remap(mesh.GetTriangles(s), transform.GetDeterminant() < 0f), s);
        return merged;

        static int[] Remap(int[] tris, bool mirrored)
        {
            if (!mirrored) return tris;
            var r = (int[])tris.Clone();
            for (int t = 0; t < r.Length; t += 3) (r[t + 1], r[t + 2]) = (r[t + 2], r[t + 1]);
            return r;
        }
    }

    // ---- pieces --------------------------------------------------------------------------------

    static void Cap(Shape b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI * 2f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f - s * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(centre, first + i, first + i + 1);
    }

    /// <summary>Grid coordinates on one axis of a rounded box face: the rounds at even angles, the flat part between.</summary>
    static List<float> Stops(float inner, float r, int segments)
    {
        var list = new List<float>();
        for (int k = segments; k >= 1; k--) list.Add(-inner - r * MathF.Tan(k / (float)segments * MathF.PI / 4f));
        list.Add(-inner);
        if (inner > 1e-5f) list.Add(inner);
        for (int k = 1; k <= segments; k++) list.Add(inner + r * MathF.Tan(k / (float)segments * MathF.PI / 4f));
        return list;
    }

    /// <summary>Each face's outward normal and two in-plane axes: u across, v up the face as seen from outside.</summary>
    static IEnumerable<(Vector3 N, Vector3 U, Vector3 V)> FaceAxes()
    {
        yield return (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        yield return (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        yield return (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        yield return (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        yield return (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        yield return (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
    }

    static Matrix4x4 Orient(Axis axis) => axis switch
    {
        Axis.X => Matrix4x4.CreateRotationZ(-MathF.PI / 2f),
        Axis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
        _ => Matrix4x4.Identity,
    };

    static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Collects vertices and triangles, turning each triangle to face the way its vertex normals point.</summary>
    sealed class Shape
    {
        readonly List<Vector3> _p = new();
        readonly List<Vector3> _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _tris = new();

        public int Count => _p.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _p.Add(position);
            _n.Add(Vector3.Normalize(normal));
            _uv.Add(uv);
            return _p.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Mesh.FaceNormal(_p[a], _p[b], _p[c]);
            if (face.LengthSquared() < 1e-14f) return; // nothing to draw
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
            _tris.Add(a); _tris.Add(b); _tris.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name, Matrix4x4? transform = null)
        {
            var mesh = new Mesh(name) { Vertices = _p.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray() };
            mesh.Triangles = _tris.ToArray();
            return transform is { } t && !t.IsIdentity ? Transformed(mesh, t, name) : mesh;
        }
    }
}
