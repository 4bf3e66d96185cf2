/*
 * Drives a test car step by step to check the chase camera, the switch to the view from inside,
 * the screenshot key and the turbo sounds. The camera tests share WithCamera, which puts the
 * camera object and its two scripts into the car's scene and lets the car settle; the sound tests
 * start a car directly. Keys are held or released between steps and take effect when a step polls
 * them.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class CameraAndSoundTests
{
    static (TestCar, CAM, CamManager) WithCamera()
    {
        // Filled in by the scene callback while TestCar.Start runs, so they are set by the time
        // the tuple is returned.
        CAM? chase = null;
        CamManager? manager = null;
        var t = TestCar.Start(scene: r =>
        {
            var obj = r.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>();
            obj.Transform.Position = new Vector3(0f, 2f, -8f);
            chase = obj.AddComponent<CAM>();
            manager = obj.AddComponent<CamManager>();
            manager.cam_script = chase;
        }).Settled();
        return (t, chase!, manager!);
    }

    [Fact]
    public void Engaging_reverse_turns_the_anchor_about_at_once_and_the_chase_camera_closes_6_percent_a_step()
    {
        var (t, chase, _) = WithCamera();
        Assert.Same(t.Car.Cam, chase.car);
        Assert.Equal(50f, chase.GetComponent<Camera>()!.FieldOfView);

        t.Car.gear = -1;
        t.Steps(1);
        Assert.Equal(180f, t.Car.Cam.LocalEulerAngles.Y, 3);

        // One more step before measuring, so that both readings fall after the anchor's turn.
        // DeltaAngle takes the shorter way round, so passing 360 does not upset the ratio: closing
        // 6 percent of the gap leaves 0.94.
        t.Steps(1);
        float before = MathF.Abs(MathEx.DeltaAngle(chase.Transform.EulerAngles.Y, t.Car.Cam.EulerAngles.Y));
        t.Steps(1);
        float after = MathF.Abs(MathEx.DeltaAngle(chase.Transform.EulerAngles.Y, t.Car.Cam.EulerAngles.Y));
        Assert.Equal(0.94f, after / before, 2);
        // Behind the anchor by the distance, at the anchor's height plus 1.4 once settled.
        var flat = chase.Transform.Position - t.Car.Cam.Position;
        Assert.Equal(6.4f, new Vector2(flat.X, flat.Z).Length(), 2);
    }

    [Fact]
    public void Without_an_active_anchor_the_chase_camera_stays_where_it_is()
    {
        var (t, chase, _) = WithCamera();
        chase.car = null;
        // The camera found its anchor by itself at the start, so clearing car is not enough: the
        // anchor must be inactive too, or it could be found again.
        t.Car.Cam.Owner.SetActive(false);
        var at = chase.Transform.Position;
        t.Steps(20);
        Assert.Null(chase.car);
        Assert.Equal(at, chase.Transform.Position);
    }

    [Fact]
    public void C_goes_into_the_car_and_back_to_the_chase_view()
    {
        var (t, chase, manager) = WithCamera();
        var fps = t.Car.Transform.Find("FPS")!;
        t.Input.Hold(Key.C);
        t.Steps(1);
        Assert.True(manager.inside);
        Assert.False(chase.Enabled);
        Assert.Same(fps, manager.Transform.Parent);
        Assert.Equal(fps.Position, manager.Transform.Position);

        t.Input.ReleaseAll();
        // A step with the key up is needed for the second hold to count as a new press.
        t.Steps(1);
        t.Input.Hold(Key.C);
        t.Steps(1);
        Assert.False(manager.inside);
        Assert.True(chase.Enabled);
        Assert.Null(manager.Transform.Parent);
    }

    [Fact]
    public void Home_saves_a_screenshot_under_a_random_number()
    {
        var (t, _, _) = WithCamera();
        var app = (HeadlessApplication)t.Runtime.Platform.Application;
        t.Input.Hold(Key.Home);
        t.Steps(1);
        var path = Assert.Single(app.Screenshots);
        Assert.Equal(app.ScreenshotFolder, Path.GetDirectoryName(path));
        Assert.EndsWith(".png", path);
        Assert.InRange(long.Parse(Path.GetFileNameWithoutExtension(path)), 1200000, 999999998);
    }

    [Fact]
    public void At_full_throttle_and_high_revs_the_turbo_spools_and_boost_builds_then_the_blow_off_plays_once()
    {
        var t = TestCar.Start(c => c.Turbo = true).Settled();
        t.Car.gear = 0;
        t.Input.Hold(Key.W);
        for (int i = 0; i < 150; i++)
        {
            // Set anew before each step, so that throttle, clutch and revs stay as wanted whatever
            // the step itself does to them.
            t.Car.ClutchValue = 0f;
            t.Car.EnginePitch = 0.8f;
            t.Steps(1);
        }
        Assert.Equal(0.25f, t.Car.TurboVolume, 2);
        Assert.Equal(0.7f, t.Car.BoostVolume, 1);

        t.Input.ReleaseAll();
        t.Steps(1); // this step polls the release
        // Raises the revs again after the release was polled. The following 5 steps leave time for
        // a second blow-off, but the count must stay at 1.
        t.Car.EnginePitch = 0.8f;
        t.Steps(5);
        Assert.Equal(1, t.Car.BlowOffs);
        Assert.True(t.Car.BOV_played);
    }

    [Fact]
    public void Without_a_turbo_the_whistle_stays_silent_and_the_boost_keeps_its_template_volume()
    {
        var boost = (AudioSource?)null;
        var t = TestCar.Start(c =>
        {
            boost = c.Owner.AddComponent<AudioSource>();
            boost.Volume = 0.2f;
            c.FullBoostSound = boost;
        }).Settled();
        t.Input.Hold(Key.W);
        t.Steps(100);
        t.Input.ReleaseAll();
        t.Steps(20);
        Assert.Equal(0f, t.Car.TurboVolume);
        // Neither the throttle nor the release touched the 0.2 given at setup, so without a turbo
        // the boost source's volume is left alone.
        Assert.Equal(0.2f, boost!.Volume);
        Assert.Equal(0, t.Car.BlowOffs);
    }
}
