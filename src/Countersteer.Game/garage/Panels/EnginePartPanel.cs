/*
 * Builds one page that serves every engine part: nothing here names a part, so Menu must fill in
 * the title, stage, power and price for the one opened. The arrows call Menu's PrevStage and
 * NextStage, and the install button calls InstallStage. The widgets Menu needs for this are stored
 * in its fields as they are built.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The stage page of one engine part: the stage with its pips, the arrows, the power it adds, the price tag while
/// the stage is not bought for this car, and the install button.
/// </summary>
public static class EnginePartPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "EnginePartMenu", "ENGINE STAGE", menu.GoBack);
        // Frame names its title label "Title"; this lookup depends on that name.
        menu.engine_part_title = root.Find("Title")!.GetComponent<Text>();
        const float inner = GaragePanel.Width - 48f;

        menu.stage_text = UiBuilder.Label(body.Owner, "Stage", "", UiPlace.At(0f, 0f, inner, 30f), UiTheme.SmallSize, UiTheme.TextDim,
            UiAlign.Left, bold: true);
        // Five pips and four gaps of 8 fill the inner width: (422 - 32) / 5 = 78. The loop below
        // follows TopStage instead, so a top stage above 5 would push pips past the edge unless
        // this changes too.
        const float pip = (inner - 4 * 8f) / 5f;
        for (int i = 0; i < EngineStages.TopStage; i++)
        {
            var p = UiBuilder.Picture(body.Owner, "Pip" + (i + 1), null, UiPlace.At(i * (pip + 8f), 38f, pip, 12f), UiTheme.Track);
            p.CornerRadius = 6f;
            // Pips are appended in stage order, so index 0 belongs to stage 1. Nothing clears the
            // list here, so a second Build on the same Menu would add to it.
            menu.stage_pips.Add(p);
        }

        UiBuilder.Button(body.Owner, "Prev", "◀", UiPlace.At(0f, 72f, 72f, 110f), menu.PrevStage, GaragePanel.Button, UiTheme.HeadingSize);
        UiBuilder.Button(body.Owner, "Next", "▶", UiPlace.At(inner - 72f, 72f, 72f, 110f), menu.NextStage, GaragePanel.Button, UiTheme.HeadingSize);
        menu.upgrade_text = UiBuilder.Label(body.Owner, "Power", "+ 0 HP", UiPlace.At(80f, 72f, inner - 160f, 60f), UiTheme.TitleSize,
            UiTheme.AccentSoft, UiAlign.Center, bold: true);
        menu.upgrade_text.ShrinkToFit = true;
        menu.upgrade_text.Wrap = false;

        // The tag spans 136 to 182, ending level with the arrows (72 + 110), and sits between
        // them.
        var tag = UiBuilder.Panel(body.Owner, "PriceTag", UiPlace.At(100f, 136f, inner - 200f, 46f), UiTheme.Track, 23f);
        menu.engine_price = UiBuilder.Label(tag.Owner, "Price", "", UiPlace.Fill(10f, 2f, 10f, 2f), UiTheme.HeadingSize - 6f,
            UiTheme.Money, UiAlign.Center, bold: true);
        menu.engine_price.ShrinkToFit = true;

        var install = UiBuilder.Button(body.Owner, "Install", "INSTALL", UiPlace.At(0f, 210f, inner, 64f), menu.InstallStage, UiTheme.Accent,
            UiTheme.HeadingSize - 4f);
        UiBuilder.Label(body.Owner, "Hint", "Only the stage you install is bought: jumping to stage 3 pays for stage 3 alone.",
            UiPlace.At(0f, 290f, inner, 60f), UiTheme.SmallSize - 3f, UiTheme.TextDim, UiAlign.TopLeft);
        root.AddComponent<SelectOnShow>().Preferred = install.Transform;
        menu.EnginePartMenu = root;
        return root;
    }
}
