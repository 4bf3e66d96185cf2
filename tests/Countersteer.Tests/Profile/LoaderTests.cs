using Countersteer.Engine;

namespace Countersteer.Tests.Profile;

public class LoaderTests
{
    const string AppId = "3f2b8c1e-9a7d-4e55-b0c4-1d2e3f4a5b6c";

    static (Runtime Runtime, LocalPushNotifications Push, List<string> Requests) StartGame(bool allowPush = true, string appId = AppId)
    {
        var push = new LocalPushNotifications { Allow = allowPush };
        var platform = new Platform
        {
            Push = push,
            Settings = new BuildSettings(new Dictionary<string, string> { [start_load.PushAppIdSetting] = appId }),
        };
        var rt = new Runtime(GameScenes.Table(), platform, seed: 5);
        var requests = new List<string>();
        rt.SceneRequested += requests.Add;
        rt.Start();
        return (rt, push, requests);
    }

    static void RunSeconds(Runtime rt, float seconds) => new HeadlessHost(rt).RunSeconds(seconds);

    [Fact]
    public void Tip_appears_at_three_seconds_and_the_garage_is_requested_at_ten()
    {
        var (rt, _, requests) = StartGame();
        var loader = rt.FindObjectOfType<start_load>()!;
        RunSeconds(rt, 2.98f);
        Assert.Equal(60, rt.Clock.TargetFrameRate);
        Assert.False(loader.info_show);
        Assert.Equal("", loader.tip_message!.Value);
        RunSeconds(rt, 0.02f);
        Assert.True(loader.info_show);
        Assert.Contains(loader.tip_message.Value, Tips.All);

        // The tip area fades in and the tip slides sideways from then on.
        RunSeconds(rt, 1f);
        Assert.True(loader.loading_info!.Alpha > 0.99f);

        RunSeconds(rt, 5.98f);
        Assert.Empty(requests);
        RunSeconds(rt, 0.02f);
        Assert.Equal(new[] { "menu" }, requests);
        RunSeconds(rt, 0.1f);
        Assert.Equal("menu", rt.CurrentSceneName);
    }

    [Fact]
    public void The_car_spins_five_and_a_half_degrees_a_step()
    {
        var (rt, _, _) = StartGame();
        var car = rt.FindObjectOfType<start_load>()!.car!;
        RunSeconds(rt, 0.2f);
        Assert.Equal(55f, car.LocalEulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Push_is_set_up_and_its_answer_only_logged(bool allow)
    {
        var (rt, push, requests) = StartGame(allow);
        RunSeconds(rt, 0.1f);
        Assert.Equal(AppId, push.ApplicationId);
        Assert.True(push.Initialized);
        Assert.Equal(PushDisplayMode.Notification, push.DisplayMode);
        Assert.Equal(PushLogLevel.Verbose, push.LogLevel);
        Assert.Equal(PushLogLevel.None, push.VisualLogLevel);
        Assert.Contains(rt.Log.Recent, e => e.Text == $"push notifications allowed: {allow}");

        RunSeconds(rt, 10.1f);
        Assert.Equal(new[] { "menu" }, requests);
    }

    [Fact]
    public void Without_a_push_identifier_the_game_still_reaches_the_garage()
    {
        var (rt, push, requests) = StartGame(appId: "");
        RunSeconds(rt, 10.1f);
        Assert.False(push.Initialized);
        Assert.Contains(rt.Log.Recent, e => e.IsWarning && e.Text.Contains("push"));
        Assert.Equal(new[] { "menu" }, requests);
    }
}
