using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The places on a track where a stranded car may be put back on its wheels, each with the way the course runs
/// there. A track without them resets a car where it stands.
/// </summary>
public sealed class ResetSpots : Component
{
    public List<CoursePoint> Spots = new();

    public const string ObjectName = "ResetSpots";

    /// <summary>Every sample of the given courses' centre lines becomes a spot.</summary>
    public static ResetSpots Add(Runtime rt, params DriftCourse[] courses)
    {
        var spots = rt.CreateObject(ObjectName).AddComponent<ResetSpots>();
        foreach (var course in courses) spots.Spots.AddRange(course.Line);
        return spots;
    }

    /// <summary>The spot nearest to a position (height ignored); null when there are none.</summary>
    public CoursePoint? Nearest(System.Numerics.Vector3 position)
    {
        CoursePoint? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in Spots)
        {
            float dx = p.Position.X - position.X, dz = p.Position.Z - position.Z;
            float d = dx * dx + dz * dz;
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }
}
