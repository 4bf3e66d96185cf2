using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// The drive step: one physics step of a car simulated here, in its fixed order.
public sealed partial class Car
{
    /// <summary>Top engine pitch: 1.0 is 7000 rpm.</summary>
    public float Pmax => MaxRPM / 7000f;

    /// <summary>Stock plus tuning power, hp.</summary>
    public float Power => SHP + THP;

    /// <summary>Ratio of gear n (n from 1).</summary>
    float Ratio(int n) => gears[n - 1];

    protected override void OnPhysicsStep()
    {
        if (!isMine)
        {
            CopyStep();
            return;
        }

        Measure();
        TurboSounds();
        EngineVolumeLaw();
        EngineAndDrivePower();

        // Brake lights, and a straight braking push of up to 5000 N while rolling forward.
        Brakes?.SetActive(BrakeValue > 0f);
        if (localVel.Z > 2f) _body.AddForce(Transform.Forward * (BrakeValue * -5000f));

        Steering();
        if (!AI) UpdateCockpit();

        // Each gear has a top speed; past it a strong push holds the car back. Only while rolling forward: Speed has
        // no sign, and a car rolling backwards in a forward gear would be pushed on backwards without end.
        if (gear >= 1 && localVel.Z > 0f && Speed >= 110f / Ratio(gear)) _body.AddForce(Transform.Forward * -20000f);

        // The clutch closes by itself, slowly when pulling away and quickly at speed. It decays toward zero by
        // a factor and never quite reaches it with subnormals kept, so the forward-gear pitch update keeps running.
        ClutchValue = MathEx.Lerp(ClutchValue, 0f, Speed < 20f ? 0.09f : 0.4f);

        MotorTorques();
        BrakeTorques();
        Coast();
        WaitModeAndAutoShift();
        NextInputs();
        UpdateCameraAnchor();
        UpdateWheelVisuals();

        SetFriction(FL);
        SetFriction(FR);
        SetFriction(RL);
        SetFriction(RR);
        ReportDrift();

        // Online the step ends by telling the other members where this car is.
        if (isOnline) SendState();
    }

    void Measure()
    {
        rpm = DriveTrain < 0.5f ? (MathF.Abs(FL.Rpm) + MathF.Abs(FR.Rpm)) * 0.5f : (MathF.Abs(RL.Rpm) + MathF.Abs(RR.Rpm)) * 0.5f;
        var velocity = _body.Velocity;
        Speed = velocity.Length() * 2.4f;
        localVel = Transform.InverseTransformDirection(velocity);
    }

    /// <summary>The engine pitch the wheels impose through ratio r when the clutch bites.</summary>
    float WheelPitch(float r)
        => MathEx.Clamp((1f - ClutchValue) * (rpm / 9f + 1f) / (145f / r), 0.1f, Pmax + 0.01f);

    /// <summary>Over the ceiling: the engine note drops and the revs fall back.</summary>
    void LimiterCut()
    {
        EngineVolume = 0.3f;
        EnginePitch -= 0.15f;
    }

    /// <summary>A uniform integer from 0 to 2 that comes up 2.</summary>
    bool OneInThree() => LocalRandom.RangeInclusive(0, 2) == 2;

