using System.Globalization;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The chase camera: follows the car's camera anchor (tagged "CAM") from behind and above, lagging its yaw, so the
/// view swings with the slide. Home saves a screenshot.
/// </summary>
public sealed class CAM : Component
{
    public float FieldOfViewTarget = 50f;
    /// <summary>The followed anchor.</summary>
    public Transform? car;
    public float distance = 6.4f;
    public float height = 1.4f;
    /// <summary>Yaw follow rate; the camera closes this / 50 of the gap each step.</summary>
    public float rotationDamping = 3f;
    public float heightDamping = 2f;
    /// <summary>Its y holds the anchor's yaw of the previous step.</summary>
    public Vector3 rotationVector;

    // The camera moves on the step like the car it follows, so it is drawn between steps too.
    protected override void OnStart() => Transform.InterpolateSteps = true;

    protected override void OnPhysicsStep()
    {
        if (car is not null && car.Owner.IsDestroyed) car = null;
        if (car is null && Runtime.FindWithTag("CAM") is { } anchor) car = anchor.Transform;
        if (car is null) return;

        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = FieldOfViewTarget;

        float yaw = MathEx.LerpAngle(Transform.EulerAngles.Y, rotationVector.Y, rotationDamping / 50f);
        float h = MathEx.Lerp(Transform.Position.Y, car.Position.Y + height, heightDamping / 50f);
        var behind = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, yaw, 0f)) * distance;
        var position = car.Position - behind;
        position.Y = h;
        Transform.Position = position;
        Transform.LookAt(car.Position);
        rotationVector.Y = car.EulerAngles.Y;
    }

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Home)) return;
        var app = Runtime.Platform.Application;
        string file = LocalRandom.Range(1200000, 999999999).ToString(CultureInfo.InvariantCulture) + ".png";
        app.CaptureScreenshot(Path.Combine(app.ScreenshotFolder, file), 2);
    }
}
