using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>
/// A person on a keyboard: W, S, A, D and Space only, each key either down or up and never down or up for less than
/// a few frames, and every decision taken from what was on screen a reaction time (160–240 ms) ago. The policy is
/// one a new player could be told in a sentence: build speed towards the open middle, turn in with a short tug of
/// the hand brake, then keep the slide by tapping towards it when the tail swings wide, tapping into the turn when
/// it tucks in, and feathering W.
/// </summary>
public sealed class HumanDriver
{
    /// <summary>What the player could read off the screen at one step: gauges, the car's angle to its path, its spin.</summary>
    readonly record struct Seen(float Speed, float Slip, float YawRate, float Heading, Vector3 Position, float Revs);

    /// <summary>Speed (the car's own unit) at which the driver turns in.</summary>
    public float EntrySpeed { get; init; } = 50f;
    /// <summary>Hand-brake tug on turn-in, in steps (0.24 s).</summary>
    public int KickSteps { get; init; } = 12;
    /// <summary>The slip angle (degrees) the driver tries to keep: counter-steers above the top, steers in below the bottom.</summary>
    public float SlipLow { get; init; } = 15f;
    public float SlipHigh { get; init; } = 35f;

    /// <summary>Speed under which a slide no longer counts as a drift and the driver stops holding it (about 43 km/h).</summary>
    public float BogSpeed { get; init; } = 31f;
    /// <summary>Revs, as a share of the ceiling, at which the driver eases off the throttle in a slide.</summary>
    public float RedLine { get; init; } = 0.95f;

    /// <summary>Shortest time a key stays down or up, in steps: a quick tap is about 80 ms.</summary>
    public const int MinPress = 4;
    const int MinDelay = 8, MaxDelay = 12;

    readonly Car _car;
    readonly ScriptedInput _keys;
    readonly Rigidbody _body;
    readonly Random _rng;
    readonly Seen[] _history = new Seen[MaxDelay + 1];
    readonly Dictionary<Key, int> _changed = new();
    int _step;

    enum Phase { Build, TurnIn, Hold, Recover }
    Phase _phase = Phase.Build;
    int _phaseStep;
    int _dir = 1;
    int _lostFor;

    /// <summary>Where the driver heads to build speed: the open part of the lot.</summary>
    public Vector3 Home { get; init; }

    /// <summary>What the driver is doing: building speed, turning in, holding a slide or stopping after a spin.</summary>
    public string Doing => _phase.ToString();

    /// <summary>Slides that went past 120° (the car came round) before the driver caught them.</summary>
    public int Spins { get; private set; }

    public HumanDriver(Car car, ScriptedInput keys, int seed)
    {
        _car = car;
        _keys = keys;
        _body = car.GetComponent<Rigidbody>()!;
        _rng = new Random(seed);
    }

    /// <summary>Signed slip angle in degrees: positive when the car moves to the left of where its nose points.</summary>
    public static float SlipAngle(Car car) => MathF.Atan2(-car.localVel.X, MathF.Abs(car.localVel.Z) + 0.5f) * MathEx.Rad2Deg;

    /// <summary>Looks at the screen, then sets the keys for the next frame.</summary>
    public void Step()
    {
        _history[_step % _history.Length] = new Seen(_car.Speed, SlipAngle(_car), _body.AngularVelocity.Y,
            _car.Transform.EulerAngles.Y, _car.Transform.Position, _car.EnginePitch * 7000f / _car.MaxRPM);
        int delay = _rng.Next(MinDelay, MaxDelay + 1);
        var seen = _history[Math.Max(0, _step - delay) % _history.Length];
        _step++;
        _phaseStep++;
        Decide(seen);
    }

