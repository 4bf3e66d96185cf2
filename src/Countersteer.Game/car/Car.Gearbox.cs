using System.Collections;
using Countersteer.Engine;

namespace Countersteer;

// Gear changes, the automatic gearbox and wait mode. Launch control lives in the neutral branch of the drive step.
public sealed partial class Car
{
    /// <summary>
    /// The shift-up sequence: opens the clutch, waits <see cref="ShiftTime"/>, moves up one gear. The caller starts
    /// it on a component of its own; two started within ShiftTime move up two gears.
    /// </summary>
    public IEnumerator ShiftUp()
    {
        ClutchValue = 1f;
        Shifting = true;
        if (Turbo)
        {
            if (!BOV_played && LocalRandom.RangeInclusive(0, 9) >= 3) BackfireBurst();
            TurboVolume = 0f;
        }
        EngineVolume = 0.4f;
        yield return TimedSequence.WaitSeconds(ShiftTime);
        if (gear < gears.Count) gear++;
        // Shifted at high revs the clutch bites almost at once.
        ClutchValue = EnginePitch > 0.7f ? 0.2f : 1f;
        Shifting = false;
    }

    /// <summary>The shift-down sequence: first to neutral, neutral to reverse, reverse stays.</summary>
    public IEnumerator ShiftDown()
    {
        ClutchValue = 1f;
        Shifting = true;
        yield return TimedSequence.WaitSeconds(ShiftTime);
        if (EnginePitch > 0.7f && LocalRandom.RangeInclusive(0, 9) >= 3) BackfireBurst();
        if (gear >= 0) gear--;
        ClutchValue = 1f;
        EngineVolume = 0.3f;
        Shifting = false;
    }

    void WaitModeAndAutoShift()
    {
        if (WaitMode)
        {
            // Held: hand brake on and neutral, whatever the pedals; the engine still revs.
            EBrakeValue = 1f;
            gear = 0;
            return;
        }
        if (!AutoGearBox || Shifting || gear < 1) return;
        float g = Ratio(gear);
        // Up just under the ceiling (MaxRPM / 7000).
        float L = MaxRPM / 7100f;
        if (EnginePitch > L && Speed > 70f / g) StartSequence(ShiftUp());
        if (gear >= 2 && EnginePitch < L * 0.5f && Speed < 40f / g) StartSequence(ShiftDown());
    }
}
