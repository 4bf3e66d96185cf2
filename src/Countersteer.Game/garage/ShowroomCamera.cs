using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Circles the garage's car slowly at eye height, looking a little past it so the car stands to the right of the
/// panels on the left of the screen.
/// </summary>
public sealed class ShowroomCamera : Component
{
    public Transform? target;
    public float radius = 7.8f;
    public float height = 1.9f;
    /// <summary>Height above the spot the camera looks at: about the car's waist.</summary>
    public float lookHeight = 0.55f;
    public float degreesPerSecond = 4f;
    /// <summary>Starts on the front three-quarter view.</summary>
    public float angle = 40f;
    /// <summary>Turn of the view to the left, so the car sits right of the screen's middle.</summary>
    public float sideShift = 10f;

    protected override void OnStart() => Place();

    protected override void OnLateFrame()
    {
        angle = MathEx.Repeat(angle + degreesPerSecond * Time.DeltaTime, 360f);
        Place();
    }

    void Place()
    {
        var centre = target?.Position ?? Vector3.Zero;
        float rad = angle * MathEx.Deg2Rad;
        var eye = centre + new Vector3(MathF.Sin(rad) * radius, height, MathF.Cos(rad) * radius);
        Transform.Position = eye;
        Transform.LookAt(centre + new Vector3(0f, lookHeight, 0f));
        Transform.Rotation = MathEx.Euler(0f, -sideShift, 0f) * Transform.Rotation;
    }
}
