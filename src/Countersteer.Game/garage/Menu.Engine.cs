using Countersteer.Engine;

namespace Countersteer;

// Engine stages: five parts per car, each with stages 0 to 5. A stage is bought once per car and can then be
// installed again for nothing, so the player can step down and back up.
public sealed partial class Menu
{
    public string EnginePartName = "";
    /// <summary>Price of the shown stage + "$"; its parent is the price tag, shown only while the stage is not bought.</summary>
    public Text? engine_price;
    /// <summary>"+ N HP" for the shown stage.</summary>
    public Text? upgrade_text;
    /// <summary>The stage page's title and its stage line ("STAGE 3 / 5 · INSTALLED").</summary>
    public Text? engine_part_title, stage_text;
    /// <summary>One pip per stage 1 to 5, lit up to the shown stage.</summary>
    public List<Image> stage_pips = new();
    public int part_default_price;
    public int upgrade_power;
    public int stage;

    /// <summary>Fills the stage page for <paramref name="name"/>, opening on the installed stage.</summary>
    void FillEnginePart(string name)
    {
        EnginePartName = name;
        if (EngineStages.Find(name) is { } part)
        {
            part_default_price = part.PricePerStage;
            upgrade_power = part.HpPerStage;
        }
        else WarnOnce($"no engine part named '{name}'");
        stage = Math.Clamp(Prefs.GetInt(CarKey(name)), 0, EngineStages.TopStage);
        part_price = part_default_price * stage;
        if (engine_part_title is not null) engine_part_title.Value = name.ToUpperInvariant();
        ShowStage();
    }

    bool StageBought(int s) => Prefs.GetInt(ProfileKeys.PerCar(car?.Name ?? "", EnginePartName, s)) == 1;

    void ShowStage()
    {
        bool bought = StageBought(stage);
        if (engine_price is not null)
        {
            engine_price.Value = Number(part_price) + "$";
            engine_price.Transform.Parent?.Owner.SetActive(!bought);
        }
        if (upgrade_text is not null) upgrade_text.Value = "+ " + Number(stage * upgrade_power) + " HP";
        if (stage_text is not null)
        {
            bool installed = Prefs.GetInt(CarKey(EnginePartName)) == stage;
            stage_text.Value = "STAGE " + Number(stage) + " / " + Number(EngineStages.TopStage)
                               + (installed && bought ? "  ·  INSTALLED" : bought ? "  ·  OWNED" : "");
        }
        for (int i = 0; i < stage_pips.Count; i++)
            stage_pips[i].Color = i < stage ? UiTheme.Accent : UiTheme.Track;
    }

    public void NextStage()
    {
        if (stage > EngineStages.TopStage - 1) return;
        stage++;
        part_price = part_default_price * stage;
        ShowStage();
        // Recomputed from the saved stages only: the page previews the new stage in its labels, not on the car.
        DisplayedCar?.SetPower();
    }

    public void PrevStage()
    {
        if (stage <= 0) return;
        stage--;
        part_price = part_default_price * stage;
        ShowStage();
        DisplayedCar?.SetPower();
    }

    /// <summary>Buys the shown stage if it is not bought yet, installs it and goes back to the engine panel.</summary>
    public void InstallStage()
    {
        if (!StageBought(stage))
        {
            int cash = Prefs.GetInt(ProfileKeys.Cash);
            if (cash < part_price)
            {
                ShowNotice(NotEnoughMoney);
                return;
            }
            Prefs.SetInt(ProfileKeys.Cash, cash - part_price);
            Prefs.SetInt(ProfileKeys.PerCar(car?.Name ?? "", EnginePartName, stage), 1);
        }
        Prefs.SetInt(CarKey(EnginePartName), stage);
        DisplayedCar?.SetPower();
        GoBack();
    }
}
