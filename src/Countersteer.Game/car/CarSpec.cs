using Countersteer.Engine;

namespace Countersteer;

/// <summary>How one wheel's tyre grips: the friction curve points before the grip law scales them.</summary>
public sealed record TyreSpec(
    float ForwardExtremumSlip, float ForwardExtremumValue, float ForwardAsymptoteSlip, float ForwardAsymptoteValue,
    float SideExtremumSlip, float SideExtremumValue, float SideAsymptoteSlip, float SideAsymptoteValue);

/// <summary>
/// Everything that makes one car model what it is, kept together so tuning a car never means reading modelling
/// code: shop values, engine and gearbox, chassis and wheels, tyres, looks and the part variants it offers.
/// </summary>
public sealed record CarSpec
{
    /// <summary>Template name; the profile's per-car keys start with it (plus the instance suffix).</summary>
    public required string Name { get; init; }
    public required int Price { get; init; }
    public int CountryIndex { get; init; }
    public bool PayAds { get; init; }
    public int AdsToView { get; init; }

    // Engine and drivetrain.
    public required int SHP { get; init; }
    public int MaxRPM { get; init; } = 7000;
    /// <summary>Gear ratios, 6 or 7 of them; a larger ratio is a shorter gear.</summary>
    public required float[] Gears { get; init; }
    /// <summary>Share of drive on the rear axle: 0 front-wheel drive, 1 rear-wheel drive.</summary>
    public required float DriveTrain { get; init; }
    /// <summary>Power multiplier over engine pitch (1.0 = 7000 rpm).</summary>
    public required (float Pitch, float Power)[] TorqueCurve { get; init; }
    public int SteerLock { get; init; } = 40;

    // Chassis: metres, kilograms.
    public required float Mass { get; init; }
    /// <summary>
    /// How much harder the car is to spin than a plain box of its size and mass. Half as hard again gives a slide
    /// the fifth of a second a player needs to see it and answer on the keys.
    /// </summary>
    public float InertiaScale { get; init; } = 1.5f;
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required float WheelBase { get; init; }
    public required float TrackWidth { get; init; }
    /// <summary>
    /// Keep it at 0.33 m or less: the engine speed follows wheel rpm, and with bigger wheels first gear's top-speed
    /// push holds the car before the engine reaches the automatic gearbox's shift point, so it never leaves first.
    /// </summary>
    public required float WheelRadius { get; init; }
    public float WheelMass { get; init; } = 20f;
    /// <summary>Engine and gearbox inertia each driven wheel feels, kg m² (shared out by <see cref="DriveTrain"/>).</summary>
    public float DrivelineInertia { get; init; } = 1f;
    public float SuspensionSpring { get; init; } = 35000f;
    public float SuspensionDamper { get; init; } = 4500f;
    public required TyreSpec Tyres { get; init; }
    /// <summary>The rear axle's tyres where they differ from the front's (<see cref="Tyres"/> when null).</summary>
    public TyreSpec? RearTyres { get; init; }
    /// <summary>Rolling resistance of the tyres: newtons of drag per newton of load.</summary>
    public float RollingResistance { get; init; } = 0.015f;
    /// <summary>Engine braking at the driven axle, N m, before the revs and the gear scale it (see <see cref="Car.EngineBraking"/>).</summary>
    public float EngineBraking { get; init; } = 1700f;
    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea { get; init; } = 0.7f;
    /// <summary>
    /// Drag per second on yaw beyond <see cref="SpinFreeYawRate"/>. A held drift turns well inside that rate and
    /// never feels it; what it takes out is the spin left over when a slide is caught on full opposite lock, which
    /// would otherwise flick the tail straight out the other way. 0 for none.
    /// </summary>
    public float SpinDamping { get; init; }
    /// <summary>Yaw rate, rad/s, the car turns freely at 30 m/s; it goes with 1 / speed², so slow turns stay free.</summary>
    public float SpinFreeYawRate { get; init; } = 1.2f;

    // Looks.
    public required BodyStyle Style { get; init; }
    public required Color StockBodyColor { get; init; }

    /// <summary>Parts categories in set-up order; each lists its variant names, the first being the stock part.</summary>
    public required (string Category, string[] Variants)[] Parts { get; init; }
}

/// <summary>The body shapes the car modeller knows how to build.</summary>
public enum BodyStyle { Hatchback, Coupe, Sedan, Muscle, Wagon }
