/*
 * Puts a camera script on a main camera in a headless scene and checks how scripted keys move it.
 * Scene<T> builds the camera with the script under test plus a sign that turns toward the camera,
 * and returns the input object. A test changes the held keys there between calls to RunSteps, so
 * each change takes effect in the steps that follow.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Presentation;

public class FreeCameraTests
{
    static (HeadlessHost Host, ScriptedInput Keys, SceneObject Cam) Scene<T>() where T : Component, new()
    {
        var keys = new ScriptedInput();
        keys.State.MousePosition = new Vector2(640f, 360f); // centred: no mouse look
        SceneObject? cam = null;
        var rt = new Runtime(new SceneTable().Add("T", r =>
        {
            cam = r.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.AddComponent<T>();
            var target = r.CreateObject("Sign");
            target.Transform.Position = new Vector3(10f, 0f, 0f);
            target.AddComponent<look_at_cam>();
        }), new Platform { Input = keys });
        return (new HeadlessHost(rt).Start(), keys, cam!);
    }

    [Fact]
    public void Fly_camera_eases_into_and_out_of_motion()
    {
        var (host, keys, cam) = Scene<FlyCam>();
        var fly = cam.GetComponent<FlyCam>()!;
        keys.Hold(Key.W);
        host.RunSteps(5);
        // Five steps in, the speed must be rising but not yet full; a jump straight to 1 would
        // fail here.
        Assert.InRange(fly.actSpeed, 0.1f, 0.99f);
        host.RunSteps(20);
        Assert.Equal(1f, fly.actSpeed);
        Assert.True(cam.Transform.Position.Z > 0.2f);

        keys.Release(Key.W);
        host.RunSteps(100);
        // Exactly zero: the easing has to arrive and not just creep closer, or the camera would
        // drift on after the key is released.
        Assert.Equal(0f, fly.actSpeed);
        Assert.False(host.Runtime.Input.CursorVisible);
    }

    [Fact]
    public void Camera_move_follows_the_axes_and_billboards_face_the_camera()
    {
        var (host, keys, cam) = Scene<Camera_Move>();
        keys.Hold(Key.D);
        host.RunSteps(60);
        Assert.True(cam.Transform.Position.X > 5f);
        var sign = host.Runtime.Find("Sign")!.Transform;
        var toCamera = Vector3.Normalize(cam.Transform.Position - sign.Position);
        // Both vectors have length one, so a dot product above 0.99 means the sign faces the
        // camera to within about 8 degrees.
        Assert.True(Vector3.Dot(sign.Forward, toCamera) > 0.99f);
    }
}
