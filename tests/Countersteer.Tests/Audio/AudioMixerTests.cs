/*
 * Checks the audio mixer and its sources by the samples that come out and by each source's Time,
 * without any sound hardware. Most tests build an AudioScene, whose constructor has already run
 * one tick so that play-on-awake sources are playing, then call Mix for a number of frames and
 * compare. At the scene's rate of 1000 a frame is one millisecond, which keeps the expected
 * numbers easy to work out. With HasOutput set, only mixed buffers move the sources on; without
 * it, ticks or Advance do.
 */
using Countersteer.Engine;
using static Countersteer.Tests.Audio.AudioScene;

namespace Countersteer.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(1f, 0.5f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 1f, true, 0f)]
    public void Constant_clip_comes_out_at_volume_times_master(float volume, float master, bool mute, float expected)
    {
        var scene = new AudioScene(s => { s.Clip = Constant(1f, 500); s.Loop = true; s.Volume = volume; s.Mute = mute; s.PlayOnAwake = true; });
        // Set before the first buffer is mixed, so the gain holds from frame 0 and no ramp from an
        // older value shows, unlike a volume changed between two buffers.
        scene.Mixer.MasterVolume = master;

        var output = scene.Mix(200);

        Assert.All(output, v => Assert.Equal(expected, v, 5));
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.5f)]
    public void Music_volume_scales_only_music_sources(bool isMusic, float expected)
    {
        // As music the source gets 0.5 * 0.5 = 0.25; otherwise its own 0.5 stands.
        var scene = new AudioScene(s => { s.Clip = Constant(1f, 500); s.Loop = true; s.Volume = 0.5f; s.IsMusic = isMusic; s.PlayOnAwake = true; });
        scene.Mixer.MusicVolume = 0.5f;

        var output = scene.Mix(200);

        Assert.All(output, v => Assert.Equal(expected, v, 5));
    }

    [Theory]
    [InlineData(1f, Rate, 0.1f)]
    [InlineData(2f, Rate, 0.2f)]
    [InlineData(0.5f, Rate, 0.05f)]
    [InlineData(1f, 2 * Rate, 0.1f)] // a clip recorded at twice the output rate is still heard at its own speed
    [InlineData(3f, Rate / 2, 0.3f)]
    public void Pitch_and_clip_rate_set_how_fast_the_clip_is_read(float pitch, int clipRate, float expectedSeconds)
    {
        // The ramp has as many frames as its rate, so it lasts one second whatever the rate. At
        // pitch 3 and rate 500 each output frame moves 1.5 clip frames: output frame 1 falls
        // between 0.002 and 0.004 and reads 0.003, so positions between samples have to be
        // interpolated.
        var scene = new AudioScene(s => { s.Clip = Ramp(clipRate, clipRate); s.Pitch = pitch; s.PlayOnAwake = true; });

        var output = scene.Mix(100);

        Assert.Equal(expectedSeconds, scene.Source.Time, 4);
        // Frame f sounds clip second f * pitch / rate, which on a one-second ramp is that value itself.
        for (int f = 0; f < 100; f++) Assert.Equal(f * pitch / Rate, Left(output, f), 4);
    }

    [Fact]
    public void Looping_clip_wraps_and_keeps_playing()
    {
        var scene = new AudioScene(s => { s.Clip = Ramp(100); s.Loop = true; s.PlayOnAwake = true; });

        // 250 frames over a 100-frame clip wrap twice and stop at clip frame 50, hence 0.05 s;
        // output frame 150 is clip frame 50, or 0.5 on the ramp.
        var output = scene.Mix(250);

        Assert.True(scene.Source.IsPlaying);
        Assert.Equal(0.05f, scene.Source.Time, 4);
        Assert.Equal(0.5f, Left(output, 150), 4);
        Assert.Equal(0.75f, Left(output, 175), 4);
        Assert.Equal(0f, Left(output, 200), 4);
    }

    [Fact]
    public void Clip_without_loop_ends_and_is_silent_after()
    {
        var scene = new AudioScene(s => { s.Clip = Constant(0.5f, 100); s.PlayOnAwake = true; });

        var output = scene.Mix(150);

        Assert.False(scene.Source.IsPlaying);
        // Frame 99 is the clip's last and frame 100 must already be exactly silent. Time goes back
        // to 0 at the end instead of staying at the clip's length.
        Assert.Equal(0.5f, Left(output, 99), 5);
        Assert.Equal(0f, Left(output, 100));
        Assert.Equal(0f, scene.Source.Time);
    }

    [Fact]
    public void One_shots_overlap_and_end_on_their_own()
    {
        var scene = new AudioScene();
        scene.Source.PlayOneShot(Constant(0.2f, 100));
        scene.Mix(50);
        scene.Source.PlayOneShot(Constant(0.4f, 100), volumeScale: 0.5f);

        // The first shot is at frame 50 and the second at 0, so they add up to 0.2 + 0.4 * 0.5 =
        // 0.4. After these 40 frames the first has 10 left, which run out early in the next
        // buffer.
        var overlap = scene.Mix(40);
        Assert.Equal(0.4f, Left(overlap, 0), 5);
        Assert.Equal(2, scene.Source.OneShotCount);

        var tail = scene.Mix(40);
        Assert.Equal(0.2f, Left(tail, 39), 5); // the first has gone, the second sounds on
        Assert.True(scene.Source.IsPlaying);

        // The second shot stands at frame 80 of 100, so it ends within this buffer and the source
        // stops without a call to Stop.
        scene.Mix(40);
        Assert.False(scene.Source.IsPlaying);
        Assert.Equal(0, scene.Source.OneShotCount);
    }

    [Fact]
    public void One_shot_plays_over_the_looping_main_clip()
    {
        var scene = new AudioScene(s => { s.Clip = Constant(0.3f, 50); s.Loop = true; s.Volume = 0.5f; s.PlayOnAwake = true; });
        scene.Source.PlayOneShot(Constant(0.4f, 10));

        var output = scene.Mix(20);

        // The source's volume scales the one-shot as well as the main clip: 0.7 * 0.5 = 0.35 while
        // both sound, 0.15 once the 10-frame shot is over.
        Assert.Equal((0.3f + 0.4f) * 0.5f, Left(output, 5), 5);
        Assert.Equal(0.3f * 0.5f, Left(output, 15), 5);
        Assert.True(scene.Source.IsPlaying);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Listener_pause_holds_sources_unless_they_ignore_it(bool ignoresPause, bool withoutDevice)
    {
        var scene = new AudioScene(s => { s.Clip = Constant(0.5f, 1000); s.PlayOnAwake = true; s.IgnoreListenerPause = ignoresPause; },
            withDevice: !withoutDevice);
        // Noted rather than taken as 0, because without a device the scene's first tick has
        // already moved the source on.
        float before = scene.Source.Time;
        scene.Mixer.Paused = true;

        float[] output = withoutDevice ? Array.Empty<float>() : scene.Mix(100);
        // Without a device there is no buffer to pull, so Advance stands for the same 0.1 s that
        // 100 mixed frames give.
        if (withoutDevice) scene.Mixer.Advance(0.1f);

        Assert.Equal(ignoresPause ? before + 0.1f : before, scene.Source.Time, 4);
        if (!withoutDevice) Assert.Equal(ignoresPause ? 0.5f : 0f, Left(output, 50), 5);

        scene.Mixer.Paused = false;
        // Shows that the pause kept the place: 0.1 s is added to where each source stood, with
        // nothing made up for the time it was held.
        scene.Mix(100);
        Assert.Equal(ignoresPause ? before + 0.2f : before + 0.1f, scene.Source.Time, 4);
    }

    [Fact]
    public void Pausing_a_source_holds_its_place_until_unpaused()
    {
        var scene = new AudioScene(s => { s.Clip = Ramp(1000); s.PlayOnAwake = true; });
        scene.Mix(100);
        scene.Source.Pause();

        var held = scene.Mix(100);
        Assert.False(scene.Source.IsPlaying);
        Assert.All(held, v => Assert.Equal(0f, v));

        scene.Source.UnPause();
        // Frame 100 of a 1000-frame ramp holds 0.1, so the 100 silent frames in between were not
        // skipped over.
        var resumed = scene.Mix(1);
        Assert.Equal(0.1f, Left(resumed, 0), 4);
    }

    /// <summary>
    /// NaN is among the cases because it compares false with everything, so a plain test for zero
    /// or below would let it through and could spoil Time.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Pitch_zero_or_below_is_silent_and_holds(float pitch)
    {
        var scene = new AudioScene(s => { s.Clip = Constant(0.5f, 1000); s.PlayOnAwake = true; });
        scene.Mix(100);
        scene.Source.Pitch = pitch;

        var output = scene.Mix(100);
        // A full second would carry this one-second clip past its end if the pitch let it move.
        // The source still counts as playing, so a later positive pitch can carry on.
        scene.Mixer.Advance(1f);

        Assert.All(output, v => Assert.Equal(0f, v));
        Assert.Equal(0.1f, scene.Source.Time, 4);
        Assert.True(scene.Source.IsPlaying);
    }

    [Fact]
    public void Volume_change_ramps_over_one_buffer_instead_of_jumping()
    {
        var scene = new AudioScene(s => { s.Clip = Constant(1f, 1000); s.Loop = true; s.Volume = 0.25f; s.PlayOnAwake = true; });
        // The old volume has to be heard in a buffer first, as the ramp starts from the gain last
        // used. Over the next 100 frames it runs from 0.25 through 0.5 at the middle to about
        // 0.75.
        scene.Mix(100);
        scene.Source.Volume = 0.75f;

        var output = scene.Mix(100);

        Assert.Equal(0.25f, Left(output, 0), 3);
        Assert.Equal(0.5f, Left(output, 50), 3);
        Assert.Equal(0.75f, Left(output, 99), 2);
        Assert.Equal(0.75f, Left(scene.Mix(10), 0), 5);
    }

    [Fact]
    public void Loud_mixes_bend_below_full_scale_instead_of_clipping()
    {
        var runtime = new Runtime(new SceneTable().Add("T", rt =>
        {
            for (int i = 0; i < 4; i++)
            {
                var s = rt.CreateObject("speaker" + i).AddComponent<AudioSource>();
                // Speakers 0 and 2 play +1 and speakers 1 and 3 play -1, which cancel out. Without
                // speaker1 the sum is +1, which must come out a little under full scale.
                s.Clip = Constant(i % 2 == 0 ? 1f : -1f, 100);
                s.PlayOnAwake = true;
            }
        }));
        runtime.Audio.HasOutput = true;
        runtime.Start();
        runtime.Tick(0.02f);
        var pair = new float[2];

        // Three positive and one negative source sum to 0 and then to +2 when the negative one is removed.
        runtime.Audio.Mix(pair, Rate);
        Assert.Equal(0f, pair[0], 5);
        runtime.Destroy(runtime.Find("speaker1")!);
        // The destroyed speaker leaves the mix with this tick; as HasOutput is set, the tick does
        // not move the others on.
        runtime.Tick(0.02f);
        runtime.Audio.Mix(pair, Rate);

        Assert.InRange(pair[0], 0.9f, 0.9999f);
        Assert.InRange(pair[1], 0.9f, 0.9999f);
    }

    [Theory]
    [InlineData(10000f, 800f, 0f, 0.02f)]
    [InlineData(10000f, 22000f, 0.9f, 1.1f)]
    [InlineData(200f, 800f, 0.9f, 1.2f)]
    public void Low_pass_cuts_what_is_above_its_cutoff(float toneHz, float cutoff, float minGain, float maxGain)
    {
        // A tone of 10000 Hz needs a sample rate of more than twice that, so the filter tests
        // cannot use the scene's rate of 1000.
        const int rate = 44100;
        var scene = new AudioScene(s =>
        {
            s.Clip = Sine(toneHz, 1f, rate);
            s.Loop = true;
            s.PlayOnAwake = true;
            s.Owner.AddComponent<LowPassFilter>().CutoffFrequency = cutoff;
        });

        var output = scene.Mix(4410, rate);
        // Skips the first 1000 stereo frames, where the filter is still settling. Both output
        // channels carry the mono clip, so the interleaved level compares directly with the clip's
        // own.
        float gain = Rms(output.AsSpan(2000)) / Rms(scene.Source.Clip!.Samples);

        Assert.InRange(gain, minGain, maxGain);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabled_or_removed_filter_stops_muffling(bool remove)
    {
        const int rate = 44100;
        LowPassFilter filter = null!;
        var scene = new AudioScene(s =>
        {
            s.Clip = Sine(10000f, 1f, rate);
            s.Loop = true;
            s.PlayOnAwake = true;
            filter = s.Owner.AddComponent<LowPassFilter>();
            filter.CutoffFrequency = 800f;
        });
        Assert.True(Rms(scene.Mix(2000, rate)) < 0.05f);

        // No tick comes between this and the next mix, so both ways must take hold by the very
        // next buffer. A full sine has a level of about 0.71, hence the bound of 0.6.
        if (remove) scene.Runtime.Destroy(filter);
        else filter.Enabled = false;

        Assert.True(Rms(scene.Mix(2000, rate)) > 0.6f);
    }

    [Fact]
    public void A_broken_sample_costs_one_silent_buffer_not_the_filter()
    {
        var samples = Enumerable.Repeat(0.5f, 5000).ToArray();
        // A filter that feeds its output back would carry a NaN on into every later sample, so
        // this one value could silence the source for good.
        samples[5] = float.NaN;
        var scene = new AudioScene(s =>
        {
            s.Clip = new AudioClip("broken", Rate, 1, samples);
            s.PlayOnAwake = true;
            s.Owner.AddComponent<LowPassFilter>().CutoffFrequency = 200f;
        });

        var hit = scene.Mix(100);
        var after = scene.Mix(100);

        Assert.All(hit, v => Assert.True(float.IsFinite(v)));
        // By the end of the next buffer the filter has settled on the clip's level again, which
        // shows that its state did not keep the NaN.
        Assert.Equal(0.5f, Left(after, 99), 2);
    }

    [Fact]
    public void Filter_added_after_the_source_still_applies()
    {
        const int rate = 44100;
        var scene = new AudioScene(s => { s.Clip = Sine(10000f, 1f, rate); s.Loop = true; s.PlayOnAwake = true; });

        scene.Speaker.AddComponent<LowPassFilter>().CutoffFrequency = 800f;

        Assert.True(Rms(scene.Mix(4000, rate).AsSpan(2000)) < 0.02f);
    }

    [Theory]
    [InlineData(false, 4, true)]
    [InlineData(false, 6, false)]
    [InlineData(true, 6, true)] // with a device, only the device's buffers move sources on
    public void Without_a_device_frames_move_sources_on(bool withDevice, int ticks, bool stillPlaying)
    {
        var scene = new AudioScene(withDevice: withDevice);
        scene.Source.PlayOneShot(Constant(0.5f, 100)); // 0.1 s

        // Four ticks make 0.08 s and six make 0.12 s, on either side of the clip's 0.1 s; five
        // would land on the end itself, where rounding decides.
        for (int i = 0; i < ticks; i++) scene.Runtime.Tick(0.02f);

        Assert.Equal(stillPlaying, scene.Source.IsPlaying);
    }

    [Fact]
    public void Without_a_device_loops_turn_and_one_time_clips_end()
    {
        AudioSource loop = null!, once = null!;
        var runtime = new Runtime(new SceneTable().Add("T", rt =>
        {
            loop = rt.CreateObject("loop").AddComponent<AudioSource>();
            loop.Clip = Constant(0.5f, 100);
            loop.Loop = true;
            loop.PlayOnAwake = true;
            once = rt.CreateObject("once").AddComponent<AudioSource>();
            once.Clip = Constant(0.5f, 100);
            once.PlayOnAwake = true;
        }));
        runtime.Start();

        for (int i = 0; i < 13; i++) runtime.Tick(0.02f); // they start inside the first tick, so 0.26 s of playing

        Assert.True(loop.IsPlaying);
        // 0.26 s over a 0.1 s clip is two whole turns and 0.06 s.
        Assert.Equal(0.06f, loop.Time, 3);
        Assert.False(once.IsPlaying);
    }

    [Theory]
    [InlineData(0.37f)]
    [InlineData(0.2f)]
    [InlineData(3f)]
    [InlineData(0f)]
    public void Pitch_keeps_what_the_game_writes_without_a_clip_or_device(float pitch)
    {
        var scene = new AudioScene(withDevice: false);
        scene.Source.Pitch = pitch;
        scene.Source.Play();

        for (int i = 0; i < 10; i++) scene.Runtime.Tick(0.02f);

        // Compared exactly: the value is neither clamped nor smoothed, even at 0, and Play without
        // a clip does not count as playing.
        Assert.Equal(pitch, scene.Source.Pitch);
        Assert.False(scene.Source.IsPlaying);
    }

    [Fact]
    public void Sources_join_the_mixer_while_enabled_and_leave_when_gone()
    {
        var scene = new AudioScene(s => { s.Clip = Constant(0.5f, 1000); s.Loop = true; s.PlayOnAwake = true; });
        Assert.Equal(1, scene.Mixer.SourceCount);

        // Deactivating takes the source out at once, with no tick, while destroying the speaker
        // below is checked after one.
        scene.Speaker.SetActive(false);
        Assert.Equal(0, scene.Mixer.SourceCount);
        Assert.False(scene.Source.IsPlaying);
        Assert.All(scene.Mix(10), v => Assert.Equal(0f, v));

        scene.Speaker.SetActive(true);
        Assert.Equal(1, scene.Mixer.SourceCount);
        Assert.True(scene.Source.IsPlaying); // play-on-awake starts it again

        scene.Runtime.Destroy(scene.Speaker);
        scene.Runtime.Tick(0.02f);
        Assert.Equal(0, scene.Mixer.SourceCount);
    }

    /// <summary>
    /// A looping source wraps, so 1.3 s in a one-second clip becomes 0.3; one that does not loop
    /// stops at the clip's end, so 5 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 1.3f, 0.3f)]
    [InlineData(false, 5f, 1f)]
    public void Setting_time_seeks_within_the_clip(bool loop, float seconds, float expected)
    {
        var scene = new AudioScene(s => { s.Clip = Ramp(1000); s.Loop = loop; });

        scene.Source.Time = seconds;

        Assert.Equal(expected, scene.Source.Time, 4);
    }

    [Fact]
    public void Play_starts_from_a_position_set_while_stopped_and_restarts_when_playing()
    {
        var scene = new AudioScene(s => s.Clip = Ramp(1000));
        scene.Source.Time = 0.5f;
        scene.Source.Play();
        Assert.Equal(0.5f, Left(scene.Mix(1), 0), 4);

        scene.Mix(100);
        // Without the restart the next frame would read about 0.6, where the mixes so far have
        // brought it.
        scene.Source.Play();
        Assert.Equal(0f, Left(scene.Mix(1), 0), 4);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var scene = new AudioScene(s => { s.Clip = Constant(0.5f, 1000); s.PlayOnAwake = true; });
        scene.Mix(100);

        // A new clip also resets the position and does not start by itself.
        scene.Source.Clip = Ramp(1000);

        Assert.False(scene.Source.IsPlaying);
        Assert.Equal(0f, scene.Source.Time);
    }

    [Fact]
    public void Stereo_clips_keep_their_channels()
    {
        var clip = new AudioClip("lr", Rate, 2, [0.1f, 0.7f, 0.3f, 0.5f]);
        // At half pitch the second output frame lies midway between the two clip frames: left (0.1
        // + 0.3) / 2 = 0.2, right (0.7 + 0.5) / 2 = 0.6. Reading the interleaved samples as one
        // row would blend left with right.
        var scene = new AudioScene(s => { s.Clip = clip; s.Pitch = 0.5f; s.PlayOnAwake = true; });

        var output = scene.Mix(2);

        Assert.Equal([0.1f, 0.7f, 0.2f, 0.6f], output.Select(v => MathF.Round(v, 5)));
    }
}
