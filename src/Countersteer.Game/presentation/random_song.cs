using System.Collections;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The music player: random songs one after another without end, quiet and muffled while the player's car is slow,
/// full and bright when it is fast. There is one per run, kept across scene loads.
/// </summary>
public sealed class random_song : Component
{
    public const string ObjectName = "random_song";

    /// <summary>Speed at which the music reaches full volume.</summary>
    public const float FullVolumeSpeed = 45f;
    public const float MinVolume = 0.2f;
    /// <summary>Above this Speed the music opens up toward <see cref="OpenCutoff"/>.</summary>
    public const float BrightSpeed = 30f;
    public const float OpenCutoff = 22000f, MuffledCutoff = 800f;
    /// <summary>Share of the gap to the target cut-off closed each physics step: slow enough to hear as a sweep.</summary>
    public const float CutoffFollow = 0.01f;

    public AudioSource? audio;
    public LowPassFilter? lowpass;
    public List<AudioClip> Songs = new();
    /// <summary>Length in seconds of the song now playing.</summary>
    public float clip_time;
    public Car? car;

    protected override void OnStart()
    {
        if (Songs.Count == 0 || audio is null) return;
        PlayRandom();
        StartSequence(NextTrack());
    }

    /// <summary>Waits out the song, then plays another (perhaps the same) and starts over.</summary>
    public IEnumerator NextTrack()
    {
        yield return TimedSequence.WaitSeconds(clip_time);
        PlayRandom();
        StartSequence(NextTrack());
    }

    void PlayRandom()
    {
        if (Songs.Count == 0 || audio is null) return;
        var clip = Songs[LocalRandom.Range(0, Songs.Count)];
        audio.Clip = clip;
        audio.Play();
        clip_time = clip.Length;
    }

    protected override void OnPhysicsStep()
    {
        // A car of a scene that has gone counts as none.
        if (car is { IsDestroyed: false })
        {
            if (audio is not null) audio.Volume = MathEx.Clamp(car.Speed / FullVolumeSpeed, MinVolume, 1f);
            if (lowpass is not null)
            {
                float target = car.Speed > BrightSpeed ? OpenCutoff : MuffledCutoff;
                lowpass.CutoffFrequency = MathEx.Lerp(lowpass.CutoffFrequency, target, CutoffFollow);
            }
        }
        else car = Runtime.FindWithTag("Player")?.GetComponent<Car>();
    }

    /// <summary>The music player with the game's songs, for whoever creates it from a template (the garage).</summary>
    public static readonly Template Template = TemplateWith(() => Countersteer.Songs.All);

    public static Template TemplateWith(Func<IReadOnlyList<AudioClip>> songs) => new(ObjectName, root =>
    {
        var source = root.AddComponent<AudioSource>();
        source.Volume = 0.6f;
        source.IsMusic = true;
        var filter = root.AddComponent<LowPassFilter>();
        // Open in the garage, where no car drives it; a track pulls it down while the car is slow.
        filter.CutoffFrequency = OpenCutoff;
        var player = root.AddComponent<random_song>();
        player.audio = source;
        player.lowpass = filter;
        player.Songs = songs().ToList();
    });

    /// <summary>
    /// The run's music player: the one that exists, or a new one kept across scene loads. A track opened without
    /// the garage before it (a development start) uses this.
    /// </summary>
    public static random_song EnsureExists(Runtime rt) => EnsureExists(rt, Template);

    public static random_song EnsureExists(Runtime rt, Func<IReadOnlyList<AudioClip>> songs) => EnsureExists(rt, TemplateWith(songs));

    static random_song EnsureExists(Runtime rt, Template template)
    {
        var existing = rt.FindObjectOfType<random_song>(includeInactive: true);
        if (existing is not null) return existing;
        var obj = rt.Instantiate(template);
        rt.KeepAcrossLoads(obj);
        return obj.GetComponent<random_song>()!;
    }
}
