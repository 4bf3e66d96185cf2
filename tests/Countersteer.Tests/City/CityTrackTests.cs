/*
 * Loads the built city scene and checks it with downward rays, navigation paths and simulated
 * play. Each test makes its own run through City(), with the same seed and car, so no test depends
 * on another's state. A test steps the run first to get physics going, then changes or queries
 * scene objects, steps again and reads the result. The layout tests judge places by what a ray
 * meets first, and the play tests go by the state of the arrow and the car after the steps.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.City;

/// <summary>The city as built: what the track games look up, and that their places are where a car can get to.</summary>
public class CityTrackTests
{
    static SceneRun City() => SceneRun.Load(CityTrackScene.Name, seed: 2, car: 0);

    [Fact]
    public void The_city_has_what_the_games_look_up_and_every_spot_lies_on_open_road_reachable_from_every_other()
    {
        var run = City();
        var rt = run.Runtime;
        var spots = rt.Find(CityTrackEnvironment.ItemSpotsName)!.Transform;
        Assert.InRange(spots.ChildCount, 24, 200);
        Assert.NotNull(rt.Find(CityTrackEnvironment.NaviName)!.GetComponent<NavigationAgent>());
        Assert.NotNull(rt.Find(CityTrackEnvironment.NotificationName)!.GetComponent<AudioSource>()!.Clip);
        var graph = NavigationSurface.Of(rt)!.Graph;
        run.Steps("physics up", 1);

        var path = new List<Vector3>();
        for (int i = 0; i < spots.ChildCount; i++)
        {
            // The ray starts 4 m above the spot and is 10 m long, so it ends 6 m below the spot
            // and a miss means there is no ground at all.
            var p = spots.GetChild(i).Position;
            // Straight down from 5 m: the first thing hit is the road itself (y 0), not a kerb, a wall or a roof.
            Assert.True(rt.Physics.Raycast(p + new Vector3(0f, 4f, 0f), -Vector3.UnitY, 10f, out var hit), $"spot {i} over nothing");
            Assert.True(MathF.Abs(hit.Point.Y) < 0.01f, $"spot {i} at {p} is over {hit.Collider.Owner.Name} at {hit.Point.Y:0.00} m");
            // Every path starts at spot 0, so the spots are shown to be linked through that one
            // and not pair by pair.
            Assert.True(graph.FindPath(spots.GetChild(0).Position, p, path), $"spot {i} cannot be reached");
        }
    }

    [Fact]
    public void Nothing_stands_in_the_square_the_checkpoint_can_jump_to()
    {
        var run = City();
        run.Steps("physics up", 1);
        // The radii are half-widths in whole metres, and radiusY runs along Z. The loops stop
        // short of the upper bound, as the checkpoint's own jumps do.
        var hunt = run.Runtime.FindObjectOfType<checkpoint_game1>()!;
        // A grid of rays over the hunt's whole square, 2 m apart: every one meets the plaza's paving.
        for (int x = -hunt.radiusX; x < hunt.radiusX; x += 2)
            for (int z = -hunt.radiusY; z < hunt.radiusY; z += 2)
            {
                // From 20 m up, a 30 m ray reaches 10 m below the paving, so anything standing in
                // the square is met before the ground.
                Assert.True(run.Runtime.Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, 30f, out var hit));
                Assert.True(MathF.Abs(hit.Point.Y) < 0.01f, $"({x}, {z}) is under {hit.Collider.Owner.Name}");
            }
    }

    [Fact]
    public void Once_the_hunt_runs_an_arrow_over_the_car_points_at_the_checkpoint_and_it_goes_when_the_hunt_ends()
    {
        var run = City();
        run.Steps("physics up", 2);
        var hunt = run.Runtime.FindObjectOfType<checkpoint_game1>()!;
        var pointer = run.Runtime.FindObjectOfType<CheckpointPointer>()!;
        Assert.False(pointer.Showing, "no arrow before the hunt starts");

        // Starting by hand leaves the checkpoint where it is, but the timer has to be set along
        // with the flag.
        run.Do("start the hunt", () => { hunt.GameStarted = true; hunt.timer = checkpoint_game1.TimeToReach; });
        run.Steps("a frame of the hunt", 2);
        Assert.True(pointer.Showing);
        var to = hunt.Transform.Position - pointer.Transform.Position;
        var ahead = pointer.Transform.Forward;
        // Height is dropped because the arrow floats above the car and turns level. A dot product
        // above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0f, to.Z)), ahead) > 0.99f, $"arrow {ahead} for a checkpoint along {to}");
        Assert.True(pointer.Transform.Position.Y > run.Car.Transform.Position.Y + 2f, "the arrow floats over the car");

        run.Until("the hunt runs out", () => hunt.IsDestroyed, 20f);
        run.Steps("a frame after", 2);
        Assert.False(pointer.Showing);
    }

    [Fact]
    public void A_car_stranded_on_its_roof_in_a_park_is_put_back_on_the_nearest_street_the_right_way_up()
    {
        var run = City();
        var car = run.Car;
        // The drop point lies 12 m off the block's centre on both axes and 1.5 m up, so the car
        // has room to fall onto its roof.
        var park = CityLayout.BlockCentre(0, 4) + new Vector3(12f, 1.5f, 12f);
        run.Seconds("settle", 0.5f);
        car.Transform.SetPositionAndRotation(park, MathEx.Euler(0f, 30f, 180f));
        run.Steps("land", 20);
        run.Input.Hold(Key.R);
        run.Steps("reset", 2);
        run.Input.Release(Key.R);
        var p = car.Transform.Position;
        Assert.True(car.Transform.Up.Y > 0.99f, $"up is {car.Transform.Up}");
        // On a street: within half a street of some street's centre line.
        float half = CityLayout.StreetWidth * 0.5f;
        // There is one more street centre than there are blocks, hence Blocks + 1. Being near a
        // centre line on either axis is enough, since streets run both ways.
        bool onStreet = Enumerable.Range(0, CityLayout.Blocks + 1).Any(k =>
            MathF.Abs(p.X - CityLayout.StreetCentre(k)) < half || MathF.Abs(p.Z - CityLayout.StreetCentre(k)) < half);
        Assert.True(onStreet, $"put back at {p}");
        Assert.True(Vector3.Distance(p with { Y = 0f }, park with { Y = 0f }) < 60f, $"put back far away, at {p}");
    }
}