    void EngineAndDrivePower()
    {
        float T = ThrottleValue, C = ClutchValue, pmax = Pmax, power = Power;
        if (gear >= 1)
        {
            float g = Ratio(gear);
            if (EnginePitch < pmax)
            {
                if (C > 0f)
                {
                    EnginePitch = MathEx.Lerp(EnginePitch, WheelPitch(g), 0.2f);
                    if (EnginePitch < pmax) EnginePitch += T / 19f * C * 4.4f;
                    else
                    {
                        LimiterCut();
                        if (OneInThree() && EnginePitch > 0.7f) BackfirePop();
                    }
                }
            }
            else LimiterCut();

            float P = EnginePitch;
            if (rpm / 10f + 1f < 150f / g * pmax)
            {
                if (gear == 1 && Speed <= 20f)
                    // Launch boost: twice the power at standstill, fading to about 1.09 times at Speed 20.
                    WHP = T * ((1f - C) * ((1f / (Speed * 0.5f + 1f) + 1f) * power));
                else
                {
                    float p = power + (NOS_Active ? NOS_Power : 0f);
                    // The full-boost whistle's volume is the boost: up to 17.5 % more power.
                    WHP = HP.Evaluate(P) * ((1f - C) * T * p * (BoostVolume * 0.25f + 1f) * (g / 6f + 0.1f));
                }
            }
            else WHP = -30f; // the wheels turn faster than the gear allows
        }
        else if (gear == -1)
        {
            float g1 = Ratio(1);
            float m = AutoGearBox ? BrakeValue : T;
            WHP = rpm / 10f + 1f < 150f / g1 * pmax ? -((g1 / 6f + 0.1f) * (m * power) * HP.Evaluate(EnginePitch)) : -30f;
            EnginePitch = MathEx.Lerp(EnginePitch, WheelPitch(g1), 0.2f);
            if (EnginePitch < pmax) EnginePitch += T / 19f * C * 4.4f;
            else
            {
                LimiterCut();
                if (Turbo && OneInThree() && EnginePitch > 0.7f) BackfirePop();
            }
        }
        else
        {
            WHP = 0f;
            if (LaunchControl)
            {
                // Holds the revs near 0.75 and crackles.
                float P = EnginePitch;
                if (P < 0.75f) EnginePitch = P + T / 25f - (P > 0.1f ? 0.01f : 0f);
                else
                {
                    EngineVolume = 0.3f;
                    EnginePitch -= 0.13f;
                    if (OneInThree()) BackfireBurst();
                }
            }
            else if (EnginePitch < pmax)
            {
                float P = EnginePitch;
                if (P > 0.1f) EnginePitch = P + (Speed < 20f ? T / 19f - 0.01f : -0.01f);
                else EnginePitch = P + T / 19f;
            }
            else LimiterCut();
        }
    }

    void Steering()
    {
        // Counter-steer: in forward gears the front wheels turn into a sideways slide by themselves.
        float k = localVel.X / (localVel.Z / 12f + 1f) * 6f;
        for (int i = 0; i < 2; i++)
        {
            var wheel = i == 0 ? FL : FR;
            float a = wheel.SteerAngle;
            float target, t;
            if (AI) { target = SteerValue * SteerLock + k; t = 0.3f; }
            else if (gear < 0) { target = SteerValue * SteerLock / (Speed / 45f + 1f); t = 0.25f; }
            else { target = SteerValue * SteerLock / (Speed / 45f + 1f) + k; t = 0.3f; }
            if (float.IsNaN(target)) target = a; // 0 / 0 when exactly still at -12 m/s: keep the wheel where it is
            wheel.SteerAngle = MathEx.Clamp(MathEx.Lerp(a, target, t), -SteerLock, SteerLock);
        }
    }

    void MotorTorques()
    {
        float front = WHP * (1f - DriveTrain) * 13f, rear = DriveTrain * WHP * 13f;
        FL.MotorTorque = front;
        FR.MotorTorque = front;
        RL.MotorTorque = rear;
        RR.MotorTorque = rear;
    }

    void BrakeTorques()
    {
        float B = BrakeValue, E = EBrakeValue;
        if (AutoGearBox)
        {
            if (localVel.Z > 0.1f)
            {
                SetBrakes(B * 3200f, E * 5000f + B * 1000f);
                if (gear < 0) gear = 1;
            }
            else
            {
                SetBrakes(0f, E * 5000f);
                // At a standstill the pedals choose: throttle first gear, brake reverse.
                if (ThrottleValue != 0f) gear = 1;
                else if (B > 0f) gear = -1;
            }
        }
        else SetBrakes(B * 1500f, E * 5000f + B * 500f);
    }

    void SetBrakes(float front, float rear)
    {
        FL.BrakeTorque = front;
        FR.BrakeTorque = front;
        RL.BrakeTorque = rear;
        RR.BrakeTorque = rear;
    }

