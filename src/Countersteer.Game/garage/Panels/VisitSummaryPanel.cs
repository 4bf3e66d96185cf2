using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Back in the garage after a track: a small card over everything that says how the visit went (drifts, the longest,
/// the cash banked) until the player closes it with OK, Enter, Escape or the pad.
/// </summary>
public static class VisitSummaryPanel
{
    public const string CanvasName = "Canvas_Visit";

    public static VisitSummary Build(Runtime rt)
    {
        var canvas = UiBuilder.Canvas(rt, CanvasName, sortOrder: 30);
        // Keys belong to the card while it shows, so Escape closes it and not the garage panel under it.
        canvas.Modal = true;
        var shade = UiBuilder.Picture(canvas.Owner, "Shade", null, UiPlace.Fill(), new Color(0f, 0f, 0f, 0.5f));
        var card = UiBuilder.Panel(shade, "Card", UiPlace.Centered(520f, 330f), UiTheme.PanelLight.WithAlpha(1f));
        card.BorderColor = UiTheme.Money.WithAlpha(0.35f);
        card.BorderWidth = 2f;
        GaragePanel.Title(card.Owner, "LAST VISIT", 520f);
        var summary = canvas.Owner.AddComponent<VisitSummary>();
        summary.card = shade.Owner;
        summary.drifts_text = Row(card, "Drifts", "DRIFTS", 0);
        summary.best_text = Row(card, "Best", "BEST DRIFT", 1);
        summary.cash_text = Row(card, "Cash", "CASH EARNED", 2);
        summary.cash_text.Color = UiTheme.Money;
        UiBuilder.Button(card, "Ok", "OK", UiPlace.At(UiAlign.Bottom, 0f, -22f, 200f, 50f), summary.Close, UiTheme.Accent);
        shade.Owner.SetActive(false);
        return summary;
    }

    static Text Row(Image card, string name, string caption, int row)
    {
        float y = 96f + row * 56f;
        UiBuilder.Label(card, name + "Caption", caption, UiPlace.At(36f, y, 240f, 44f), UiTheme.BodySize - 2f, UiTheme.TextDim, UiAlign.Left, bold: true);
        return UiBuilder.Label(card, name, "", UiPlace.At(260f, y, 224f, 44f), UiTheme.HeadingSize - 2f, UiTheme.TextColor, UiAlign.Right, bold: true);
    }
}

/// <summary>Shows the last visit's summary once, when the garage opens after a track, and forgets it when closed.</summary>
public sealed class VisitSummary : Component
{
    public Text? drifts_text, best_text, cash_text;
    /// <summary>The shade and card, shown while the summary is up.</summary>
    public SceneObject? card;

    public bool Showing => card?.ActiveSelf == true;

    protected override void OnStart()
    {
        if (Prefs.GetInt(ProfileKeys.VisitPending) != 1) return;
        var inv = CultureInfo.InvariantCulture;
        if (drifts_text is not null) drifts_text.Value = Prefs.GetInt(ProfileKeys.VisitDrifts).ToString(inv);
        if (best_text is not null) best_text.Value = Prefs.GetFloat(ProfileKeys.VisitBestDrift).ToString("F2", inv) + " sec";
        if (cash_text is not null) cash_text.Value = "+" + Prefs.GetInt(ProfileKeys.LastRacePrize).ToString(inv) + "$";
        card?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!Showing) return;
        // OK is the card's only button, so Enter and the pad's A press it as Escape and B do.
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter)
            || Input.GetGamepadButtonDown(GamepadButton.East) || Input.GetGamepadButtonDown(GamepadButton.South)) Close();
    }

    public void Close()
    {
        Prefs.SetInt(ProfileKeys.VisitPending, 0);
        card?.SetActive(false);
    }
}
