using Countersteer.Engine;

namespace Countersteer;

// Wheel styles: seven rims tried on the car on the spot; one is bought once per car and then installed for free.
public sealed partial class Menu
{
    public const int WheelStyles = 7;
    public const int WheelPrice = 1200;

    /// <summary>Price tag of the wheels panel, shown while the previewed style is not bought.</summary>
    public SceneObject? wheels_price;
    /// <summary>"STYLE 3 / 7" and whether it is owned or on the car.</summary>
    public Text? wheel_text;
    /// <summary>One dot per style: the previewed one lit, the bought ones brighter than the rest.</summary>
    public List<Image> wheel_pips = new();
    public int wheel;

    bool WheelBought(int style) => Prefs.GetInt(ProfileKeys.PerCar(car?.Name ?? "", ProfileKeys.Wheel, style)) == 1;

    void FillWheelShop()
    {
        wheel = Math.Clamp(Prefs.GetInt(CarKey(ProfileKeys.Rims)), 0, WheelStyles - 1);
        ShowWheel();
    }

    void ShowWheel()
    {
        bool bought = WheelBought(wheel);
        wheels_price?.SetActive(!bought);
        if (wheel_text is not null)
        {
            bool installed = Prefs.GetInt(CarKey(ProfileKeys.Rims)) == wheel;
            wheel_text.Value = "STYLE " + Number(wheel + 1) + " / " + Number(WheelStyles)
                               + (installed ? "  ·  ON THE CAR" : bought ? "  ·  OWNED" : "");
        }
        for (int i = 0; i < wheel_pips.Count; i++)
            wheel_pips[i].Color = i == wheel ? UiTheme.Accent : WheelBought(i) ? UiTheme.TextDim : UiTheme.Track;
    }

    public void NextWheel()
    {
        if (wheel > WheelStyles - 2) return;
        wheel++;
        ShowWheel();
        DisplayedCar?.SetRims(wheel);
    }

    public void PrevWheel()
    {
        if (wheel <= 0) return;
        wheel--;
        ShowWheel();
        DisplayedCar?.SetRims(wheel);
    }

    public void InstallWheel()
    {
        if (WheelBought(wheel))
        {
            Prefs.SetInt(CarKey(ProfileKeys.Rims), wheel);
            GoBack();
        }
        else if (Prefs.GetInt(ProfileKeys.Cash) >= WheelPrice)
        {
            Prefs.SetInt(ProfileKeys.PerCar(car?.Name ?? "", ProfileKeys.Wheel, wheel), 1);
            Prefs.SetInt(CarKey(ProfileKeys.Rims), wheel);
            Prefs.SetInt(ProfileKeys.Cash, Prefs.GetInt(ProfileKeys.Cash) - WheelPrice);
            GoBack();
        }
        else ShowNotice(NotEnoughMoney);
        Click1();
    }
}
