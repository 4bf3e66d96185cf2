/*
 * Builds the code entry card in the shared frame, which comes back inactive. The typed text
 * reaches Menu through SetCode, and RUN calls RunConsole without passing any text.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The console: a code field and a button that runs it.</summary>
public static class ConsolePanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "ConsoleMenu", "CONSOLE", menu.GoBack);
        UiBuilder.Label(body.Owner, "Caption", "ENTER CODE", UiPlace.At(0f, 0f, 300f, 26f), UiTheme.SmallSize, UiTheme.TextDim,
            UiAlign.Left, bold: true);
        var field = UiBuilder.TextField(body.Owner, "Code", UiPlace.At(0f, 30f, GaragePanel.Width - 48f, 52f), "······", menu.SetCode);
        // Listening to value changes keeps Menu's copy of the code current while the player types,
        // so RunConsole need not read the field.
        field.OnValueChanged.AddListener(menu.SetCode);
        field.CharacterLimit = 32;
        UiBuilder.Button(body.Owner, "Run", "RUN", UiPlace.At(0f, 100f, GaragePanel.Width - 48f, 56f), menu.RunConsole);
        menu.ConsoleMenu = root;
        return root;
    }
}
