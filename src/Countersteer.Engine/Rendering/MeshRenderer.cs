using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Draws a mesh at its object's pose; sub-mesh i takes material i (the last one repeats when short).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public List<Material> Materials { get; } = new();

    /// <summary>The first material; setting it replaces the first or adds one.</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value is null) { if (Materials.Count > 0) Materials.RemoveAt(0); return; }
            if (Materials.Count > 0) Materials[0] = value;
            else Materials.Add(value);
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Material of sub-mesh <paramref name="subMesh"/>, or null when there is none.</summary>
    public Material? MaterialFor(int subMesh)
        => Materials.Count == 0 ? null : Materials[Math.Min(subMesh, Materials.Count - 1)];

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    /// <summary>The mesh's box in world axes, or null without a mesh.</summary>
    public Bounds? WorldBounds => Mesh is null ? null : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    /// <summary>Sets mesh and materials in one go, for scene-building code.</summary>
    public MeshRenderer Set(Mesh mesh, params Material[] materials)
    {
        Mesh = mesh;
        Materials.Clear();
        Materials.AddRange(materials);
        return this;
    }
}
