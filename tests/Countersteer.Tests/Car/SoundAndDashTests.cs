/*
 * Tests of what a car lets the player hear and see: turbo whistle, blow-off and backfire, the
 * dashboard gauges, the crash effect and tyre smoke. A test starts a scene through TestCar,
 * usually after a helper has prepared the car, writes the fields that the code under test reads,
 * advances whole steps and then checks volumes, counters, gauges or particles. Writes have to come
 * before the step that should react to them. The engine tests write clutch and pitch again before
 * each step, while the dashboard tests switch the car's own drive step off, so the values they set
 * stay put.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class SoundAndDashTests
{
    /// <summary>A turbo car with the real sound sources, settled in neutral.</summary>
    static TestCar TurboCar(Action<Car>? configure = null) => TestCar.Start(c =>
    {
        c.Turbo = true;
        CarSounds.Attach(c.Owner, c);
        // Runs last, when the turbo is on and the sounds are attached, so a test can override
        // either or add to the car.
        configure?.Invoke(c);
    }).Settled();

    /// <summary>Steps with the engine held at <paramref name="pitch"/> and the clutch engaged.</summary>
    static void Hold(TestCar t, float pitch, int steps)
    {
        // Both values are written again before each step, so whatever the car's own step did to
        // them does not carry into the next one.
        for (int i = 0; i < steps; i++)
        {
            t.Car.ClutchValue = 0f;
            t.Car.EnginePitch = pitch;
            t.Steps(1);
        }
    }

    // ---- turbo and blow-off ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.95f, true)]
    public void Releasing_the_throttle_blows_off_at_four_times_the_whistle_and_the_big_valve_only_above_pitch_0_9(float pitch, bool big)
    {
        // The 150 steps at full throttle let the whistle build up, since the expected valve volume
        // is derived from it. The whistle is then read between the step that polls the release and
        // the step that blows off, because that last step changes it.
        var t = TurboCar();
        t.Car.gear = 0;
        t.Input.Hold(Key.W);
        Hold(t, pitch, 150);
        t.Input.ReleaseAll();
        Hold(t, pitch, 1); // polls the release; the throttle reads 0 from the next step
        float whistle = t.Car.TurboVolume;
        Hold(t, pitch, 1);

        // The turbo block eases the whistle before the valve reads it.
        float expected = MathF.Min(1f, 4f * MathEx.Lerp(whistle, 0f, 0.15f));
        Assert.True(t.Car.BOVSound!.IsPlaying);
        // A whistle of 0.2 eases to 0.17 and gives a valve volume of 0.68; from about 0.294
        // upwards the product passes 1 and is capped.
        Assert.Equal(expected, t.Car.BOVSound.Volume, 4);
        Assert.Equal(big, t.Car.FullBoostBOVSound!.IsPlaying);
        if (big) Assert.Equal(expected, t.Car.FullBoostBOVSound.Volume, 4);
        Assert.Equal(1, t.Car.BlowOffs);
    }

    [Fact]
    public void A_single_step_of_throttle_clears_the_blow_off_so_the_next_release_blows_off_again()
    {
        var t = TurboCar();
        t.Car.gear = 0;
        t.Input.Hold(Key.W);
        Hold(t, 0.8f, 100);
        t.Input.ReleaseAll();
        Hold(t, 0.8f, 10);
        // Ten steps with the throttle released still count as one blow-off, because BOV_played
        // stays set until throttle is applied again.
        Assert.Equal(1, t.Car.BlowOffs);
        Assert.True(t.Car.BOV_played);

        // Written to the car directly, as the input holds no key. The first step sees the throttle
        // and clears the flag; by the second the released input has brought it back to 0, which
        // counts as a new release.
        t.Car.ThrottleValue = 1f; // pressed for exactly one step, released at once
        Hold(t, 0.8f, 1);
        Assert.False(t.Car.BOV_played);
        Hold(t, 0.8f, 1);
        Assert.Equal(2, t.Car.BlowOffs);
    }

    [Fact]
    public void With_the_whistle_at_pitch_0_3_or_below_a_released_throttle_never_blows_off_but_keeps_crackling()
    {
        var t = TurboCar();
        t.Car.gear = 0;
        // Bursts made while the car settled are subtracted. At four in ten, 200 steps give 80 on
        // average with a standard deviation near 7 if steps are independent, so the range of 50 to
        // 110 leaves about four deviations on either side.
        int before = t.Car.BackfireBursts;
        for (int i = 0; i < 200; i++)
        {
            t.Car.TurboPitch = 0.25f; // the whistle lags far behind the revs
            Hold(t, 0.6f, 1);
        }
        Assert.Equal(0, t.Car.BlowOffs);
        Assert.False(t.Car.BOV_played);
        // Four in ten steps on average.
        Assert.InRange(t.Car.BackfireBursts - before, 50, 110);
    }

    [Fact]
    public void Without_a_sound_device_boost_still_comes_from_the_full_boost_whistle_and_raises_drive_power()
    {
        var t = TurboCar();
        // Sources still report playing and keep their volume with no output device, and boost
        // relies on that.
        Assert.False(t.Runtime.Audio.HasOutput);
        Assert.True(t.Car.RevEngineSound!.IsPlaying && t.Car.TurboSound!.IsPlaying && t.Car.FullBoostSound!.IsPlaying);
        t.Car.gear = 3;
        t.Input.Hold(Key.W);
        Hold(t, 0.8f, 150);

        // The first check rounds to one decimal, so the power check uses the measured volume
        // instead of 0.7. At exactly 0.7 the sum is 200 * 1.175 * 0.35 = 82.25, against 70 without
        // boost.
        float boost = t.Car.FullBoostSound.Volume;
        Assert.Equal(0.7f, boost, 1);
        Assert.Equal(boost, t.Car.BoostVolume);
        // Flat torque curve, clutch engaged, full throttle, 200 hp in third (ratio 1.5).
        Assert.Equal(200f * (boost * 0.25f + 1f) * (1.5f / 6f + 0.1f), t.Car.WHP, 2);
    }

    [Fact]
    public void A_pop_is_the_backfire_sound_at_four_times_the_whistle_a_burst_adds_flames_at_the_engine_volume()
    {
        ParticleEmitter? flame = null, glow = null;
        var t = TurboCar(c =>
        {
            flame = c.Owner.AddChild("exhaust point").AddComponent<ParticleEmitter>();
            glow = flame.Owner.AddChild("glow").AddComponent<ParticleEmitter>();
            c.Backfire = flame;
        });
        // No step runs between these writes and the calls, so the volumes follow exactly from the
        // values set here: 4 * 0.2 = 0.8 for the pop, which emits no particle.
        t.Car.TurboVolume = 0.2f;
        t.Car.BackfirePop();
        Assert.Equal(0.8f, t.Car.BackfireSound!.Volume, 4);
        Assert.True(t.Car.BackfireSound.IsPlaying);
        Assert.Equal(0, flame!.ParticleCount);

        t.Car.EngineVolume = 0.65f;
        t.Car.BackfireBurst();
        Assert.Equal(0.65f, t.Car.BackfireSound.Volume, 4);
        Assert.Equal(1, flame.ParticleCount);
        // The glow is a child of the flame emitter and only the flame is assigned to the car, so a
        // burst has to reach child emitters too.
        Assert.Equal(1, glow!.ParticleCount);
    }

    // ---- dashboard --------------------------------------------------------------------------------------------

    /// <summary>A car whose own drive step is off (as for a car driven elsewhere), so a test sets what the dash reads.</summary>
    static (TestCar, Dash) WithDash(Action<Car>? configure = null)
    {
        Dash? dash = null;
        var t = TestCar.Start(configure, scene: r => dash = DashBuilder.Build(UiBuilder.Canvas(r, "Canvas_Game").Owner));
        // The first two frames run with the drive step still on, which gives the dash time to find
        // the car; only then is the car frozen.
        t.Steps(2);
        t.Car.isMine = false;
        return (t, dash!);
    }

    [Theory]
    [InlineData(100f, "140")]
    [InlineData(0f, "0")]
    [InlineData(33.6f, "47")]
    public void The_speed_read_out_is_speed_times_1_4_without_decimals(float speed, string shown)
    {
        // 33.6 * 1.4 is 47.04, which is shown as 47.
        var (t, dash) = WithDash();
        Assert.Same(t.Car, dash.car);
        t.Car.Speed = speed;
        t.Steps(1);
        Assert.Equal(shown, dash.speed!.Value);
    }

    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(1, "1")]
    [InlineData(6, "6")]
    public void The_gear_read_out_shows_R_N_or_the_gear_number(int gear, string shown)
    {
        var (t, dash) = WithDash();
        t.Car.gear = gear;
        t.Steps(1);
        Assert.Equal(shown, dash.gear!.Value);
    }

    [Theory]
    [InlineData(0f, 112f)]
    [InlineData(0.5f, 32f)]
    [InlineData(1f, -48f)]
    [InlineData(1.2f, -80f)]
    public void The_rev_needle_turns_from_112_degrees_at_rest_to_minus_48_at_7000_rpm(float pitch, float degrees)
    {
        // The angle is 112 - 160 * pitch, so 0.5 gives 32. It is not clamped at 1: a pitch of 1.2
        // gives -80. The arc fill is the same sweep as a share of a full circle, 80 / 360 = 0.222
        // at half pitch.
        var (t, dash) = WithDash();
        t.Car.EnginePitch = pitch;
        t.Steps(1);
        Assert.Equal(degrees, dash.rpm_arrow!.Rotation, 3);
        // The lit arc ends under the needle.
        Assert.Equal(pitch * 160f / 360f, dash.rpm_arc!.FillAmount, 4);
    }

    [Theory]
    [InlineData(31f, 0f, 26.65f)]
    [InlineData(2f, 1f, 6.35f)]
    [InlineData(2f, 0f, 2f)]
    public void The_throttle_bar_moves_15_percent_of_the_way_to_2_plus_29_times_the_pedal_each_step(float from, float throttle, float to)
    {
        // The target is 2 with the pedal up and 31 with it down. From 31 towards 2 one step covers
        // 0.15 * 29 = 4.35 and ends at 26.65; from 2 towards 31 it ends at 6.35. Only the height
        // may change.
        var (t, dash) = WithDash();
        float width = dash.power_band!.SizeDelta.X;
        dash.power_band.SizeDelta = new Vector2(width, from);
        t.Car.ThrottleValue = throttle;
        t.Steps(1);
        Assert.Equal(to, dash.power_band.SizeDelta.Y, 3);
        Assert.Equal(width, dash.power_band.SizeDelta.X);
    }

    [Fact]
    public void With_a_turbo_the_boost_gauge_shows_the_whistle_and_without_one_it_keeps_what_the_scene_set()
    {
        var (t, dash) = WithDash();
        t.Car.turbo_bar = 0.5f;
        t.Car.TurboVolume = 0.3f;
        t.Steps(1);
        Assert.Equal(0.375f, dash.boost_bar!.FillAmount, 4);
        Assert.Equal("0.3", dash.boost_value!.Value);
        Assert.Equal(0.5f, dash.max_boost);

        // The whistle changes along with the turbo being removed, so a gauge that still followed
        // it would show here. The maximum is copied even without a turbo and drops to 0.
        t.Car.turbo_bar = 0f;
        t.Car.TurboVolume = 0.1f;
        t.Steps(5);
        Assert.Equal(0.375f, dash.boost_bar.FillAmount, 4);
        Assert.Equal("0.3", dash.boost_value.Value);
        Assert.Equal(0f, dash.max_boost);
    }

    [Fact]
    public void A_dash_that_starts_before_the_player_car_finds_it_on_a_later_frame()
    {
        Dash? dash = null;
        // The dash looks the car up by its Player tag, so removing the tag before the first frame
        // hides the car until the test restores it.
        var t = TestCar.Start(afterCreate: c => c.Owner.Tag = "Untagged",
            scene: r => dash = DashBuilder.Build(UiBuilder.Canvas(r, "Canvas_Game").Owner));
        t.Steps(3);
        Assert.Null(dash!.car);
        Assert.Equal("N", dash.gear!.Value); // nothing drives the gauges without a car

        t.Car.turbo_bar = 0.5f;
        t.Car.Owner.Tag = "Player";
        t.Steps(1);
        Assert.Same(t.Car, dash.car);
        Assert.Equal(0.5f, dash.max_boost);
    }

    // ---- crash effect -----------------------------------------------------------------------------------------

    static TestCar TowardWall(float metresPerSecond)
    {
        // The wall's near face is at z = 4 - 0.25 = 3.75 and the car's box ends 2 m ahead of its
        // centre, which leaves a gap of about 1.75 m.
        var t = TestCar.Start(c => c.crash_fx = CrashFX.Template(), scene: r =>
        {
            var wall = r.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0.8f, 4f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 1.6f, 0.5f);
        }).Settled();
        t.Body.Velocity = new Vector3(0f, 0f, metresPerSecond);
        return t;
    }

    [Theory]
    [InlineData(1.5f, 0)] // Speed 3.6
    [InlineData(6f, 1)]   // Speed 14.4
    public void Only_a_contact_above_speed_5_makes_a_crash_effect(float metresPerSecond, int effects)
    {
        var t = TowardWall(metresPerSecond);
        // The loop ends at the first effect, because an effect removes itself after a while and
        // further contacts could add more. The threshold of 5 corresponds to about 2.1 m/s, as
        // Speed is 2.4 times the velocity in these cases.
        int made = 0;
        for (int i = 0; i < 150 && made == 0; i++)
        {
            t.Steps(1);
            made = t.Runtime.FindObjectsOfType<CrashFX>().Count;
        }
        Assert.Equal(effects, made);
        if (effects == 0) return;

        var fx = t.Runtime.FindObjectOfType<CrashFX>()!;
        // At the contact, on the car's nose against the wall.
        Assert.InRange(fx.Transform.Position.Z, 3.3f, 4.1f);
        Assert.Equal(Quaternion.Identity, fx.Transform.Rotation);
    }

    [Fact]
    public void A_crash_effect_plays_one_of_its_sounds_throws_sparks_and_is_gone_after_3_seconds()
    {
        var t = TestCar.Start();
        var fx = t.Runtime.Instantiate(CrashFX.Template(), new Vector3(1f, 0.5f, 2f), Quaternion.Identity);
        var source = fx.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Contains(source.Clip!, CrashSounds.All);
        Assert.Equal(CrashFX.Sparks, fx.Transform.Find("sparks")!.Owner.GetComponent<ParticleEmitter>()!.ParticleCount);

        // Three seconds are about 150 steps, so the effect is checked ten steps before and ten
        // steps after its end.
        t.Steps(140);
        Assert.False(fx.IsDestroyed);
        t.Steps(20);
        Assert.True(fx.IsDestroyed);
    }

    // ---- tyre smoke -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.2f, 0.1f, 0f)]
    [InlineData(0.7f, 0f, 0.5f)]
    [InlineData(-0.7f, 0f, 0.5f)]
    [InlineData(1.5f, 0f, 1f)]
    [InlineData(0f, 0.75f, 0.5f)]
    [InlineData(0f, -1.2f, 1f)]
    public void Smoke_starts_past_the_drift_slip_sideways_or_half_slip_forward(float sideways, float forward, float intensity)
    {
        // The sign of a slip does not matter. The cases fit a ramp from 0.4 to 1 sideways, where
        // 0.7 is halfway, and from 0.5 to 1 forward, where 0.75 is halfway; beyond 1 the intensity
        // stays at 1.
        var hit = new WheelHit { SidewaysSlip = sideways, ForwardSlip = forward };
        Assert.Equal(intensity, TyreSmoke.Intensity(hit), 4);
    }

    [Theory]
    [InlineData(8f, 0f, true)]
    [InlineData(0f, 8f, false)]
    public void Sliding_wheels_leave_smoke_on_the_ground_and_rolling_ones_none(float sideways, float forward, bool smokes)
    {
        var t = TestCar.Start(c => c.smoke = SmokeTemplate.Create()).Settled();
        t.Body.Velocity = new Vector3(sideways, 0f, forward);
        t.Steps(10);
        foreach (var wheel in t.Car.Wheels)
        {
            var smoke = wheel.Transform.Find("smoke")!.Owner.GetComponent<ParticleEmitter>()!;
            Assert.Equal(smokes, smoke.ParticleCount > 0);
            // The ground is near y = 0 and the wheel's centre well above it, so this shows that
            // the emitter was moved to the contact and not left at the hub.
            if (smokes) Assert.InRange(smoke.Transform.Position.Y, -0.1f, 0.1f);
        }
    }
}
