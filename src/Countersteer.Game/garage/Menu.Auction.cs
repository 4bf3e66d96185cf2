using Countersteer.Engine;

namespace Countersteer;

// The auction hall: a random car dressed at random stands on the block, rivals from abroad raise the price at
// random moments, the player raises it with the bid button, and a countdown that every bid restarts decides the lot.
// Lots follow one another for the single yen paid at the door until the player wins one or walks out.
public sealed partial class Menu
{
    /// <summary>Opening price, current price, and the price one more raise of the player's leads to.</summary>
    public int starting_bid, current_bid, next_bid;
    /// <summary>Countdown, 0 to <see cref="LotLength"/>, restarted by every bid; and the wait until the next rival bid.</summary>
    public float bid_timer, wait_timer;
    /// <summary>The player holds the last bid.</summary>
    public bool MyBid;
    /// <summary>Rival bids still to come on this lot.</summary>
    public int total_bids;
    /// <summary>Where rival bids come from.</summary>
    public List<string> bid_countries = new();
    /// <summary>The bid button's raise. The cash check covers exactly this raise, so it may be anything.</summary>
    public int bid_raise = 250;

    public Text? status_bid, bid_country, bid_now_text;
    /// <summary>Countdown bar: fills as the lot runs out.</summary>
    public Image? status_indicator;
    public Button? bidButton;
    /// <summary>The last bidder's flag next to <see cref="bid_country"/>; empty for the player and the opening price.</summary>
    public Image? bid_country_flag;
    /// <summary>The lot's number and car name, and the last few bids, newest first.</summary>
    public Text? lot_name, bid_log;

    /// <summary>Countdown length; counted in 0.02 per step so a lot ends on the 202nd step after the last bid.</summary>
    const float LotLength = 4f;
    const float StepLength = 0.02f;
    const int BidLogLines = 4;

    readonly List<string> _bidLog = new();
    string _lastBidder = "";
    int _lotIndex = -1;
    int _lotNumber = 100;

    /// <summary>The number on the current lot's board; each new lot takes the next.</summary>
    public int LotNumber => _lotNumber;

    AuctionHall? Hall => AuctionVisual?.GetComponent<AuctionHall>();

    /// <summary>A new random car on the block at a random opening price, with a fresh countdown and rivals.</summary>
    void StartLot()
    {
        if (Cars.Count == 0)
        {
            Log.Warning("auction: the car list is empty; nothing to auction");
            return;
        }
        _lotIndex = Random.Range(0, Cars.Count);
        SpawnCar(_lotIndex);
        var lot = DisplayedCar;
        int r = Random.Range(4, 20);
        starting_bid = (r + (lot?.Price ?? 0) / 350) * 100;
        current_bid = starting_bid;
        next_bid = starting_bid + 250;
        SetText(status_bid, Number(current_bid) + "$");
        SetText(bid_now_text, "BID: " + Number(next_bid) + "$");
        ShowBidder("Starting bid", null);
        MyBid = false;
        bid_timer = 0f;

        bool owned = car is not null && Owned(car);
        if (bidButton is not null) bidButton.Interactable = !owned;
        if (owned) SetText(bid_now_text, "Car already bought");

        wait_timer = Random.Range(0.3f, 3.9f);
        total_bids = Random.Range(10, 30);

        _lotNumber++;
        _bidLog.Clear();
        LogBid("Opening price " + Number(starting_bid) + "$");
        SetText(lot_name, "LOT " + Number(_lotNumber) + " · " + (CarName?.Value ?? ""));
        Hall?.ShowLot(_lotNumber, CarName?.Value ?? "", current_bid);
        if (status_indicator is not null) status_indicator.FillAmount = 0f;
    }

    /// <summary>Runs on every physics step while the hall is open, after the panels have followed their flags.</summary>
    void AuctionStep()
    {
        if (bid_timer < LotLength)
        {
            bid_timer += StepLength;
            if (wait_timer > 0f) wait_timer -= StepLength;
            else if (total_bids >= 1)
            {
                FakeBid(Random.Range(1, 8) * 100);
                wait_timer = Random.Range(0.3f, 2.9f);
                total_bids--;
            }
        }
        else if (MyBid)
        {
            string won = CarName?.Value ?? "";
            int price = current_bid;
            Log.Line(won);
            MyBid = false;
            bid_timer = 0f;
            if (BuyBidCar())
            {
                GoBack();
                ShowNotice("You won the " + won + " for " + Number(price) + "$");
                return;
            }
            // The win could not be paid for: the lot goes to the room and the next one starts.
            StartLot();
        }
        else
        {
            // Lost: the room keeps the car and the next lot goes up at once, for the same yen.
            string sold = LotHasBidder() ? "SOLD to " + _lastBidder + " for " + Number(current_bid) + "$" : "No sale";
            StartLot();
            LogBid(sold);
        }

        if (status_indicator is not null) status_indicator.FillAmount = bid_timer * 0.25f;
    }

