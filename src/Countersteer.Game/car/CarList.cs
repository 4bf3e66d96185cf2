using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The car list: one template per car of the catalogue, in catalogue order. The garage and the track spawner use
/// this same list, so the profile's "Car" index means the same car everywhere.
/// </summary>
public static class CarList
{
    // Built once and shared: a template is only a recipe, and test runtimes step in parallel.
    static readonly Lazy<IReadOnlyList<Template>> _templates = new(() => CarCatalog.All.Select(CreateTemplate).ToArray());

    /// <summary>The speed, m/s, at which a car's free yaw rate is given: about Speed 72, a fast drift.</summary>
    const float SpinFreeYawSpeed = 30f;

    public static IReadOnlyList<Template> Templates => _templates.Value;

    /// <summary>A car template: the procedural model, then the car component with the car data's scene values.</summary>
    public static Template CreateTemplate(CarSpec data) => new(data.Name, root =>
    {
        var model = CarModel.Build(root, data);
        var body = root.GetComponent<Rigidbody>()!;
        body.YawDamping = data.SpinDamping;
        body.FreeYawRate = data.SpinFreeYawRate;
        body.FreeYawSpeed = SpinFreeYawSpeed;
        root.Tag = "Player";
        var car = root.AddComponent<Car>();
        car.Price = data.Price;
        car.country_index = data.CountryIndex;
        car.pay_ads = data.PayAds;
        car.ads_to_view = data.AdsToView;
        car.SHP = data.SHP;
        car.MaxRPM = data.MaxRPM;
        car.gears = data.Gears.ToList();
        car.DriveTrain = data.DriveTrain;
        car.HP = Curve.Smooth(data.TorqueCurve);
        car.SteerLock = data.SteerLock;
        car.EngineBraking = data.EngineBraking;
        car.DragArea = data.DragArea;
        car.body_paints = model.BodyPaints.ToList();
        car.rims_paints = model.RimsPaints.ToList();
        car.parts_categories = data.Parts.Select(p => p.Category).ToList();
        car.InteriorWheel = model.InteriorWheel;
        car.RPM_dash = model.RpmNeedle;
        car.Speed_dash = model.SpeedNeedle;
        car.Backfire = model.Backfires.FirstOrDefault();
        car.Brakes = root.Find("Brakes");
        car.smoke = SmokeTemplate.Create();
        car.crash_fx = CrashFX.Template();
        car.player_info = player_info.Template;
        CarSounds.Attach(root, car);
        root.AddComponent<CarReset>();
    });

    /// <summary>
    /// The profile's "Car" as an index into a car list of <paramref name="count"/> cars. A value outside the list (a
    /// profile from another build, a hand edit) reads as car 0 with a warning, alike in the garage and on every track.
    /// </summary>
    public static int Selected(IPreferences prefs, int count, Log log)
    {
        int c = prefs.GetInt(ProfileKeys.Car);
        if (c >= 0 && c < count) return c;
        log.Warning($"saved car {c} is not in the list of {count}; using car 0");
        return 0;
    }

    public static int IndexOf(string templateName)
    {
        for (int i = 0; i < Templates.Count; i++)
            if (Templates[i].Name == templateName) return i;
        return -1;
    }
}
