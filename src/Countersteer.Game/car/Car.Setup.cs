using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// Creation, set-up before the first frame, parts, paint, rims, ride height, ratios and engine stages.
public sealed partial class Car
{
    /// <summary>Smallest ratio the set-up lets through: every speed threshold divides by the ratio, so a 0 or
    /// negative ratio typed into the profile would make the drive step divide by zero or run backwards.</summary>
    public const float MinGearRatio = 0.05f;

    /// <summary>Where the physics' centre of mass is moved: lower and forward, so the car slides instead of rolling.</summary>
    static readonly Vector3 CenterOfMassShift = new(0f, -0.25f, 0.2f);

    static readonly string[] WheelNames = { "FL", "FR", "RL", "RR" };

    PartsCatalogue? _catalogue;

    PartsCatalogue Catalogue => _catalogue ??= new PartsCatalogue(Runtime.Platform.Resources, Log);

    string CarKey(string suffix) => ProfileKeys.PerCar(Name, suffix);

    protected override void OnCreate()
    {
        Prefs.SetInt(CarKey(ProfileKeys.Ads), ads_to_view);

        netview = GetComponent<NetworkView>();
        FL = RequireWheel("FL"); FR = RequireWheel("FR"); RL = RequireWheel("RL"); RR = RequireWheel("RR");
        FLWheel = RequireChild("FL/Wheel"); FRWheel = RequireChild("FR/Wheel");
        RLWheel = RequireChild("RL/Wheel"); RRWheel = RequireChild("RR/Wheel");

        _body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"car '{Name}' has no rigid body");
        _body.CenterOfMass = _body.ComputedCenterOfMass + CenterOfMassShift;

        Cam = RequireChild("CAM");
        CamTargetPos = Cam.LocalPosition;
        UntagIfCopy();

        // Fields the creator sets after instantiating (random_car for the auction) are not set yet here, so an
        // auction car writes its defaults like any other.
        if (!random_car && Prefs.GetInt(CarKey(ProfileKeys.NewCar)) != 1) WriteFirstTimeDefaults();

        score_manager = Runtime.FindObjectOfType<IDriftReceiver>();

