using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The dealership's cars, cheapest first, then the one paid by videos. Values only: the modeller builds each template from these, so a car is
/// retuned here without touching any mesh code.
/// </summary>
public static class CarCatalog
{
    // Variant lists by category; the first of each is the stock part, which has no catalogue record.
    static readonly string[] Exhausts = ["Stock", "Twin", "Quad", "Cannon", "Titanium"];
    static readonly string[] Turbos = ["Stock", "Street", "Sport", "Race", "Twin"];
    static readonly string[] Wings = ["Stock", "Lip", "Ducktail", "Wing", "SwanNeck", "RallyWing"];
    static readonly string[] Springs = ["Stock", "Street", "Sport", "Track", "Slammed"];
    static readonly string[] Bumpers = ["Stock", "Splitter", "Canards", "Diffuser", "BullBar"];

    /// <summary>Every category any car offers, in the car's set-up order.</summary>
    public static readonly string[] Categories = ["Exhaust", "Turbo", "Misc", "Coilovers", "Bumper"];

    // Forward slips are slip ratios, sideways slips slip angles in radians. The forward peak comes early (a ratio
    // of 0.25), so plain traction reads little slip and the grip law only takes the rear's side grip away once the
    // wheels really spin; the side peak at ~9° gives the yaw enough bite to catch a slide at speed.
    // A road tyre that lets go progressively: 80 % of its side grip left once sliding, which is what keeps a
    // drift holdable on the keyboard instead of snapping.
    static readonly TyreSpec RoadTyre = new(0.25f, 1.1f, 0.8f, 0.8f, 0.15f, 1.0f, 0.5f, 0.8f);
    // More side grip than the road tyre, and along the wheel a little less at the peak but more once spinning: a
    // hand-brake tug in third still lets the power break the rear loose, and the spinning rear keeps pushing.
    static readonly TyreSpec SportTyre = new(0.25f, 0.95f, 0.8f, 0.8f, 0.15f, 1.1f, 0.5f, 0.8f);
    // The road tyre's side grip with less bite along the wheel: in a slide the engine can keep the rear tyres
    // spinning, which is what holds a power drift on a car of modest power instead of gripping up after a second;
    // spinning they still push enough to keep the slide above drifting speed.
    static readonly TyreSpec DriftTyre = new(0.25f, 0.85f, 0.8f, 0.7f, 0.15f, 1.0f, 0.5f, 0.8f);
    // On the driven axle a little more push spinning and a little less grip sliding: a held slide scrubs less speed
    // and stays a drift for longer instead of bogging down under drifting speed.
    static readonly TyreSpec DriftRearTyre = DriftTyre with { ForwardAsymptoteValue = 0.77f, SideAsymptoteValue = 0.736f };
    // The road tyre's side grip on a heavy, powerful car, with the sport tyre's bite along the wheel, so its
    // torque breaks the rear loose after a hand-brake tug instead of the tyres simply holding on.
    static readonly TyreSpec MuscleTyre = new(0.25f, 0.95f, 0.8f, 0.8f, 0.15f, 1.0f, 0.5f, 0.8f);
    // Soft and long: the peaks come late and the slide fades slowly, so the four-wheel-drive sedan still steps
    // its tail out under power.
    static readonly TyreSpec GravelTyre = new(0.35f, 1.05f, 1.0f, 0.85f, 0.2f, 0.95f, 0.7f, 0.75f);

