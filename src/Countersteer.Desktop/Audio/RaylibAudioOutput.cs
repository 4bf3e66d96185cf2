using Countersteer.Engine;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Plays the engine's mixer through raylib: one float stereo stream that the main thread refills once per
/// frame. A machine without a sound card runs silent; the runtime then moves sources on by itself.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Frames per stream buffer. raylib keeps two of them, so a refill has one buffer's time (46 ms here) to
    /// arrive: long enough for a frame at 30 fps, short enough that the engine note follows the throttle.
    /// </summary>
    public const int BufferFrames = 2048;

    readonly AudioMixer _mixer;
    readonly float[] _buffer = new float[BufferFrames * 2];
    AudioStream _stream;
    bool _deviceOpen, _streaming;

    public RaylibAudioOutput(AudioMixer mixer) => _mixer = mixer;

    /// <summary>True once the device is open and the stream plays.</summary>
    public bool IsRunning => _streaming;

    /// <summary>Opens the sound card and starts the stream; false (and silence) when there is no device.</summary>
    public bool Start()
    {
        if (_streaming) return true;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _mixer.Runtime.Log.Line("audio: no output device, running silent");
            return false;
        }
        _deviceOpen = true;

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _mixer.Runtime.Log.Line("audio: could not open a stream, running silent");
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
            return false;
        }
        _streaming = true;
        _mixer.HasOutput = true;
        Pump(); // both buffers start empty; fill them before the device starts reading
        Raylib.PlayAudioStream(_stream);
        return true;
    }

    /// <summary>Mixes and hands over every buffer the device has finished with. Call once per frame on the main thread.</summary>
    public void Pump()
    {
        if (!_streaming) return;
        // raylib double-buffers, so at most two can be waiting; the bound keeps a confused driver from stalling a frame.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_buffer, SampleRate);
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_streaming)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streaming = false;
            _mixer.HasOutput = false;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
