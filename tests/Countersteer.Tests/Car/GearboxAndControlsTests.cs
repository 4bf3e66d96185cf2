/*
 * Covers what reaches the car from its gearbox, the keyboard, a gamepad and the on-screen
 * TouchControl, including wait mode, launch control and pausing. Shifts are sequences:
 * StartSequence runs ShiftUp or ShiftDown up to its first wait at once, and the rest follows over
 * later steps, so a test calls RunUntilShifted before it reads the gear. Keys go through the
 * scripted input and take effect when a step polls it. Touch controls are built in the scene
 * callback, so they are there when the car starts and can link to it.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class GearboxAndControlsTests
{
    /// <summary>
    /// Waits for a running shift to end and returns at once if there is none. The cap of 20 steps,
    /// 0.4 s against a shift of 0.05 s, turns a shift that hangs into a failed assert instead of an
    /// endless loop.
    /// </summary>
    static void RunUntilShifted(TestCar t)
    {
        for (int i = 0; i < 20 && t.Car.Shifting; i++) t.Steps(1);
        Assert.False(t.Car.Shifting);
    }

    [Fact]
    public void A_shift_up_in_the_highest_gear_opens_the_clutch_and_cuts_the_engine_but_keeps_the_gear()
    {
        var t = TestCar.Start().Settled();
        t.Car.gear = 6;
        t.Car.StartSequence(t.Car.ShiftUp());
        // Read before any step has run: the opened clutch, the cut volume and the flag are set as
        // soon as the sequence starts, not after its wait.
        Assert.Equal((1f, 0.4f, true), (t.Car.ClutchValue, t.Car.EngineVolume, t.Car.Shifting));
        RunUntilShifted(t);
        Assert.Equal(6, t.Car.gear);
    }

    [Fact]
    public void Shifting_down_from_first_reaches_neutral_then_reverse_and_then_stays_in_reverse()
    {
        var t = TestCar.Start().Settled();
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            t.Car.StartSequence(t.Car.ShiftDown());
            RunUntilShifted(t);
            seen.Add(t.Car.gear);
            Assert.Equal(1f, t.Car.ClutchValue);
            Assert.Equal(0.3f, t.Car.EngineVolume);
        }
        // From first the gear goes to 0 and then -1; the third call runs through the same clutch
        // and volume changes but has no lower gear to go to.
        Assert.Equal(new[] { 0, -1, -1 }, seen);
    }

    [Fact]
    public void Two_shift_up_presses_within_the_shift_time_move_up_two_gears()
    {
        var t = TestCar.Start().Settled();
        t.Input.Hold(Key.LeftShift);
        t.Steps(1);
        // The key has to be up for one polled step, or the second Hold would count as the same
        // press.
        t.Input.Release(Key.LeftShift);
        t.Steps(1);
        t.Input.Hold(Key.LeftShift); // 0.04 s after the first press, inside the 0.05 s shift
        t.Steps(1);
        t.Input.ReleaseAll();
        RunUntilShifted(t);
        // The second shift started 0.04 s, or two steps, after the first, so these extra steps
        // give it time to finish even if the flag cleared with the first.
        t.Steps(3);
        Assert.Equal(3, t.Car.gear);
    }

    /// <summary>
    /// The revs are judged during the shift, when at 0.01 a step they have dropped by only a few
    /// hundredths. 0.8 and 0.6 are far enough apart for that loss not to move a row to the other
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.2f)]
    [InlineData(0.6f, 1f)]
    public void A_shift_up_at_high_revs_leaves_the_clutch_almost_closed(float pitch, float clutch)
    {
        var t = TestCar.Start().Settled();
        t.Car.gear = 0; // neutral holds the revs: they fall by only 0.01 a step off the throttle
        t.Car.EnginePitch = pitch;
        t.Car.StartSequence(t.Car.ShiftUp());
        RunUntilShifted(t);
        Assert.Equal(1, t.Car.gear);
        Assert.Equal(clutch, t.Car.ClutchValue);
    }

    /// <summary>
    /// With the third gear ratio of 1.5, an upshift needs a Speed over 70 / 1.5 = 46.7 and a
    /// downshift one under 40 / 1.5 = 26.7; L / 2 is 0.493. Pitch and speed must both agree before
    /// the gear changes.
    /// </summary>
    [Theory]
    [InlineData(3, 0.99f, 60f, 4)] // over L = 0.9859 and over 70 / 1.5: up
    [InlineData(3, 0.7f, 60f, 3)]  // between L / 2 and L: nothing
    [InlineData(3, 0.3f, 20f, 2)]  // under L / 2 and under 40 / 1.5: down
    [InlineData(1, 0.3f, 5f, 1)]   // never down from first
    public void The_automatic_gearbox_shifts_on_pitch_and_speed(int gear, float pitch, float speed, int after)
    {
        // Up in the air and without gravity the speed stays as set, so the gearbox decides on
        // exactly the numbers of the row.
        var t = TestCar.Start(c => c.AutoGearBox = true, position: new Vector3(0f, 50f, 0f)).Settled(5);
        t.Body.UseGravity = false;
        t.Body.Velocity = new Vector3(0f, 0f, speed / 2.4f);
        t.Car.gear = gear;
        // A closed clutch leaves the engine pitch where it is; an open one would pull it towards
        // the wheels before the gearbox looks at it.
        t.Car.ClutchValue = 0f;
        t.Car.EnginePitch = pitch;
        // This step lets the gearbox decide. Before it no shift is running, so RunUntilShifted
        // alone would return without a single step.
        t.Steps(1);
        RunUntilShifted(t);
        Assert.Equal(after, t.Car.gear);
    }

    [Fact]
    public void Wait_mode_holds_neutral_and_the_hand_brake_and_the_car_does_not_creep()
    {
        var t = TestCar.Start(afterCreate: c => c.WaitMode = true).Settled();
        var start = t.Car.Transform.Position;
        t.Input.Hold(Key.W);
        // Four seconds of full throttle, long enough for a weak hold to show as more than 2 cm of
        // creep.
        t.Steps(200);
        Assert.Equal(0, t.Car.gear);
        Assert.Equal(1f, t.Car.EBrakeValue);
        Assert.Equal(5000f, t.Car.RL.BrakeTorque);
        Assert.True(t.Car.EnginePitch > 0.5f, "the engine still revs in neutral");
        Assert.True(Vector3.Distance(start, t.Car.Transform.Position) < 0.02f);
    }

    [Fact]
    public void Launch_control_holds_the_revs_near_0_75_and_crackles()
    {
        var t = TestCar.Start().Settled();
        t.Car.gear = 0;
        t.Input.Hold(Key.L);
        t.Steps(1);
        t.Input.ReleaseAll();
        Assert.True(t.Car.LaunchControl);
        t.Input.Hold(Key.W);
        // Start values the wrong way round, so the first sample replaces both.
        float low = 1f, high = 0f;
        for (int i = 0; i < 200; i++)
        {
            t.Steps(1);
            // The first second is skipped while the revs climb from idle; counting it would drag
            // the low far below the band.
            if (i < 50) continue;
            low = MathF.Min(low, t.Car.EnginePitch);
            high = MathF.Max(high, t.Car.EnginePitch);
        }
        // The low has to lie under 0.75 and the high over it, so the revs must swing around that
        // value; an engine stuck on one side fails.
        Assert.InRange(low, 0.6f, 0.75f);
        Assert.InRange(high, 0.75f, 0.8f);
        Assert.True(t.Car.BackfireBursts > 0);
    }

    [Fact]
    public void Releasing_every_key_lets_go_of_the_pedals_even_while_an_on_screen_button_is_held()
    {
        var controls = (TouchControl?)null;
        var t = TestCar.Start(scene: r => controls = r.CreateObject("Controls").AddComponent<TouchControl>()).Settled();
        Assert.Same(t.Car, controls!.car);
        t.Input.Hold(Key.W, Key.Space);
        t.Steps(1);
        Assert.Equal((1f, 1f), (t.Car.ThrottleValue, t.Car.EBrakeValue));

        // The buttons are pressed while the keys are still down, so both sources ask for throttle
        // and hand brake. In the step that sees the keys go up, the keyboard writes its zeros over
        // what the buttons set.
        controls.SetThrottle(1);
        controls.SetEbrake(1);
        t.Input.ReleaseAll();
        t.Steps(1);
        Assert.Equal((0f, 0f, 0f), (t.Car.ThrottleValue, t.Car.BrakeValue, t.Car.EBrakeValue));
    }

    [Theory]
    [InlineData(false, 0.6f, 0.25f, -1f)]
    [InlineData(true, 1f, 0f, -1f)] // W held: the keyboard's pedals win; the steering axis reads the d-pad either way
    public void A_connected_pad_drives_until_a_key_is_held(bool holdW, float throttle, float brake, float steerSign)
    {
        var t = TestCar.Start().Settled();
        var pad = t.Input.State;
        pad.GamepadConnected = true;
        pad.GamepadAxes[(int)GamepadAxis.RightTrigger] = 0.6f;
        pad.GamepadAxes[(int)GamepadAxis.LeftTrigger] = 0.25f;
        pad.GamepadHeld.Add(GamepadButton.DpadLeft);
        if (holdW) t.Input.Hold(Key.W);
        t.Steps(10);
        Assert.Equal((throttle, brake), (t.Car.ThrottleValue, t.Car.BrakeValue));
        // Only the direction is checked, so the test does not depend on how far the steering has
        // moved after ten steps.
        Assert.Equal(steerSign, MathF.Sign(t.Car.SteerValue));
    }

    [Fact]
    public void The_G_key_toggles_the_gearbox_and_the_up_arrow_opens_the_clutch_when_slow()
    {
        var t = TestCar.Start().Settled();
        t.Input.Hold(Key.G);
        t.Steps(1);
        Assert.True(t.Car.AutoGearBox);
        t.Input.ReleaseAll();
        // G has to be seen released for a step, or holding it again would not count as a new press
        // and the gearbox would stay automatic.
        t.Steps(1);
        t.Input.Hold(Key.G, Key.UpArrow);
        t.Steps(1);
        Assert.False(t.Car.AutoGearBox);
        // An opened clutch loses 9 percent a step, so a full 1 may already read 0.91 here; the
        // bound lies just below that.
        Assert.True(t.Car.ClutchValue > 0.9f);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void The_controls_show_the_chosen_layout_and_the_shift_buttons_with_the_manual_gearbox(int mode, bool tilt, bool arrows)
    {
        var controls = (TouchControl?)null;
        var prefs = new RecordingPreferences();
        // The saved choices must be there before the car starts: mode 0 shows the tilt layout, 1
        // the arrows, and ManualGearbox 1 both shows the shift buttons and turns the automatic
        // off.
        prefs.SetInt("ControlsMode", mode);
        prefs.SetInt("ManualGearbox", 1);
        prefs.SetInt("RaceCount", 4);
        var t = TestCar.Start(prefs: prefs, scene: r =>
        {
            var obj = r.CreateObject("Controls");
            controls = obj.AddComponent<TouchControl>();
            controls.Tilt_Controls = obj.AddChild("Tilt");
            controls.Arrows_Controls = obj.AddChild("Arrows");
            controls.gearbox1 = obj.AddChild("Up");
            controls.gearbox2 = obj.AddChild("Down");
            r.CreateObject("Canvas_Game").AddComponent<DriftFlag>();
        }).Settled(2);

        Assert.Equal(tilt, controls!.Tilt_Controls!.ActiveSelf);
        Assert.Equal(arrows, controls.Arrows_Controls!.ActiveSelf);
        Assert.True(controls.gearbox1!.ActiveSelf && controls.gearbox2!.ActiveSelf);
        Assert.False(t.Car.AutoGearBox);
        Assert.Same(t.Runtime.Find("Canvas_Game")!.GetComponent<DriftFlag>(), controls.driftScore);
        var analytics = (RecordingAnalytics)t.Runtime.Platform.Analytics;
        // The saved int 4 is reported as the text "4".
        Assert.Contains(new RecordingAnalytics.Event(ProgressionStatus.Start, "START_RACE", "RACE COUNT", "4", null), analytics.Events);

        controls.ShiftDown();
        // 0.1 s, twice the shift time, so the gear has gone from first to neutral.
        t.Steps(5);
        Assert.Equal(0, t.Car.gear);
    }

    [Fact]
    public void Pausing_offline_freezes_physics_sequences_and_sound_and_shows_the_panel()
    {
        var controls = (TouchControl?)null;
        var t = TestCar.Start(scene: r =>
        {
            controls = r.CreateObject("Controls").AddComponent<TouchControl>();
            controls.PauseMenu = r.CreateObject("PauseMenu");
            controls.PauseMenu.SetActive(false);
        }).Settled();
        t.Input.Hold(Key.W);
        t.Steps(20);

        controls!.SetPause();
        // Taken after the pause and compared 30 steps later, so a single physics step that slipped
        // through would show as a different hash.
        var frozen = t.Car.StateHash();
        // Starts a shift while time stands still. Its 0.05 s wait does not run down in 0.6 s worth
        // of steps, so the car must still be shifting below.
        controls.ShiftUp();
        t.Steps(30);
        Assert.True(t.Runtime.Audio.Paused);
        Assert.Equal(0f, t.Runtime.Clock.TimeScale);
        Assert.True(controls.PauseMenu!.ActiveSelf);
        Assert.Equal(frozen, t.Car.StateHash());
        Assert.True(t.Car.Shifting);

        // The same call ends the pause; five steps then give the waiting shift enough time to
        // finish.
        controls.SetPause();
        t.Steps(5);
        Assert.False(t.Runtime.Audio.Paused || controls.PauseMenu.ActiveSelf);
        Assert.False(t.Car.Shifting);
        Assert.NotEqual(frozen, t.Car.StateHash());
    }
}
