/*
 * Builds the drift track inside a headless runtime and probes it with physics rays, ticks and
 * render settings. In the first class BuildTrack registers a one-scene table, starts the runtime
 * and hands back the runtime with the spawn pose, and the tests then query that pair. The second
 * class reads the static course data, checking that its lines close on themselves, and casts rays
 * to show that the built barriers leave the course open.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Content;

public class DriftTrackTests
{
    /// <summary>
    /// The scene callback runs during Start, so spawn holds its default until then and may be read
    /// only afterwards. The optional callback runs in the same scene build, after the track exists,
    /// so it can place objects at the real spawn.
    /// </summary>
    static (Runtime Runtime, SpawnPose Spawn) BuildTrack(TrackLook look, Action<Runtime, SpawnPose>? more = null)
    {
        SpawnPose spawn = default;
        var rt = new Runtime(new SceneTable().Add("Track", r =>
        {
            spawn = DriftTrackEnvironment.Build(r, look);
            more?.Invoke(r, spawn);
        }));
        rt.Start();
        return (rt, spawn);
    }

    [Theory]
    [InlineData(TrackLook.Day)]
    [InlineData(TrackLook.Night)]
    [InlineData(TrackLook.Snow)]
    public void A_ray_down_from_the_spawn_finds_the_ground(TrackLook look)
    {
        var (rt, spawn) = BuildTrack(look);

        // The ray starts 5 m above the spawn and is 20 m long, so it finds ground down to 15 m
        // below. A hit without a rigidbody means the ground is fixed, not some loose body lying
        // there.
        Assert.True(rt.Physics.Raycast(spawn.Position + Vector3.UnitY * 5f, -Vector3.UnitY, 20f, out var hit));
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.Null(hit.Rigidbody);
        Assert.NotNull(Light.Sun(rt));
    }

    [Fact]
    public void The_starter_car_stands_still_on_its_wheels_at_the_spawn()
    {
        SceneObject? car = null;
        var data = CarCatalog.All[0];
        var (rt, spawn) = BuildTrack(TrackLook.Day, (r, s) =>
            car = r.Instantiate(new Template(data.Name, root => CarModel.Build(root, data)), s.Position, s.Rotation));
        // The car gets 100 fixed steps to settle on its springs, and any creep in that time adds
        // up to a distance the check below can see.
        for (int i = 0; i < 100; i++) rt.Tick(GameClock.FixedDeltaTime);

        Assert.All(new[] { "FL", "FR", "RL", "RR" }, w => Assert.True(car!.Find(w + "/Collider")!.GetComponent<WheelCollider>()!.IsGrounded));
        Assert.True(Vector3.Distance(car!.Transform.Position, spawn.Position) < 0.1f, "the car moved off its spawn");
    }

    [Fact]
    public void The_walls_keep_the_cars_in()
    {
        var (rt, _) = BuildTrack(TrackLook.Day);
        // A ray along the ground from the centre meets a barrier before the lot's edge in every direction.
        for (int i = 0; i < 8; i++)
        {
            // Eight directions 45° apart: i = 2 gives a = π/2 and the direction (1, 0, 0), along
            // +x.
            float a = i * MathF.PI / 4f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Assert.True(rt.Physics.Raycast(new Vector3(0f, 0.4f, 0f), dir, DriftTrackEnvironment.LotSize, out var hit), $"open at {i * 45}°");
            Assert.True(hit.Distance < DriftTrackEnvironment.LotSize * 0.75f);
        }
    }

    [Fact]
    public void Night_is_darker_than_day_and_its_floodlamps_glow()
    {
        var (day, _) = BuildTrack(TrackLook.Day);
        var (night, _) = BuildTrack(TrackLook.Night);

        // A plain unweighted sum of the channels, enough to compare two skies. White gives 3, so a
        // sum above 1 asks for a clearly glowing emission.
        static float Lum(Color c) => c.R + c.G + c.B;
        Assert.True(Lum(night.Rendering.SkyTop) < Lum(day.Rendering.SkyTop) * 0.2f);
        Assert.True(Light.Sun(night)!.Intensity < Light.Sun(day)!.Intensity);
        var lamps = night.Find("Floodlights")!.GetComponent<MeshRenderer>()!;
        Assert.Contains(lamps.Materials, m => Lum(m.Emission) > 1f);
    }
}

/// <summary>The marked course on the lot.</summary>
public class DriftCourseTests
{
    [Fact]
    public void The_course_is_a_closed_loop_and_the_figure_of_eight_comes_back_to_its_crossing()
    {
        foreach (var course in new[] { DriftTrackEnvironment.Course, DriftTrackEnvironment.FigureEight })
        {
            var first = course.Line[0];
            var last = course.Line[^1];
            // The last sample has to lie on the first in both place and heading, because a gap or
            // kink there would break the loop where a lap joins up.
            Assert.True(Vector3.Distance(first.Position, last.Position) < 0.5f, $"ends {Vector3.Distance(first.Position, last.Position)} m from its start");
            Assert.InRange(MathF.Abs(MathEx.DeltaAngle(first.Yaw, last.Yaw)), 0f, 0.5f);
        }
        // A hairpin: the way the course runs turns right round between its first and last samples.
        var line = DriftTrackEnvironment.Course.Line;
        // From and To are indices into the course line. A half turn is the largest difference two
        // headings can have, hence a threshold just under 180°.
        Assert.Contains(DriftTrackEnvironment.Course.Corners, c => MathF.Abs(MathEx.DeltaAngle(line[c.From].Yaw, line[c.To].Yaw)) > 179f);
    }

    [Fact]
    public void The_start_straight_ends_in_a_corner_with_open_run_off_beyond_it()
    {
        var rt = new Runtime(new SceneTable().Add("Track", r => DriftTrackEnvironment.Build(r, TrackLook.Day)));
        rt.Start();
        var course = DriftTrackEnvironment.Course;
        // The first corner's From index is also the sample where the start straight ends.
        var (from, _, _, _) = course.Corners[0];
        var end = course.Line[from];
        Assert.True(Vector3.Distance(course.Line[0].Position, end.Position) > 250f, "the start straight is short");
        // The ray must hit something within 1000 m, so a missing outer wall fails here as surely
        // as one that stands too close.
        Assert.True(rt.Physics.Raycast(end.Position + Vector3.UnitY * 0.4f, end.Forward, 1000f, out var hit));
        Assert.True(hit.Distance > 200f, $"a wall {hit.Distance} m past the end of the straight");

        // Nothing solid on the course itself: a ray along every straight piece reaches its end.
        for (int i = 0; i + 1 < course.Line.Count; i++)
        {
            var a = course.Line[i].Position + Vector3.UnitY * 0.4f;
            var d = course.Line[i + 1].Position + Vector3.UnitY * 0.4f - a;
            // The ray is only as long as the gap to the next sample, so a barrier beyond that
            // sample does not count as blocking.
            Assert.False(rt.Physics.Raycast(a, Vector3.Normalize(d), d.Length(), out var block), $"blocked at {a} by {block.Collider?.Owner.Name}");
        }
    }
}
