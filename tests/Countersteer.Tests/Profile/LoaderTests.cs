/*
 * Loads the loading scene into a headless run and drives it by simulated seconds, checking what
 * the loader shows, when it asks for the next scene and how it sets up push notifications. Each
 * test calls StartGame, which builds a platform with a fake push service and a fixed seed, then
 * advances time through run.Seconds. Those calls add up, so the durations within a test must be
 * read as one running clock. Scene requests are collected in a list, which lets a test prove both
 * that one came and that none came early.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Profile;

public class LoaderTests
{
    const string AppId = "3f2b8c1e-9a7d-4e55-b0c4-1d2e3f4a5b6c";

    /// <summary>
    /// The requests list is subscribed only after Load returns, so it holds what the scene asks for
    /// while time is being advanced. An empty appId stands for a build that has no push identifier.
    /// </summary>
    static (SceneRun Run, LocalPushNotifications Push, List<string> Requests) StartGame(bool allowPush = true, string appId = AppId)
    {
        var push = new LocalPushNotifications { Allow = allowPush };
        var platform = new Platform
        {
            Push = push,
            Settings = new BuildSettings(new Dictionary<string, string> { [start_load.PushAppIdSetting] = appId }),
        };
        var run = SceneRun.Load(LoadingScene.Name, seed: 5, platform: platform);
        var requests = new List<string>();
        run.Runtime.SceneRequested += requests.Add;
        return (run, push, requests);
    }

    [Fact]
    public void Tip_appears_at_three_seconds_and_the_garage_is_requested_at_ten()
    {
        var (run, _, requests) = StartGame();
        var rt = run.Runtime;
        var loader = rt.FindObjectOfType<start_load>()!;
        // Running total: 2.98 + 0.02 reaches 3 s, the fade brings it to 4 s, 5.98 more to 9.98 s,
        // and the last 0.02 to 10 s. Changing one duration shifts every later check.
        run.Seconds("just before the tip", 2.98f);
        Assert.Equal(60, rt.Clock.TargetFrameRate);
        Assert.False(loader.info_show);
        Assert.Equal("", loader.tip_message!.Value);
        run.Seconds("tip due", 0.02f);
        Assert.True(loader.info_show);
        Assert.Contains(loader.tip_message.Value, Tips.All);

        // The tip area fades in and the tip slides sideways from then on.
        run.Seconds("tip fades in", 1f);
        Assert.True(loader.loading_info!.Alpha > 0.99f);

        run.Seconds("just before ten seconds", 5.98f);
        Assert.Empty(requests);
        run.Seconds("ten seconds", 0.02f);
        Assert.Equal(new[] { "menu" }, requests);
        run.Seconds("garage comes up", 0.1f);
        Assert.Equal("menu", rt.CurrentSceneName);
    }

    [Fact]
    public void The_car_spins_five_and_a_half_degrees_a_step()
    {
        var (run, _, _) = StartGame();
        var car = run.Runtime.FindObjectOfType<start_load>()!.car!;
        run.Seconds("spin", 0.2f);
        // 0.2 s has to hold ten steps for this to come out: 10 × 5.5 = 55 degrees, so a step is
        // 0.02 s.
        Assert.Equal(55f, car.LocalEulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Push_is_set_up_and_its_answer_only_logged(bool allow)
    {
        var (run, push, requests) = StartGame(allow);
        var rt = run.Runtime;
        run.Seconds("push set up and answered", 0.1f);
        Assert.Equal(AppId, push.ApplicationId);
        Assert.True(push.Initialized);
        Assert.Equal(PushDisplayMode.Notification, push.DisplayMode);
        Assert.Equal(PushLogLevel.Verbose, push.LogLevel);
        Assert.Equal(PushLogLevel.None, push.VisualLogLevel);
        Assert.Contains(rt.Log.Recent, e => e.Text == $"push notifications allowed: {allow}");

        // The answer must not change the flow: whether push was allowed or denied, "menu" is
        // requested exactly once.
        run.Seconds("on to the garage", 10.1f);
        Assert.Equal(new[] { "menu" }, requests);
    }

    [Fact]
    public void Without_a_push_identifier_the_game_still_reaches_the_garage()
    {
        var (run, push, requests) = StartGame(appId: "");
        run.Seconds("on to the garage", 10.1f);
        Assert.False(push.Initialized);
        Assert.Contains(run.Runtime.Log.Recent, e => e.IsWarning && e.Text.Contains("push"));
        Assert.Equal(new[] { "menu" }, requests);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_tap_counter_stands_clear_of_the_tip(int width, int height)
    {
        var (run, _, _) = StartGame();
        run.Input.State.ScreenWidth = width;
        run.Input.State.ScreenHeight = height;
        run.Seconds("tip shows", 4f);
        UiRect RectOf(string name) => run.Runtime.Find(name)!.GetComponent<RectTransform>()!.Rect;

        var tip = RectOf("Tip");
        foreach (var name in new[] { "Taps", "TapHint" })
        {
            var overlap = RectOf(name).Intersect(tip);
            // A zero width or height is enough, so rectangles that merely share an edge still
            // count as clear.
            Assert.True(overlap.Width * overlap.Height == 0f, $"{name} {RectOf(name)} runs over the tip {tip}");
        }
    }
}
