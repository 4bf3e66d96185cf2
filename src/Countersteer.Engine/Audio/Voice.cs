using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Countersteer.Engine;

/// <summary>One clip being read at a fractional frame position: a source's main sound or one of its one-shots.</summary>
internal struct Voice
{
    public AudioClip Clip;
    public double Position;
    public float Gain;

    public Voice(AudioClip clip, float gain)
    {
        Clip = clip;
        Position = 0;
        Gain = gain;
    }

    /// <summary>
    /// Adds the voice into interleaved stereo, reading <paramref name="step"/> clip frames per output frame with
    /// linear interpolation. Returns false once a non-looping voice has run off its end.
    /// </summary>
    public bool Render(Span<float> stereo, double step, bool loop)
    {
        var s = Clip.Samples;
        int n = Clip.Frames;
        if (n == 0) return false;
        int frames = stereo.Length / 2;
        double pos = Position;
        if (pos >= n)
        {
            if (!loop) return false;
            pos = Wrap(pos, n);
        }
        float gain = Gain;
        // Indices stay below n by the wrap below, so the reads skip bounds checks in this, the mixer's hot loop.
        ref float src = ref MemoryMarshal.GetArrayDataReference(s);
        ref float dst = ref MemoryMarshal.GetReference(stereo);
        bool mono = Clip.Channels == 1;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            float t = (float)(pos - i);
            // The last frame of a one-shot holds rather than fading toward silence, so a level stays level.
            int j = i + 1 < n ? i + 1 : loop ? 0 : i;
            ref float o = ref Unsafe.Add(ref dst, 2 * f);
            if (mono)
            {
                float a = Unsafe.Add(ref src, i);
                float v = (a + (Unsafe.Add(ref src, j) - a) * t) * gain;
                o += v;
                Unsafe.Add(ref o, 1) += v;
            }
            else
            {
                float l = Unsafe.Add(ref src, 2 * i), r = Unsafe.Add(ref src, 2 * i + 1);
                o += (l + (Unsafe.Add(ref src, 2 * j) - l) * t) * gain;
                Unsafe.Add(ref o, 1) += (r + (Unsafe.Add(ref src, 2 * j + 1) - r) * t) * gain;
            }
            pos += step;
            if (pos >= n)
            {
                if (!loop) { Position = n; return false; }
                pos = Wrap(pos, n);
            }
        }
        Position = pos;
        return true;
    }

    /// <summary>Moves the read position on without sounding; false once a non-looping voice has ended.</summary>
    public bool Skip(double frames, bool loop)
    {
        int n = Clip.Frames;
        if (n == 0) return false;
        Position += frames;
        if (Position < n) return true;
        if (!loop) { Position = n; return false; }
        Position = Wrap(Position, n);
        return true;
    }

    static double Wrap(double pos, int n)
    {
        pos -= n * Math.Floor(pos / n);
        // Rounding can land exactly on n for a position a hair below a multiple of it.
        return pos >= n || pos < 0 ? 0 : pos;
    }
}
