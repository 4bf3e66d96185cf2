using Countersteer.Engine;

namespace Countersteer;

// The car dealership: stepping through the car list on the garage spot, buying for cash, selecting an owned car,
// cars paid by watching videos, and the plain cash reward video.
public sealed partial class Menu
{
    /// <summary>The price line: price + "$", "owned", or watched/needed for a car paid by videos.</summary>
    public Text? car_price_text;
    /// <summary>Caption of the buy button: "buy" or "select".</summary>
    public Text? buy_text;
    /// <summary>"WATCH AD", shown for a car paid by videos.</summary>
    public Text? adsToWatch;
    /// <summary>Country names and flags, indexed by a car's country_index.</summary>
    public List<string> countries = new();
    public List<Texture2D?> country_icons = new();
    public Image? country_image;
    public Text? country_name;

    /// <summary>Cash the "Menu_COIN" video pays.</summary>
    public const int CoinReward = 300;

    bool Owned(SceneObject shown) => Prefs.GetInt(shown.Name) == 1;

    public void GoCarsMenu()
    {
        CarsMode = true;
        ShowCountry();
        if (car is { IsDestroyed: false } shown)
        {
            // Opening the list looks only at ownership; a car paid by videos shows its label state after the arrows.
            bool owned = Owned(shown);
            SetText(buy_text, owned ? "select" : "buy");
            SetText(car_price_text, owned ? "owned" : Number(DisplayedCar?.Price ?? 0) + "$");
            ShowAdsCaption(false);
        }
        MainMenuMode = false;
        Click1();
    }

    public void NextCar()
    {
        if (c >= Cars.Count - 1) return;
        c++;
        ShowBrowsedCar();
    }

    public void PrevCar()
    {
        if (c <= 0) return;
        c--;
        ShowBrowsedCar();
    }

    void ShowBrowsedCar()
    {
        SpawnCar(c);
        ShowCountry();
        if (car is not null) Reset_Pay_Ads(car);
        Click1();
    }

    void ShowCountry()
    {
        if (DisplayedCar is not { } shown) return;
        int i = shown.country_index;
        if (country_name is not null) country_name.Value = i >= 0 && i < countries.Count ? countries[i] : "";
        if (country_image is not null) country_image.Texture = i >= 0 && i < country_icons.Count ? country_icons[i] : null;
    }

    /// <summary>Sets the labels for the car's state: owned first, then cash, then paid by videos.</summary>
    public void Reset_Pay_Ads(SceneObject shown)
    {
        var offer = shown.GetComponent<Car>();
        if (offer is null) return;
        if (Owned(shown))
        {
            SetText(buy_text, "select");
            SetText(car_price_text, "owned");
            ShowAdsCaption(false);
        }
        else if (!offer.pay_ads)
        {
            SetText(buy_text, "buy");
            SetText(car_price_text, Number(offer.Price) + "$");
            ShowAdsCaption(false);
        }
        else
        {
            // Not owned yet, whatever the car browsed before it said; the count shows how far the player is.
            SetText(buy_text, "buy");
            SetText(adsToWatch, "WATCH AD");
            SetText(car_price_text, Number(Prefs.GetInt(ProfileKeys.PerCar(shown.Name, ProfileKeys.AdsWatched))) + "/" + Number(offer.ads_to_view));
            ShowAdsCaption(true);
        }
    }

    void ShowAdsCaption(bool on) => adsToWatch?.Owner.SetActive(on);

    static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }

    /// <summary>The buy/select button: selects an owned car, buys a cash car, or works toward a car paid by videos.</summary>
    public void BuyCar()
    {
        if (car is not { IsDestroyed: false } shown || shown.GetComponent<Car>() is not { } offer) return;

        if (Owned(shown))
        {
            Prefs.SetInt(ProfileKeys.Car, c);
            GoBack();
            return;
        }

        if (!offer.pay_ads)
        {
            int cash = Prefs.GetInt(ProfileKeys.Cash);
            // Too little cash: nothing moves, and no sound; the notice line says why.
            if (cash < offer.Price)
            {
                ShowNotice(NotEnoughMoney);
                return;
            }
            Prefs.SetInt(ProfileKeys.Cash, MathEx.SubtractSaturated(cash, offer.Price));
            Prefs.SetInt(shown.Name, 1);
            Prefs.SetInt(ProfileKeys.Car, c);
            Prefs.SetInt(ProfileKeys.FirstCar, 1);
            RefreshMoney();
            Click1();
            GoBack();
            Runtime.Platform.Analytics.ProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "BUY_CAR");
            return;
        }

        int watched = Prefs.GetInt(ProfileKeys.PerCar(shown.Name, ProfileKeys.AdsWatched));
        if (watched < offer.ads_to_view)
        {
            // One video is offered; the count rises only when it pays (Pay_Ad_Watched).
            Ads.rewardPayCar();
            Click1();
            return;
        }
        Prefs.SetInt(shown.Name, 1);
        Prefs.SetInt(ProfileKeys.Car, c);
        Prefs.SetInt(ProfileKeys.FirstCar, 1);
        Click1();
        GoBack();
    }

    /// <summary>The ad manager paid a "PAY_FOR_CAR" video: it counts toward the car on display now.</summary>
    public void Pay_Ad_Watched()
    {
        if (car is not { IsDestroyed: false } shown) return;
        string key = ProfileKeys.PerCar(shown.Name, ProfileKeys.AdsWatched);
        int count = MathEx.AddSaturated(Prefs.GetInt(key), 1);
        Prefs.SetInt(key, count);
        Log.Line(key + " " + Number(count));
        Reset_Pay_Ads(shown);
    }

    /// <summary>Asks for the "Menu_COIN" video; the development host pays at once as well.</summary>
    public void Watch_Video_Ad()
    {
        Ads.ShowAd("Menu_COIN");
        if (Runtime.Platform.DevelopmentHost) Watch_Video_Ad_Reward();
    }

    public void Watch_Video_Ad_Reward()
    {
        int cash = MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Cash), CoinReward);
        Prefs.SetInt(ProfileKeys.Cash, cash);
        if (Bank is not null) Bank.Value = Number(cash) + "$";
    }

    /// <summary>The scene's ad manager, or one that only logs while there is none (offline, headless, tests).</summary>
    IAdManager Ads => _ad_manager ??= Runtime.FindObjectOfType<IAdManager>() ?? new NoAdManager(Log);
}
