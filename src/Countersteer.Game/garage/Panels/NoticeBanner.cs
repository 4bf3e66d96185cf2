using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// A line across the top of the garage that says why an action was refused ("NOT ENOUGHT MONEY"), shown for a
/// few seconds over every panel, so a refusal is never only a click the player may not hear.
/// </summary>
public sealed class NoticeBanner : Component
{
    /// <summary>Seconds a notice stays up.</summary>
    public const float ShowSeconds = 2.5f;

    public Text? label;
    float _hideAt;

    public string Shown => label is not null && Owner.ActiveSelf ? label.Value : "";

    public void Show(string text)
    {
        if (label is not null) label.Value = text;
        _hideAt = Time.Time + ShowSeconds;
        Owner.SetActive(true);
    }

    public void Hide() => Owner.SetActive(false);

    protected override void OnFrame()
    {
        if (Time.Time >= _hideAt) Owner.SetActive(false);
    }

    /// <summary>The banner, hidden, centred under the money labels.</summary>
    public static NoticeBanner Build(SceneObject canvas)
    {
        var panel = UiBuilder.Panel(canvas, "Notice", UiPlace.At(UiAlign.Top, 0f, 92f, 520f, 52f), UiTheme.Danger.WithAlpha(0.92f), 26f);
        panel.RaycastTarget = false;
        var text = UiBuilder.Label(panel.Owner, "Text", "", UiPlace.Fill(16f, 2f, 16f, 2f), UiTheme.BodySize, bold: true);
        text.ShrinkToFit = true;
        text.Wrap = false;
        var banner = panel.Owner.AddComponent<NoticeBanner>();
        banner.label = text;
        panel.Owner.SetActive(false);
        return banner;
    }
}
