using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>
/// The scripted driver of the drift tests: full throttle, second gear at 1.4 s, then from 3 s a flick to the right
/// with a 0.2 s pull of the hand brake, and counter-steer against the slide while the throttle holds the tail out.
/// The hand brake is pulled again for 0.2 s every 1.6 s.
/// </summary>
public static class ScriptedDrift
{
    /// <summary>Sets the keys for physics step <paramref name="step"/> (counted from 0) of the drive.</summary>
    public static void Keys(int step, Car car, ScriptedInput keys)
    {
        if (step == 0)
        {
            keys.ReleaseAll();
            keys.Hold(Key.W);
        }
        if (step == 70) keys.Hold(Key.LeftShift);
        if (step == 71) keys.Release(Key.LeftShift);
        if (step < 150) return;
        int phase = (step - 150) % 80;
        if (phase == 0) keys.Hold(Key.Space);
        if (phase == 10) keys.Release(Key.Space);
        // Into the corner, then against the slide once the tail is out.
        bool counter = car.localVel.X < -1f;
        keys.Release(Key.A, Key.D);
        keys.Hold(counter ? Key.A : Key.D);
    }

    /// <summary>Lets go of everything and brakes, so the last chain runs out and is banked.</summary>
    public static void Stop(ScriptedInput keys)
    {
        keys.ReleaseAll();
        keys.Hold(Key.S);
    }

    /// <summary>Steps in one round of <see cref="Rounds"/>: sixteen seconds of the drift, then four braking.</summary>
    public const int RoundSteps = 1000, CoastSteps = 200;

    /// <summary>The drift over and over for a long drive: each round ends braking, so its chain banks before the next.</summary>
    public static void Rounds(int step, Car car, ScriptedInput keys)
    {
        int inRound = step % RoundSteps;
        if (inRound < RoundSteps - CoastSteps) Keys(inRound, car, keys);
        else if (inRound == RoundSteps - CoastSteps) Stop(keys);
    }
}
