/*
 * Builds the wheel panel's controls and hands Menu the ones that change: the style label, the
 * pips, the price tag and the panel's root. The arrows and the install button call straight into
 * Menu, which holds the choice of style; nothing here tracks it.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The wheel styles: arrows try each of the seven rims on the car, the price tag shows until the style is bought.</summary>
public static class WheelsPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "WheelsMenu", "WHEELS", menu.GoBack);
        const float inner = GaragePanel.Width - 48f;
        // Leaves 80 units free at each side for the 72-unit arrows. The text is empty until Menu's
        // side writes it.
        menu.wheel_text = UiBuilder.Label(body.Owner, "Style", "", UiPlace.At(80f, 30f, inner - 160f, 56f), UiTheme.BodySize,
            UiTheme.TextColor, UiAlign.Center, bold: true);
        menu.wheel_text.ShrinkToFit = true;
        menu.wheel_text.Wrap = false;
        UiBuilder.Button(body.Owner, "Prev", "◀", UiPlace.At(0f, 20f, 72f, 100f), menu.PrevWheel, GaragePanel.Button, UiTheme.HeadingSize);
        UiBuilder.Button(body.Owner, "Next", "▶", UiPlace.At(inner - 72f, 20f, 72f, 100f), menu.NextWheel, GaragePanel.Button, UiTheme.HeadingSize);

        // Pips and the gaps between them, used below to centre the line: seven styles would take 7
        // * 14 + 6 * 12 = 170. Being const, it needs Menu.WheelStyles to stay a compile-time
        // constant.
        const float pip = 14f, gap = 12f, row = Menu.WheelStyles * pip + (Menu.WheelStyles - 1) * gap;
        for (int i = 0; i < Menu.WheelStyles; i++)
        {
            var dot = UiBuilder.Picture(body.Owner, "Pip" + i, null, UiPlace.At((inner - row) / 2f + i * (pip + gap), 96f, pip, pip), UiTheme.Track);
            dot.CornerRadius = pip / 2f;
            // Added in style order, so a pip's index in the list is its style's index; the list is
            // not cleared first.
            menu.wheel_pips.Add(dot);
        }

        var tag = UiBuilder.Panel(body.Owner, "PriceTag", UiPlace.At(100f, 140f, inner - 200f, 46f), UiTheme.Track, 23f);
        UiBuilder.Label(tag.Owner, "Price", Menu.WheelPrice + "$", UiPlace.Fill(10f, 2f, 10f, 2f), UiTheme.HeadingSize - 6f,
            UiTheme.Money, UiAlign.Center, bold: true);
        // Menu gets the tag's object, not the label, so hiding it takes the price and its
        // background away together.
        menu.wheels_price = tag.Owner;

        UiBuilder.Button(body.Owner, "Install", "INSTALL", UiPlace.At(0f, 210f, inner, 64f), menu.InstallWheel, UiTheme.Accent,
            UiTheme.HeadingSize - 4f);
        UiBuilder.Label(body.Owner, "Hint", "A style is bought once per car; after that it goes back on for free.",
            UiPlace.At(0f, 290f, inner, 60f), UiTheme.SmallSize - 3f, UiTheme.TextDim, UiAlign.TopLeft);
        root.AddComponent<SelectOnShow>();
        menu.WheelsMenu = root;
        return root;
    }
}
