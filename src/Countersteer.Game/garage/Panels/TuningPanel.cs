/*
 * Builds the tuning hub once and leaves its live parts to components and to Menu. Build creates
 * the fixed controls and passes Menu the grid, the row template, the empty-list label and the
 * category buttons, so filling the inventory is left to the holder of those references.
 * InventoryGrid then places whatever rows stand under the grid on each frame, and HiddenUnderShop
 * follows the menu's shop flag. Grid and template share the row constants of TuningPanel, so a
 * row's size and its cell change together.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The tuning hub: a shop button per parts category of the displayed car, the ways to the engine, the gear set-up
/// and the wheels, and the parts inventory as a scrolling grid of rows. Pressing a row opens its install and sell
/// buttons; badges say whether the part is on this car, on another, or cannot go on this one.
/// </summary>
public static class TuningPanel
{
    public const float Width = 560f, Height = 590f;
    const float Inner = Width - 48f;
    /// <summary>
    /// Three columns fill the inner width exactly: 3 * 162 + 2 * 13 = 512 = 560 - 48. Changing the
    /// width, the gap or the column count means working out the others again.
    /// </summary>
    public const float RowWidth = 162f, RowHeight = 128f, RowGap = 13f;
    public const int Columns = 3;

    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "TuningMenu", "TUNING", menu.GoBack,
            UiPlace.At(GaragePanel.Left, GaragePanel.Top, Width, Height));
        // The component does nothing while its menu is null, so the reference is set as soon as it
        // is added.
        root.AddComponent<HiddenUnderShop>().menu = menu;
        root.AddComponent<SelectOnShow>();

        Caption(body, "PARTS SHOP", 0f);
        var categories = CarCatalog.Categories;
        // Shares the inner width equally after taking out the 8-unit gaps; four categories, for
        // example, would give (512 - 24) / 4 = 122 each.
        float w = (Inner - 8f * (categories.Length - 1)) / categories.Length;
        for (int i = 0; i < categories.Length; i++)
        {
            // A local declared inside the loop gives each button's lambda its own category;
            // capturing i instead would leave them all reading its final value.
            string category = categories[i];
            var button = UiBuilder.Button(body.Owner, "Shop" + category, category.ToUpperInvariant(), UiPlace.At(i * (w + 8f), 26f, w, 42f),
                () => menu.Go_eShop(category), UiTheme.Accent, UiTheme.SmallSize - 3f);
            // Entries are appended in catalogue order and the list is not cleared here, so a
            // second Build on the same menu would add a second set.
            menu.category_buttons.Add((category, button.Owner));
        }

        var ways = new (string Name, string Caption, Action Open)[]
        {
            ("Engine", "ENGINE", menu.GoEngineMenu), ("Setup", "GEAR SET-UP", menu.GoSetupMenu), ("Wheels", "WHEELS", menu.GoWheelsMenu),
        };
        float ww = (Inner - 16f) / 3f;
        for (int i = 0; i < ways.Length; i++)
            UiBuilder.Button(body.Owner, ways[i].Name, ways[i].Caption, UiPlace.At(i * (ww + 8f), 80f, ww, 42f), ways[i].Open,
                GaragePanel.Button, UiTheme.SmallSize);

        Caption(body, "INVENTORY", 136f);
        var viewport = UiBuilder.Container(body.Owner, "Inventory", UiPlace.Fill(0f, 164f, 0f, 0f));
        // The grid starts with no height; InventoryGrid sets it from the number of rows it counts.
        var grid = UiBuilder.Container(viewport.Owner, "Grid", UiPlace.At(0f, 0f, Inner, 0f));
        var layout = grid.Owner.AddComponent<InventoryGrid>();
        var scroll = viewport.Owner.AddComponent<ScrollArea>();
        scroll.Content = grid;
        scroll.WheelStep = RowHeight / 2f;
        layout.scroll = scroll;
        // Each arrow moves by a row and its gap, 128 + 13 = 141, so one press brings the next line
        // of parts to where the last one stood. A wheel step is 64, half a row.
        UiBuilder.Button(body.Owner, "ScrollUp", "↑", UiPlace.At(UiAlign.TopRight, -44f, 132f, 40f, 28f),
            () => scroll.ScrollBy(-(RowHeight + RowGap)), GaragePanel.Button, UiTheme.SmallSize - 4f);
        UiBuilder.Button(body.Owner, "ScrollDown", "↓", UiPlace.At(UiAlign.TopRight, 0f, 132f, 40f, 28f),
            () => scroll.ScrollBy(RowHeight + RowGap), GaragePanel.Button, UiTheme.SmallSize - 4f);
        var empty = UiBuilder.Label(viewport.Owner, "Empty", "No parts yet. Buy one in a shop above, then press it here to fit it.",
            UiPlace.At(0f, 10f, Inner, 80f), UiTheme.SmallSize, UiTheme.TextDim, UiAlign.TopLeft);

        menu.inv_grid = grid.Transform;
        menu.inventory_row = Row();
        menu.inventory_empty = empty.Owner;
        menu.TuningMenu = root;
        return root;
    }

    static void Caption(RectTransform body, string text, float y)
        => UiBuilder.Label(body.Owner, "Caption" + text, text, UiPlace.At(0f, y, 300f, 22f), UiTheme.SmallSize - 4f, UiTheme.TextDim,
            UiAlign.Left, bold: true);

    /// <summary>One inventory row: icon, name, category, sell price, power, the badges and the hidden install/sell buttons.</summary>
    static Template Row() => new("InventoryRow", row =>
    {
        // The row is itself the button that opens its install and sell buttons.
        row.AddComponent<RectTransform>().Place(0f, 0f, RowWidth, RowHeight);
        var face = row.AddComponent<Image>();
        face.Color = GaragePanel.Button;
        face.CornerRadius = UiTheme.ButtonRadius;
        // No click action is attached in the template; the code that creates a row from it has to
        // add one.
        row.AddComponent<Button>();

        var icon = UiBuilder.Picture(row, "ico", null, UiPlace.At(8f, 8f, 46f, 46f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        Small(row, "text", UiPlace.At(60f, 8f, RowWidth - 66f, 24f), UiTheme.SmallSize - 2f, UiTheme.TextColor, true);
        Small(row, "category", UiPlace.At(60f, 32f, RowWidth - 66f, 18f), 12f, UiTheme.TextDim, true);
        Small(row, "price", UiPlace.At(8f, 60f, 72f, 22f), UiTheme.SmallSize - 3f, UiTheme.Money, true);
        var power = Small(row, "power", UiPlace.At(82f, 60f, RowWidth - 90f, 22f), UiTheme.SmallSize - 3f, UiTheme.AccentSoft, true);
        power.Alignment = UiAlign.Right;

        // The three badges occupy the same rectangle and start hidden, so only one should be shown
        // at a time. The last two have no text yet and need it filled in before they are shown.
        Badge(row, "using", "ON THIS CAR", new Color(0.16f, 0.55f, 0.3f, 1f));
        Badge(row, "car", "", new Color(0.2f, 0.32f, 0.6f, 1f));
        Badge(row, "cant_equip", "", new Color(0.55f, 0.16f, 0.18f, 1f));

        // Covers the row from y = 56 to its bottom edge, the same area as the price, the power and
        // the badges, while the icon, name and category stay clear.
        var action = UiBuilder.Panel(row, "action", UiPlace.At(0f, 56f, RowWidth, RowHeight - 56f), new Color(0.08f, 0.09f, 0.11f, 0.97f),
            UiTheme.ButtonRadius);
        // Two buttons with 8 units at either side and between them: (162 - 24) / 2 = 69, so the
        // second starts at 85 and ends at 154. Both are built with a null action.
        float half = (RowWidth - 24f) / 2f;
        UiBuilder.Button(action.Owner, "install", "equip", UiPlace.At(8f, 8f, half, RowHeight - 72f), null, UiTheme.Accent, UiTheme.SmallSize - 2f);
        UiBuilder.Button(action.Owner, "sell", "sell", UiPlace.At(16f + half, 8f, half, RowHeight - 72f), null, UiTheme.Danger, UiTheme.SmallSize - 2f);
        action.Owner.SetActive(false);
    });

    static Text Small(SceneObject row, string name, UiPlace place, float size, Color color, bool bold)
    {
        var label = UiBuilder.Label(row, name, "", place, size, color, UiAlign.Left, bold);
        // Part names vary in length, so the text shrinks on a single line instead of wrapping into
        // the field below.
        label.ShrinkToFit = true;
        label.Wrap = false;
        return label;
    }

    static void Badge(SceneObject row, string name, string text, Color color)
    {
        var badge = UiBuilder.Panel(row, name, UiPlace.At(8f, 86f, RowWidth - 16f, 34f), color, 8f);
        // The badge lies over the row's own button, so its panel must not catch the press.
        badge.RaycastTarget = false;
        var label = UiBuilder.Label(badge.Owner, "Text", text, UiPlace.Fill(6f, 1f, 6f, 1f), 13f, UiTheme.TextColor, UiAlign.Center, true);
        label.ShrinkToFit = true;
        label.LineSpacing = 0.95f;
        badge.Owner.SetActive(false);
    }
}

/// <summary>Lays the inventory rows out in columns, in entry order, and tells the scroll window how tall they stand.</summary>
public sealed class InventoryGrid : Component
{
    public ScrollArea? scroll;

    protected override void OnFrame()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        int n = 0;
        foreach (var child in Transform.Children)
        {
            // Hidden and destroyed rows take no cell, so the rows after them close the gap.
            if (!child.Owner.ActiveSelf || child.Owner.IsDestroyed) continue;
            if (child.Owner.GetComponent<RectTransform>() is { } r)
                r.AnchoredPosition = new System.Numerics.Vector2(
                    n % TuningPanel.Columns * (TuningPanel.RowWidth + TuningPanel.RowGap),
                    n / TuningPanel.Columns * (TuningPanel.RowHeight + TuningPanel.RowGap));
            n++;
        }
        // Rounds up so that a part-filled line counts: 7 rows give (7 + 2) / 3 = 3 lines.
        int rows = (n + TuningPanel.Columns - 1) / TuningPanel.Columns;
        // There is no gap below the last line, so 3 lines stand 3 * 141 - 13 = 410 tall. An empty
        // grid would come to -13, hence the floor at zero.
        rect.SizeDelta = rect.SizeDelta with { Y = MathF.Max(0f, rows * (TuningPanel.RowHeight + TuningPanel.RowGap) - TuningPanel.RowGap) };
        // Runs after the new height is written and asks for no movement of its own.
        scroll?.ScrollBy(0f);
    }
}

/// <summary>A shop opened from the hub stands over it: the hub fades out and takes no presses until the shop closes.</summary>
public sealed class HiddenUnderShop : Component
{
    public Menu? menu;

    protected override void OnFrame()
    {
        if (menu is null) return;
        var group = this.Group();
        // Only the group's opacity and input change; the hub's object stays active, so this check
        // can bring it back when the flag clears.
        group.Alpha = menu.eShopMode ? 0f : 1f;
        group.Interactable = !menu.eShopMode;
    }
}
