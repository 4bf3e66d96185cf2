namespace Countersteer.Engine;

/// <summary>Mixes every playing sound source into the output the host plays.</summary>
public sealed class AudioMixer
{
    internal AudioMixer(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Listener volume, 0..1, applied to everything.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>While true no source advances or sounds (the pause menu uses it).</summary>
    public bool Paused { get; set; }
}