    void Decide(Seen s)
    {
        float slip = s.Slip * _dir; // towards the turn's outside: the tail out
        switch (_phase)
        {
            case Phase.Build:
            {
                Set(Key.W, MathF.Abs(s.Slip) < 20f);
                Set(Key.S, false);
                Set(Key.Space, false);
                float bearing = MathF.Atan2(Home.X - s.Position.X, Home.Z - s.Position.Z) * MathEx.Rad2Deg;
                float error = MathEx.DeltaAngle(s.Heading, bearing);
                bool far = Vector2.Distance(new(s.Position.X, s.Position.Z), new(Home.X, Home.Z)) > 60f;
                // A twitch of the tail is caught first; otherwise short taps towards the middle, more often the
                // further off the nose points.
                if (MathF.Abs(s.Slip) > 8f) Steer(s.Slip > 0f ? -1 : 1);
                else if (far && MathF.Abs(error) > 8f) Steer(_phaseStep % (MathF.Abs(error) > 45f ? 8 : 14) < MinPress ? MathF.Sign(error) >= 0 ? 1 : -1 : 0);
                else Steer(0);
                if (s.Speed >= EntrySpeed && MathF.Abs(s.Slip) < 8f)
                {
                    // Turn towards the middle when off to one side; otherwise the other way from last time.
                    _dir = far && MathF.Abs(error) > 20f ? MathF.Sign(error) >= 0 ? 1 : -1 : -_dir;
                    Enter(Phase.TurnIn);
                }
                break;
            }
            case Phase.TurnIn:
            {
                Steer(_dir);
                // The tug comes once the wheel is over, and is let go after its time. Off the power meanwhile: the
                // hand brake frees the clutch, and revs flaring against it would make the automatic box shift up.
                bool tug = _phaseStep > 6 && _phaseStep <= 6 + KickSteps;
                Set(Key.W, !tug && _phaseStep <= 2 || _phaseStep > 6 + KickSteps);
                Set(Key.Space, tug);
                if (_phaseStep > 6 + KickSteps + MinPress) Enter(Phase.Hold);
                break;
            }
            case Phase.Hold:
            {
                Set(Key.Space, false);
                if (MathF.Abs(s.Slip) > 120f) { Spins++; Enter(Phase.Recover); break; }
                // The tail swinging back fast: steer into the turn to catch it. Past the top mark and still
                // swinging out: tap towards the slide. Under the bottom mark: tuck the nose in. Otherwise let the
                // wheel find its own way.
                float swing = s.YawRate * _dir; // rad/s, positive while the car turns into the corner
                // A slide that has bogged under the drift's speed (long after turn-in) is only scrubbing speed
                // away at full lock: let the wheel come straight so it comes round and the car picks up again.
                if (s.Speed < BogSpeed && _phaseStep > 50) Steer(0);
                else if (swing < -0.5f) Steer(_dir);
                else if (slip > SlipHigh && swing > -0.2f) Steer(-_dir);
                else if (slip < SlipLow) Steer(_dir);
                else Steer(0);
                // Feather between the marks; past them keep the power on, which holds the rear up far sideways;
                // only a slide that is going round gets the throttle lifted.
                bool throttle = slip < 75f && (slip < SlipLow + 10f || slip > SlipHigh + 10f || s.Speed < 34f || _phaseStep % 10 < 6);
                // The needle on the red line: the rear is only spinning, so ease off before the box shifts up.
                if (s.Revs > RedLine) throttle = false;
                Set(Key.W, throttle);
                _lostFor = slip < 6f ? _lostFor + 1 : 0;
                if (_lostFor > 30) Enter(Phase.Build);
                break;
            }
            case Phase.Recover:
                Steer(0);
                Set(Key.W, false);
                Set(Key.Space, false);
                Set(Key.S, true);
                if (s.Speed < 8f && _phaseStep > 25) Enter(Phase.Build);
                break;
        }
    }

    void Enter(Phase phase)
    {
        _phase = phase;
        _phaseStep = 0;
        _lostFor = 0;
    }

    void Steer(int dir)
    {
        Set(Key.D, dir > 0);
        Set(Key.A, dir < 0);
    }

    /// <summary>A key changes only after it has been in its state for <see cref="MinPress"/> frames.</summary>
    void Set(Key key, bool down)
    {
        bool held = _keys.State.KeysHeld.Contains(key);
        if (held == down) return;
        if (_changed.TryGetValue(key, out int at) && _step - at < MinPress) return;
        _changed[key] = _step;
        if (down) _keys.Hold(key);
        else _keys.Release(key);
    }
}
