using Countersteer.Engine;

namespace Countersteer;

// What slows a car that is let go: the engine dragging the driven wheels in gear, and the air. The tyres' rolling
// resistance is the wheels' own.
public sealed partial class Car
{
    /// <summary>
    /// Engine braking at the driven wheels, newton metres for the whole axle at full revs in a gear of ratio 4.2.
    /// A shorter gear pulls harder (second about half as hard again as fifth, gentler than the drive power's
    /// spread) and falls to half at idle revs. Below about 60 km/h it fades out, so a slow slide let go in second
    /// still rolls out of it instead of stopping dead.
    /// </summary>
    public float EngineBraking;
    /// <summary>Drag coefficient times frontal area, m²: the air's pull grows with the square of the speed.</summary>
    public float DragArea;

    const float AirDensity = 1.225f;

    /// <summary>Engine pitch as a share of the ceiling.</summary>
    float Revs => MathEx.Clamp01(EnginePitch / Pmax);

    /// <summary>After the brakes are written: the engine's drag on a lifted throttle, and the air's on the body.</summary>
    void Coast()
    {
        float drag = 0f;
        if (gear >= 1 && ThrottleValue == 0f && localVel.Z > 1f)
            drag = EngineBraking * (1f - ClutchValue) * (Ratio(gear) / 6f + 0.3f) * (0.5f + 0.5f * Revs) * MathEx.Clamp01((localVel.Z - 8f) / 10f);
        float front = drag * (1f - DriveTrain) * 0.5f, rear = drag * DriveTrain * 0.5f;
        FL.DragTorque = front;
        FR.DragTorque = front;
        RL.DragTorque = rear;
        RR.DragTorque = rear;

        var v = _body.Velocity;
        if (DragArea > 0f) _body.AddForce(v * (-0.5f * AirDensity * DragArea * v.Length()));
    }
}
