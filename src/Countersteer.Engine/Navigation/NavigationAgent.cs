using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Runs along the scene's <see cref="NavigationSurface"/> toward a destination: its speed eases toward
/// <see cref="Speed"/> by <see cref="Acceleration"/>, it keeps exactly to the path's corners, and its heading turns
/// toward the way it moves at <see cref="TurningSpeed"/>. It moves on the physics step, so it is deterministic and
/// costs one path query per new destination or warp; with <see cref="Turns"/> priced it picks ways a car can follow
/// from the way it faces. Without a surface it heads straight for the destination.
/// </summary>
public sealed class NavigationAgent : Component, ISimulationState
{
    readonly List<Vector3> _path = new();
    int _corner;
    bool _pathDirty;
    bool _warnedNoSurface;
    NavigationSurface? _surface;

    /// <summary>Top speed, m/s; 0 brings it to a stop.</summary>
    public float Speed = 10f;

    /// <summary>How fast it speeds up, m/s².</summary>
    public float Acceleration = 20f;

    /// <summary>How fast it slows down, m/s²; a guide that must stop on the spot sets it very high.</summary>
    public float Deceleration = 20f;

    /// <summary>How fast its heading turns, degrees per second.</summary>
    public float TurningSpeed = 360f;

    /// <summary>Its size: it keeps this far inside a lane's edge, and stops this close to its destination.</summary>
    public float Radius = 1f;

    /// <summary>What corners cost it when it picks a way, in metres; something with a turning circle would rather go straight.</summary>
    public TurnCosts Turns;

    public Vector3 Destination { get; private set; }

    /// <summary>Speed along its path now, m/s.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Its movement over the last step, m/s.</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasPath => _path.Count > 0 && _corner < _path.Count;

    /// <summary>The corners still ahead, the last being the destination on the surface.</summary>
    public IReadOnlyList<Vector3> Corners => _path.Count == 0 ? Array.Empty<Vector3>() : _path.GetRange(_corner, _path.Count - _corner);

    /// <summary>Path length left to the destination, metres.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            float d = Vector3.Distance(Transform.Position, _path[_corner]);
            for (int i = _corner + 1; i < _path.Count; i++) d += Vector3.Distance(_path[i - 1], _path[i]);
            return d;
        }
    }

    /// <summary>Sends the agent to a point; the path is found on its next step.</summary>
    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
        _pathDirty = true;
    }

    /// <summary>
    /// Puts the agent at once at <paramref name="position"/>, stopped (facing <paramref name="facing"/> when given), and
    /// finds its path again. Off the surface it first walks back to the nearest point of it.
    /// </summary>
    public void Warp(Vector3 position, Quaternion? facing = null)
    {
        Transform.Position = position;
        if (facing is { } f) Transform.Rotation = f;
        CurrentSpeed = 0f;
        Velocity = Vector3.Zero;
        _pathDirty = true;
    }

    /// <summary>A copy of this agent's settings on a new object at <paramref name="position"/>.</summary>
    public NavigationAgent Clone(string name, Vector3 position)
    {
        var copy = Runtime.CreateObject(name);
        copy.Transform.Position = position;
        var agent = copy.AddComponent<NavigationAgent>();
        agent.Speed = Speed;
        agent.Acceleration = Acceleration;
        agent.Deceleration = Deceleration;
        agent.TurningSpeed = TurningSpeed;
        agent.Radius = Radius;
        agent.Turns = Turns;
        return agent;
    }

    /// <summary>Where it is, how fast it goes and where it is going: all the next step reads.</summary>
    public void HashState(StateHash hash)
    {
        hash.Add(Transform.Position).Add(Transform.Rotation).Add(CurrentSpeed).Add(Speed).Add(Destination).Add(_corner).Add(_path.Count).Add(_pathDirty);
    }

    NavigationSurface? Surface()
    {
        if (_surface is { IsDestroyed: false }) return _surface;
        _surface = NavigationSurface.Of(Runtime);
        return _surface;
    }

    protected override void OnPhysicsStep()
    {
        if (_pathDirty) FindPath();
        float dt = Time.DeltaTime;
        float target = MathF.Max(0f, Speed);
        CurrentSpeed = CurrentSpeed < target
            ? MathF.Min(target, CurrentSpeed + Acceleration * dt)
            : MathF.Max(target, CurrentSpeed - Deceleration * dt);

        var start = Transform.Position;
        var at = start;
        float travel = CurrentSpeed * dt;
        while (travel > 0f && HasPath)
        {
            var corner = _path[_corner];
            // The last corner is the destination: stop a radius short of it.
            float stopShort = _corner == _path.Count - 1 ? Radius : 0f;
            var to = corner - at;
            float left = to.Length() - stopShort;
            if (left <= travel)
            {
                if (left > 0f) at += Vector3.Normalize(to) * left;
                travel -= MathF.Max(0f, left);
                _corner++;
                continue;
            }
            at += to / to.Length() * travel;
            travel = 0f;
        }
        if (!HasPath) CurrentSpeed = 0f;
        Transform.Position = at;
        Velocity = (at - start) / dt;
        Face(at - start, dt);
    }

    void Face(Vector3 moved, float dt)
    {
        moved.Y = 0f;
        if (moved.LengthSquared() < 1e-8f) return;
        var want = MathEx.LookRotation(moved);
        float gap = MathEx.Angle(Transform.Rotation, want);
        float step = TurningSpeed * dt;
        Transform.Rotation = gap <= step ? want : Quaternion.Slerp(Transform.Rotation, want, step / gap);
    }

    void FindPath()
    {
        _pathDirty = false;
        _corner = 0;
        var surface = Surface();
        if (surface is null)
        {
            if (!_warnedNoSurface) Log.Warning($"navigation agent '{Name}': the scene has no navigation surface; going straight");
            _warnedNoSurface = true;
            _path.Clear();
            _path.Add(Destination);
            return;
        }
        // The first corner is the surface point nearest to the agent: one off the surface walks back onto it first.
        surface.Graph.FindPath(Transform.Position, Destination, _path, Radius, Transform.Forward, Turns);
    }
}
