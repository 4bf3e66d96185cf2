using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Keeps the track visit's story for the garage: how many drifts, the longest, and (from the scorer's
/// "LastRacePrize") the cash banked. Written to the profile as it happens, so the garage's summary reads the same
/// whichever way the player leaves.
/// </summary>
public sealed class VisitRecord : Component
{
    public DriftScore? score;
    public int drifts;
    public float best_drift;

    float _run;

    protected override void OnStart()
    {
        Prefs.SetInt(ProfileKeys.VisitPending, 1);
        Prefs.SetInt(ProfileKeys.VisitDrifts, 0);
        Prefs.SetFloat(ProfileKeys.VisitBestDrift, 0f);
    }

    protected override void OnPhysicsStep()
    {
        if (score is null) return;
        if (score.drifting)
        {
            _run += GameClock.FixedDeltaTime;
            return;
        }
        if (_run <= 0f) return;
        drifts++;
        if (_run > best_drift) best_drift = _run;
        _run = 0f;
        Prefs.SetInt(ProfileKeys.VisitDrifts, drifts);
        Prefs.SetFloat(ProfileKeys.VisitBestDrift, best_drift);
    }
}
