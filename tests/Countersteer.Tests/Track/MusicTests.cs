/*
 * Checks how the music player picks its volume and low-pass cut-off from the car's speed, how it
 * repeats a song and how it survives a scene load, then checks the game's real songs. The player
 * tests go through WithCar, which freezes the car at a chosen speed and runs one step so that the
 * player finds it. That step already moves the volume and the filter, so a test that needs an
 * exact starting cut-off sets it afterwards. Short generated tones stand in for songs, except in
 * the last test.
 */
using Countersteer.Engine;
using Countersteer.Tests.Cars;

namespace Countersteer.Tests.Track;

public class MusicTests
{
    static AudioClip Beep(string name, float seconds) => Synth.ToClip(name, Synth.Tone(Waveform.Sine, 440f, seconds, 8000), 8000);

    /// <summary>The test car with its drive step off, so the test sets its Speed, and the music player found it.</summary>
    static (TestCar Fixture, random_song Music) WithCar(float speed, params AudioClip[] songs)
    {
        // Filled in by the scene callback while TestCar.Start runs, so it is set before anything
        // below reads it.
        random_song music = null!;
        var t = TestCar.Start(scene: r => music = random_song.EnsureExists(r, () => songs.Length > 0 ? songs : new[] { Beep("song", 5f) }));
        t.Car.Enabled = false;
        t.Car.Speed = speed;
        t.Steps(1); // the player looks for the car on a step when it has none
        Assert.Same(t.Car, music.car);
        return (t, music);
    }

    /// <summary>
    /// Volume is speed / 45 held between 0.2 and 1: 22.5 gives 0.5, 9 lands exactly on the floor,
    /// and 120 would give 2.67 but stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(9f, 0.2f)]
    [InlineData(22.5f, 0.5f)]
    [InlineData(45f, 1f)]
    [InlineData(120f, 1f)]
    public void The_volume_follows_the_car_s_speed_over_45_between_a_fifth_and_full(float speed, float volume)
    {
        var (t, music) = WithCar(speed);

        t.Steps(1);

        Assert.Equal(volume, music.audio!.Volume, 4);
    }

    /// <summary>
    /// Speed picks the target, 22000 Hz above 30 and 800 Hz otherwise, and each step covers 1 % of
    /// what is left. From 22000 down the gap is 21200, so one step takes off 212 and leaves 21788;
    /// from 800 up it gives 1012. A cut-off already at its target stays put.
    /// </summary>
    [Theory]
    [InlineData(0f, 22000f, 21788f)]
    [InlineData(30f, 22000f, 21788f)] // exactly 30 is not above it: still muffling
    [InlineData(31f, 800f, 1012f)]
    [InlineData(31f, 22000f, 22000f)]
    [InlineData(10f, 800f, 800f)]
    public void The_cut_off_closes_one_percent_of_the_gap_each_step(float speed, float from, float after)
    {
        var (t, music) = WithCar(speed);
        music.lowpass!.CutoffFrequency = from;

        t.Steps(1);

        Assert.Equal(after, music.lowpass.CutoffFrequency, 1);
    }

    /// <summary>
    /// Speed 5 would give a volume of 0.11, so the floor of 0.2 applies. The gap shrinks to 21200 ×
    /// 0.99^501, about 138, which leaves the cut-off near 938 Hz.
    /// </summary>
    [Fact]
    public void A_slow_car_leaves_the_music_quiet_and_muffled_toward_800_hz()
    {
        var (t, music) = WithCar(5f);

        t.Steps(500);

        Assert.Equal(0.2f, music.audio!.Volume);
        // 22000 Hz less 99 % of the gap per step, 501 times: within 200 Hz of the target.
        Assert.InRange(music.lowpass!.CutoffFrequency, 800f, 1000f);
    }

    [Fact]
    public void A_single_song_plays_again_when_it_ends()
    {
        var song = Beep("only", 0.5f);
        var (t, music) = WithCar(0f, song);

        t.Steps(40); // 0.8 s: a song of 0.5 s that did not repeat would have stopped

        Assert.Same(song, music.audio!.Clip);
        Assert.True(music.audio.IsPlaying);
        // With the step in WithCar about 0.82 s have passed, so a repeated song stands roughly
        // 0.32 s into its second pass.
        Assert.InRange(music.audio.Time, 0f, 0.4f);
        Assert.Equal(0.5f, music.clip_time, 3);
    }

    [Fact]
    public void There_is_one_player_per_run_kept_across_loads_and_it_finds_the_next_scene_s_car()
    {
        Car? first = null, second = null;
        var songs = new[] { Beep("a", 5f), Beep("b", 5f) };
        var carTemplate = TestCar.CarTemplate();
        // Both scenes ask for a player, as a real load would, so the second request must settle
        // for the one that is already there.
        var scenes = new SceneTable()
            .Add("One", r => { random_song.EnsureExists(r, () => songs); first = r.Instantiate(carTemplate).GetComponent<Car>(); })
            .Add("Two", r => { random_song.EnsureExists(r, () => songs); second = r.Instantiate(carTemplate).GetComponent<Car>(); });
        var rt = new Runtime(scenes, new Platform { Resources = TestCar.Catalogue() });
        rt.Start();
        rt.Tick(GameClock.FixedDeltaTime);
        var music = rt.FindObjectOfType<random_song>()!;
        Assert.Same(first, music.car);
        var playing = music.audio!.Clip;

        rt.LoadScene("Two");
        rt.Tick(GameClock.FixedDeltaTime);
        rt.Tick(GameClock.FixedDeltaTime);

        Assert.Single(rt.FindObjectsOfType<random_song>());
        Assert.Same(music, rt.FindObjectOfType<random_song>());
        // With two songs on offer, a player that chose again on the load could end up on the other
        // clip.
        Assert.Same(playing, music.audio.Clip);
        Assert.True(music.audio.IsPlaying);
        Assert.Same(second, music.car);
    }

    [Fact]
    public void The_game_has_three_songs_of_a_minute_or_more_with_real_sound_in_them()
    {
        var songs = Songs.All;

        Assert.True(songs.Count >= 3);
        Assert.Equal(songs.Count, songs.Select(s => s.Name).Distinct().Count());
        foreach (var song in songs)
        {
            Assert.True(song.Length >= 60f, $"{song.Name} lasts {song.Length} s");
            // A NaN or infinite sample, or one outside -1 to 1, fails here before loudness is
            // measured.
            Assert.All(song.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
            // Loud enough to be music all the way through: every ten-second stretch carries sound.
            int window = song.SampleRate * 10;
            // Windows follow each other without overlap, and a tail shorter than ten seconds is
            // not measured.
            for (int start = 0; start + window <= song.Frames; start += window)
            {
                double sum = 0;
                for (int i = start; i < start + window; i++) sum += song.Samples[i] * song.Samples[i];
                // Root mean square of the window; a steady sine passes 0.03 once its peak is above
                // about 0.042.
                Assert.True(Math.Sqrt(sum / window) > 0.03, $"{song.Name} is near silent from {start / song.SampleRate} s");
            }
        }
    }
}
