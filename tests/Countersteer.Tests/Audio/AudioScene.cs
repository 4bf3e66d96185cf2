using Countersteer.Engine;

namespace Countersteer.Tests.Audio;

/// <summary>A headless runtime with one speaker object, and the small clips the audio tests listen to.</summary>
sealed class AudioScene
{
    public const int Rate = 1000;

    public Runtime Runtime { get; }
    public SceneObject Speaker { get; private set; } = null!;
    public AudioSource Source { get; private set; } = null!;

    public AudioScene(Action<AudioSource>? setup = null, bool withDevice = true)
    {
        Runtime = new Runtime(new SceneTable().Add("T", rt =>
        {
            Speaker = rt.CreateObject("speaker");
            Source = Speaker.AddComponent<AudioSource>();
            setup?.Invoke(Source);
        }));
        Runtime.Audio.HasOutput = withDevice;
        Runtime.Start();
        Runtime.Tick(0.02f); // starts the components, so play-on-awake sources are playing
    }

    public AudioMixer Mixer => Runtime.Audio;

    /// <summary>Mixes <paramref name="frames"/> frames at <paramref name="rate"/> and returns the interleaved output.</summary>
    public float[] Mix(int frames, int rate = Rate)
    {
        var buffer = new float[frames * 2];
        Mixer.Mix(buffer, rate);
        return buffer;
    }

    public static AudioClip Constant(float level, int frames, int rate = Rate)
        => new("constant", rate, 1, Enumerable.Repeat(level, frames).ToArray());

    /// <summary>Frame i holds i / frames: what is heard tells exactly where the clip was read.</summary>
    public static AudioClip Ramp(int frames, int rate = Rate)
        => new("ramp", rate, 1, Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray());

    public static AudioClip Sine(float hz, float seconds, int rate)
        => new("sine", rate, 1, Enumerable.Range(0, (int)(seconds * rate)).Select(i => MathF.Sin(2 * MathF.PI * hz * i / rate)).ToArray());

    public static float Left(float[] stereo, int frame) => stereo[2 * frame];

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
