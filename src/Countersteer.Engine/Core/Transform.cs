using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Axes: x right, y up, z forward; Euler angles in degrees applied z, then x, then y.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public string Name => Owner.Name;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root => _parent?.Root ?? this;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Invalidate(); } }

    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Invalidate(); } }

    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Invalidate(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set { _localRotation = MathEx.Euler(value); Invalidate(); }
    }

    // World pose, kept until a local value here or above changes: a car's wheels, smoke and sounds read their
    // world pose many times a step, and walking the parent chain with quaternion maths each time showed up
    // as a large share of a step. The cached values come from the same formulas as an uncached walk, so they
    // match it bit for bit. A valid cache here always means a valid one in every parent, so invalidation can
    // stop at the first transform that holds none.
    Vector3 _worldPosition;
    Quaternion _worldRotation;
    Vector3 _lossyScale;
    Matrix4x4 _localToWorld;
    bool _worldValid, _matrixValid;

    void Invalidate()
    {
        if (!_worldValid && !_matrixValid) return;
        _worldValid = false;
        _matrixValid = false;
        for (int i = 0; i < _children.Count; i++) _children[i].Invalidate();
    }

    void EnsureWorld()
    {
        if (_worldValid) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _worldPosition = _parent.TransformPoint(_localPosition);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldValid = true;
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _worldPosition; }
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Invalidate(); }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            _localRotation = _parent is null ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>Scale of the whole chain, ignoring any skew that rotated non-uniform scales would give.</summary>
    public Vector3 LossyScale { get { EnsureWorld(); return _lossyScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    // Where the object stood before the latest physics step, for drawing between steps.
    Vector3 _stepFromPosition;
    Quaternion _stepFromRotation = Quaternion.Identity;
    bool _interpolate;

    /// <summary>
    /// Draw this object between its last two physics-step poses. Frames come at the display's rate and steps at 50 a
    /// second; without this, anything moved on the step (bodies, the chase camera) judders on a 60 Hz screen.
    /// </summary>
    public bool InterpolateSteps
    {
        get => _interpolate;
        set
        {
            if (_interpolate == value) return;
            _interpolate = value;
            RememberStepPose();
            Owner.Runtime.InterpolationChanged(this, value);
        }
    }

    internal void RememberStepPose()
    {
        _stepFromPosition = _localPosition;
        _stepFromRotation = _localRotation;
    }

    /// <summary>The local-to-world matrix as drawn this frame: interpolated where <see cref="InterpolateSteps"/> is on.</summary>
    public Matrix4x4 DrawnLocalToWorld
    {
        get
        {
            var (pos, rot) = DrawnLocalPose();
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            return _parent is null ? local : local * _parent.DrawnLocalToWorld;
        }
    }

    public Vector3 DrawnPosition => DrawnLocalToWorld.Translation;

    public Quaternion DrawnRotation
    {
        get
        {
            var (_, rot) = DrawnLocalPose();
            return _parent is null ? rot : Quaternion.Normalize(_parent.DrawnRotation * rot);
        }
    }

    (Vector3, Quaternion) DrawnLocalPose()
    {
        if (!_interpolate) return (_localPosition, _localRotation);
        float t = Owner.Runtime.Clock.StepFraction;
        return (Vector3.Lerp(_stepFromPosition, _localPosition, t), Quaternion.Slerp(_stepFromRotation, _localRotation, t));
    }

    /// <summary>Local-to-world matrix (row vectors, System.Numerics convention: v' = v × M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_matrixValid) return _localToWorld;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
            _matrixValid = true;
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathEx.Euler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Rotates about an axis given in the object's own space.</summary>
    public void RotateAround(Vector3 localAxis, float degrees)
        => LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * MathEx.Deg2Rad);

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 localOffset) => Position += TransformDirection(localOffset);

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(dir, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; by default the world pose is kept, otherwise the local values are kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Invalidate();
        Owner.OnParentChanged(wasActive);
        Owner.Runtime.RootChanged(Owner);
    }

    /// <summary>Moves this object after its siblings, so it draws over them in the UI.</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null || _parent._children[^1] == this) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        Invalidate();
    }

    /// <summary>Finds a descendant by a path of child names such as "FL/Collider" or "WHEEL/Rims/Rims".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current!._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The object's position among its siblings.</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    public override string ToString() => $"Transform({Name})";
}