        if (smoke is not null)
            foreach (var wheel in Wheels)
            {
                var fx = Instantiate(smoke, wheel.Transform.Position, Quaternion.Identity, wheel.Transform);
                fx.Transform.Position = wheel.Transform.Position;
                fx.Name = "smoke";
            }
    }

    WheelCollider RequireWheel(string name)
        => RequireChild(name + "/Collider").Owner.GetComponent<WheelCollider>()
           ?? throw new InvalidOperationException($"car '{Name}': {name}/Collider has no wheel collider");

    Transform RequireChild(string path)
        => Transform.Find(path) ?? throw new InvalidOperationException($"car '{Name}' has no child '{path}'");

    /// <summary>FL, FR, RL, RR: the order every per-wheel step runs in.</summary>
    public WheelCollider[] Wheels => new[] { FL, FR, RL, RR };

    void WriteFirstTimeDefaults()
    {
        foreach (var suffix in new[] { ProfileKeys.BodyColorR, ProfileKeys.BodyColorG, ProfileKeys.BodyColorB,
                     ProfileKeys.RimsColorR, ProfileKeys.RimsColorG, ProfileKeys.RimsColorB })
            Prefs.SetFloat(CarKey(suffix), 1f);
        Prefs.SetInt(ProfileKeys.PerCar(Name, ProfileKeys.Wheel, 0), 1);
        int count = gears.Count > 6 ? 7 : Math.Min(gears.Count, 6);
        for (int i = 0; i < count; i++) Prefs.SetFloat(ProfileKeys.PerCar(Name, ProfileKeys.Gear, i + 1), gears[i]);
        Prefs.SetInt(CarKey(ProfileKeys.NewCar), 1);
    }

    protected override void OnStart()
    {
        bool connected = Multiplayer.IsConnected;
        if (connected)
        {
            isMine = netview?.IsMine ?? true;
            if (isMine) netview?.SendToOthers("SendPlayerInfo", PlayerNames.ForOthers(PlayerNames.Read(Prefs)));
        }
        else isMine = true;
        isOnline = connected;
        _tiltSteering = Prefs.GetInt(ProfileKeys.ControlsMode) == 0;

        if (!isMine)
        {
            // Another player's copy: moved by the room sync, it must not push anything here.
            _body.IsKinematic = true;
            if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
            if (Transform.Find("Roof")?.Owner.GetComponent<BoxCollider>() is { } roof) roof.Enabled = false;
            Transform.Find("Headlights")?.Owner.SetActive(false);
            // Until the first state arrives the copy stays where it was made, not at the world's origin.
            target_pos = Transform.Position;
            target_rot = Transform.EulerAngles;
            return;
        }

        if (AI)
        {
            AutoGearBox = true;
            for (int i = 0; i < gears.Count; i++) gears[i] *= Random.Range(0.93f, 1.07f);
            SetBodyColor(RandomColor());
        }
        else if (random_car)
        {
            SetBodyColor(RandomColor());
            SetRimsColor(RandomColor());
            SetAllRandomParts();
        }
        else
        {
            SetBodyColor(ProfileColor("Body"));
            SetRimsColor(ProfileColor("Rims"));
            SetGearBox();
            SetAllParts();
        }

        StartSequence(ShiftUp());
    }

    /// <summary>Each channel is 0 or 1 a third of the time each, and anything between otherwise.</summary>
    Color RandomColor()
    {
        float r = MathEx.Clamp01(Random.Range(-1f, 2f));
        float g = MathEx.Clamp01(Random.Range(-1f, 2f));
        float b = MathEx.Clamp01(Random.Range(-1f, 2f));
        return new Color(r, g, b, 1f);
    }

    /// <summary>"Body" or "Rims" colour from the profile, alpha 1.</summary>
    Color ProfileColor(string part) => new(
        Prefs.GetFloat(CarKey(part + "ColorR")), Prefs.GetFloat(CarKey(part + "ColorG")), Prefs.GetFloat(CarKey(part + "ColorB")), 1f);

    // ---- painting -----------------------------------------------------------------------------------------------

    public void SetBodyColor(Color color)
    {
        foreach (var renderer in body_paints)
        {
            if (renderer is null) continue;
            foreach (var material in renderer.Materials)
                if (material.Name.Contains("Body", StringComparison.Ordinal)) material.Color = color;
        }
        BodyColor = color;
    }

    public void SetRimsColor(Color color)
    {
        foreach (var renderer in rims_paints)
        {
            if (renderer is null || renderer.Materials.Count == 0) continue;
            renderer.Materials[renderer.Materials.Count == 1 ? 0 : 1].Color = color;
        }
        RimsColor = color;
    }

    // ---- variants ---------------------------------------------------------------------------------------------

    /// <summary>Shows rim style <paramref name="rim"/> on all four wheels; an index past the styles hides them all.</summary>
    public void SetRims(int rim)
    {
        foreach (var visual in new[] { FLWheel, FRWheel, RLWheel, RRWheel })
        {
            var rims = visual.Find("WHEEL/Rims/Rims");
            if (rims is null) continue;
            for (int i = 0; i < rims.ChildCount; i++) rims.GetChild(i).Owner.SetActive(i == rim);
        }
    }

    /// <summary>In one parts category shows variant <paramref name="index"/> only.</summary>
    public void SetAPart(string category, int index)
    {
        var parent = Transform.Find(category);
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).Owner.SetActive(i == index);
    }

    /// <summary>Suspension distance of all four wheels.</summary>
    public void SetDrop(float v)
    {
        foreach (var wheel in Wheels) wheel.SuspensionDistance = v;
    }

    /// <summary>Coilovers lower the car by their index: 0.3 m stock down to 0.15 m at index 6.</summary>
    public static float CoiloverDrop(int index) => 0.3f / (index / 6f + 1f);

    // ---- ratios and power -------------------------------------------------------------------------------------

    /// <summary>Loads the ratios from the profile ("Gear1" to "Gear6", and "Gear7" for a seven-speed car).</summary>
    public void SetGearBox()
    {
        int count = gears.Count > 6 ? 7 : Math.Min(gears.Count, 6);
        for (int i = 0; i < count; i++)
        {
            float ratio = Prefs.GetFloat(ProfileKeys.PerCar(Name, ProfileKeys.Gear, i + 1));
            gears[i] = ratio >= MinGearRatio ? ratio : MinGearRatio; // also catches NaN
        }
    }

    /// <summary>Tuning power from the engine stages; only the garage's stage screen uses it.</summary>
    public void SetPower()
    {
        int hp = 0;
        foreach (var part in EngineStages.All) hp += part.HpPerStage * Prefs.GetInt(CarKey(part.Name));
        THP = hp;
        if (Prefs.GetInt(CarKey("Turbo")) >= 1) Turbo = true;
    }

    // ---- parts ------------------------------------------------------------------------------------------------

    /// <summary>Shows the mounted variant of every category, sums their power, applies turbo and coilovers.</summary>
    public void SetAllParts()
    {
        ResetPartFields();
        foreach (var category in parts_categories)
        {
            var parent = Transform.Find(category);
            if (parent is null) { Log.Warning($"car '{Name}' has no parts category '{category}'"); continue; }
            string saved = Prefs.GetString(CarKey(category));
            int index = 0;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                child.Owner.SetActive(false);
                if (child.Name == saved) index = i;
            }

            if (saved.Length == 0)
            {
                ShowStock(parent, category);
            }
            else
            {
                // A saved name that matches no child shows the stock variant; its record still counts if there is one.
                if (parent.ChildCount > 0) parent.GetChild(index).Owner.SetActive(true);
                ApplyPart(category, saved, index);
            }
            if (category == "Coilovers") ApplyDrop(index);
        }

        // The wheel shop saves the rim style as an integer; without a "Rims" category that is what shows.
        if (!parts_categories.Contains("Rims"))
        {
            current_rims = Prefs.GetInt(CarKey(ProfileKeys.Rims));
            SetRims(current_rims);
        }

        if (Multiplayer.IsConnected && isMine)
            netview?.SendToOthers("SendCarInfo", ProfileColor("Body"), ProfileColor("Rims"),
                curent_drop, current_rims, current_exhaust, current_misc);
    }

    /// <summary>The same with random variants: a random car from the auction. Nothing is sent.</summary>
    public void SetAllRandomParts()
    {
        ResetPartFields();
        foreach (var category in parts_categories)
        {
            var parent = Transform.Find(category);
            if (parent is null) { Log.Warning($"car '{Name}' has no parts category '{category}'"); continue; }
            int index = 0;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                index = Random.RangeInclusive(1, parent.ChildCount - 1);
                parent.GetChild(i).Owner.SetActive(false);
            }

            if (Random.RangeInclusive(0, 1) == 1 && index < parent.ChildCount)
            {
                var child = parent.GetChild(index);
                child.Owner.SetActive(true);
                ApplyPart(category, child.Name, index);
            }
            else ShowStock(parent, category);
            if (category == "Coilovers") ApplyDrop(index);
        }
    }

    void ResetPartFields()
    {
        THP = 0;
        turbo_bar = 0f;
        curent_drop = 0f;
        current_exhaust = 0;
        current_misc = 0;
    }

    void ShowStock(Transform parent, string category)
    {
        if (parent.ChildCount > 0) parent.GetChild(0).Owner.SetActive(true);
        if (category == "Rims") SetRims(0);
    }

    void ApplyPart(string category, string part, int index)
    {
        int hp = Catalogue.GetInfo(category, part)?.hp ?? 0;
        THP += hp;
        switch (category)
        {
            case "Misc": current_misc = index; break;
            case "Exhaust": current_exhaust = index; break;
            case "Turbo":
                Turbo = true;
                turbo_bar = hp / 210f;
                break;
            case "Rims":
                SetRims(index);
                current_rims = index;
                break;
        }
    }

    void ApplyDrop(int index)
    {
        float drop = CoiloverDrop(index);
        SetDrop(drop);
        curent_drop = drop;
    }
}
