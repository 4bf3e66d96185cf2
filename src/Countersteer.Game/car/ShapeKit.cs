using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Shapes the engine's primitives do not cover: lofted bodies (rings of points joined along a path), tubes for
/// tyres, rim lips and springs, and smoothing by angle so a faceted loft reads as a curved panel while its creases
/// stay sharp.
/// </summary>
internal sealed class ShapeKit
{
    readonly List<Vector3> _p = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<List<int>> _subs = new();

    /// <summary>One triangle with its own corners, turned to face <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, int subMesh)
    {
        if (subMesh < 0) return;
        var face = Mesh.FaceNormal(a, b, c);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0f) { (b, c) = (c, b); face = -face; }
        while (_subs.Count <= subMesh) _subs.Add(new List<int>());
        // Area-weighted: the smoothing pass sums these before normalising.
        foreach (var p in new[] { a, b, c })
        {
            _subs[subMesh].Add(_p.Count);
            _p.Add(p);
            _n.Add(face);
            _uv.Add(new Vector2(p.X + p.Z, p.Y));
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, int subMesh)
    {
        Triangle(a, b, c, outward, subMesh);
        Triangle(a, c, d, outward, subMesh);
    }

    /// <summary>
    /// Joins closed rings of equal point count in order. <paramref name="subMeshOf"/> picks the sub-mesh of the
    /// band between ring i and i+1 and the ring's segment j (−1 leaves it open); the end rings get caps.
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, Func<int, int, int> subMeshOf, int capStart, int capEnd)
    {
        int count = rings[0].Length;
        var centres = rings.Select(r => r.Aggregate(Vector3.Zero, (s, p) => s + p) / r.Length).ToArray();
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            for (int j = 0; j < count; j++)
            {
                int k = (j + 1) % count;
                var a = rings[i][j]; var b = rings[i][k]; var c = rings[i + 1][k]; var d = rings[i + 1][j];
                var mid = (a + b + c + d) * 0.25f;
                var axis = (centres[i] + centres[i + 1]) * 0.5f;
                var outward = mid - axis;
                Quad(a, b, c, d, outward, subMeshOf(i, j));
            }
        }
        Cap(rings[0], centres[0], centres[0] - centres[1], capStart);
        Cap(rings[^1], centres[^1], centres[^1] - centres[^2], capEnd);
    }

    void Cap(Vector3[] ring, Vector3 centre, Vector3 outward, int subMesh)
    {
        for (int j = 0; j < ring.Length; j++) Triangle(centre, ring[j], ring[(j + 1) % ring.Length], outward, subMesh);
    }

    /// <summary>A ring-shaped band round the x axis (tyre, rim lip, spring coil): outer and inner walls and both faces.</summary>
    public void Tube(float outer, float inner, float width, int segments, Vector3 centre, int subMesh)
    {
        float h = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i / (float)segments * MathF.PI * 2f, a1 = (i + 1) / (float)segments * MathF.PI * 2f;
            Vector3 D(float a) => new(0f, MathF.Cos(a), MathF.Sin(a));
            var d0 = D(a0); var d1 = D(a1); var dm = D((a0 + a1) * 0.5f);
            var xo = Vector3.UnitX * h;
            Quad(centre + d0 * outer - xo, centre + d1 * outer - xo, centre + d1 * outer + xo, centre + d0 * outer + xo, dm, subMesh);
            Quad(centre + d0 * inner - xo, centre + d1 * inner - xo, centre + d1 * inner + xo, centre + d0 * inner + xo, -dm, subMesh);
            Quad(centre + d0 * inner + xo, centre + d1 * inner + xo, centre + d1 * outer + xo, centre + d0 * outer + xo, Vector3.UnitX, subMesh);
            Quad(centre + d0 * inner - xo, centre + d1 * inner - xo, centre + d1 * outer - xo, centre + d0 * outer - xo, -Vector3.UnitX, subMesh);
        }
    }

    /// <summary>
    /// The mesh, with each corner's normal averaged over the faces meeting at its position that bend less than
    /// <paramref name="smoothDegrees"/> from its own face.
    /// </summary>
    public Mesh Build(string name, float smoothDegrees = 35f)
    {
        var normals = Smooth(_p, _n, MathF.Cos(smoothDegrees * MathEx.Deg2Rad));
        var mesh = new Mesh(name) { Vertices = _p.ToArray(), Normals = normals, Uvs = _uv.ToArray() };
        if (_subs.Count == 0) _subs.Add(new List<int>());
        for (int s = 0; s < _subs.Count; s++) mesh.SetTriangles(_subs[s].ToArray(), s);
        return mesh;
    }

    /// <summary>
    /// The same shape as one merge part per sub-mesh (each keeping only its own corners), since merging a part
    /// puts all its triangles into a single sub-mesh.
    /// </summary>
    public IEnumerable<MeshPart> Parts(string name, float smoothDegrees = 35f)
    {
        var whole = Build(name, smoothDegrees);
        for (int s = 0; s < whole.SubMeshCount; s++)
        {
            var tris = whole.GetTriangles(s);
            if (tris.Length == 0) continue;
            // Corners are never shared between triangles here, so each sub-mesh's corners are a plain run.
            var piece = new Mesh(name + s)
            {
                Vertices = tris.Select(i => whole.Vertices[i]).ToArray(),
                Normals = tris.Select(i => whole.Normals[i]).ToArray(),
                Uvs = tris.Select(i => whole.Uvs[i]).ToArray(),
            };
            piece.SetTriangles(Enumerable.Range(0, tris.Length).ToArray(), 0);
            yield return new MeshPart(piece, Color.White, s);
        }
    }

    static Vector3[] Smooth(List<Vector3> positions, List<Vector3> faces, float cosLimit)
    {
        var groups = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            var key = ((int)MathF.Round(p.X * 2000f), (int)MathF.Round(p.Y * 2000f), (int)MathF.Round(p.Z * 2000f));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        var unit = faces.Select(f => Vector3.Normalize(f)).ToArray();
        var result = new Vector3[positions.Count];
        foreach (var list in groups.Values)
            foreach (int i in list)
            {
                var sum = Vector3.Zero;
                foreach (int j in list)
                    if (Vector3.Dot(unit[i], unit[j]) >= cosLimit) sum += faces[j];
                result[i] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : unit[i];
            }
        return result;
    }
}
