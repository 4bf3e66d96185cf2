using System.Globalization;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>What the scorer asks of the ad manager (<see cref="ad_manager"/>).</summary>
public interface ITrackAds
{
    /// <summary>Plays the rewarded video that pays the visit's cash a second time.</summary>
    void rewardDoubleRace();

    /// <summary>The player leaves the track.</summary>
    void finishGame();
}

/// <summary>
/// The track's drift scorer on "Canvas_Game": points for every drifting step at the current combo, the combo
/// raised every three seconds of drifting, the label ladder, and the chain banked as cash three seconds after the
/// last drifting step. Everything runs on the physics step, so the timers count 0.02 a step.
/// </summary>
public sealed class DriftScore : Component, IDriftReceiver, ISimulationState
{
    /// <summary>Seconds without a drift before a chain is banked; also what the overlay fades over.</summary>
    public const float BankTime = 3f;

    /// <summary>Drifting seconds per combo step.</summary>
    public const float ComboTime = 3f;

    /// <summary>Points per dollar.</summary>
    public const int PointsPerDollar = 25;

    static readonly (int Combo, string Label)[] Ladder =
    {
        (1, "DRIFT!"), (2, "COMBO DRIFT!"), (5, "NICE DRIFT!"), (10, "GREAT DRIFT!"), (15, "AWESOME DRIFT!!"),
        (20, "INSANE DRIFT!!"), (30, "LEGENDARY DRIFT!!!"), (40, "UNREAL DRIFT!!!!"),
    };

    public achievements? Achievement;
    /// <summary>Points banked during this visit.</summary>
    public int all_score;
    /// <summary>Dollars banked during this visit.</summary>
    public int all_cash;
    /// <summary>Points of the chain not yet banked.</summary>
    public int temp_score;
    public int combo;
    public SceneObject? double_reward_button, double_reward_panel;
    public Text? double_reward_text;
    /// <summary>Seconds before the chain is banked; held at 3 while drifting.</summary>
    public float timer;
    /// <summary>Drifting seconds toward the next combo step; only a combo rise resets it, so it carries over chains.</summary>
    public float combo_timer;
    /// <summary>Length of the running drift.</summary>
    public float drift_timer;
    /// <summary>Opacity of the bonus label; 2 on every rewrite, so it holds fully opaque a while before fading.</summary>
    public float bonus_a;
    /// <summary>Written by the cars every physics step.</summary>
    public bool drifting { get; set; }
    public bool score_got;
    /// <summary>The whole scoring overlay; fades with <see cref="timer"/>.</summary>
    public CanvasGroup? scoring;
    public Text? now_score_text, combo_text, bonus_text, cash_text;
    /// <summary>The two decorative rings of the overlay.</summary>
    public RectTransform? circle0, circle1;
    public Vector2 bonus_start_pos;
    public ITrackAds? _ad_manager;

