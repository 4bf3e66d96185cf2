namespace Countersteer.Desktop;

/// <summary>Stand-in until the audio output lands; plays nothing.</summary>
public sealed class RaylibAudioOutput : IDisposable
{
    public RaylibAudioOutput(Countersteer.Engine.AudioMixer mixer) { }

    public bool Start() => false;

    public void Pump() { }

    public void Dispose() { }
}
