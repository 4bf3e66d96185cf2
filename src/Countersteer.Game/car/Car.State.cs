using Countersteer.Engine;

namespace Countersteer;

// What the next drive step reads, for the world hash. Sound levels that feed the power (the boost) are in; the
// engine and backfire volumes, which are only heard, are not.
public sealed partial class Car : ISimulationState
{
    public void HashState(StateHash hash)
    {
        hash.Add(gear).Add(ClutchValue).Add(Shifting).Add(AutoGearBox).Add(LaunchControl).Add(WaitMode).Add(NOS_Active);
        hash.Add(EnginePitch).Add(TurboVolume).Add(BoostVolume).Add(WHP).Add(Speed).Add(rpm).Add(localVel);
        hash.Add(ThrottleValue).Add(BrakeValue).Add(EBrakeValue).Add(SteerValue).Add(Drifting);
        // A bot's goal and its way out of a dead end; its agent hashes itself.
        hash.Add(destination);
        if (AI) hash.Add(_standing).Add(_backingOff);
        HashWheel(hash, FL);
        HashWheel(hash, FR);
        HashWheel(hash, RL);
        HashWheel(hash, RR);
    }

    static void HashWheel(StateHash hash, WheelCollider? wheel)
    {
        if (wheel is null) { hash.Add(0u); return; }
        hash.Add(wheel.Rpm).Add(wheel.SteerAngle).Add(wheel.MotorTorque).Add(wheel.BrakeTorque).Add(wheel.IsGrounded)
            .Add(wheel.ForwardFriction.Stiffness).Add(wheel.SidewaysFriction.Stiffness);
    }
}
