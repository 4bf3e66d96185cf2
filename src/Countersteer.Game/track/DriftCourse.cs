using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>A point on a course's centre line and the way the course runs there (degrees, 0 = +z, 90 = +x).</summary>
public readonly record struct CoursePoint(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathEx.Euler(0f, Yaw, 0f);
    public Vector3 Forward => new(MathF.Sin(Yaw * MathEx.Deg2Rad), 0f, MathF.Cos(Yaw * MathEx.Deg2Rad));
}

/// <summary>
/// A marked course laid out like a turtle walk from its start: straights and arcs, turning right for a positive
/// angle. The centre line is sampled every couple of metres; painting, kerbs and the reset spots all read those
/// samples, so a course is only its list of pieces.
/// </summary>
public sealed class DriftCourse
{
    /// <summary>One piece of the walk: a straight when <see cref="Turn"/> is 0, otherwise an arc of that radius.</summary>
    public readonly record struct Piece(float Length, float Turn = 0f, float Radius = 0f)
    {
        public static Piece Straight(float length) => new(length);
        /// <summary>An arc turning <paramref name="degrees"/> (positive right) on a circle of <paramref name="radius"/>.</summary>
        public static Piece Arc(float degrees, float radius) => new(MathF.Abs(degrees) * MathEx.Deg2Rad * radius, degrees, radius);
    }

    const float SampleSpacing = 2f;

    /// <summary>Width between the painted edge lines, metres.</summary>
    public float Width { get; }

    /// <summary>The centre line, start to finish.</summary>
    public IReadOnlyList<CoursePoint> Line { get; }

    /// <summary>Each arc: its first and last samples, which side (+1 right) its inside is on, and how far it turns.</summary>
    public IReadOnlyList<(int From, int To, int Inside, float Turn)> Corners { get; }

    public DriftCourse(CoursePoint start, float width, IEnumerable<Piece> pieces)
    {
        Width = width;
        var line = new List<CoursePoint> { start };
        var corners = new List<(int, int, int, float)>();
        var at = start.Position;
        float yaw = start.Yaw;
        foreach (var piece in pieces)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(piece.Length / SampleSpacing));
            int first = line.Count - 1;
            for (int i = 1; i <= n; i++)
            {
                float step = piece.Length / n;
                if (piece.Turn == 0f)
                {
                    at += new CoursePoint(at, yaw).Forward * step;
                }
                else
                {
                    // Advance along the chord of each small arc: half a turn, the step, the other half.
                    float dYaw = piece.Turn / n;
                    yaw += dYaw * 0.5f;
                    float chord = 2f * piece.Radius * MathF.Sin(MathF.Abs(dYaw) * 0.5f * MathEx.Deg2Rad);
                    at += new CoursePoint(at, yaw).Forward * chord;
                    yaw += dYaw * 0.5f;
                }
                line.Add(new CoursePoint(at, yaw));
            }
            if (piece.Turn != 0f) corners.Add((first, line.Count - 1, MathF.Sign(piece.Turn) > 0 ? 1 : -1, piece.Turn));
        }
        Line = line;
        Corners = corners;
    }

    /// <summary>The sample of the centre line nearest to <paramref name="position"/> (height ignored).</summary>
    public CoursePoint Nearest(Vector3 position)
    {
        var best = Line[0];
        float bestDistance = float.MaxValue;
        foreach (var p in Line)
        {
            float dx = p.Position.X - position.X, dz = p.Position.Z - position.Z;
            float d = dx * dx + dz * dz;
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    /// <summary>A point beside the centre line: <paramref name="offset"/> metres to the right of sample <paramref name="i"/>.</summary>
    public Vector3 Beside(int i, float offset)
    {
        var p = Line[i];
        var right = new Vector3(p.Forward.Z, 0f, -p.Forward.X);
        return p.Position + right * offset;
    }
}