    /// <summary>A rival's raise of <paramref name="bid"/>.</summary>
    public void FakeBid(int bid)
    {
        current_bid += bid;
        MyBid = false;
        bid_timer = 0f;
        next_bid = current_bid + 250;
        SetText(status_bid, Number(current_bid) + "$");
        SetText(bid_now_text, "BID: " + Number(next_bid) + "$");
        if (bid_countries.Count == 0)
        {
            if (!_warnedNoCountries) Log.Warning("auction: no bidder countries are set; rivals bid anonymously");
            _warnedNoCountries = true;
            ShowBidder("Rival bidder", null);
        }
        // Where a bid comes from is only shown, so it draws on the local stream and never moves the auction's own draws.
        else ShowBidder(bid_countries[LocalRandom.Range(0, bid_countries.Count)], FlagOf);
        LogBid(_lastBidder + "  +" + Number(bid) + "$  → " + Number(current_bid) + "$");
        Hall?.RivalBid(current_bid);
        Click2();
    }

    bool _warnedNoCountries;

    /// <summary>The bid button: the player raises by <paramref name="bid"/> if the cash covers the price it leads to.</summary>
    public void Bid(int bid)
    {
        if (MyBid)
        {
            Click2();
            return;
        }
        if (car is not { IsDestroyed: false } lot) return;
        if (Prefs.GetInt(lot.Name) != 0)
        {
            SetText(bid_now_text, "ALREADY OWNED");
            if (bidButton is not null) bidButton.Interactable = false;
            return;
        }
        // The price this raise leads to, not the fixed step: a larger raise must still be affordable when won.
        long price = (long)current_bid + bid;
        if (Prefs.GetInt(ProfileKeys.Cash) >= price && price <= int.MaxValue)
        {
            MyBid = true;
            current_bid = (int)price;
            bid_timer = 0f;
            next_bid = current_bid + 250;
            SetText(status_bid, Number(current_bid) + "$");
            SetText(bid_now_text, "Waiting...");
            ShowBidder("You!", null);
            if (total_bids > 0) total_bids--;
            LogBid("You!  +" + Number(bid) + "$  → " + Number(current_bid) + "$");
            Hall?.ShowPrice(current_bid);
            // The bar empties with the press, not a step later.
            if (status_indicator is not null) status_indicator.FillAmount = 0f;
            Click1();
        }
        else
        {
            // The button's caption is overwritten by the next rival's bid, often within a second: the notice stays.
            SetText(bid_now_text, "NOT ENOUGHT MONEY");
            Refuse(NotEnoughMoney);
        }
    }

    /// <summary>The bid button's own call: the raise set on the scene.</summary>
    public void BidButton() => Bid(bid_raise);

    /// <summary>
    /// Pays for the lot the player won: it becomes an owned car with the paint it wore on the block, and the
    /// player's current car. Returns false, changing nothing, for an owned lot or one the cash cannot cover.
    /// </summary>
    public bool BuyBidCar()
    {
        if (car is not { IsDestroyed: false } lot || Prefs.GetInt(lot.Name) != 0) return false;
        int cash = Prefs.GetInt(ProfileKeys.Cash);
        if (cash < current_bid)
        {
            Log.Warning($"auction: the winning bid of {current_bid}$ is more than the {cash}$ in the bank; the lot is not taken");
            SetText(bid_now_text, "NOT ENOUGHT MONEY");
            return false;
        }
        Prefs.SetInt(lot.Name, 1);
        Prefs.SetInt(ProfileKeys.FirstCar, 1);
        if (lot.GetComponent<Car>() is { } won)
        {
            SaveColor("Body", won.BodyColor);
            SaveColor("Rims", won.RimsColor);
        }
        Prefs.SetInt(ProfileKeys.Cash, cash - current_bid);
        Log.Line("-cash " + Number(current_bid));
        // The won car is the one to drive next, and the dealership's arrows carry on from it.
        if (_lotIndex >= 0)
        {
            Prefs.SetInt(ProfileKeys.Car, _lotIndex);
            c = _lotIndex;
        }
        RefreshMoney();
        return true;
    }

    void SaveColor(string part, Color color)
    {
        Prefs.SetFloat(CarKey(part + "ColorR"), color.R);
        Prefs.SetFloat(CarKey(part + "ColorG"), color.G);
        Prefs.SetFloat(CarKey(part + "ColorB"), color.B);
    }

    /// <summary>Puts the player's own car back on the turntable, dressed from its own keys, never the last lot.</summary>
    void LeaveAuction()
    {
        // Cleared before the spawn, or the player's car would dress itself at random like a lot.
        AuctionMode = false;
        MyBid = false;
        _lotIndex = -1;
        SpawnCar(CarList.Selected(Prefs, Cars.Count, Log));
    }

    /// <summary>Someone other than the opening price holds the lot.</summary>
    bool LotHasBidder() => _lastBidder != "Starting bid";

    void ShowBidder(string who, Func<string, Texture2D?>? flag)
    {
        _lastBidder = who;
        SetText(bid_country, who);
        if (bid_country_flag is null) return;
        var texture = flag?.Invoke(who);
        bid_country_flag.Texture = texture;
        bid_country_flag.Enabled = texture is not null;
    }

    Texture2D? FlagOf(string country)
    {
        int i = countries.IndexOf(country);
        return i >= 0 && i < country_icons.Count ? country_icons[i] : null;
    }

    void LogBid(string line)
    {
        _bidLog.Insert(0, line);
        if (_bidLog.Count > BidLogLines) _bidLog.RemoveAt(_bidLog.Count - 1);
        SetText(bid_log, string.Join("\n", _bidLog));
    }
}
