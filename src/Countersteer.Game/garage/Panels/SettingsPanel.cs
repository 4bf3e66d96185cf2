using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Settings. A frame for now: it shows the player's name as the garage loaded it and leads to the console; the
/// settings themselves come later.
/// </summary>
public static class SettingsPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "SettingsMenu", "SETTINGS", menu.GoBack);
        UiBuilder.Label(body.Owner, "NameCaption", "PLAYER NAME", UiPlace.At(0f, 0f, 300f, 28f), UiTheme.SmallSize, UiTheme.TextDim, UiAlign.Left, bold: true);
        menu.player_name = UiBuilder.TextField(body.Owner, "PlayerName", UiPlace.At(0f, 32f, GaragePanel.Width - 48f, 52f));
        // Read-only until renaming is written: an edit here would be thrown away.
        menu.player_name.Interactable = false;
        GaragePanel.Row(body, "Console", "CONSOLE", 3, menu.GoConsole);
        menu.SettingsMenu = root;
        return root;
    }
}
