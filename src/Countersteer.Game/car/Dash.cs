using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The on-screen gauges of the player's car: speed, rev needle, throttle bar, gear and boost. The links are set
/// by <see cref="DashBuilder"/> (or a scene); the car is found by itself unless one is set.
/// </summary>
public sealed class Dash : Component
{
    public Car? car;
    public Text? speed, gear, boost_value;
    /// <summary>Throttle bar; its height follows the pedal.</summary>
    public RectTransform? power_band;
    /// <summary>Rev needle; turned about the screen axis.</summary>
    public RectTransform? rpm_arrow;
    /// <summary>Boost gauge; its fill follows the turbo whistle.</summary>
    public Image? boost_bar;
    /// <summary>Optional arc that fills up to the needle; a radial fill starting at the dial's 0.</summary>
    public Image? rpm_arc;
    public float max_boost;
    public NetworkView? orbitView;

    /// <summary>Rev needle angle, degrees counter-clockwise from straight up: 112 at pitch 0, -48 at pitch 1.</summary>
    public static float NeedleAngle(float enginePitch) => enginePitch * -160f + 112f;

    /// <summary>The arc's fill: the share of a full turn the needle has swept from 0.</summary>
    public static float ArcFill(float enginePitch) => enginePitch * 160f / 360f;

    protected override void OnStart()
    {
        orbitView = GetComponent<NetworkView>();
        if (car is null) FindCar();
        if (car is not null) max_boost = car.turbo_bar;
    }

    // The online car may be made after the dashboard.
    protected override void OnFrame()
    {
        if (car is null) FindCar();
    }

    void FindCar()
    {
        car = Multiplayer.IsConnected && orbitView is { IsMine: true }
            ? GetComponent<TouchControl>()?.car
            : Runtime.FindWithTag("Player")?.GetComponent<Car>();
        if (car is not null) max_boost = car.turbo_bar;
    }

    protected override void OnPhysicsStep()
    {
        if (car is null) return;
        if (speed is not null) speed.Value = (car.Speed * 1.4f).ToString("F0", CultureInfo.InvariantCulture);
        if (power_band is not null)
        {
            var size = power_band.SizeDelta;
            power_band.SizeDelta = size with { Y = MathEx.Lerp(size.Y, car.ThrottleValue * 29f + 2f, 0.15f) };
        }
        float pitch = car.EnginePitch;
        if (rpm_arrow is not null) rpm_arrow.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, NeedleAngle(pitch));
        if (rpm_arc is not null) rpm_arc.FillAmount = ArcFill(pitch);
        if (gear is not null)
            gear.Value = car.gear > 0 ? car.gear.ToString(CultureInfo.InvariantCulture) : car.gear < 0 ? "R" : "N";

        max_boost = car.turbo_bar;
        if (max_boost > 0f)
        {
            if (boost_bar is not null) boost_bar.FillAmount = car.TurboVolume * 1.25f;
            if (boost_value is not null) boost_value.Value = (car.TurboVolume * max_boost * 2f).ToString("F1", CultureInfo.InvariantCulture);
        }
    }
}
