using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Where agents can go on a track: points joined by lanes, each lane a straight strip of a given half-width
/// between two points. A track builds one from its own layout (a city from its street grid, a lot from its open
/// tarmac). Shortest paths run A* over the points; a query costs a few microseconds on a city of a few hundred
/// lanes and allocates nothing once its buffers have grown.
/// </summary>
public sealed class NavigationGraph
{
    readonly List<Vector3> _points = new();
    readonly List<List<(int To, float Length)>> _links = new();
    readonly List<(int A, int B, float HalfWidth)> _lanes = new();

    // A* working buffers, reused by every query (one thread, like the rest of the game).
    float[] _cost = Array.Empty<float>();
    int[] _from = Array.Empty<int>();
    int[] _visit = Array.Empty<int>();
    int _visitStamp;
    readonly PriorityQueue<int, float> _open = new();
    readonly List<int> _route = new();

    public int PointCount => _points.Count;

    public int LaneCount => _lanes.Count;

    public Vector3 Point(int index) => _points[index];

    public (Vector3 A, Vector3 B, float HalfWidth) Lane(int index)
    {
        var (a, b, w) = _lanes[index];
        return (_points[a], _points[b], w);
    }

    public int AddPoint(Vector3 position)
    {
        _points.Add(position);
        _links.Add(new List<(int, float)>());
        return _points.Count - 1;
    }

    /// <summary>A lane both ways between two points, <paramref name="halfWidth"/> metres either side of the line.</summary>
    public void Connect(int a, int b, float halfWidth)
    {
        if (a == b || (uint)a >= (uint)_points.Count || (uint)b >= (uint)_points.Count)
            throw new ArgumentOutOfRangeException(nameof(b), $"no lane between points {a} and {b}");
        float length = Vector3.Distance(_points[a], _points[b]);
        _links[a].Add((b, length));
        _links[b].Add((a, length));
        _lanes.Add((a, b, MathF.Max(0f, halfWidth)));
    }

    /// <summary>The point of the surface nearest to <paramref name="position"/>, a lane's width counting; null when there are no lanes.</summary>
    public (Vector3 Point, int Lane)? Closest(Vector3 position, float margin = 0f)
    {
        float best = float.MaxValue, bestToLine = float.MaxValue;
        Vector3 bestPoint = default;
        int bestLane = -1;
        for (int i = 0; i < _lanes.Count; i++)
        {
            var (ia, ib, w) = _lanes[i];
            var p = OnLane(_points[ia], _points[ib], MathF.Max(0f, w - margin), position);
            float d = Vector3.DistanceSquared(p, position);
            // Where lanes overlap (round a junction) a point lies on several: the lane whose line is nearest is the
            // one it is really on, or a path from it would start with a detour round the junction.
            float toLine = Vector3.DistanceSquared(OnLane(_points[ia], _points[ib], 0f, position), position);
            if (d < best - 1e-6f || (d <= best + 1e-6f && toLine < bestToLine))
            {
                best = MathF.Min(best, d);
                bestToLine = toLine;
                bestPoint = p;
                bestLane = i;
            }
        }
        return bestLane < 0 ? null : (bestPoint, bestLane);
    }

    /// <summary>The nearest point of a strip: along the line, then sideways up to the half-width, on the line's height.</summary>
    static Vector3 OnLane(Vector3 a, Vector3 b, float halfWidth, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        var centre = a + ab * t;
        var side = p - centre;
        side.Y = 0f;
        float across = side.Length();
        if (across > halfWidth && across > 1e-6f) side *= halfWidth / across;
        return centre + side;
    }

    /// <summary>
    /// The shortest way from <paramref name="from"/> to <paramref name="to"/> as corner points, both ends included
    /// (each first moved onto the surface). False, with <paramref name="into"/> left empty, when there is no way.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> into, float margin = 0f)
    {
        into.Clear();
        if (Closest(from, margin) is not { } start || Closest(to, margin) is not { } goal) return false;
        into.Add(start.Point);
        if (start.Lane == goal.Lane)
        {
            into.Add(goal.Point);
            return true;
        }
        var (sa, sb, _) = _lanes[start.Lane];
        var (ga, gb, _) = _lanes[goal.Lane];
        if (!Search(start.Point, sa, sb, goal.Point, ga, gb))
        {
            into.Clear();
            return false;
        }
        foreach (int p in _route) into.Add(_points[p]);
        into.Add(goal.Point);
        return true;
    }

    /// <summary>A* from the two ends of the start lane to the two ends of the goal lane; the route lands in <see cref="_route"/>.</summary>
    bool Search(Vector3 start, int sa, int sb, Vector3 goal, int ga, int gb)
    {
        int n = _points.Count;
        if (_cost.Length < n)
        {
            _cost = new float[n];
            _from = new int[n];
            _visit = new int[n];
            _visitStamp = 0;
        }
        if (++_visitStamp == int.MaxValue) { Array.Clear(_visit); _visitStamp = 1; }
        _open.Clear();
        _route.Clear();

        void Seed(int p)
        {
            float c = Vector3.Distance(start, _points[p]);
            if (_visit[p] == _visitStamp && _cost[p] <= c) return;
            _visit[p] = _visitStamp;
            _cost[p] = c;
            _from[p] = -1;
            _open.Enqueue(p, c + Vector3.Distance(_points[p], goal));
        }
        Seed(sa);
        Seed(sb);

        // The goal lies on lane (ga, gb): reaching either end, the rest is the stretch along the lane.
        float bestTotal = float.MaxValue;
        int bestEnd = -1;
        while (_open.TryDequeue(out int p, out float priority))
        {
            if (priority >= bestTotal) break;
            float cp = _cost[p];
            if (p == ga || p == gb)
            {
                float total = cp + Vector3.Distance(_points[p], goal);
                if (total < bestTotal) { bestTotal = total; bestEnd = p; }
            }
            foreach (var (q, length) in _links[p])
            {
                float c = cp + length;
                if (_visit[q] == _visitStamp && _cost[q] <= c) continue;
                _visit[q] = _visitStamp;
                _cost[q] = c;
                _from[q] = p;
                _open.Enqueue(q, c + Vector3.Distance(_points[q], goal));
            }
        }
        if (bestEnd < 0) return false;
        for (int p = bestEnd; p >= 0; p = _from[p]) _route.Add(p);
        _route.Reverse();
        return true;
    }
}
