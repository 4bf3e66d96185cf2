/*
 * Builds the list of engine parts from EngineStages.All, one row per part, in the shared frame.
 * Pressing a row passes the part's name to Menu.GoEnginePart. Each row also carries a StageMark,
 * which reads the saved stage every frame, so a purchase or a change of car shows up without a
 * refresh call.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The engine: one button per engine part, each showing the installed stage and opening its stage page.</summary>
public static class EnginePanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "EngineMenu", "ENGINE", menu.GoBack);
        for (int i = 0; i < EngineStages.All.Count; i++)
        {
            // Declared inside the loop so that each row's click handler captures its own part; the
            // loop variable i is shared by all passes.
            var part = EngineStages.All[i];
            var row = GaragePanel.Row(body, part.Name, "", i, () => menu.GoEnginePart(part.Name));
            row.Owner.Find("Text")!.GetComponent<Text>()!.Alignment = UiAlign.Left;
            row.Owner.Find("Text")!.GetComponent<Text>()!.Value = "   " + part.Name.ToUpperInvariant();
            var mark = UiBuilder.Label(row.Owner, "Stage", "", UiPlace.At(UiAlign.Right, -16f, 0f, 200f, 40f), UiTheme.SmallSize,
                UiTheme.AccentSoft, UiAlign.Right, bold: true);
            var stage = mark.Owner.AddComponent<StageMark>();
            stage.menu = menu;
            stage.part = part;
        }
        // Rows are 52 high with a gap of 10, so five end at 300 and the hint starts at 314. A
        // sixth would start at 310 and run into it.
        UiBuilder.Label(body.Owner, "Hint", "Each stage is bought once per car; stepping back down to a bought stage is free.",
            UiPlace.At(0f, 5 * 62f + 4f, GaragePanel.Width - 48f, 60f), UiTheme.SmallSize - 3f, UiTheme.TextDim, UiAlign.TopLeft);
        root.AddComponent<SelectOnShow>();
        menu.EngineMenu = root;
        return root;
    }
}

/// <summary>The installed stage of one engine part on the displayed car, and the power it adds.</summary>
public sealed class StageMark : Component
{
    public Menu? menu;
    public EngineStages.Part part;
    Text? _label;

    protected override void OnStart() => _label = GetComponent<Text>();

    protected override void OnFrame()
    {
        // With no car, or a destroyed one, the label keeps its last text.
        if (_label is null || menu?.car is not { IsDestroyed: false } shown) return;
        int stage = Prefs.GetInt(ProfileKeys.PerCar(shown.Name, part.Name));
        // The bonus is stage times HpPerStage: at 10 per stage, stage 3 reads "STAGE 3  +30 HP".
        // Stage 0 shows no bonus.
        _label.Value = "STAGE " + stage + (stage > 0 ? "  +" + stage * part.HpPerStage + " HP" : "");
    }
}
