using Countersteer.Engine;

namespace Countersteer;

/// <summary>The main menu: the drive button first, then every other garage panel, and leaving the game.</summary>
public static class MainMenuPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var card = UiBuilder.Panel(canvas, "MainMenu", UiPlace.At(GaragePanel.Left, GaragePanel.Top, 360f, 476f));
        var root = card.Owner;
        UiBuilder.Label(root, "Title", "GARAGE", UiPlace.At(28f, 18f, 300f, 46f), UiTheme.HeadingSize, align: UiAlign.Left, bold: true);
        // Two thin bars under the title that pulse against each other while the main menu is up.
        menu.menu_detail1 = UiBuilder.Picture(root, "Detail1", null, UiPlace.At(28f, 66f, 140f, 4f));
        menu.menu_detail1.CornerRadius = 2f;
        menu.menu_detail2 = UiBuilder.Picture(root, "Detail2", null, UiPlace.At(174f, 66f, 60f, 4f));
        menu.menu_detail2.CornerRadius = 2f;

        const float x = 28f, w = 304f;
        UiBuilder.Button(root, "Drive", "DRIVE", UiPlace.At(x, 90f, w, 68f), menu.GoTracksMenu, UiTheme.Accent, UiTheme.HeadingSize);
        var entries = new (string Name, string Caption, Action Open)[]
        {
            ("Online", "ONLINE", menu.GoTracksOrbitMode),
            ("Dealership", "DEALERSHIP", menu.GoCarsMenu),
            ("Tuning", "TUNING", menu.GoTuningMenu),
            ("Paint", "PAINT", menu.GoPaintMenu),
            ("Auction", "AUCTION  1¥", menu.GoAuctions),
            ("Teams", "TEAMS", menu.GoTeams),
            ("Settings", "SETTINGS", menu.GoSettings),
        };
        const float top = 172f, h = 44f, gap = 8f, half = (w - gap) / 2f;
        for (int i = 0; i < entries.Length; i++)
        {
            // Two columns keep the list short enough to leave the car in full view.
            float bx = x + (i % 2) * (half + gap), by = top + (i / 2) * (h + gap);
            var (name, caption, open) = entries[i];
            UiBuilder.Button(root, name, caption, UiPlace.At(bx, by, i == entries.Length - 1 && i % 2 == 0 ? w : half, h), open,
                GaragePanel.Button, UiTheme.SmallSize + 2f);
        }
        UiBuilder.Button(root, "Exit", "EXIT", UiPlace.At(UiAlign.BottomLeft, x, -24f, 120f, 42f), menu.ExitGame,
            UiTheme.Track, UiTheme.SmallSize);
        UiBuilder.Label(root, "Hint", "ARROWS · ENTER · ESC", UiPlace.At(UiAlign.BottomRight, -28f, -34f, 180f, 24f),
            14f, UiTheme.TextDim, UiAlign.Right);

        root.SetActive(false);
        menu.MainMenu = root;
        return root;
    }
}
