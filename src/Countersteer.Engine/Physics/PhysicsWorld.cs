using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Countersteer.Engine;

/// <summary>
/// The scene's rigid-body simulation, advanced once per physics step after the components' step calls.
/// A step runs, in order: structure changes (colliders switched on or off), teleports and gathered forces,
/// the wheels (which push their bodies), the rigid-body solver, then the objects follow their bodies and
/// the trigger and collision reports go out. Everything is single-threaded and in creation order, so two
/// runs from the same start give the same numbers.
/// </summary>
public sealed class PhysicsWorld
{
    World? _world;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Rigidbody> _dirtyBodies = new();
    readonly Dictionary<ulong, Collider> _colliderOfShape = new();
    readonly TriggerFilter _filter;

    // Trigger overlaps seen in this step and the previous one, as (trigger shape, other shape).
    readonly List<(ulong Trigger, ulong Other)> _overlapsNow = new();
    readonly HashSet<(ulong, ulong)> _overlapsNowSet = new();
    readonly List<(ulong Trigger, ulong Other, Collider TriggerCollider, Collider OtherCollider)> _overlapsBefore = new();
    readonly HashSet<(ulong, ulong)> _overlapsBeforeSet = new();

    // Contact pairs (by shape) alive after the previous step, for "contact began" reports.
    HashSet<(ulong, ulong)> _contactsBefore = new(), _contactsNow = new();
    readonly List<Arbiter> _newContacts = new();

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _filter = new TriggerFilter(this);
    }

    public Runtime Runtime { get; }

    /// <summary>Gravity in m/s²; -9.81 on y.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_world is not null) _world.Gravity = value; }
    }
    Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>Solver sub-steps per physics step; the solver wants steps of 1/60 s or less.</summary>
    const int SolverSubsteps = 2;

    internal World World
    {
        get
        {
            if (_world is not null) return _world;
            // Made on first use: an empty scene never pays for the solver's buffers.
            _world = new World
            {
                AllowDeactivation = true,
                SubstepCount = SolverSubsteps,
                Gravity = _gravity,
            };
            _filter.Inner = _world.NarrowPhaseFilter;
            _world.NarrowPhaseFilter = _filter;
            return _world;
        }
    }

    public int BodyCount => _bodies.Count;

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = 0.5f;
        rb.Body = body;
        rb.ApplyDamping();
        rb.ShapesDirty = true;
        rb.ResetSync();
        // Bodies move on the step; drawing blends between steps so they glide on any display rate.
        rb.Transform.InterpolateSteps = true;
        _bodies.Add(rb);
        MarkDirty(rb);
        // Colliders already in the world as statics now belong to this body.
        foreach (var c in rb.Owner.GetComponentsInChildren<Collider>())
            if (c.StaticBody is not null && c.CanBeDynamic && FindBody(c) == rb) { RemoveStatic(c); }
        foreach (var w in rb.Owner.GetComponentsInChildren<WheelCollider>())
            if (w.IsActiveAndEnabled) AddWheel(w);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is null) return;
        foreach (var c in rb.Colliders) { ForgetShapes(c); c.AttachedRigidbody = null; }
        rb.Colliders.Clear();
        _world!.Remove(rb.Body);
        rb.Body = null;
        _bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        foreach (var w in rb.Wheels) w.Body = null;
        rb.Wheels.Clear();
        // Its colliders that are still on become scenery again.
        foreach (var c in rb.Owner.GetComponentsInChildren<Collider>())
            if (c.IsActiveAndEnabled && c.Created) AddCollider(c);
    }

    static Rigidbody? FindBody(Collider c)
    {
        if (!c.CanBeDynamic) return null;
        var rb = c.Owner.GetComponentInParent<Rigidbody>();
        return rb is not null && rb.IsActiveAndEnabled ? rb : null;
    }

    internal void AddCollider(Collider c)
    {
        var rb = FindBody(c);
        if (rb is not null)
        {
            // A body still waiting for its own creation gathers this collider when it registers.
            if (rb.Body is not null) MarkDirty(rb);
            return;
        }
        if (c.StaticBody is not null) return;
        var t = c.Transform;
        var body = World.CreateRigidBody();
        body.Tag = c;
        c.StaticPosition = t.Position;
        c.StaticRotation = t.Rotation;
        c.Shapes.Clear();
        c.CreateShapes(Vector3.Zero, Quaternion.Identity, t.LossyScale, c.Shapes);
        body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        body.Position = c.StaticPosition;
        body.Orientation = c.StaticRotation;
        body.Friction = 0.5f;
        body.MotionType = MotionType.Static;
        foreach (var s in c.Shapes) _colliderOfShape[s.ShapeId] = c;
        c.StaticBody = body;
        c.AttachedRigidbody = null;
        _statics.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.StaticBody is not null) { RemoveStatic(c); return; }
        if (c.AttachedRigidbody is { } rb) MarkDirty(rb);
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.StaticBody is not null) { RemoveStatic(c); AddCollider(c); }
        else if (c.AttachedRigidbody is { } rb) MarkDirty(rb);
        else AddCollider(c);
    }

    void RemoveStatic(Collider c)
    {
        ForgetShapes(c);
        _world!.Remove(c.StaticBody!);
        c.StaticBody = null;
        _statics.Remove(c);
    }

    void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _colliderOfShape.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    internal void MarkDirty(Rigidbody rb)
    {
        rb.ShapesDirty = true;
        if (rb.Body is not null && !_dirtyBodies.Contains(rb)) _dirtyBodies.Add(rb);
    }

    /// <summary>Rebuilds every body whose colliders, mass or centre changed since the last look.</summary>
    void RebuildDirty()
    {
        while (_dirtyBodies.Count > 0)
        {
            var rb = _dirtyBodies[^1];
            _dirtyBodies.RemoveAt(_dirtyBodies.Count - 1);
            if (rb.Body is not null && rb.ShapesDirty) RebuildShapes(rb);
        }
    }

    internal void AddWheel(WheelCollider w)
    {
        var rb = w.Owner.GetComponentInParent<Rigidbody>();
        if (rb is null || !rb.IsActiveAndEnabled) return;
        if (rb.Body is null) { if (rb.Created) Register(rb); return; }
        if (w.Body == rb) return;
        w.Body = rb;
        rb.Wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        w.Body?.Wheels.Remove(w);
        w.Body = null;
    }

    /// <summary>Gathers the body's box colliders into one compound about its centre of mass.</summary>
    internal void RebuildShapes(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.ShapesDirty = false;
        _dirtyBodies.Remove(rb);
        foreach (var c in rb.Colliders) { ForgetShapes(c); c.AttachedRigidbody = null; }
        rb.Colliders.Clear();
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);

        foreach (var c in rb.Owner.GetComponentsInChildren<Collider>())
        {
            if (!c.Enabled || !c.CanBeDynamic || FindBody(c) != rb) continue;
            if (c.StaticBody is not null) RemoveStatic(c);
            c.AttachedRigidbody = rb;
            rb.Colliders.Add(c);
        }

        // Mass spreads over the solid boxes by volume; triggers weigh nothing.
        var root = rb.Transform;
        var rootRotInv = Quaternion.Inverse(root.Rotation);
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        var poses = new List<(Collider C, Vector3 Center, Quaternion Rotation, Vector3 Scale)>(rb.Colliders.Count);
        foreach (var c in rb.Colliders)
        {
            var t = c.Transform;
            var localPos = root.InverseTransformPoint(t.Position);
            var localRot = Quaternion.Normalize(rootRotInv * t.Rotation);
            var scale = t.LossyScale / Vector3.Max(Vector3.Abs(root.LossyScale), new Vector3(1e-6f));
            poses.Add((c, localPos, localRot, scale));
            if (c.IsTrigger || c is not BoxCollider box) continue;
            float v = box.MassVolume(scale);
            volume += v;
            weighted += (localPos + Vector3.Transform(box.Center * scale, localRot)) * v;
        }
        var computed = volume > 0f ? weighted / volume : Vector3.Zero;

        // Inertia per unit mass about the computed centre: each box about its own centre, shifted.
        var inertia = new JSymmetricMatrix();
        if (volume > 0f)
        {
            foreach (var (c, pos, rot, scale) in poses)
            {
                if (c.IsTrigger || c is not BoxCollider box) continue;
                var s = Vector3.Abs(box.Size * scale);
                float share = s.X * s.Y * s.Z / volume;
                var d = pos + Vector3.Transform(box.Center * scale, rot) - computed;
                float ix = share / 12f * (s.Y * s.Y + s.Z * s.Z);
                float iy = share / 12f * (s.X * s.X + s.Z * s.Z);
                float iz = share / 12f * (s.X * s.X + s.Y * s.Y);
                AddOuter(ref inertia, Vector3.Transform(Vector3.UnitX, rot), ix);
                AddOuter(ref inertia, Vector3.Transform(Vector3.UnitY, rot), iy);
                AddOuter(ref inertia, Vector3.Transform(Vector3.UnitZ, rot), iz);
                float dd = d.LengthSquared();
                inertia.M11 += share * dd; inertia.M22 += share * dd; inertia.M33 += share * dd;
                AddOuter(ref inertia, d, -share);
            }
        }
        rb.SetMassProperties(computed, inertia, volume);

        var com = rb.CenterOfMass;
        foreach (var (c, pos, rot, scale) in poses)
        {
            c.CreateShapes(pos - com, rot, scale, c.Shapes);
            foreach (var s in c.Shapes) _colliderOfShape[s.ShapeId] = c;
            body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        rb.PlaceBody(root.Position, root.Rotation);
    }

    static void AddOuter(ref JSymmetricMatrix m, Vector3 v, float k)
    {
        m.M11 += k * v.X * v.X; m.M22 += k * v.Y * v.Y; m.M33 += k * v.Z * v.Z;
        m.M12 += k * v.X * v.Y; m.M13 += k * v.X * v.Z; m.M23 += k * v.Y * v.Z;
    }

    // ---- stepping -------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_world is null) return;
        RebuildDirty();
        for (int i = 0; i < _statics.Count; i++) FollowStaticTransform(_statics[i]);

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PrepareStep(dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            bool wheeled = rb.Wheels.Count > 0 && !rb.IsKinematic;
            // A wheeled body takes its gravity inside the wheel sub-steps; the solver adding it again in its
            // own sub-steps would leave a resting car reading a few cm/s of fall.
            bool solverGravity = rb.UseGravity && !wheeled;
            if (rb.Body!.AffectedByGravity != solverGravity) rb.Body.AffectedByGravity = solverGravity;
            if (wheeled) WheelCollider.StepBody(this, rb, dt);
            else if (rb.Wheels.Count > 0) WheelCollider.FollowKinematic(this, rb);
        }

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].VelocityBeforeSolve = _bodies[i].Body!.Velocity;

        _overlapsNow.Clear();
        _overlapsNowSet.Clear();
        _world.Step(dt, false);

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].FinishStep();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var wheels = _bodies[i].Wheels;
            for (int k = 0; k < wheels.Count; k++) wheels[k].AfterStep(dt);
        }
        ReportTriggers();
        ReportContacts();
    }

    /// <summary>Scenery moved by game code (a gate, a barrier) takes its collider along.</summary>
    static void FollowStaticTransform(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos == c.StaticPosition && rot == c.StaticRotation) return;
        c.StaticPosition = pos;
        c.StaticRotation = rot;
        c.StaticBody!.Position = pos;
        c.StaticBody.Orientation = rot;
    }

    void ReportTriggers()
    {
        if (_overlapsNow.Count == 0 && _overlapsBefore.Count == 0) return;
        // A body asleep inside a zone is not tested against it any more, but it has not left.
        foreach (var o in _overlapsBefore)
            if (o.OtherCollider.AttachedRigidbody?.IsSleeping == true && _overlapsNowSet.Add((o.Trigger, o.Other)))
                _overlapsNow.Add((o.Trigger, o.Other));
        List<(Collider, Collider)>? exits = null, enters = null;
        foreach (var o in _overlapsBefore)
            if (!_overlapsNowSet.Contains((o.Trigger, o.Other))) (exits ??= new()).Add((o.TriggerCollider, o.OtherCollider));
        var still = _overlapsBefore.Where(o => _overlapsNowSet.Contains((o.Trigger, o.Other))).ToList();
        _overlapsBefore.Clear();
        _overlapsBefore.AddRange(still);
        foreach (var key in _overlapsNow)
        {
            if (_overlapsBeforeSet.Contains(key)) continue;
            if (!_colliderOfShape.TryGetValue(key.Trigger, out var trigger) || !_colliderOfShape.TryGetValue(key.Other, out var other)) continue;
            _overlapsBefore.Add((key.Trigger, key.Other, trigger, other));
            (enters ??= new()).Add((trigger, other));
        }
        _overlapsBeforeSet.Clear();
        foreach (var o in _overlapsBefore) _overlapsBeforeSet.Add((o.Trigger, o.Other));
        // Leaving first, so an object that jumps from one zone into the next reads exit, then enter.
        if (exits is not null) foreach (var (t, o) in exits) DispatchTrigger(t, o, enter: false);
        if (enters is not null) foreach (var (t, o) in enters) DispatchTrigger(t, o, enter: true);
    }

    /// <summary>Both sides hear of it: the trigger's object is told who came in, the other object which zone it entered.</summary>
    void DispatchTrigger(Collider trigger, Collider other, bool enter)
    {
        if (trigger.IsDestroyed || other.IsDestroyed) return;
        foreach (var c in trigger.Owner.Components.ToArray()) Runtime.DispatchTrigger(c, other, enter);
        foreach (var c in other.Owner.Components.ToArray()) Runtime.DispatchTrigger(c, trigger, enter);
        if (other.AttachedRigidbody is { } rb && rb.Owner != other.Owner)
            foreach (var c in rb.Owner.Components.ToArray()) Runtime.DispatchTrigger(c, trigger, enter);
    }

    void ReportContacts()
    {
        (_contactsBefore, _contactsNow) = (_contactsNow, _contactsBefore);
        _contactsNow.Clear();
        _newContacts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            foreach (var arbiter in _bodies[i].Body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                var key = (data.Key.Key1, data.Key.Key2);
                if (!_contactsNow.Add(key)) continue;
                if (!_contactsBefore.Contains(key)) _newContacts.Add(arbiter);
            }
        }
        if (_newContacts.Count == 0) return;
        // The arbiter sets are unordered; report in shape order so replays match.
        _newContacts.Sort((a, b) => a.Handle.Data.Key.Key1 != b.Handle.Data.Key.Key1
            ? a.Handle.Data.Key.Key1.CompareTo(b.Handle.Data.Key.Key1)
            : a.Handle.Data.Key.Key2.CompareTo(b.Handle.Data.Key.Key2));
        var reports = new List<(Collider, Collision)>();
        foreach (var arbiter in _newContacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (!_colliderOfShape.TryGetValue(data.Key.Key1, out var c1) || !_colliderOfShape.TryGetValue(data.Key.Key2, out var c2)) continue;
            var points1 = new List<ContactPoint>(4);
            var points2 = new List<ContactPoint>(4);
            AddContact(ref data.Contact0, data.UsageMask, ContactData.MaskContact0, arbiter, points1, points2);
            AddContact(ref data.Contact1, data.UsageMask, ContactData.MaskContact1, arbiter, points1, points2);
            AddContact(ref data.Contact2, data.UsageMask, ContactData.MaskContact2, arbiter, points1, points2);
            AddContact(ref data.Contact3, data.UsageMask, ContactData.MaskContact3, arbiter, points1, points2);
            var v1 = VelocityBefore(arbiter.Body1);
            var v2 = VelocityBefore(arbiter.Body2);
            reports.Add((c1, new Collision(c2, points1, v2 - v1)));
            reports.Add((c2, new Collision(c1, points2, v1 - v2)));
        }
        foreach (var (self, collision) in reports) DispatchCollision(self, collision);
    }

    static Vector3 VelocityBefore(JBody body) => body.Tag is Rigidbody rb ? rb.VelocityBeforeSolve : Vector3.Zero;

    static void AddContact(ref ContactData.Contact c, uint usage, uint mask, Arbiter a, List<ContactPoint> side1, List<ContactPoint> side2)
    {
        if ((usage & mask) == 0) return;
        Vector3 n = c.Normal;
        Vector3 p1 = a.Body1.Position + c.RelativePosition1;
        Vector3 p2 = a.Body2.Position + c.RelativePosition2;
        float separation = Vector3.Dot(p2 - p1, n);
        var point = (p1 + p2) * 0.5f;
        // The solver's normal pushes body 2 along it; each side gets the push it felt.
        side1.Add(new ContactPoint(point, -n, separation));
        side2.Add(new ContactPoint(point, n, separation));
    }

    void DispatchCollision(Collider self, Collision collision)
    {
        if (self.IsDestroyed) return;
        foreach (var c in self.Owner.Components.ToArray()) Runtime.DispatchCollision(c, collision);
        if (self.AttachedRigidbody is { } rb && rb.Owner != self.Owner)
            foreach (var c in rb.Owner.Components.ToArray()) Runtime.DispatchCollision(c, collision);
    }

    // ---- queries ----------------------------------------------------------------------------------

    Rigidbody? _rayIgnore;
    DynamicTree.RayCastFilterPre? _rayPre;

    /// <summary>
    /// The nearest solid collider along a ray (triggers are passed through). <paramref name="ignore"/> skips
    /// one body's own colliders, as a wheel looking past its car.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        if (_world is null || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        RebuildDirty();
        var dir = direction / len;
        _rayIgnore = ignore;
        _rayPre ??= RayAccepts;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_colliderOfShape.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, collider);
        return true;
    }

    // Wheel rays: one box query per car gathers what its four short rays could touch, and each ray then tests
    // only those shapes. Walking the whole tree once per wheel was a large share of a step with many cars on
    // the lot. The shapes tested and the nearest-hit rule are the tree's own, so the hits are the same.
    readonly List<IDynamicTreeProxy> _nearProxies = new();
    // Per world, not shared: test runtimes step side by side on several threads.
    internal readonly List<(RigidBodyShape Shape, Collider Collider)> WheelGround = new();

    /// <summary>Solid shapes, other than <paramref name="ignore"/>'s, whose boxes touch the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    internal void GatherRayTargets(Vector3 min, Vector3 max, Rigidbody ignore, List<(RigidBodyShape Shape, Collider Collider)> into)
    {
        into.Clear();
        if (_world is null) return;
        RebuildDirty();
        _nearProxies.Clear();
        var box = new JBoundingBox(min, max);
        _world.DynamicTree.Query(_nearProxies, box);
        foreach (var proxy in _nearProxies)
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody == ignore.Body) continue;
            if (!_colliderOfShape.TryGetValue(shape.ShapeId, out var c) || c.IsTrigger) continue;
            into.Add((shape, c));
        }
    }

    /// <summary>As <see cref="Raycast"/>, but only against shapes from <see cref="GatherRayTargets"/> whose box held the whole ray.</summary>
    internal static bool RaycastAmong(List<(RigidBodyShape Shape, Collider Collider)> targets, Vector3 origin, Vector3 direction,
        float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        JVector o = origin, dir = direction / len;
        float best = maxDistance;
        int found = -1;
        JVector bestNormal = JVector.Zero;
        for (int i = 0; i < targets.Count; i++)
        {
            if (!targets[i].Shape.RayCast(o, dir, out var normal, out var lambda) || !(lambda < best)) continue;
            best = lambda;
            bestNormal = normal;
            found = i;
        }
        if (found < 0) return false;
        hit = new RaycastHit(origin + (Vector3)dir * best, bestNormal, best, targets[found].Collider);
        return true;
    }

    bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        if (!_colliderOfShape.TryGetValue(shape.ShapeId, out var c) || c.IsTrigger) return false;
        return _rayIgnore is null || shape.RigidBody != _rayIgnore.Body;
    }

    /// <summary>Keeps trigger shapes out of the solver and records what overlaps them instead.</summary>
    sealed class TriggerFilter : INarrowPhaseFilter
    {
        readonly PhysicsWorld _owner;
        public INarrowPhaseFilter? Inner;

        public TriggerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var map = _owner._colliderOfShape;
            map.TryGetValue(shapeA.ShapeId, out var a);
            map.TryGetValue(shapeB.ShapeId, out var b);
            bool triggerA = a?.IsTrigger ?? false, triggerB = b?.IsTrigger ?? false;
            if (!triggerA && !triggerB) return Inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            if (triggerA && triggerB || penetration < 0f) return false;
            var key = triggerA ? (shapeA.ShapeId, shapeB.ShapeId) : (shapeB.ShapeId, shapeA.ShapeId);
            if (_owner._overlapsNowSet.Add(key)) _owner._overlapsNow.Add(key);
            return false;
        }
    }
}