    void NextInputs()
    {
        if (AI) DriveAsBot();
        else if (Driveble) PollControls();
        else
        {
            ThrottleValue = 0f;
            BrakeValue = 0f;
            EBrakeValue = 1f;
            SteerValue = 0f;
        }
    }

    /// <summary>Cockpit steering wheel and needles.</summary>
    void UpdateCockpit()
    {
        if (InteriorWheel is not null) InteriorWheel.LocalEulerAngles = new Vector3(0f, FL.SteerAngle * 6f, 0f);
        if (RPM_dash is not null) RPM_dash.LocalEulerAngles = new Vector3(0f, EnginePitch * 170f * rpm_factor, 0f);
        if (Speed_dash is not null) Speed_dash.LocalEulerAngles = new Vector3(0f, Speed * 1.3f * speed_factor, 0f);
    }

    /// <summary>The camera anchor swings with speed, pedals and sliding; the chase camera follows it.</summary>
    void UpdateCameraAnchor()
    {
        float sr = localVel.X / (MathF.Abs(localVel.Z) + 1f);
        float c15 = MathEx.Clamp(sr * 15f, -20f, 20f), c20 = MathEx.Clamp(sr * 20f, -20f, 20f);
        var target = new Vector3(
            CamTargetPos.X,
            CamTargetPos.Y - MathF.Abs(c15 / 50f),
            Speed / 120f - 0.1f * ThrottleValue + 0.22f * BrakeValue + MathF.Abs(c20 / 30f));
        Cam.LocalPosition = MathEx.Lerp(Cam.LocalPosition, target, 0.06f);
        float yaw = gear == -1 ? 180f : MathEx.Clamp(sr * 25f, -50f, 50f);
        Cam.LocalEulerAngles = new Vector3(0f, yaw, 0f);
    }

    /// <summary>Spins and steers the wheel visuals and puts them where the suspension holds the wheels.</summary>
    void UpdateWheelVisuals()
    {
        float dt = Time.DeltaTime;
        SpinAndSteer(FLWheel, FL, steer: true, dt);
        SpinAndSteer(FRWheel, FR, steer: true, dt);
        SpinAndSteer(RLWheel, RL, steer: false, dt);
        SpinAndSteer(RRWheel, RR, steer: false, dt);
        // The visuals found at creation are the ones beside the colliders; looking them up by name every step
        // cost more than the rest of the step's wheel work.
        PlaceVisual(FLWheel, FL);
        PlaceVisual(FRWheel, FR);
        PlaceVisual(RLWheel, RL);
        PlaceVisual(RRWheel, RR);
    }

    static void SpinAndSteer(Transform visual, WheelCollider collider, bool steer, float dt)
    {
        visual.Rotate(collider.Rpm / 60f * 360f * dt, 0f, 0f);
        if (!steer) return;
        // A spinning wheel's angles flip between z = 0 and z = 180 as it passes the vertical; taking z off the
        // steering yaw keeps the wheel pointing where it is steered.
        var e = visual.LocalEulerAngles;
        visual.LocalEulerAngles = new Vector3(e.X, collider.SteerAngle - e.Z, e.Z);
    }

    /// <summary>The "Wheel" beside the collider goes to the collider's pose position (its rotation is not used).</summary>
    public void ApplyLocalPositionToVisuals(WheelCollider collider)
    {
        var visual = collider.Transform.Parent?.Find("Wheel");
        if (visual is not null) PlaceVisual(visual, collider);
    }

    static void PlaceVisual(Transform visual, WheelCollider collider)
    {
        collider.GetWorldPose(out var position, out _);
        visual.Position = position;
    }

    /// <summary>Position, velocity, gear and engine pitch folded into one number, to compare runs step by step.</summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        var p = Transform.Position;
        var v = _body.Velocity;
        Mix(p.X); Mix(p.Y); Mix(p.Z);
        Mix(v.X); Mix(v.Y); Mix(v.Z);
        h ^= (uint)gear;
        h *= 1099511628211UL;
        Mix(EnginePitch);
        return h;
    }
}
