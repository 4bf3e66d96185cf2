using Countersteer.Engine;

namespace Countersteer;

// The grip law: each wheel's friction stiffness rewritten every step from how the car slides, and the drift report.
public sealed partial class Car
{
    /// <summary>Slip angle (radians, ~23°) of each rear wheel above which the car counts as drifting.</summary>
    public const float DriftSlip = 0.4f;

    /// <summary>Slide angle: |sideways speed / (|forward speed| + 1)| × 90; 90 at 45°, 450 exactly sideways at 5 m/s.</summary>
    public float SlideAngle => MathF.Abs(localVel.X / (MathF.Abs(localVel.Z) + 1f) * 90f);

    /// <summary>
    /// Rewrites the stiffness of one wheel's curves. The rear loses side grip with wheelspin and the hand brake,
    /// the front keeps more, and throttle gives the rear its grip back once the car is far sideways.
    /// </summary>
    public void SetFriction(WheelCollider wheel)
    {
        if (!wheel.GetGroundHit(out var hit)) return; // in the air: keep the last grounded values
        var forward = wheel.ForwardFriction;
        var sideways = wheel.SidewaysFriction;

        float vx = localVel.X, az = MathF.Abs(localVel.Z);
        float cx = Math.Clamp(vx, -az, az);
        float A = SlideAngle;
        float fs = hit.ForwardSlip, ss = hit.SidewaysSlip;
        float snow = Snow + 1f;

        float side;
        if (wheel == FL || wheel == FR)
            side = 2f / (MathF.Abs(cx / 6f) / (az + 1f) * 3f + 1f) / (MathF.Abs(fs * 1.4f) + 1f + 0.4f) / snow;
        else if (EBrakeValue != 0f)
            side = 0.4f / snow;
        else
        {
            side = 2f / (MathF.Abs(cx * 0.5f) / (az + 1f) * 0.5f + 1f) / (MathF.Abs(fs * 5f) + 1f + 0.4f) / snow;
            if (A >= 100f) side *= ThrottleValue / 1.3f + 1f;
            if (A >= 145f) side *= 1.2f;
        }

        float fwd = 3f / (MathF.Abs(ss * 1.5f) + 1f) / snow;
        if (A >= 140f) fwd /= 1.2f;

        forward.Stiffness = fwd;
        sideways.Stiffness = side;
        wheel.ForwardFriction = forward;
        wheel.SidewaysFriction = sideways;
    }

    /// <summary>Both rear wheels sliding sideways on the ground, at speed, in a forward gear.</summary>
    void ReportDrift()
    {
        if (!Driveble) return;
        bool rightDown = RR.GetGroundHit(out hitR);
        bool leftDown = RL.GetGroundHit(out hitL);
        bool drifting = rightDown && leftDown && Speed >= 30f && gear >= 1
                        && MathF.Abs(hitL.SidewaysSlip) > DriftSlip && MathF.Abs(hitR.SidewaysSlip) > DriftSlip;
        // Only the player's own car scores: a race's bot, created after it, would otherwise overwrite every
        // report with its own, and another player's copy is theirs to score.
        if (score_manager is not null && !AI && isMine) score_manager.drifting = drifting;
        Drifting = drifting;
    }

    /// <summary>The last drift report, also kept when the track has no scorer.</summary>
    public bool Drifting { get; private set; }
}
