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
    /// With <paramref name="turns"/> the way is the cheapest for something that would rather not turn: each corner
    /// costs extra metres by how sharply it turns, and a start against <paramref name="heading"/> counts as a turn.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> into, float margin = 0f, Vector3? heading = null, TurnCosts turns = default)
    {
        into.Clear();
        if (Closest(from, margin) is not { } start || Closest(to, margin) is not { } goal) return false;
        into.Add(start.Point);
        var (ga, gb, _) = _lanes[goal.Lane];
        var facing = Flat(heading ?? Vector3.Zero);
        // Along one lane the straight run is a candidate; with turns priced, going round may still be cheaper.
        float direct = start.Lane == goal.Lane
            ? Vector3.Distance(start.Point, goal.Point) + turns.Of(facing, Flat(goal.Point - start.Point))
            : float.MaxValue;
        // Round a junction the start lies on several lanes at once: every one of their ends is a way to set off.
        _startEnds.Clear();
        float onStart = Vector3.DistanceSquared(start.Point, from);
        for (int i = 0; i < _lanes.Count; i++)
        {
            var (ia, ib, w) = _lanes[i];
            var p = OnLane(_points[ia], _points[ib], MathF.Max(0f, w - margin), from);
            if (Vector3.DistanceSquared(p, from) > onStart + 1e-3f) continue;
            if (!_startEnds.Contains(ia)) _startEnds.Add(ia);
            if (!_startEnds.Contains(ib)) _startEnds.Add(ib);
        }
        float searched = Search(start.Point, goal.Point, ga, gb, facing, turns, direct);
        if (searched == float.MaxValue && direct == float.MaxValue)
        {
            into.Clear();
            return false;
        }
        if (direct <= searched)
        {
            into.Add(goal.Point);
            return true;
        }
        foreach (int p in _route) into.Add(_points[p]);
        into.Add(goal.Point);
        return true;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    // Directed links, flattened: the search's states are "arrived at a point along a link", so a turn can be priced.
    int[] _linkFrom = Array.Empty<int>(), _linkTo = Array.Empty<int>(), _firstLink = Array.Empty<int>();
    float[] _linkLength = Array.Empty<float>();
    Vector3[] _linkDir = Array.Empty<Vector3>();
    int _flattenedLanes = -1;
    int[] _stateFrom = Array.Empty<int>();
    readonly List<int> _startEnds = new();

    void Flatten()
    {
        if (_flattenedLanes == _lanes.Count && _firstLink.Length == _points.Count + 1) return;
        int n = _points.Count, m = _lanes.Count * 2;
        _linkFrom = new int[m]; _linkTo = new int[m]; _linkLength = new float[m]; _linkDir = new Vector3[m];
        _firstLink = new int[n + 1];
        int k = 0;
        for (int p = 0; p < n; p++)
        {
            _firstLink[p] = k;
            foreach (var (q, length) in _links[p])
            {
                _linkFrom[k] = p; _linkTo[k] = q; _linkLength[k] = length;
                _linkDir[k] = Flat(_points[q] - _points[p]);
                k++;
            }
        }
        _firstLink[n] = k;
        _flattenedLanes = _lanes.Count;
    }

    /// <summary>
    /// A* over (point, the way it was reached) from the ends of the start lanes to the two ends of the goal lane.
    /// Returns the cost (MaxValue for no way cheaper than <paramref name="bound"/>); the route lands in <see cref="_route"/>.
    /// </summary>
    float Search(Vector3 start, Vector3 goal, int ga, int gb, Vector3 facing, TurnCosts turns, float bound)
    {
        Flatten();
        int links = _linkFrom.Length, states = links + _startEnds.Count;
        if (_cost.Length < states)
        {
            _cost = new float[states];
            _stateFrom = new int[states];
            _visit = new int[states];
            _visitStamp = 0;
        }
        if (++_visitStamp == int.MaxValue) { Array.Clear(_visit); _visitStamp = 1; }
        _open.Clear();
        _route.Clear();

        // States below `links` are "reached the link's far end along it"; the rest are the start lanes' ends.
        int Point(int state) => state < links ? _linkTo[state] : _startEnds[state - links];
        Vector3 Dir(int state) => state < links ? _linkDir[state] : Flat(_points[Point(state)] - start);

        void Reach(int state, float c, int from)
        {
            if (_visit[state] == _visitStamp && _cost[state] <= c) return;
            _visit[state] = _visitStamp;
            _cost[state] = c;
            _stateFrom[state] = from;
            _open.Enqueue(state, c + Vector3.Distance(_points[Point(state)], goal));
        }
        for (int i = 0; i < _startEnds.Count; i++)
            Reach(links + i, Vector3.Distance(start, _points[_startEnds[i]]) + turns.Of(facing, Dir(links + i)), -1);

        float bestTotal = bound;
        int bestEnd = -1;
        while (_open.TryDequeue(out int state, out float priority))
        {
            if (priority >= bestTotal) break;
            float c = _cost[state];
            int p = Point(state);
            var dir = Dir(state);
            if (p == ga || p == gb)
            {
                // The goal lies on lane (ga, gb): the rest is the stretch along it.
                float total = c + Vector3.Distance(_points[p], goal) + turns.Of(dir, Flat(goal - _points[p]));
                if (total < bestTotal) { bestTotal = total; bestEnd = state; }
            }
            for (int k = _firstLink[p]; k < _firstLink[p + 1]; k++)
                Reach(k, c + _linkLength[k] + turns.Of(dir, _linkDir[k]), state);
        }
        if (bestEnd < 0) return float.MaxValue;
        for (int st = bestEnd; st >= 0; st = _stateFrom[st]) _route.Add(Point(st));
        _route.Reverse();
        return bestTotal;
    }
}

/// <summary>
/// What turning costs on a path, in metres: <see cref="PerRightAngle"/> for a square corner, in proportion to
/// 1 − cos of the angle, and <see cref="Reverse"/> more for going back the way it came (past 120°). Default: nothing.
/// </summary>
public readonly record struct TurnCosts(float PerRightAngle, float Reverse)
{
    public float Of(Vector3 from, Vector3 to)
    {
        if (from == Vector3.Zero || to == Vector3.Zero) return 0f;
        float cos = Vector3.Dot(from, to);
        return PerRightAngle * (1f - cos) + (cos < -0.5f ? Reverse : 0f);
    }
}
