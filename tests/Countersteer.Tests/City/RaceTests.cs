/*
 * Runs the race on the real course and checks the countdown, the finish, the prize and how the bot
 * drives. Load() gives the run together with its Race, through which the tests reach both cars,
 * the status text and the finish. Most race tests pass the countdown first, then move a car beyond
 * the finish and step once so that the race judges it. The driving tests instead let the bot go on
 * its own and add up distance and standstill step by step. Seeds fix the random choices, so a
 * failing run can be repeated.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Tests.Profile;

namespace Countersteer.Tests.City;

/// <summary>The race against a bot on the real city course, and the bot driver's rules.</summary>
public class RaceTests
{
    readonly Xunit.Abstractions.ITestOutputHelper _out;

    /// <summary>
    /// xUnit hands in the output helper; the driving tests use it to report times and distances
    /// that help when tuning but are not themselves asserted.
    /// </summary>
    public RaceTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <summary>
    /// A null store leaves the platform's default preferences in place; the player always gets car
    /// 1 here.
    /// </summary>
    static (SceneRun Run, Race Race) Load(int seed = 3, IPreferences? prefs = null)
    {
        var platform = prefs is null ? new Platform() : new Platform { Preferences = prefs };
        var run = SceneRun.Load(CityTrackScene.RaceName, seed, car: 1, platform: platform);
        return (run, run.Runtime.FindObjectOfType<Race>()!);
    }

    /// <summary>
    /// Traced through the cases: ahead of the car, steering is the signed bearing over 90, so 45
    /// gives 0.5 and 270, being -90, gives -1. Behind it the sign flips, so 225, being -135, gives
    /// 1.5, and the brake is the steering plus 1: 2.5 for 225 and -0.5 for 135. At a bearing of 45
    /// the throttle lifts somewhere between speed 44 and 46.
    /// </summary>
    [Theory]
    // Ahead: full throttle, no brake, no steering (below the lift).
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(45f, 0f, 0.5f, 1f, 0f)]
    // Hard left: full lock left, throttle on.
    [InlineData(270f, 0f, -1f, 1f, 0f)]
    // Left and behind: reversed steering and a brake past 2, which stops the car and then backs it up.
    [InlineData(225f, 0f, 1.5f, 0f, 2.5f)]
    // Right and behind: reversed steering and a negative brake, which only pushes a rolling car on.
    [InlineData(135f, 0f, -1.5f, 0f, -0.5f)]
    // Straight at the agent it lifts above 80, and in a turn much sooner.
    [InlineData(0f, 80.5f, 0f, 0f, 0f)]
    [InlineData(45f, 46f, 0.5f, 0f, 0f)]
    [InlineData(45f, 44f, 0.5f, 1f, 0f)]
    public void The_bot_sets_its_pedals_from_the_agents_bearing(float yaw, float speed, float steer, float throttle, float brake)
    {
        var (_, race) = Load();
        var bot = race.bot!;
        // No step runs between this line and the checks, so the speed written here is the one the
        // bot judges by.
        bot.Speed = speed;
        bot.SetBotInputs(yaw);
        Assert.Equal(steer, bot.SteerValue, 4);
        Assert.Equal(throttle, bot.ThrottleValue);
        Assert.Equal(brake, bot.BrakeValue, 4);
    }

    [Fact]
    public void On_its_first_step_the_bot_makes_its_driver_and_agent_and_sets_no_inputs_then_pulls_a_far_agent_back()
    {
        var (run, race) = Load();
        var bot = race.bot!;
        // These odd values serve as markers: if the first step wrote any inputs, they would not
        // survive it.
        bot.ThrottleValue = 0.25f;
        bot.SteerValue = -0.5f;
        run.Steps("first step", 1);
        Assert.Equal("DRIVER", bot.driver!.Name);
        Assert.Same(bot.Transform, bot.driver.Parent);
        Assert.NotNull(bot.navi);
        Assert.Equal((0.25f, -0.5f), (bot.ThrottleValue, bot.SteerValue));
        Assert.True(bot.AutoGearBox);

        // Held at the line, the car stands still: an agent sent 100 m away comes back to it, step after step.
        for (int i = 0; i < 3; i++)
        {
            // The agent is thrown 100 m off each time round, so every step has to bring it back
            // afresh and leave it with no speed.
            bot.navi!.Warp(bot.Transform.Position + new Vector3(100f, 0f, 0f));
            run.Steps("pull back", 1);
            // The car settles on its springs by a hair during the step.
            Assert.True(Vector3.Distance(bot.navi.Transform.Position, bot.Transform.Position) < 0.05f);
            Assert.Equal(0f, bot.navi.Speed);
        }
    }

    [Fact]
    public void The_countdown_holds_both_cars_then_lets_them_go_with_the_bot_in_first()
    {
        var (run, race) = Load();
        var horn = race.horn_sound!;
        Assert.Equal("3", race.status!.Value);
        Assert.False(horn.IsPlaying);
        // The extra 0.02 s is one step past the full second, so the text has surely changed. The
        // times add up: "2" at 1.02 s, "Go!" at 3.02 s, released by 3.52 s and cleared by 4.82 s.
        run.Seconds("to two", 1.02f);
        Assert.Equal("2", race.status.Value);
        Assert.True(horn.IsPlaying);
        run.Seconds("to go", 2f);
        Assert.Equal("Go!", race.status.Value);
        // "Go!" appears while both cars are still held; the release follows within the next half
        // second.
        Assert.True(race.player!.WaitMode && race.bot!.WaitMode);
        run.Seconds("released", 0.5f);
        Assert.False(race.player.WaitMode || race.bot.WaitMode);
        Assert.Equal("Bot", race.bot.Tag);
        Assert.False(race.bot.Cam.Owner.ActiveSelf);
        run.Seconds("status cleared", 1.3f);
        Assert.Equal("", race.status.Value);
        // The chase camera follows the player's anchor, not the bot's.
        Assert.Same(race.player.Cam, run.Runtime.FindObjectOfType<CAM>()!.car);
    }

    /// <summary>
    /// Each row pairs a car's index with its own seed, 20 more than the index, so car 2 runs with
    /// seed 22.
    /// </summary>
    public static IEnumerable<object[]> Cars => Enumerable.Range(0, CarList.Templates.Count).Select(i => new object[] { i, 20 + i });

    [Theory]
    [MemberData(nameof(Cars))]
    public void On_its_own_the_bot_drives_the_course_to_the_finish_without_getting_stuck(int car, int seed)
    {
        var run = SceneRun.Load(CityTrackScene.RaceName, seed, car: car);
        var race = run.Runtime.FindObjectOfType<Race>()!;
        var bot = race.bot!;
        float finish = race.finish!.Position.Z, stuck = 0f, worst = 0f, driven = 0f, time = 0f;
        run.Seconds("countdown", 3.4f);
        // Measuring starts after the countdown, so the wait at the line counts neither as driving
        // time nor as a stop.
        var last = bot.Transform.Position;
        // The condition runs once per step and also does the measuring, which is why it adds 0.02
        // s each time. Past 60 s the run gives up and reports the bot's position and speed.
        run.Until("the bot reaches the finish", () =>
        {
            var p = bot.Transform.Position;
            float step = Vector3.Distance(p, last);
            driven += step;
            time += 0.02f;
            // Stuck: slower than 1 m/s, counted step by step once it has pulled away.
            stuck = step < 0.02f && time > 2f ? stuck + 0.02f : 0f;
            // The counter falls back to zero whenever the car moves, so the longest single stop is
            // kept apart from it.
            worst = MathF.Max(worst, stuck);
            last = p;
            return p.Z > finish;
        }, 60f, () => $"bot at {bot.Transform.Position}, Speed {bot.Speed}");
        float perMinute = driven / time * 60f;
        _out.WriteLine($"car {car}: finish after {time:0.0} s, {perMinute:0} m a minute, longest stop {worst:0.00} s");
        Assert.True(worst < 1f, $"stuck for {worst:0.0} s");
        // The course is 334 m: a bot that wanders or stalls takes far longer than half a minute.
        Assert.True(time < 30f, $"{time:0.0} s to the finish");
    }

    /// <summary>Seeds and cars on which a roaming bot used to end up standing for good.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(6, 0)]
    public void A_bot_roaming_the_city_gets_itself_out_of_every_dead_end(int seed, int car)
    {
        var run = SceneRun.Load(CityTrackScene.Name, seed, car: 0);
        // The bot starts 3 m to the side of a junction's centre and 10 m along from it, just above
        // the ground, so it begins on a street.
        var bot = run.Runtime.Instantiate(CarList.Templates[car], CityLayout.Junction(3, 1) + new Vector3(3f, 0.05f, 10f), Quaternion.Identity)
            .GetComponent<Car>()!;
        // Outside a race nothing turns a plain car into a bot, so the flag, the tag and the
        // disabled camera anchor are set by hand.
        bot.AI = true;
        bot.Owner.Tag = "Bot";
        bot.Cam.Owner.SetActive(false);
        var last = bot.Transform.Position;
        float still = 0f, worst = 0f, driven = 0f;
        // 90 seconds at 50 steps each make 4500 steps.
        run.Steps("roam for a minute and a half", 90 * 50, _ =>
        {
            var p = bot.Transform.Position;
            float d = Vector3.Distance(p, last);
            last = p;
            driven += d;
            // As in the race, less than 0.02 m in a step means below 1 m/s. There is no grace
            // period here, so the standing start counts too, within the wider 6 s limit.
            still = d < 0.02f ? still + 0.02f : 0f;
            worst = MathF.Max(worst, still);
        });
        _out.WriteLine($"seed {seed} car {car}: longest stop {worst:0.00} s, {driven / 1.5f:0} m a minute");
        Assert.True(worst < 6f, $"stood {worst:0.0} s at {bot.Transform.Position}");
        // A minute and a half was driven, so dividing by 1.5 gives metres per minute; the limit
        // asks for more than 600 m in all.
        Assert.True(driven / 1.5f > 400f, $"only {driven / 1.5f:0} m a minute");
    }

    [Fact]
    public void Two_races_from_the_same_seed_run_step_for_step_the_same()
    {
        // Each call loads a new run, so nothing carries over, and 12 s covers the countdown and
        // several seconds of driving.
        ulong Race(int seed)
        {
            var (run, _) = Load(seed);
            run.Seconds("race", 12f);
            return run.Runtime.WorldHash;
        }
        Assert.Equal(Race(6), Race(6));
        // A hash that ignored the world would pass the line above; differing seeds must therefore
        // give differing hashes.
        Assert.NotEqual(Race(6), Race(7));
    }

    [Fact]
    public void A_tie_at_the_finish_goes_to_the_bot()
    {
        var (run, race) = Load();
        run.Seconds("countdown", 3.5f);
        // Both cars are set to the same Z, 1 m past the line, before a single step, so the race
        // sees them cross together.
        var z = race.finish!.Position.Z + 1f;
        race.player!.Transform.Position = race.player.Transform.Position with { Z = z };
        race.bot!.Transform.Position = race.bot.Transform.Position with { Z = z };
        run.Steps("cross", 1);
        Assert.True(race.Finished);
        Assert.False(race.Win);
        Assert.Equal("You Lose!", race.status!.Value);
        Assert.True(race.player.WaitMode && race.bot.WaitMode);
        run.Until("the garage loads", () => run.Runtime.CurrentSceneName == Race.GarageScene, 2.5f);
    }

    [Fact]
    public void A_win_pays_the_prize_into_the_saved_profile_and_the_garage_loads()
    {
        // Disposal runs in reverse order, so the reopened store is closed before the folder that
        // holds its file goes.
        using var folder = new TempFolder();
        string path = folder.File("profile.db");
        // The block closes the first store before the file is opened again, so the final check
        // reads what was really saved: 1000 plus 500.
        using (var prefs = new SqlitePreferences(path))
        {
            prefs.SetInt(ProfileKeys.Cash, 1000);
            prefs.SetInt(ProfileKeys.Prize, 500);
            var (run, race) = Load(prefs: prefs);
            run.Seconds("countdown", 3.5f);
            // Only the player is moved, so the bot is still far behind when the race judges the
            // finish.
            race.player!.Transform.Position = race.player.Transform.Position with { Z = race.finish!.Position.Z + 0.5f };
            run.Steps("cross", 1);
            Assert.True(race.Win);
            Assert.Equal("You Win!", race.status!.Value);
            run.Seconds("prize shown", 1.02f);
            Assert.Equal("+500$", race.status.Value);
            // Both held after the finish.
            Assert.True(race.player.WaitMode && race.bot!.WaitMode);
            run.Until("the garage loads", () => run.Runtime.CurrentSceneName == Race.GarageScene, 3f);
        }
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(1500, reopened.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void With_no_prize_saved_a_win_reads_plus_0_and_pays_nothing()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.Cash, 70);
        var (run, race) = Load(prefs: prefs);
        run.Seconds("countdown", 3.5f);
        race.player!.Transform.Position = race.player.Transform.Position with { Z = race.finish!.Position.Z + 0.5f };
        // The 1.1 s takes in the crossing itself and the second that passes before the prize
        // replaces "You Win!".
        run.Seconds("cross and show", 1.1f);
        Assert.Equal("+0$", race.status!.Value);
        Assert.Equal(70, prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void The_player_starts_on_either_place_and_the_bot_on_the_other()
    {
        int left = 0;
        for (int seed = 1; seed <= 16; seed++)
        {
            var (_, race) = Load(seed);
            float px = race.player!.Transform.Position.X, bx = race.bot!.Transform.Position.X;
            // The two starting places mirror each other across X = 0, so the cars' X values are
            // opposite whichever way the draw goes.
            Assert.Equal(-px, bx, 3);
            if (px < 0f) left++;
        }
        // Sixteen draws need not split evenly; the range only rules out a draw that nearly always
        // picks one side.
        Assert.InRange(left, 3, 13);
    }

    /// <summary>
    /// The rows fit player + prize * r / 100 - 5, cut to a whole number: 200 with 1000 and 2 gives
    /// 200 + 20 - 5 = 215. A prize of -100000 would take off 1000, so the floor of half, 100,
    /// applies. The largest int doubled and divided by 100 is 42949672, which shows that the
    /// product must not be worked out in 32 bits.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 1.5f, 195)]
    [InlineData(200, 1000, 2f, 215)]
    [InlineData(200, 1000, 1f, 205)]
    // An edited profile: a negative prize keeps half the player's power, a huge one does not wrap.
    [InlineData(200, -100000, 1f, 100)]
    [InlineData(200, int.MaxValue, 2f, 200 + 42949672 - 5)]
    public void The_bots_power_rises_with_the_prize_and_never_falls_below_half(int player, int prize, float r, int expected)
        => Assert.Equal(expected, Race.BotPower(player, prize, r));
}
