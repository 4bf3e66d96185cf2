using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The garage's panel look, shared by every panel builder: a glass card on the left of the screen (the car stands
/// to the right of it), a title with an accent bar, a body for the panel's content and a back button along the
/// bottom. Each panel builder makes its panel inactive and hands it to <see cref="Menu"/>; the panel sync shows it.
/// </summary>
public static class GaragePanel
{
    public const float Left = 36f, Top = 104f, Width = 470f, Height = 560f;
    const float HeaderHeight = 74f, FooterHeight = 76f;

    public static readonly Color Button = UiTheme.Secondary;

    /// <summary>A titled card with a back button calling <paramref name="back"/>; returns the card and its body.</summary>
    public static (SceneObject Root, RectTransform Body) Frame(SceneObject canvas, string name, string title, Action back,
        UiPlace? place = null, string backCaption = "BACK")
    {
        var at = place ?? UiPlace.At(Left, Top, Width, Height);
        var card = UiBuilder.Panel(canvas, name, at);
        Title(card.Owner, title, at.Width);
        var body = UiBuilder.Container(card.Owner, "Body", UiPlace.Fill(24f, HeaderHeight + 8f, 24f, FooterHeight));
        UiBuilder.Button(card.Owner, "Back", "←  " + backCaption, UiPlace.At(UiAlign.BottomLeft, 24f, -20f, 170f, 46f), back, Button);
        card.Owner.SetActive(false);
        return (card.Owner, body);
    }

    /// <summary>A title with the accent bar before it.</summary>
    public static void Title(SceneObject parent, string title, float width = Width)
    {
        var bar = UiBuilder.Picture(parent, "Accent", null, UiPlace.At(24f, 24f, 6f, 34f), UiTheme.Accent);
        bar.CornerRadius = 3f;
        var label = UiBuilder.Label(parent, "Title", title, UiPlace.At(42f, 18f, width - 70f, 46f), UiTheme.HeadingSize,
            align: UiAlign.Left, bold: true);
        label.ShrinkToFit = true;
        label.Wrap = false;
        UiBuilder.Picture(parent, "Rule", null, UiPlace.At(24f, HeaderHeight - 4f, width - 48f, 1.5f), Color.White.WithAlpha(0.1f));
    }

    /// <summary>A dimmed line for a panel whose content comes later.</summary>
    public static Text Note(RectTransform body, string text)
        => UiBuilder.Label(body.Owner, "Note", text, UiPlace.At(UiAlign.Top, 0f, 20f, Width - 48f, 120f), UiTheme.BodySize,
            UiTheme.TextDim, UiAlign.Top);

    /// <summary>A full-width button of a panel's list, <paramref name="row"/> rows down from the body's top.</summary>
    public static Button Row(RectTransform body, string name, string caption, int row, Action onClick, Color? color = null, float height = 52f)
        => UiBuilder.Button(body.Owner, name, caption, UiPlace.At(0f, row * (height + 10f), Width - 48f, height), onClick, color ?? Button);
}