    protected override void OnStart()
    {
        _ad_manager = Runtime.FindObjectOfType<ITrackAds>();
        int races = MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.RaceCount), 1);
        Prefs.SetInt(ProfileKeys.RaceCount, races);
        var analytics = Runtime.Platform.Analytics;
        analytics.ProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START_RACE");
        analytics.ProgressionEvent(ProgressionStatus.Start, "GAMES_RACES", score: races);
        combo = 1;
        if (bonus_text is not null) bonus_start_pos = bonus_text.RectTransform.AnchoredPosition;
        ShowCash();
    }

    /// <summary>The chain, the combo and the banked totals; the overlay's fades and rings are only drawn.</summary>
    public void HashState(StateHash hash)
        => hash.Add(all_score).Add(all_cash).Add(temp_score).Add(combo).Add(timer).Add(combo_timer).Add(drift_timer)
            .Add(drifting).Add(score_got);

    protected override void OnPhysicsStep()
    {
        circle0?.Transform.Rotate(0f, 0f, 3f);
        circle1?.Transform.Rotate(0f, 0f, -2f);

        if (bonus_a > 0f) bonus_a -= 0.015f;
        RectTransform? bonus = bonus_text?.RectTransform;
        if (bonus_text is not null) bonus_text.Color = bonus_text.Color with { A = bonus_a };
        if (bonus is not null) bonus.AnchoredPosition = Vector2.Lerp(bonus.AnchoredPosition, bonus_start_pos, 0.1f);

        if (drifting) DriftStep(bonus);
        else CoastStep();

        if (scoring is not null) scoring.Alpha = MathEx.Lerp(scoring.Alpha, timer / BankTime, 0.15f);
    }

    void DriftStep(RectTransform? bonus)
    {
        // The label shakes while the car slides; the x draw comes before the y draw.
        if (bonus is not null)
        {
            float dx = LocalRandom.Range(-2f, 2f);
            float dy = LocalRandom.Range(-2f, 2f);
            bonus.AnchoredPosition += new Vector2(dx, dy);
        }
        score_got = false;
        // The overlay shows the values from before this step's points.
        if (now_score_text is not null) now_score_text.Value = temp_score.ToString(CultureInfo.InvariantCulture);
        if (combo_text is not null) combo_text.Value = "x" + combo.ToString(CultureInfo.InvariantCulture);
        timer = BankTime;
        drift_timer += 0.02f;
        temp_score = MathEx.AddSaturated(temp_score, MathEx.Clamp(combo, 0, int.MaxValue / 3) * 3);
        if (combo_timer < ComboTime) combo_timer += 0.02f;
        else
        {
            combo += 1;
            combo_timer = 0f;
        }

        SetBonus(LadderLabel(combo));
        // From the third second on a drift shows its own length instead.
        if (drift_timer >= 3f) SetBonus(LengthLabel(drift_timer));
    }

    void CoastStep()
    {
        if (drift_timer >= 3f) SetBonus(LengthLabel(drift_timer));
        if (drift_timer >= 6f) Achievement?.ShowNow("6 sec DRIFT");
        if (drift_timer >= 10f) Achievement?.ShowNow("10 sec DRIFT");
        if (drift_timer > 0f)
        {
            if (combo == 40) Achievement?.ShowNow("UNREAL DRIFT");
            if (combo == 100) Achievement?.ShowNow("x100 COMBO DRIFT");
        }
        drift_timer = 0f;

        if (timer > 0f) timer -= 0.02f;
        else if (!score_got) Bank();
    }

    void Bank()
    {
        all_score = MathEx.AddSaturated(all_score, temp_score);
        int cash = temp_score / PointsPerDollar;
        Prefs.SetInt(ProfileKeys.Cash, MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Cash), cash));
        all_cash = MathEx.AddSaturated(all_cash, cash);
        ShowCash();
        Prefs.SetInt(ProfileKeys.LastRacePrize, all_cash);
        score_got = true;
        temp_score = 0;
        combo = 1;
    }

    void ShowCash()
    {
        if (cash_text is not null) cash_text.Value = "Cash Earned: " + all_cash.ToString(CultureInfo.InvariantCulture) + "$";
    }

    /// <summary>The last label of the ladder whose combo the given combo reaches.</summary>
    public static string LadderLabel(int combo)
    {
        string label = Ladder[0].Label;
        foreach (var (threshold, text) in Ladder)
            if (combo >= threshold) label = text;
        return label;
    }

    public static string LengthLabel(float seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture) + " sec DRIFT!";

    /// <summary>Shows a line in the bonus label, fully opaque for a while.</summary>
    public void SetBonus(string info)
    {
        if (bonus_text is not null) bonus_text.Value = info;
        bonus_a = 2f;
    }

    public const string NothingToDouble = "Drift first: nothing to double yet";

    string? _offerText;
    bool _offerEmpty;

    public void ShowDoubleRewardPanel()
    {
        double_reward_panel?.SetActive(true);
        // A video with nothing banked would pay nothing: the offer waits, greyed, until there is cash to double.
        _offerText ??= double_reward_text?.Value;
        bool empty = all_cash <= 0;
        if (empty == _offerEmpty) return;
        _offerEmpty = empty;
        if (double_reward_text is not null) double_reward_text.Value = empty ? NothingToDouble : _offerText ?? "";
        if (empty) GreyOutDoubleReward();
        else if (double_reward_button is not null)
        {
            if (double_reward_button.GetComponent<Button>() is { } button) button.Interactable = true;
            if (double_reward_button.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        }
    }

    /// <summary>The double-reward button: a rewarded video pays the visit's cash again; the development host pays at once.</summary>
    public void DoubleReward()
    {
        if (all_cash <= 0) return;
        // With no video to show the button stays usable, so the player can try again once one has loaded.
        bool video = _ad_manager is null || Runtime.Platform.Ads.IsRewardedVideoAvailable();
        _ad_manager?.rewardDoubleRace();
        bool dev = Runtime.Platform.DevelopmentHost;
        if (video || dev) GreyOutDoubleReward();
        if (dev) DoubleRewardGot();
    }

    /// <summary>Pays the visit's cash once more; every call pays again.</summary>
    public void DoubleRewardGot()
    {
        int before = Prefs.GetInt(ProfileKeys.Cash);
        Prefs.SetInt(ProfileKeys.Cash, MathEx.AddSaturated(before, all_cash));
        if (double_reward_text is not null) double_reward_text.Value = "+ " + all_cash.ToString(CultureInfo.InvariantCulture);
        GreyOutDoubleReward();
        Log.Line("Cash: " + before.ToString(CultureInfo.InvariantCulture));
        Log.Line("Reward: " + all_cash.ToString(CultureInfo.InvariantCulture));
        Log.Line("Cash after reward: " + Prefs.GetInt(ProfileKeys.Cash).ToString(CultureInfo.InvariantCulture));
    }

    void GreyOutDoubleReward()
    {
        if (double_reward_button is null) return;
        if (double_reward_button.GetComponent<Button>() is { } button) button.Interactable = false;
        var group = double_reward_button.GetComponent<CanvasGroup>() ?? double_reward_button.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
    }

    /// <summary>Back to the garage. A chain still pending is not paid.</summary>
    public void BackToMenu()
    {
        Runtime.LoadScene("menu");
        _ad_manager?.finishGame();
        int races = Prefs.GetInt(ProfileKeys.RaceCount);
        var analytics = Runtime.Platform.Analytics;
        analytics.ProgressionEvent(ProgressionStatus.Complete, "GAMES_RACES", score: races);
        analytics.ProgressionEvent(ProgressionStatus.Complete, "RACE", "RACE COUNT", score: all_score);
        // Leaving the room makes the server remove this member's car, canvas and camera from the others' scenes.
        if (Multiplayer.IsConnected) Multiplayer.Disconnect();
    }
}
