using System.Numerics;
using Countersteer.Desktop.Rendering;
using Countersteer.Engine;

namespace Countersteer.Tests.Desktop;

/// <summary>The renderer's culling and sky on the real camera's matrices, without a window.</summary>
public class RenderingMathTests
{
    /// <summary>A camera 2 m up at the origin, turned <paramref name="yaw"/> degrees, 60° tall view at 16:9, far plane 400 m.</summary>
    static Camera StartCamera(float yaw = 0f, float pitch = 0f)
    {
        var rt = new Runtime(new SceneTable().Add("View", r =>
        {
            var obj = r.CreateObject("Cam");
            obj.Transform.Position = new Vector3(0f, 2f, 0f);
            obj.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
            var cam = obj.AddComponent<Camera>();
            cam.FarClip = 400f;
        }));
        rt.Start();
        return Camera.Main(rt)!;
    }

    static Matrix4x4 ViewProjection(Camera c) => c.ViewMatrix * c.ProjectionMatrix(16f / 9f);

    [Theory]
    [InlineData(0f, 2f, 50f, 1f, true)]       // straight ahead
    [InlineData(0f, 2f, -50f, 1f, false)]     // behind
    [InlineData(-200f, 2f, 50f, 1f, false)]   // far off to the left
    [InlineData(0f, 2f, 420f, 5f, false)]     // past the far plane
    [InlineData(0f, 2f, 402f, 5f, true)]      // straddling the far plane
    [InlineData(0f, 2f, -3f, 4f, true)]       // behind, but big enough to reach round the camera
    [InlineData(31f, 2f, 30f, 1f, true)]      // just inside the right edge (the view is ±46° wide)
    [InlineData(40f, 2f, 30f, 1f, false)]     // just outside it
    [InlineData(0f, 40f, 30f, 1f, false)]     // above the top edge
    public void The_frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool seen)
        => Assert.Equal(seen, new ViewFrustum(ViewProjection(StartCamera())).Sees(new Vector3(x, y, z), radius));

    [Fact]
    public void The_frustum_turns_with_the_camera()
    {
        var frustum = new ViewFrustum(ViewProjection(StartCamera(yaw: 90f)));
        Assert.True(frustum.Sees(new Vector3(50f, 2f, 0f), 1f));
        Assert.False(frustum.Sees(new Vector3(0f, 2f, 50f), 1f));
    }

    [Fact]
    public void The_sky_is_the_horizon_colour_at_and_below_the_horizon_and_blends_to_the_top_colour_overhead()
    {
        var top = new Color(0.2f, 0.4f, 0.8f);
        var horizon = new Color(0.8f, 0.8f, 0.9f);
        Matrix4x4.Invert(ViewProjection(StartCamera(pitch: -60f)), out var lookingUp);
        Matrix4x4.Invert(ViewProjection(StartCamera()), out var level);

        var centreLevel = SkyGradient.ColorToward(level, Vector2.Zero, top, horizon);
        var bottomLevel = SkyGradient.ColorToward(level, new Vector2(0f, -1f), top, horizon);
        var topUp = SkyGradient.ColorToward(lookingUp, new Vector2(0f, 1f), top, horizon);
        var topLevel = SkyGradient.ColorToward(level, new Vector2(0f, 1f), top, horizon);

        Assert.Equal(horizon.B, centreLevel.B, 3);
        Assert.Equal(horizon.B, bottomLevel.B, 3);
        // 90° up is the top colour exactly; the level view's top edge, 30° up, is part way.
        Assert.Equal(top.B, topUp.B, 2);
        Assert.InRange(topLevel.R, top.R + 0.05f, horizon.R - 0.05f);
    }

    [Fact]
    public void The_shadow_map_takes_casters_over_its_square_and_not_those_beyond()
    {
        var sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var (view, _) = ShadowMap.SunMatrices(new Vector3(10f, 0f, 20f), sun, ShadowMap.MediumSize);
        Assert.True(ShadowMap.Covers(view, new Vector3(10f, 1f, 20f), 2f));
        Assert.True(ShadowMap.Covers(view, new Vector3(10f + ShadowMap.HalfExtent, 1f, 20f), 2f));
        // A tall thing upwind of the square throws its shadow in; far off to the side it cannot.
        Assert.True(ShadowMap.Covers(view, new Vector3(10f, 1f, 20f) - sun * 60f, 2f));
        Assert.False(ShadowMap.Covers(view, new Vector3(10f + 3f * ShadowMap.HalfExtent, 1f, 20f), 2f));
        Assert.False(ShadowMap.Covers(view, new Vector3(10f, 1f, 20f - 3f * ShadowMap.HalfExtent), 2f));
    }
}
