using System.Numerics;

namespace Countersteer.Engine;

/// <summary>One live particle; position in world axes, or in the emitter's axes when it does not simulate in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0f ? MathEx.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// Simple CPU particles (exhaust flames, tyre smoke, sparks) shot along the object's forward inside a cone,
/// aged with the frame's game time and drawn as camera-facing quads.
/// </summary>
public sealed class ParticleEmitter : Component
{
    readonly List<Particle> _particles = new();
    float _rateCarry;

    public float StartSpeed { get; set; } = 2f;

    /// <summary>Up to this much is added to or taken from the start speed at random.</summary>
    public float StartSpeedRandomness { get; set; }

    /// <summary>Half-angle in degrees of the cone the particles leave in; 0 shoots straight forward.</summary>
    public float Spread { get; set; } = 15f;

    public float Lifetime { get; set; } = 1f;

    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.6f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Acceleration in metres per second squared, world axes (smoke rises, sparks fall).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Particles keep their world position when the emitter moves on; otherwise they ride along with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Adds light instead of covering (flames, sparks).</summary>
    public bool Additive { get; set; }

    /// <summary>Continuous emission per second of game time; bursts come from <see cref="Emit"/>.</summary>
    public float RateOverTime { get; set; }

    public int MaxParticles { get; set; } = 500;

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts <paramref name="count"/> particles at the emitter now (fewer when the cap is reached).</summary>
    public void Emit(int count)
    {
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var local = ConeDirection() * (StartSpeed + LocalRandom.Range(-StartSpeedRandomness, StartSpeedRandomness));
            _particles.Add(WorldSpace
                ? new Particle { Position = origin, Velocity = Vector3.Transform(local, rotation), Lifetime = Lifetime }
                : new Particle { Position = Vector3.Zero, Velocity = local, Lifetime = Lifetime });
        }
    }

    public void Clear() => _particles.Clear();

    Vector3 ConeDirection()
    {
        float spread = MathEx.Clamp(Spread, 0f, 180f) * MathEx.Deg2Rad;
        if (spread <= 0f) return Vector3.UnitZ;
        // Uniform over the spherical cap, so wide cones do not bunch at the edge.
        float cosT = MathEx.LerpUnclamped(1f, MathF.Cos(spread), LocalRandom.Value);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = LocalRandom.Range(0f, MathF.PI * 2f);
        return new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
    }

    protected override void OnFrame() => Simulate(Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops the expired ones.</summary>
    public void Simulate(float dt)
    {
        if (RateOverTime > 0f && dt > 0f)
        {
            _rateCarry += RateOverTime * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            if (n > 0) Emit(n);
        }
        var gravity = WorldSpace ? Gravity : Transform.InverseTransformDirection(Gravity);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter, so the last one fills the gap.
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
    }

    public float SizeOf(in Particle p) => MathEx.Lerp(StartSize, EndSize, p.Progress);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    /// <summary>A particle's position in world axes.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);
}
