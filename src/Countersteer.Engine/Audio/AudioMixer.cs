namespace Countersteer.Engine;

/// <summary>
/// Mixes every playing sound source into the stereo output the host plays. With a sound card the backend
/// pulls buffers through <see cref="Mix"/>; without one (tests, servers, a machine with no device) the runtime
/// moves sources on through <see cref="Advance"/> each frame, so one-shots still end and loops still turn.
/// Everything runs on the game thread.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Level above which the output bends smoothly toward full scale instead of clipping hard.</summary>
    const float Knee = 0.8f;

    readonly List<AudioSource> _sources = new();
    float[] _scratch = Array.Empty<float>();
    float _masterVolume = 1f;
    float _musicVolume = 1f;
    float _globalVolume = 1f;

    internal AudioMixer(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Listener volume, 0..1, applied to everything.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>
    /// The listener's volume, 0..1, on top of everything else: what a full-screen video turns down and back up. It is
    /// kept apart from <see cref="MasterVolume"/> so the player's own setting survives a video.
    /// </summary>
    public float GlobalVolume
    {
        get => _globalVolume;
        set => _globalVolume = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>The player's music level, 0..1, on top of the master volume for sources marked <see cref="AudioSource.IsMusic"/>.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>While true, sources without <see cref="AudioSource.IgnoreListenerPause"/> hold and are silent (the pause menu).</summary>
    public bool Paused { get; set; }

    /// <summary>Set by a backend that pulls <see cref="Mix"/>; while false the runtime advances sources itself.</summary>
    public bool HasOutput { get; set; }

    /// <summary>Enabled sources the mixer knows about.</summary>
    public int SourceCount => _sources.Count;

    internal void Register(AudioSource source)
    {
        if (source.Registered) return;
        source.Registered = true;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        if (!source.Registered) return;
        source.Registered = false;
        _sources.Remove(source);
    }

    /// <summary>Called by the runtime once per frame with real seconds.</summary>
    internal void FrameUpdate(float unscaledDeltaSeconds)
    {
        if (!HasOutput && unscaledDeltaSeconds > 0f) Advance(unscaledDeltaSeconds);
    }

    /// <summary>Moves every playing source on by <paramref name="seconds"/> without rendering.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        foreach (var s in _sources)
            if (Hears(s)) s.Skip(seconds);
    }

    /// <summary>
    /// Renders the next <c>interleavedStereo.Length / 2</c> frames at <paramref name="sampleRate"/> (overwriting
    /// the buffer) and moves every playing source on by that much.
    /// </summary>
    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (interleavedStereo.Length % 2 != 0) throw new ArgumentException("stereo output comes in pairs", nameof(interleavedStereo));
        var output = interleavedStereo;
        output.Clear();
        if (output.Length == 0) return;
        if (_scratch.Length < output.Length) _scratch = new float[output.Length];
        var scratch = _scratch.AsSpan(0, output.Length);
        int frames = output.Length / 2;

        foreach (var s in _sources)
        {
            if (!Hears(s)) continue;
            scratch.Clear();
            s.Render(scratch, sampleRate);

            if (s.Filter is { } filter)
            {
                BiquadState.ProcessStereo(filter.CoefficientsFor(sampleRate), ref s.FilterLeft, ref s.FilterRight, scratch);
            }

            // Volume moves every physics step; ramping it across the buffer keeps that from clicking.
            float target = s.Mute ? 0f : s.Volume * _masterVolume * _globalVolume * (s.IsMusic ? _musicVolume : 1f);
            float from = s.LastGain < 0f ? target : s.LastGain;
            s.LastGain = target;
            float slope = (target - from) / frames;
            for (int f = 0; f < frames; f++)
            {
                float g = from + slope * f;
                output[2 * f] += scratch[2 * f] * g;
                output[2 * f + 1] += scratch[2 * f + 1] * g;
            }
        }

        for (int i = 0; i < output.Length; i++) output[i] = SoftClip(output[i]);
    }

    bool Hears(AudioSource s) => s.IsPlaying && s.Advances && (!Paused || s.IgnoreListenerPause);

    /// <summary>Straight up to the knee, then a smooth bend that never passes full scale.</summary>
    internal static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        if (float.IsNaN(x)) return 0f;
        float over = (a - Knee) / (1f - Knee);
        float y = Knee + (1f - Knee) * over / (1f + over);
        return x < 0f ? -y : y;
    }
}
