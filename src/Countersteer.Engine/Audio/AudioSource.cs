namespace Countersteer.Engine;

/// <summary>
/// A sound on a scene object: one main clip that plays, loops, pauses and seeks, plus overlapping one-shots
/// that share its volume and pitch. The mixer finds it while it is enabled. <see cref="Pitch"/> is also game
/// state (the car keeps its engine speed in its engine sound), so it holds any value written to it, with or
/// without a clip or a sound card; only positive finite pitches play.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Overlapping one-shots per source; a new one past this drops the oldest.</summary>
    public const int MaxOneShots = 16;

    AudioClip? _clip;
    float _volume = 1f;
    Voice _main;
    bool _playing, _paused;
    readonly List<Voice> _oneShots = new();

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip starts from its beginning on the next Play, as swapping songs expects.
            _clip = value;
            _playing = false;
            _main = value is null ? default : new Voice(value, 1f);
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast. 0 or below holds and is silent.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts the clip when the source starts (and again whenever it is re-enabled).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silent but still running, so unmuting resumes where it would have been.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays on the music channel, so the player's music volume applies on top of <see cref="Volume"/>.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Keeps playing while the listener is paused (pause-menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True while the main clip or any one-shot is sounding and the source is not paused.</summary>
    public bool IsPlaying => !_paused && (_playing || _oneShots.Count > 0);

    /// <summary>Seconds into the main clip; setting it seeks (clamped to the clip, wrapped when looping).</summary>
    public new float Time
    {
        get => _clip is null ? 0f : (float)(_main.Position / _clip.SampleRate);
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            double frames = Math.Max(0.0, value) * _clip.SampleRate;
            int n = _clip.Frames;
            if (frames >= n) frames = Loop && n > 0 ? frames % n : n;
            _main.Position = frames;
        }
    }

    /// <summary>Plays the main clip from its start (or from a position set while stopped).</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled) return;
        if (_playing || _main.Position >= _clip.Frames) _main.Position = 0;
        if (!IsPlaying) LastGain = -1f;
        _playing = true;
        _paused = false;
    }

    /// <summary>Stops the main clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _main.Position = 0;
        _oneShots.Clear();
    }

    /// <summary>Holds everything this source plays at its position until <see cref="UnPause"/>.</summary>
    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once over whatever else this source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        if (!IsPlaying) LastGain = -1f;
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(new Voice(clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale)));
    }

    /// <summary>How many one-shots are still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    // ---- what the mixer uses -------------------------------------------------------------------

    internal bool Registered;

    /// <summary>The gain the last buffer ended on, so a volume change ramps over a buffer instead of clicking; below 0 snaps.</summary>
    internal float LastGain = -1f;

    internal LowPassFilter? Filter;
    internal BiquadState FilterLeft, FilterRight;

    internal bool Advances => Pitch > 0f && Pitch < float.PositiveInfinity;

    /// <summary>Adds every voice into <paramref name="stereo"/> at the output rate and moves them on.</summary>
    internal void Render(Span<float> stereo, int outputRate)
    {
        if (_playing && !_main.Render(stereo, Pitch * (double)_main.Clip.SampleRate / outputRate, Loop)) EndMain();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            bool on = v.Render(stereo, Pitch * (double)v.Clip.SampleRate / outputRate, loop: false);
            if (on) _oneShots[i] = v;
            else _oneShots.RemoveAt(i);
        }
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> of playback without sounding.</summary>
    internal void Skip(double seconds)
    {
        if (_playing && !_main.Skip(seconds * Pitch * _main.Clip.SampleRate, Loop)) EndMain();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (v.Skip(seconds * Pitch * v.Clip.SampleRate, loop: false)) _oneShots[i] = v;
            else _oneShots.RemoveAt(i);
        }
    }

    void EndMain()
    {
        _playing = false;
        _main.Position = 0;
    }

    /// <summary>Picks the first enabled filter on this object, passing over one that is on its way out.</summary>
    internal void AttachFilter(LowPassFilter? leaving = null)
    {
        Filter = null;
        foreach (var f in Owner.GetComponents<LowPassFilter>())
            if (f != leaving && f.IsActiveAndEnabled) { Filter = f; break; }
        FilterLeft.Reset();
        FilterRight.Reset();
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        Runtime.Audio.Register(this);
        AttachFilter();
        if (Started && PlayOnAwake) Play();
    }

    protected override void OnStart()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Runtime.Audio.Unregister(this);
    }

    protected override void OnDestroy() => Runtime.Audio.Unregister(this);
}