    public static readonly IReadOnlyList<CarSpec> All =
    [
        new CarSpec
        {
            Name = "Pipit", Price = 6500, CountryIndex = 2, SHP = 98,
            Gears = [3.6f, 2.2f, 1.55f, 1.2f, 0.98f, 0.82f], DriveTrain = 0f,
            TorqueCurve = [(0f, 0.32f), (0.25f, 0.6f), (0.5f, 0.88f), (0.75f, 1f), (0.95f, 0.92f), (1.2f, 0.55f)],
            Mass = 980f, Length = 3.85f, Width = 1.7f, Height = 1.42f, WheelBase = 2.45f, TrackWidth = 1.46f,
            WheelRadius = 0.3f, WheelMass = 16f, SuspensionSpring = 30000f, SuspensionDamper = 3800f, DragArea = 0.35f,
            SpinDamping = 20f, Tyres = RoadTyre, Style = BodyStyle.Hatchback, StockBodyColor = new Color(0.85f, 0.18f, 0.12f),
            Parts = [("Exhaust", Exhausts[..4]), ("Turbo", Turbos[..4]), ("Misc", Wings[..4]),
                     ("Coilovers", Springs), ("Bumper", Bumpers[..4])],
        },
        new CarSpec
        {
            Name = "Kestrel", Price = 15000, CountryIndex = 0, SHP = 180,
            Gears = [3.5f, 2.15f, 1.55f, 1.22f, 1.0f, 0.84f], DriveTrain = 1f,
            TorqueCurve = [(0f, 0.3f), (0.25f, 0.55f), (0.5f, 0.85f), (0.8f, 1f), (1f, 0.9f), (1.2f, 0.6f)],
            Mass = 1180f, Length = 4.3f, Width = 1.72f, Height = 1.3f, WheelBase = 2.5f, TrackWidth = 1.48f,
            WheelRadius = 0.31f, SpinDamping = 20f, SpinFreeYawRate = 1.0f, InertiaScale = 1.44f, Tyres = DriftTyre, RearTyres = DriftRearTyre, Style = BodyStyle.Coupe, StockBodyColor = new Color(0.95f, 0.95f, 0.93f),
            Parts = [("Exhaust", Exhausts), ("Turbo", Turbos), ("Misc", Wings[..5]), ("Coilovers", Springs), ("Bumper", Bumpers[..4])],
        },
        new CarSpec
        {
            Name = "Marten", Price = 32000, CountryIndex = 1, SHP = 260,
            Gears = [3.4f, 2.1f, 1.52f, 1.2f, 1.0f, 0.85f], DriveTrain = 0.6f,
            TorqueCurve = [(0f, 0.35f), (0.25f, 0.65f), (0.45f, 0.92f), (0.7f, 1f), (0.95f, 0.88f), (1.2f, 0.5f)],
            Mass = 1320f, Length = 4.5f, Width = 1.78f, Height = 1.42f, WheelBase = 2.62f, TrackWidth = 1.52f,
            WheelRadius = 0.32f, SuspensionSpring = 33000f, SuspensionDamper = 4300f, EngineBraking = 2050f,
            SpinDamping = 20f, Tyres = GravelTyre, Style = BodyStyle.Sedan, StockBodyColor = new Color(0.1f, 0.28f, 0.68f),
            Parts = [("Exhaust", Exhausts[..4]), ("Turbo", Turbos), ("Misc", [.. Wings[..3], "Wing", "RallyWing"]),
                     ("Coilovers", Springs), ("Bumper", Bumpers)],
        },
        new CarSpec
        {
            Name = "Vireo", Price = 45000, CountryIndex = 3, SHP = 300,
            Gears = [3.7f, 2.45f, 1.8f, 1.42f, 1.18f, 1.0f, 0.86f], DriveTrain = 1f,
            TorqueCurve = [(0f, 0.28f), (0.3f, 0.55f), (0.6f, 0.88f), (0.85f, 1f), (1.05f, 0.92f), (1.2f, 0.7f)],
            Mass = 1350f, Length = 4.45f, Width = 1.86f, Height = 1.24f, WheelBase = 2.57f, TrackWidth = 1.58f,
            WheelRadius = 0.32f, SuspensionSpring = 40000f, SuspensionDamper = 5000f, EngineBraking = 2050f, DrivelineInertia = 3f,
            SpinDamping = 20f, Tyres = SportTyre, Style = BodyStyle.Coupe, StockBodyColor = new Color(0.95f, 0.72f, 0.08f),
            Parts = [("Exhaust", Exhausts), ("Turbo", Turbos), ("Misc", Wings[..5]), ("Coilovers", Springs), ("Bumper", Bumpers[..4])],
        },
        new CarSpec
        {
            Name = "Bison", Price = 60000, CountryIndex = 4, SHP = 400,
            Gears = [3.0f, 1.95f, 1.45f, 1.15f, 0.95f, 0.8f], DriveTrain = 1f,
            TorqueCurve = [(0f, 0.45f), (0.2f, 0.72f), (0.45f, 0.95f), (0.65f, 1f), (0.9f, 0.85f), (1.2f, 0.5f)],
            Mass = 1500f, Length = 4.8f, Width = 1.9f, Height = 1.34f, WheelBase = 2.75f, TrackWidth = 1.6f,
            WheelRadius = 0.32f, WheelMass = 24f, SuspensionSpring = 42000f, SuspensionDamper = 5200f, EngineBraking = 2400f, DrivelineInertia = 2f,
            SpinDamping = 20f, Tyres = MuscleTyre, Style = BodyStyle.Muscle, StockBodyColor = new Color(0.12f, 0.12f, 0.13f),
            Parts = [("Exhaust", Exhausts), ("Turbo", [.. Turbos[..3], "Twin"]), ("Misc", [.. Wings[..3], "Wing"]),
                     ("Coilovers", Springs), ("Bumper", Bumpers[..4])],
        },
        // Paid by watching videos instead of cash; it comes last so the cash cars keep their places in the list.
        new CarSpec
        {
            Name = "Lark", Price = 24000, PayAds = true, AdsToView = 3, CountryIndex = 0, SHP = 220,
            Gears = [3.45f, 2.1f, 1.5f, 1.18f, 0.97f, 0.82f], DriveTrain = 0.6f,
            TorqueCurve = [(0f, 0.33f), (0.25f, 0.62f), (0.5f, 0.9f), (0.75f, 1f), (0.95f, 0.9f), (1.2f, 0.55f)],
            Mass = 1400f, Length = 4.7f, Width = 1.8f, Height = 1.46f, WheelBase = 2.7f, TrackWidth = 1.54f,
            WheelRadius = 0.32f, SuspensionSpring = 34000f, SuspensionDamper = 4400f, EngineBraking = 2400f,
            SpinDamping = 20f, Tyres = GravelTyre, Style = BodyStyle.Wagon, StockBodyColor = new Color(0.16f, 0.46f, 0.32f),
            Parts = [("Exhaust", Exhausts[..4]), ("Turbo", Turbos[..4]), ("Misc", Wings[..3]), ("Coilovers", Springs), ("Bumper", Bumpers[..4])],
        },
    ];

    public static CarSpec? Find(string name) => All.FirstOrDefault(c => c.Name == name);
}
