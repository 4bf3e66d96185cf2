using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Navigation;

/// <summary>Lanes, shortest paths and the agent that runs along them.</summary>
public class NavigationTests
{
    /// <summary>
    /// A 3 × 3 grid of points 10 m apart with every lane but the two into the middle point from the west and the
    /// south, so the middle is reached only from the north or the east.
    /// </summary>
    static NavigationGraph Grid()
    {
        var g = new NavigationGraph();
        var id = new int[3, 3];
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++) id[x, z] = g.AddPoint(new Vector3(x * 10f, 0f, z * 10f));
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
            {
                if (x < 2 && !(x == 0 && z == 1)) g.Connect(id[x, z], id[x + 1, z], 2f);
                if (z < 2 && !(x == 1 && z == 0)) g.Connect(id[x, z], id[x, z + 1], 2f);
            }
        return g;
    }

    static float Length(List<Vector3> path)
    {
        float d = 0f;
        for (int i = 1; i < path.Count; i++) d += Vector3.Distance(path[i - 1], path[i]);
        return d;
    }

    [Theory]
    // From the south-west corner to the middle: round by the north or the east, 30 m, never through the missing lanes.
    [InlineData(0f, 0f, 10f, 10f, 40f)]
    // Along one lane: straight, corner to corner.
    [InlineData(0f, 0f, 0f, 10f, 10f)]
    // Points off the lanes are first moved onto them (within the 2 m half-width): (21, 1) is on the lane x = 20.
    [InlineData(21f, 1f, 21f, 19f, 18.111f)]
    public void Shortest_paths_keep_to_the_lanes(float fx, float fz, float tx, float tz, float expected)
    {
        var path = new List<Vector3>();
        Assert.True(Grid().FindPath(new Vector3(fx, 0f, fz), new Vector3(tx, 0f, tz), path));
        Assert.Equal(expected, Length(path), 3);
        // Every corner lies on some lane.
        var g = Grid();
        foreach (var p in path) Assert.True(Vector3.Distance(g.Closest(p)!.Value.Point, p) < 1e-3f, $"{p} is off the lanes");
    }

    [Fact]
    public void Something_that_would_rather_not_turn_goes_round_instead_of_setting_off_backwards()
    {
        var g = Grid();
        var path = new List<Vector3>();
        var from = new Vector3(0f, 0f, 5f);
        var behind = new Vector3(0f, 0f, 2f);
        // Priced at nothing, the way back is 3 m straight down the lane.
        Assert.True(g.FindPath(from, behind, path, heading: Vector3.UnitZ));
        Assert.Equal(new[] { from, behind }, path);
        // Facing north with reversing dear, it drives on and comes back round the outside of the grid.
        Assert.True(g.FindPath(from, behind, path, heading: Vector3.UnitZ, turns: new TurnCosts(40f, 400f)));
        Assert.Equal(new Vector3(0f, 0f, 10f), path[1]);
        Assert.Equal(behind, path[^1]);
        Assert.Equal(77f, Length(path), 2);
    }

    [Fact]
    public void An_island_has_no_way_to_it_and_an_empty_graph_none_at_all()
    {
        var g = Grid();
        int a = g.AddPoint(new Vector3(100f, 0f, 0f)), b = g.AddPoint(new Vector3(110f, 0f, 0f));
        g.Connect(a, b, 2f);
        var path = new List<Vector3> { Vector3.One };
        Assert.False(g.FindPath(Vector3.Zero, new Vector3(105f, 0f, 0f), path));
        Assert.Empty(path);
        Assert.False(new NavigationGraph().FindPath(Vector3.Zero, Vector3.One, path));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Connect(a, a, 1f));
    }

    static (HeadlessHost Host, NavigationAgent Agent) Scene(Action<SceneObject>? extra = null)
    {
        var scenes = new SceneTable().Add("lanes", rt =>
        {
            rt.CreateObject("Surface").AddComponent<NavigationSurface>().Graph = Grid();
            var agent = rt.CreateObject("Agent").AddComponent<NavigationAgent>();
            agent.Speed = 5f;
            agent.Acceleration = 1000f;
            agent.Deceleration = 1000f;
            agent.Radius = 0.5f;
        });
        var rt = new Runtime(scenes);
        var host = new HeadlessHost(rt).Start();
        return (host, rt.Find("Agent")!.GetComponent<NavigationAgent>()!);
    }

    [Fact]
    public void The_agent_walks_the_corners_at_its_speed_and_stops_a_radius_short()
    {
        var (host, agent) = Scene();
        var graph = Grid();
        var goal = new Vector3(10f, 0f, 10f);
        agent.SetDestination(goal);
        float walked = 0f;
        var last = agent.Transform.Position;
        for (int i = 0; i < 600; i++)
        {
            host.RunSteps(1);
            var p = agent.Transform.Position;
            walked += Vector3.Distance(p, last);
            last = p;
            // Never across the missing lanes into the middle: always on some lane.
            Assert.True(Vector3.Distance(graph.Closest(p)!.Value.Point, p) < 1e-3f, $"step {i}: {p} is off the lanes");
            if (i == 99) Assert.Equal(10f, walked, 2); // 2 s at 5 m/s
        }
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.CurrentSpeed);
        Assert.Equal(0.5f, Vector3.Distance(agent.Transform.Position, goal), 2);
        Assert.Equal(39.5f, walked, 2);
        // Facing the way it came into the middle: from the north or from the east.
        var facing = agent.Transform.Forward;
        Assert.True(Vector3.Dot(facing, -Vector3.UnitZ) > 0.99f || Vector3.Dot(facing, -Vector3.UnitX) > 0.99f, $"facing {facing}");
    }

    [Fact]
    public void Speed_zero_holds_it_and_a_warp_puts_it_exactly_there_then_back_onto_the_lanes()
    {
        var (host, agent) = Scene();
        agent.SetDestination(new Vector3(20f, 0f, 20f));
        agent.Speed = 0f;
        host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        // 4 m north of the north lane: its edge, less the agent's radius, is at z = 21.5.
        var off = new Vector3(5f, 0f, 24f);
        agent.Warp(off);
        Assert.Equal(off, agent.Transform.Position);
        agent.Speed = 5f;
        host.RunSteps(5);
        // It walks straight back toward the lane first: 0.5 m in 5 steps at 5 m/s.
        var at = agent.Transform.Position;
        Assert.True(MathF.Abs(at.X - 5f) < 1e-3f && MathF.Abs(at.Z - 23.5f) < 1e-3f, $"at {at}");
    }

    [Fact]
    public void Two_runs_of_the_same_walk_are_bit_for_bit_the_same()
    {
        Vector3 Walk()
        {
            var (host, agent) = Scene();
            agent.SetDestination(new Vector3(20f, 0f, 13f));
            host.RunSteps(97);
            agent.Warp(new Vector3(3f, 0f, 3f));
            agent.SetDestination(new Vector3(10f, 0f, 10f));
            host.RunSteps(131);
            return agent.Transform.Position;
        }
        Assert.Equal(Walk(), Walk());
    }

    [Fact]
    public void Without_a_surface_it_heads_straight_for_its_goal_and_says_so_once()
    {
        var scenes = new SceneTable().Add("bare", rt => rt.CreateObject("Agent").AddComponent<NavigationAgent>().Radius = 0f);
        var rt = new Runtime(scenes);
        var host = new HeadlessHost(rt).Start();
        var agent = rt.Find("Agent")!.GetComponent<NavigationAgent>()!;
        agent.SetDestination(new Vector3(3f, 0f, 4f));
        host.RunSeconds(3f);
        Assert.Equal(new Vector3(3f, 0f, 4f), agent.Transform.Position);
        Assert.Single(rt.Log.Recent, e => e.IsWarning && e.Text.Contains("no navigation surface"));
    }
}
