using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The gauge cluster in the bottom-right corner: a round rev counter with a lit arc, the needle and the gear in
/// its hub, the speed in digits under it, and beside it a boost dial and a segmented throttle bar.
/// </summary>
public static class DashBuilder
{
    public const float TachSize = 300f, BoostSize = 150f;

    /// <summary>The rev arc's image is turned so its radial fill, which starts at the left, starts at 0 rpm.</summary>
    public static readonly float RevArcRotation = DashArt.RpmAngle(0f) - 90f;

    /// <summary>The boost arc's fill starts at the bottom; turned to start at the dial's bottom-left.</summary>
    public static readonly float BoostArcRotation = DashArt.BoostStart - 180f;

    static readonly Color Digits = new(0.96f, 0.97f, 1f);
    static readonly Color Dim = new(0.62f, 0.67f, 0.75f);

    public static Dash Build(SceneObject canvasRoot)
    {
        // Bottom centre, between the steering buttons on the left and the pedals on the right.
        var cluster = UiBuilder.Container(canvasRoot, "Dash", UiPlace.At(UiAlign.Bottom, 60f, -6f, 520f, 310f));
        cluster.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        cluster.Pivot = new Vector2(0.5f, 1f);
        var dash = cluster.Owner.AddComponent<Dash>();
        // Only ever looked at: clicks go through to whatever is under or over it.
        cluster.Group().BlocksRaycasts = false;

        // ---- boost dial ----
        var boost = UiBuilder.Container(cluster, "Boost", UiPlace.At(UiAlign.BottomRight, -TachSize + 20f, -6f, BoostSize, BoostSize));
        UiBuilder.Picture(boost, "Face", DashArt.BoostFace, UiPlace.Fill());
        var bar = UiBuilder.Picture(boost, "boost_bar", DashArt.BoostArc, UiPlace.Fill());
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = FillOrigin.Bottom;
        bar.FillClockwise = true;
        bar.FillAmount = 0f;
        bar.RectTransform.Rotation = BoostArcRotation;
        dash.boost_bar = bar;
        dash.boost_value = UiBuilder.Label(boost, "boost_value", "0.0", UiPlace.Centered(90f, 36f, 0f, 2f), 30f, Digits, bold: true);
        UiBuilder.Label(boost, "BoostUnit", "BOOST", UiPlace.Centered(80f, 18f, 0f, 52f), 14f, UiTheme.AccentSoft, bold: true);

        // ---- throttle bar: built at a third of its size and scaled up, so the driven height stays 2 to 31 ----
        var pod = UiBuilder.Panel(cluster, "Throttle", UiPlace.At(UiAlign.BottomRight, -TachSize - BoostSize + 4f, -34f, 36f, 110f),
            new Color(0.04f, 0.045f, 0.06f, 0.85f), radius: 8f);
        var gaugeArea = UiBuilder.Container(pod, "Gauge", UiPlace.At(UiAlign.Bottom, 0f, -8f, 8f, 31f));
        gaugeArea.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        UiBuilder.Picture(gaugeArea, "Track", null, UiPlace.Fill(), new Color(1f, 1f, 1f, 0.06f));
        var band = UiBuilder.Picture(gaugeArea, "power_band", null, UiPlace.At(UiAlign.Bottom, 0f, 0f, 8f, 2f), UiTheme.Accent);
        dash.power_band = band.RectTransform;
        UiBuilder.Picture(gaugeArea, "Segments", DashArt.Segments, UiPlace.Fill());
        UiBuilder.Label(cluster, "ThrottleUnit", "THR", UiPlace.At(UiAlign.BottomRight, -TachSize - BoostSize - 2f, -148f, 48f, 18f), 14f,
            UiTheme.AccentSoft, bold: true);
        // ---- rev counter ----
        var tach = UiBuilder.Container(cluster, "Tachometer", UiPlace.At(UiAlign.BottomRight, 0f, 0f, TachSize, TachSize));
        UiBuilder.Picture(tach, "Face", DashArt.TachFace, UiPlace.Fill());
        var arc = UiBuilder.Picture(tach, "RevArc", DashArt.RevArc, UiPlace.Fill());
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = FillOrigin.Left;
        arc.FillClockwise = true;
        arc.FillAmount = 0f;
        arc.RectTransform.Rotation = RevArcRotation;
        dash.rpm_arc = arc;

        float unit = TachSize / 512f;
        for (int k = 0; k <= DashArt.DialMaxRpm / 1000; k++)
        {
            float angle = DashArt.RpmAngle(k * 1000f) * MathEx.Deg2Rad;
            var at = new Vector2(-MathF.Sin(angle), -MathF.Cos(angle)) * (146f * unit);
            var color = k * 1000 >= DashArt.RedlineRpm ? new Color(1f, 0.4f, 0.35f) : Digits;
            UiBuilder.Label(tach, "Rpm" + k, k.ToString(), UiPlace.Centered(40f, 30f, at.X, at.Y), 22f, color, bold: true);
        }
        UiBuilder.Label(tach, "RpmUnit", "x1000 r/min", UiPlace.Centered(120f, 16f, 0f, 52f), 12f, Dim);

        var needle = UiBuilder.Picture(tach, "rpm_arrow", DashArt.Needle, UiPlace.Centered(30f, TachSize));
        needle.RaycastTarget = false;
        dash.rpm_arrow = needle.RectTransform;
        needle.RectTransform.Rotation = Dash.NeedleAngle(0f);

        var hub = UiBuilder.Picture(tach, "Hub", null, UiPlace.Centered(84f, 84f), new Color(0.05f, 0.055f, 0.07f, 1f));
        hub.CornerRadius = 42f;
        hub.BorderWidth = 2.5f;
        hub.BorderColor = UiTheme.Accent.WithAlpha(0.9f);
        dash.gear = UiBuilder.Label(hub, "gear", "N", UiPlace.Fill(), 52f, Digits, bold: true);

        dash.speed = UiBuilder.Label(tach, "speed", "0", UiPlace.Centered(170f, 56f, 0f, 88f), 54f, Digits, bold: true);
        dash.speed.OutlineColor = UiTheme.Outline;
        UiBuilder.Label(tach, "SpeedUnit", "KM/H", UiPlace.Centered(80f, 18f, 0f, 120f), 14f, UiTheme.AccentSoft, bold: true);

        return dash;
    }
}
