using Raylib_cs;
using EngineMesh = Countersteer.Engine.Mesh;

namespace Countersteer.Desktop.Rendering;

/// <summary>
/// Our meshes as raylib meshes: uploaded on first use, again when their version moves on, and freed once no
/// frame has drawn them for a while (a scene change leaves its meshes behind).
/// </summary>
sealed unsafe class GpuMeshes : IDisposable
{
    // raylib indexes with 16 bits, so big meshes go up in pieces.
    const int MaxChunkVertices = 65535;
    const int UnusedFramesBeforeFree = 180;

    sealed class Entry
    {
        public int Version;
        public long LastUsed;
        public List<Mesh>[] SubMeshes = Array.Empty<List<Mesh>>();
    }

    readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    long _frame;

    public int Count => _entries.Count;

    /// <summary>The raylib pieces of each sub-mesh of <paramref name="mesh"/>, uploaded as needed.</summary>
    public List<Mesh>[] Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            Free(entry);
            entry.SubMeshes = Upload(mesh);
            entry.Version = mesh.Version;
        }
        entry.LastUsed = _frame;
        return entry.SubMeshes;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (mesh, entry) in _entries.ToArray())
        {
            if (_frame - entry.LastUsed < UnusedFramesBeforeFree) continue;
            Free(entry);
            _entries.Remove(mesh);
        }
    }

    static List<Mesh>[] Upload(EngineMesh mesh)
    {
        var result = new List<Mesh>[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            result[s] = new List<Mesh>();
            var tris = mesh.GetTriangles(s);
            var map = new Dictionary<int, int>();
            var used = new List<int>();
            var local = new List<int>();
            for (int t = 0; t < tris.Length; t += 3)
            {
                if (used.Count + 3 > MaxChunkVertices)
                {
                    result[s].Add(Build(mesh, used, local));
                    map.Clear(); used.Clear(); local.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (!map.TryGetValue(v, out int li))
                    {
                        li = used.Count;
                        map[v] = li;
                        used.Add(v);
                    }
                    local.Add(li);
                }
            }
            if (local.Count > 0) result[s].Add(Build(mesh, used, local));
        }
        return result;
    }

    static Mesh Build(EngineMesh source, List<int> used, List<int> indices)
    {
        int n = used.Count;
        var m = new Mesh { VertexCount = n, TriangleCount = indices.Count / 3 };
        m.Vertices = Raylib.New<float>((uint)(n * 3));
        m.Normals = Raylib.New<float>((uint)(n * 3));
        m.TexCoords = Raylib.New<float>((uint)(n * 2));
        m.Colors = Raylib.New<byte>((uint)(n * 4));
        m.Indices = Raylib.New<ushort>((uint)indices.Count);
        var colors = source.Colors;
        for (int i = 0; i < n; i++)
        {
            int v = used[i];
            var p = source.Vertices[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var nr = v < source.Normals.Length ? source.Normals[v] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = nr.X; m.Normals[i * 3 + 1] = nr.Y; m.Normals[i * 3 + 2] = nr.Z;
            var uv = v < source.Uvs.Length ? source.Uvs[v] : System.Numerics.Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors is not null && v < colors.Length ? colors[v] : Engine.Color.White;
            m.Colors[i * 4] = Byte(c.R); m.Colors[i * 4 + 1] = Byte(c.G); m.Colors[i * 4 + 2] = Byte(c.B); m.Colors[i * 4 + 3] = Byte(c.A);
        }
        for (int i = 0; i < indices.Count; i++) m.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        // Drawing reads only the GPU's copy; our own mesh stays the source for any re-upload, so the CPU-side
        // vertex arrays would only double the memory a scene takes. The indices stay: raylib draws a mesh
        // without them as an unindexed triangle list.
        FreeCpuCopy(ref m);
        return m;
    }

    static void FreeCpuCopy(ref Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }

    internal static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    static void Free(Entry entry)
    {
        foreach (var list in entry.SubMeshes)
            foreach (var m in list) Raylib.UnloadMesh(m);
        entry.SubMeshes = Array.Empty<List<Mesh>>();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Free(entry);
        _entries.Clear();
    }
}
