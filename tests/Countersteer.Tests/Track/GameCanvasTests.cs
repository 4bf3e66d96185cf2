/*
 * Checks the track's on-screen controls and pause panel by running a small scene in the real
 * runtime, with a scripted mouse and keyboard as input. Load builds the scene and returns a Track,
 * which bundles the runtime, input, car, canvas and controls so that a test can act on one and
 * read another. A test changes the scripted input, ticks the runtime so the change is noticed,
 * then asserts on the car, the clock or the canvas. PhoneApplication takes the place of the
 * headless application where the buttons must be the only source of driving input.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Tests.Cars;

namespace Countersteer.Tests.Track;

/// <summary>A phone: no keyboard polling, so the on-screen buttons alone drive the car.</summary>
sealed class PhoneApplication : IApplication
{
    /// <summary>
    /// Only the folders are passed through; quitting, links, screenshots and notices do nothing, so
    /// game code may call them without any effect on the test run.
    /// </summary>
    readonly HeadlessApplication _inner = new();
    public int PlatformId => 11;
    public bool IsEditor => false;
    public string DataFolder => _inner.DataFolder;
    public string PersistentDataFolder => _inner.PersistentDataFolder;
    public string ScreenshotFolder => _inner.ScreenshotFolder;
    public bool QuitRequested => false;
    public void OpenUrl(string url) { }
    public void Quit() { }
    public void CaptureScreenshot(string path, int superSize = 1) { }
    public void ShowNotice(string text) { }
}

/// <summary>The track canvas wired to the controls of a test car, clicked with the scripted mouse.</summary>
public class GameCanvasTests
{
    internal sealed record Track(Runtime Runtime, ScriptedInput Input, Car Car, GameCanvasParts Hud, TouchControl Controls)
    {
        /// <summary>
        /// Counts calls to Tick, not simulation steps: with TimeScale at 0 the ticks still happen
        /// but StepCount stays put.
        /// </summary>
        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) Runtime.Tick(GameClock.FixedDeltaTime);
        }
    }

    internal static Track Load(int controlsMode = 1, bool phone = false, int touchButtons = 0)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.ControlsMode, controlsMode);
        prefs.SetInt(ProfileKeys.TouchButtons, touchButtons);
        var input = new ScriptedInput();
        // The scene callback fills these three in while rt.Start() runs, so they must not be read
        // before it returns.
        GameCanvasParts hud = null!;
        TouchControl controls = null!;
        Car car = null!;
        var scenes = new SceneTable()
            .Add("Test", r =>
            {
                Physics.TestChassis.AddGround(r);
                hud = GameCanvas.Build(r);
                car = r.Instantiate(TestCar.CarTemplate(), new Vector3(0f, 0.55f, 0f), Quaternion.Identity).GetComponent<Car>()!;
                controls = r.CreateObject("Controls").AddComponent<TouchControl>();
                // Wire needs both the canvas and the controls, so it comes after the two have been
                // created.
                hud.Wire(controls);
            })
            .Add("menu", _ => { });
        // An empty scene under the name the Leave button opens, which gives the scene change
        // somewhere to land.
        var platform = new Platform
        {
            Preferences = prefs, Input = input, Resources = TestCar.Catalogue(),
            Application = phone ? new PhoneApplication() : new HeadlessApplication(),
        };
        var rt = new Runtime(scenes, platform);
        rt.Start();
        var track = new Track(rt, input, car, hud, controls);
        track.Steps(1);
        return track;
    }

    internal static Vector2 CentreOf(SceneObject obj) => obj.GetComponent<RectTransform>()!.Rect.Center;

    internal static void PointerAt(Track t, Vector2 point, bool down)
    {
        var s = t.Input.State;
        // Canvas points count up from the bottom and the mouse counts down from the top: on a
        // screen 720 high, a point at y 100 becomes mouse y 620.
        s.MousePosition = new Vector2(point.X, s.ScreenHeight - point.Y);
        if (down) s.MouseHeld.Add(MouseButton.Left);
        else s.MouseHeld.Remove(MouseButton.Left);
        // One tick per call lets the UI see press and release as separate changes; setting both
        // before a single tick would lose the click.
        t.Steps(1);
    }

    [Fact]
    public void Escape_and_p_pause_and_resume_the_whole_game_and_show_the_panel()
    {
        var t = Load();
        var (hud, controls) = (t.Hud, t.Controls);

        t.Input.Hold(Key.Escape);
        t.Steps(1);
        t.Input.Release(Key.Escape);
        Assert.True(controls.Pause);
        Assert.True(hud.PauseMenu.ActiveSelf);
        Assert.Equal(0f, t.Runtime.Clock.TimeScale);
        // Read after the pause has taken hold, so the ten ticks that follow must leave it
        // unchanged.
        long steps = t.Runtime.Clock.StepCount;
        t.Steps(10);
        Assert.Equal(steps, t.Runtime.Clock.StepCount);

        t.Input.Hold(Key.P);
        t.Steps(1);
        Assert.False(controls.Pause);
        Assert.False(hud.PauseMenu.ActiveSelf);
        Assert.Equal(1f, t.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Leaving_from_the_pause_panel_opens_the_garage_with_the_clock_running()
    {
        var t = Load();
        var (hud, controls) = (t.Hud, t.Controls);
        controls.SetPause();
        // The panel has to be showing before its button can be clicked.
        t.Steps(1);

        var leave = hud.PauseMenu.Find("Panel/Leave")!;
        PointerAt(t, CentreOf(leave), down: true);
        PointerAt(t, CentreOf(leave), down: false);

        Assert.Equal("menu", t.Runtime.CurrentSceneName);
        Assert.Equal(1f, t.Runtime.Clock.TimeScale);
        Assert.False(t.Runtime.Audio.Paused);
    }

    [Theory]
    [InlineData("Left", -1f, 0f, 0f)]
    [InlineData("Right", 1f, 0f, 0f)]
    [InlineData("Throttle", 0f, 1f, 0f)]
    [InlineData("HandBrake", 0f, 0f, 1f)]
    public void The_arrow_layout_s_buttons_drive_while_held_and_let_go_on_release(string button, float steer, float throttle, float handBrake)
    {
        var t = Load(controlsMode: 1, phone: true);
        var hud = t.Hud;
        Assert.True(hud.Arrows_Controls.ActiveSelf);
        Assert.False(hud.Tilt_Controls.ActiveSelf);
        var at = CentreOf(hud.Arrows_Controls.Find(button)!);

        PointerAt(t, at, down: true);
        // Compared exactly after a single tick, so a button must give its full value at once,
        // without a ramp.
        Assert.Equal((steer, throttle, handBrake), (t.Car.SteerValue, t.Car.ThrottleValue, t.Car.EBrakeValue));

        PointerAt(t, at + new Vector2(300f, -300f), down: false); // let go away from the button: no click, still a release
        Assert.Equal((0f, 0f, 0f), (t.Car.SteerValue, t.Car.ThrottleValue, t.Car.EBrakeValue));
    }

    [Fact]
    public void The_tilt_layout_has_pedals_but_no_steering_buttons()
    {
        var hud = Load(controlsMode: 0).Hud;

        Assert.True(hud.Tilt_Controls.ActiveSelf);
        Assert.NotNull(hud.Tilt_Controls.Find("Throttle"));
        Assert.Null(hud.Tilt_Controls.Find("Left"));
        Assert.False(hud.gearbox1.ActiveSelf);
    }

    [Fact]
    public void Space_and_the_arrows_do_not_press_the_hud_s_buttons()
    {
        var t = Load();
        var controls = t.Controls;

        // The arrow goes first because it could move a UI selection onto a button, which Space or
        // Enter would then press.
        t.Input.Hold(Key.RightArrow);
        t.Steps(1);
        t.Input.Hold(Key.Space, Key.Enter);
        t.Steps(2);

        Assert.Null(t.Runtime.Ui.Selected);
        Assert.False(controls.Pause);
    }
}
