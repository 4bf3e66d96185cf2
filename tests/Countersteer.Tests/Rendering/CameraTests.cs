/*
 * Checks how a camera is chosen for a scene and how it maps between world, clip and screen space.
 * The choice tests build a one-scene runtime through Run, tick it once and ask Camera.Main which
 * camera wins. The geometry tests carry a camera out of the scene delegate in a local variable and
 * call its projection methods directly.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The delegate runs as the body of the only scene, so objects made in it exist once Start and
    /// the single 0.02 s tick are done. Callers may then read locals they assigned inside it.
    /// </summary>
    static Runtime Run(Action<Runtime> build)
    {
        var rt = new Runtime(new SceneTable().Add("Test", build));
        rt.Start();
        rt.Tick(0.02f);
        return rt;
    }

    [Fact]
    public void The_camera_tagged_main_wins_over_one_made_before_it()
    {
        var rt = Run(r =>
        {
            r.CreateObject("Side").AddComponent<Camera>();
            var main = r.CreateObject("Main Camera");
            main.Tag = Camera.MainCameraTag;
            main.AddComponent<Camera>();
        });
        Assert.Equal("Main Camera", Camera.Main(rt)!.Name);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void A_tagged_camera_that_is_off_gives_way_to_the_first_enabled_one(string how)
    {
        var rt = Run(r =>
        {
            var main = r.CreateObject("Main Camera");
            main.Tag = Camera.MainCameraTag;
            var cam = main.AddComponent<Camera>();
            if (how == "disabled") cam.Enabled = false; else main.SetActive(false);
            // An untagged but disabled camera stands before Chase, so taking simply the first
            // camera made would give the wrong name.
            r.CreateObject("Off").AddComponent<Camera>().Enabled = false;
            r.CreateObject("Chase").AddComponent<Camera>();
        });
        Assert.Equal("Chase", Camera.Main(rt)!.Name);
    }

    [Fact]
    public void No_camera_means_none()
    {
        // The object has the tag but no Camera component, so the tag alone must not count.
        var rt = Run(r => r.CreateObject("Main Camera").Tag = Camera.MainCameraTag);
        Assert.Null(Camera.Main(rt));
    }

    [Fact]
    public void Looking_along_z_puts_plus_x_on_the_right_and_up_on_top()
    {
        Camera cam = null!;
        Run(r => cam = r.CreateObject("Cam").AddComponent<Camera>());
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f), 1280, 720);
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f), 1280, 720);
        var up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f), 1280, 720);
        // Half of 1280 by 720 is (640, 360), and Z carries the distance in front of the camera,
        // here 10.
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > centre.X);
        // Screen y grows upwards: a point higher in the world gets the larger Y.
        Assert.True(up.Y > centre.Y);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_the_depth_range()
    {
        Camera cam = null!;
        Run(r => cam = r.CreateObject("Cam").AddComponent<Camera>());
        cam.NearClip = 0.5f;
        cam.FarClip = 300f;
        var p = cam.ProjectionMatrix(16f / 9f);
        // Depth is only meaningful after the division by W. The near plane at 0.5 must land on -1
        // and the far plane at 300 on +1.
        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), p);
        var far = Vector4.Transform(new Vector4(0f, 0f, 300f, 1f), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void Screen_ray_through_a_projected_point_hits_it()
    {
        Camera cam = null!;
        Run(r =>
        {
            cam = r.CreateObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(3f, 2f, -5f);
            cam.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        });
        var target = new Vector3(4f, 1f, 6f);
        var pixel = cam.WorldToScreenPoint(target, 800, 600);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), 800, 600);
        // The ray has no length to compare, so the test compares directions. A dot product above
        // 0.99999 between unit vectors allows about a quarter of a degree.
        var toTarget = Vector3.Normalize(target - origin);
        Assert.True(Vector3.Dot(dir, toTarget) > 0.99999f);
    }
}
