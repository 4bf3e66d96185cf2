using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>What stands on one block of the city grid.</summary>
public enum BlockKind { Buildings, Park, Plaza }

/// <summary>
/// The city's street plan, as numbers: a square grid of blocks with streets between them and a ring road round
/// the edge, an open plaza over the four middle blocks (the checkpoint hunt's ground, round the world origin) and
/// two small parks. The environment, the navigation lanes and the pickup spots all come from this one plan.
/// </summary>
public static class CityLayout
{
    public const int Blocks = 6;
    public const float BlockSize = 60f;
    public const float StreetWidth = 20f;
    public const float Pitch = BlockSize + StreetWidth;

    /// <summary>Height of the pavements and park lawns above the road: a kerb a car mounts with a bump, below every car's floor.</summary>
    public const float KerbHeight = 0.08f;

    /// <summary>Pavement width round a block of buildings.</summary>
    public const float Pavement = 3f;

    /// <summary>Centre line of the ring road from the middle; the outer wall stands just beyond its far edge.</summary>
    public static float RingRoad => StreetCentre(Blocks);

    /// <summary>Inside face of the outer wall.</summary>
    public static float WallLine => RingRoad + StreetWidth * 0.5f + 2f;

    /// <summary>Half the plaza's side: the four middle blocks and the streets between them.</summary>
    public static float PlazaHalf => BlockCentre(Blocks / 2) + BlockSize * 0.5f;

    /// <summary>Centre line of street k (0 to <see cref="Blocks"/>), x for a north-south street, z for an east-west one.</summary>
    public static float StreetCentre(int k) => (k - Blocks * 0.5f) * Pitch;

    /// <summary>Centre of block i along one axis.</summary>
    public static float BlockCentre(int i) => (i - (Blocks - 1) * 0.5f) * Pitch;

    public static Vector3 BlockCentre(int i, int j) => new(BlockCentre(i), 0f, BlockCentre(j));

    public static BlockKind KindOf(int i, int j)
    {
        int mid = Blocks / 2;
        if ((i == mid - 1 || i == mid) && (j == mid - 1 || j == mid)) return BlockKind.Plaza;
        if ((i, j) is (0, 4) or (4, 0)) return BlockKind.Park;
        return BlockKind.Buildings;
    }

    /// <summary>True inside the open plaza (road level, no kerbs).</summary>
    public static bool InPlaza(Vector3 p) => MathF.Abs(p.X) < PlazaHalf && MathF.Abs(p.Z) < PlazaHalf;

    /// <summary>Junction (k, l): street k's x and street l's z.</summary>
    public static Vector3 Junction(int k, int l) => new(StreetCentre(k), 0f, StreetCentre(l));

    /// <summary>Every street between two neighbouring junctions, as the pair of junction indices.</summary>
    public static IEnumerable<((int K, int L) A, (int K, int L) B)> StreetSegments()
    {
        for (int k = 0; k <= Blocks; k++)
            for (int l = 0; l <= Blocks; l++)
            {
                if (k < Blocks) yield return ((k, l), (k + 1, l));
                if (l < Blocks) yield return ((k, l), (k, l + 1));
            }
    }

    /// <summary>Streets between junctions inside the ring road: where the bots drive and the spots lie.</summary>
    public static IEnumerable<((int K, int L) A, (int K, int L) B)> InnerSegments()
        => StreetSegments().Where(s => Inner(s.A) && Inner(s.B));

    static bool Inner((int K, int L) j) => j.K > 0 && j.K < Blocks && j.L > 0 && j.L < Blocks;

    /// <summary>
    /// The lanes: one down every street inside the ring road, kept 2 m clear of the kerbs. The ring road has none: every junction a bot meets is a crossroads, so a turn
    /// it runs wide of carries it on down the next street instead of into the outer wall.
    /// </summary>
    public static NavigationGraph Navigation()
    {
        var graph = new NavigationGraph();
        int n = Blocks + 1;
        var ids = new int[n, n];
        for (int k = 0; k < n; k++)
            for (int l = 0; l < n; l++) ids[k, l] = graph.AddPoint(Junction(k, l));
        float half = StreetWidth * 0.5f - 2f;
        foreach (var (a, b) in InnerSegments()) graph.Connect(ids[a.K, a.L], ids[b.K, b.L], half);
        return graph;
    }

    /// <summary>
    /// Pickup spots and bot goals: the middle of every street between two junctions, on alternate sides of the
    /// centre line, so the cash sits in a lane rather than on the paint.
    /// </summary>
    public static List<Vector3> ItemSpots()
    {
        var spots = new List<Vector3>();
        foreach (var (a, b) in InnerSegments())
        {
            var pa = Junction(a.K, a.L);
            var pb = Junction(b.K, b.L);
            var along = Vector3.Normalize(pb - pa);
            // Street by street, block by block, the side swaps.
            var side = new Vector3(along.Z, 0f, -along.X) * ((a.K + a.L) % 2 == 0 ? 3.5f : -3.5f);
            spots.Add((pa + pb) * 0.5f + side + new Vector3(0f, 1f, 0f));
        }
        return spots;
    }

    /// <summary>
    /// Where a stranded car is put back: every 8 m down the middle of every street, the ring road too, facing north
    /// on the north-south streets (the race's way) and toward the middle avenue on the others.
    /// </summary>
    public static List<CoursePoint> ResetPoints()
    {
        var points = new List<CoursePoint>();
        foreach (var (a, b) in StreetSegments())
        {
            var pa = Junction(a.K, a.L);
            var pb = Junction(b.K, b.L);
            bool northSouth = a.K == b.K;
            float yaw = northSouth ? 0f : pa.X + pb.X < 0f ? 90f : -90f;
            float length = Vector3.Distance(pa, pb);
            for (float d = 0f; d < length; d += 8f) points.Add(new CoursePoint(pa + (pb - pa) * (d / length) + new Vector3(0f, 0.05f, 0f), yaw));
        }
        return points;
    }

    /// <summary>Player's start in the city: on the middle avenue south of the plaza, facing north.</summary>
    public static SpawnPose Spawn => new(new Vector3(3.5f, 0.05f, StreetCentre(1) - 10f), 0f);

    // ---- the race ----------------------------------------------------------------------------------------------

    /// <summary>The start grid: two places side by side on the middle avenue at the south end, facing north.</summary>
    public static readonly Vector3[] RaceGrid = { new(-2.6f, 0.05f, StreetCentre(0) + 22f), new(2.6f, 0.05f, StreetCentre(0) + 22f) };

    /// <summary>The finish line's z: across the whole city, through the second row of blocks from the north.</summary>
    public static float RaceFinishZ => BlockCentre(Blocks - 2);

    /// <summary>
    /// Where the race's bot heads: points up the middle avenue past the finish, so its way there is the course
    /// itself, straight through the line. A goal round a corner would have it take a turn at full speed.
    /// </summary>
    public static List<Vector3> RaceGoals()
    {
        var goals = new List<Vector3>();
        float from = RaceFinishZ + 15f, to = StreetCentre(Blocks - 1);
        for (int i = 0; i < 4; i++) goals.Add(new Vector3(0f, 1f, from + (to - from) * i / 3f));
        return goals;
    }
}
