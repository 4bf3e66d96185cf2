using System.Collections;
using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The race against a bot: the player's car and a bot copy of it start side by side, count down with the horn and
/// race toward increasing world z. When the player crosses the finish's z, whoever is farther along z has won (a
/// tie goes to the bot); the win pays "Prize" into "Cash", and the garage loads behind the result.
/// </summary>
public sealed class Race : Component, ISimulationState
{
    /// <summary>The car template both racers are made from.</summary>
    public Template? car;
    public AudioSource? horn_sound;
    /// <summary>Start places; at least two.</summary>
    public List<Transform> spawns = new();
    public Car? player, bot;
    /// <summary>The text in the middle of the screen: countdown and result.</summary>
    public Text? status;
    /// <summary>True once the player has crossed the finish.</summary>
    public bool Finished;
    /// <summary>The finish line; only its world z counts.</summary>
    public Transform? finish;
    public bool Win;

    /// <summary>The least base power a bot keeps, as a share of its template's: with less it barely pulls away.</summary>
    public const float MinBotPowerShare = 0.5f;

    public const string GarageScene = "garage";

    protected override void OnCreate()
    {
        if (car is null || spawns.Count < 2)
        {
            Log.Warning($"race: needs a car template and two start places (has {spawns.Count})");
            return;
        }
        int a = Random.Range(0, spawns.Count);
        var playerAt = spawns[a];
        var botAt = spawns[a == 0 ? 1 : 0];
        player = Instantiate(car, playerAt.Position, playerAt.Rotation).GetComponent<Car>();
        bot = Instantiate(car, botAt.Position, botAt.Rotation).GetComponent<Car>();
        if (player is null || bot is null)
        {
            Log.Warning("race: the car template has no car on it");
            return;
        }
        player.WaitMode = true;
        bot.WaitMode = true;
        bot.AI = true;
        StartSequence(player.ShiftUp());
        StartSequence(bot.ShiftUp());
        bot.Owner.Tag = "Bot";
        // The chase camera follows the first active anchor it finds: it must be the player's.
        bot.Cam.Owner.SetActive(false);
        bot.SHP = BotPower(player.SHP, Prefs.GetInt(ProfileKeys.Prize), Random.Range(1f, 2f));
        StartSequence(Countdown());
    }

    /// <summary>
    /// The bot's base power: the player's plus a random share of the prize in hundreds, less 5. A negative or
    /// absurd "Prize" from an edited profile may not leave it below <see cref="MinBotPowerShare"/> of the player's.
    /// </summary>
    public static int BotPower(int playerShp, int prize, float r)
    {
        long power = (long)playerShp + (long)(r * (prize / 100f)) - 5;
        long floor = Math.Max(1, (long)MathF.Ceiling(playerShp * MinBotPowerShare));
        return (int)Math.Clamp(power, floor, int.MaxValue);
    }

    IEnumerator Countdown()
    {
        Show("3");
        yield return TimedSequence.WaitSeconds(1f);
        Horn();
        Show("2");
        yield return TimedSequence.WaitSeconds(1f);
        Horn();
        Show("1");
        yield return TimedSequence.WaitSeconds(1f);
        Horn();
        Show("Go!");
        yield return TimedSequence.WaitSeconds(0.4f);
        if (player is not null && bot is not null)
        {
            player.WaitMode = false;
            bot.WaitMode = false;
            StartSequence(player.ShiftUp());
            bot.gear = 1;
            player.EBrakeValue = 0f;
            bot.EBrakeValue = 0f;
        }
        yield return TimedSequence.WaitSeconds(1.2f);
        Show("");
    }

    public void HashState(StateHash hash) => hash.Add(Finished).Add(Win);

    void Horn() => horn_sound?.Play();

    void Show(string text)
    {
        if (status is not null) status.Value = text;
    }

    protected override void OnPhysicsStep()
    {
        if (player is null || bot is null || finish is null) return;
        if (Finished)
        {
            foreach (var c in new[] { player, bot })
            {
                c.BrakeValue = 1f;
                c.ThrottleValue = 0f;
            }
            return;
        }
        float z = player.Transform.Position.Z;
        if (z < finish.Position.Z) return;
        if (z > bot.Transform.Position.Z)
        {
            Win = true;
            int prize = Prefs.GetInt(ProfileKeys.Prize);
            Prefs.SetInt(ProfileKeys.Cash, AddCash(Prefs.GetInt(ProfileKeys.Cash), prize));
            StartSequence(WinSequence(prize));
        }
        else StartSequence(LoseSequence());
        player.WaitMode = true;
        bot.WaitMode = true;
        Finished = true;
    }

    /// <summary>A negative prize (only an edited profile holds one) pays nothing; the balance never wraps past the largest sum.</summary>
    static int AddCash(int cash, int prize) => (int)Math.Clamp((long)cash + Math.Max(0, prize), int.MinValue, int.MaxValue);

    IEnumerator WinSequence(int prize)
    {
        Show("You Win!");
        yield return TimedSequence.WaitSeconds(1f);
        Show("+" + Math.Max(0, prize).ToString(CultureInfo.InvariantCulture) + "$");
        yield return TimedSequence.WaitSeconds(2f);
        Runtime.LoadSceneInBackground(GarageScene);
    }

    IEnumerator LoseSequence()
    {
        Show("You Lose!");
        yield return TimedSequence.WaitSeconds(2f);
        Runtime.LoadSceneInBackground(GarageScene);
    }
}
