/*
 * Checks that a requested window size is limited to the monitor's, width and height separately:
 * 100000 by 600 on a 1920x1080 monitor gives 1920 by 600.
 */
using Countersteer.Desktop;

namespace Countersteer.Tests.Window;

public class WindowSizeTests
{
    [Theory]
    [InlineData(32767, 32767, 1920, 1080)]
    [InlineData(100000, 600, 1920, 600)]
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(1920, 1080, 1920, 1080)]
    public void SizesAskedOfTheWindowAreHeldToTheMonitor(int width, int height, int heldWidth, int heldHeight)
    {
        var app = new DesktopApplication(Path.GetTempPath());
        app.SetMonitor((1920, 1080), [(1280, 720), (1920, 1080)]);
        app.SetWindowSize(width, height);
        Assert.Equal((heldWidth, heldHeight), app.WindowSize);
        // The pending request must carry the limited size too, not the one asked for.
        Assert.Equal((heldWidth, heldHeight), app.TakeWindowRequests().Size);
    }
}
