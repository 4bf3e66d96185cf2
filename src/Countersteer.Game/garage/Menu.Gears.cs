using Countersteer.Engine;

namespace Countersteer;

// Gear ratios: one slider per gear of the displayed car, saved at every move. No price and no undo.
public sealed partial class Menu
{
    public Slider? gear1, gear2, gear3, gear4, gear5, gear6, gear7;
    /// <summary>The row of each slider (caption and slider), hidden past the car's number of gears.</summary>
    public List<SceneObject> gear_rows = new();

    Slider? GearSlider(int k) => k switch
    {
        1 => gear1, 2 => gear2, 3 => gear3, 4 => gear4, 5 => gear5, 6 => gear6, 7 => gear7, _ => null,
    };

    /// <summary>Shows the saved ratios. Setting the sliders here must not write: opening the panel changes nothing.</summary>
    void FillGearSliders()
    {
        int count = DisplayedCar is { } shown ? Math.Clamp(shown.gears.Count, 0, 7) : 7;
        for (int k = 1; k <= 7; k++)
        {
            float ratio = Prefs.GetFloat(ProfileKeys.PerCar(car?.Name ?? "", ProfileKeys.Gear, k));
            ShowGearValue(k, ratio);
            GearSlider(k)?.SetValueWithoutNotify(ratio);
            if (k - 1 < gear_rows.Count) gear_rows[k - 1].SetActive(k <= count);
        }
    }

    public void Set1Gear(float value) => SetGear(1, value);
    public void Set2Gear(float value) => SetGear(2, value);
    public void Set3Gear(float value) => SetGear(3, value);
    public void Set4Gear(float value) => SetGear(4, value);
    public void Set5Gear(float value) => SetGear(5, value);
    public void Set6Gear(float value) => SetGear(6, value);
    public void Set7Gear(float value) => SetGear(7, value);

    void SetGear(int k, float value)
    {
        // The ratio stays inside the slider's range, and above zero whatever the caller passes: every speed
        // threshold of the drive step divides by it.
        var slider = GearSlider(k);
        float lo = MathF.Max(slider?.Min ?? Car.MinGearRatio, Car.MinGearRatio);
        float hi = slider?.Max ?? float.MaxValue;
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, MathF.Max(lo, hi));
        Prefs.SetFloat(ProfileKeys.PerCar(car?.Name ?? "", ProfileKeys.Gear, k), value);
        ShowGearValue(k, value);
    }

    void ShowGearValue(int k, float ratio)
    {
        if (GearSlider(k)?.Owner.Find("Handle/value")?.GetComponent<Text>() is { } label) label.Value = TwoDecimals(ratio);
    }
}
