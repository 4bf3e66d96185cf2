using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>
/// Base of every collider shape. Under a <see cref="Rigidbody"/> it becomes part of that body; without one
/// it is static scenery. A trigger pushes nothing and reports objects entering and leaving it instead.
/// Switching a collider off takes its shape out of the simulation at once.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider belongs to; null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The simulated shapes of this collider while it is in the world.</summary>
    internal readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The static body that carries this collider when no rigid body does.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;

    /// <summary>Makes the shapes, posed relative to the carrying body's origin (the centre of mass for a rigid body).</summary>
    internal abstract void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Volume at this scale; the body's mass spreads over its colliders by volume.</summary>
    internal virtual float MassVolume(Vector3 scale) => 0f;

    /// <summary>Only box colliders can be part of a moving body.</summary>
    internal virtual bool CanBeDynamic => false;

    protected void ShapeChanged()
    {
        if (Owner is not null && IsActiveAndEnabled && Created) Runtime.Physics.ColliderChanged(this);
    }

    protected override void OnEnable() => Runtime.Physics.AddCollider(this);

    protected override void OnDisable() => Runtime.Physics.RemoveCollider(this);
}

/// <summary>An axis-aligned box in its object's space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override bool CanBeDynamic => true;

    internal override float MassVolume(Vector3 scale)
    {
        var s = Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(Abs(_size * scale), new Vector3(1e-3f));
        var box = new BoxShape(s.X, s.Y, s.Z);
        var center = offset + Vector3.Transform(_center * scale, rotation);
        if (center == Vector3.Zero && rotation == Quaternion.Identity) { into.Add(box); return; }
        var m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation);
        into.Add(new TransformedShape(box, center, m));
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>
/// Static triangle ground (track surfaces, walls) from vertices in the object's space and three indices
/// per triangle. Always static, even under a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        ShapeChanged();
    }

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var verts = new Jitter2.LinearMath.JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = offset + Vector3.Transform(_vertices[i] * scale, rotation);
        // Degenerate triangles (zero area) are dropped rather than failing the whole track.
        var mesh = new TriangleMesh(verts, _indices, true);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh)) into.Add(shape);
    }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A contact between two objects as one of them sees it.</summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }
    public SceneObject Object => Collider.Owner;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Contact points; each normal points from the other object toward this one.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>The other object's velocity minus this one's, as they met (before the impact was resolved).</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}
