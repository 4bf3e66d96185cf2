using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The gear set-up: a slider per gear with its ratio on the knob. The range spans every car's real ratios with room
/// either side, and never reaches zero; a six-speed car hides the seventh slider.
/// </summary>
public static class SetupPanel
{
    /// <summary>How far below the shortest and above the longest stock ratio a slider reaches.</summary>
    const float LowFactor = 0.5f, HighFactor = 1.25f;

    /// <summary>Ratio change of one left or right press.</summary>
    public const float KeyStep = 0.05f;

    /// <summary>The sliders' range, from the ratios of every car in the catalogue, on a 0.05 grid.</summary>
    public static (float Min, float Max) Range()
    {
        var ratios = CarCatalog.All.SelectMany(c => c.Gears).ToArray();
        float lo = MathF.Floor(ratios.Min() * LowFactor * 20f) / 20f;
        float hi = MathF.Ceiling(ratios.Max() * HighFactor * 20f) / 20f;
        return (MathF.Max(lo, Car.MinGearRatio), hi);
    }

    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "SetupMenu", "GEAR SET-UP", menu.GoBack);
        const float inner = GaragePanel.Width - 48f, row = 52f;
        var (min, max) = Range();
        UiBuilder.Label(body.Owner, "Hint", "Larger is shorter: quicker to rev, lower top speed. Saved as you move.",
            UiPlace.At(0f, 0f, inner, 22f), UiTheme.SmallSize - 4f, UiTheme.TextDim, UiAlign.Left);

        var setters = new Action<float>[] { menu.Set1Gear, menu.Set2Gear, menu.Set3Gear, menu.Set4Gear, menu.Set5Gear, menu.Set6Gear, menu.Set7Gear };
        var sliders = new Slider[7];
        for (int k = 1; k <= 7; k++)
        {
            var line = UiBuilder.Container(body.Owner, "Gear" + k, UiPlace.At(0f, 34f + (k - 1) * row, inner, row));
            UiBuilder.Label(line.Owner, "Caption", "GEAR " + k, UiPlace.At(UiAlign.Left, 0f, 6f, 90f, 30f), UiTheme.SmallSize - 2f,
                UiTheme.TextColor, UiAlign.Left, bold: true);
            var slider = UiBuilder.Slider(line.Owner, "Slider", UiPlace.At(UiAlign.Left, 100f, 10f, inner - 116f, 16f), min, max, min,
                onChanged: setters[k - 1]);
            slider.KeyStep = KeyStep;
            var value = UiBuilder.Label(slider.Handle!.Owner, "value", "", UiPlace.At(UiAlign.Top, 0f, -24f, 64f, 22f), UiTheme.SmallSize - 3f,
                UiTheme.TextColor, UiAlign.Center, bold: true);
            value.OutlineColor = UiTheme.Outline;
            sliders[k - 1] = slider;
            menu.gear_rows.Add(line.Owner);
        }
        (menu.gear1, menu.gear2, menu.gear3, menu.gear4, menu.gear5, menu.gear6, menu.gear7) =
            (sliders[0], sliders[1], sliders[2], sliders[3], sliders[4], sliders[5], sliders[6]);
        root.AddComponent<SelectOnShow>();
        menu.SetupMenu = root;
        return root;
    }
}
