/*
 * Checks how the development host is switched on, through the settings file or the start option,
 * and what it changes for ad requests. The first two tests look at settings and options; the last
 * plays the garage with the host on and reads the result from the car's price label and the log.
 */
using Countersteer.Desktop;
using Countersteer.Engine;
using Countersteer.Tests.Garage;

namespace Countersteer.Tests.Ads;

public class DevelopmentHostTests
{
    [Theory]
    [InlineData("", false, false)]
    [InlineData("0", false, false)]
    [InlineData("1", false, true)]
    [InlineData("true", false, true)]
    [InlineData("", true, true)]
    public void The_development_host_is_asked_for_by_the_setting_or_the_option_never_by_the_platform(string setting, bool option, bool expected)
    {
        // Fresh folders for each case keep one case's settings and profile out of the next.
        var install = Directory.CreateTempSubdirectory("countersteer-install-");
        File.WriteAllText(Path.Combine(install.FullName, GameBoot.SettingsFileName), $$"""{ "DeveloperMode": "{{setting}}" }""");
        var data = Directory.CreateTempSubdirectory("countersteer-data-");
        var rt = GameBoot.CreateRuntime(new BootOptions { InstallFolder = install.FullName, DataFolder = data.FullName, DeveloperMode = option });
        try
        {
            // Either source is enough: an option of true wins over an empty setting, and "1" or
            // "true" works without the option, while "0" counts as off.
            Assert.Equal(expected, rt.Platform.DevelopmentHost);
            // The desktop keeps its platform identifier (and its keyboard controls) either way.
            Assert.Equal(0, rt.Platform.Application.PlatformId);
        }
        finally { GameBoot.Shutdown(rt); }
    }

    [Fact]
    public void The_shipped_settings_leave_it_off_and_dev_on_the_command_line_turns_it_on()
    {
        // Read from beside the test assembly, so the settings file has to be copied to the build
        // output.
        var shipped = Path.Combine(AppContext.BaseDirectory, GameBoot.SettingsFileName);
        var settings = BuildSettings.Load(shipped, null, new Log());
        Assert.Equal("", settings.Get(GameBoot.DeveloperModeSetting));
        Assert.Equal("", settings.Get(ad_manager.AndroidKeySetting));
        Assert.Equal("", settings.Get(ad_manager.IPhoneKeySetting));
        Assert.False(HostOptions.Parse([], out _)!.Developer);
        Assert.True(HostOptions.Parse(["--dev"], out _)!.Developer);
    }

    [Fact]
    public void On_the_development_host_a_car_video_counts_at_once_and_the_story_double_asks_for_nothing()
    {
        var g = TestGarage.Start(TestGarage.KnownProfile(0, (TestGarage.Cheap, 0)), m => ad_manager.AddTo(m.Runtime), developer: true);
        g.Steps(1);
        var ads = g.Runtime.FindObjectOfType<ad_manager>()!;
        g.Menu.GoCarsMenu();
        g.Menu.NextCar();
        g.Menu.NextCar();
        // No video is watched here: the purchase itself moves the count to 1/3, where without the
        // development host it stays at 0/3 until a video has paid.
        g.Menu.BuyCar();
        Assert.Equal("1/3", g.Menu.car_price_text!.Value);

        // Counted before the call so that only lines written by it are searched.
        int lines = g.Runtime.Log.Recent.Count;
        ads.rewardStoryDouble();
        Assert.DoesNotContain(g.Runtime.Log.Recent.Skip(lines), e => e.Text.Contains("END_STORY_LEVEL_DOUBLE"));
    }
}
