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
        bool mono = Clip.Channels == 1;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            float t = (float)(pos - i);
            // The last frame of a one-shot holds rather than fading toward silence, so a level stays level.
            int j = i + 1 < n ? i + 1 : loop ? 0 : i;
            if (mono)
            {
                float a = s[i];
                float v = (a + (s[j] - a) * t) * gain;
                stereo[2 * f] += v;
                stereo[2 * f + 1] += v;
            }
            else
            {
                float l = s[2 * i], r = s[2 * i + 1];
                stereo[2 * f] += (l + (s[2 * j] - l) * t) * gain;
                stereo[2 * f + 1] += (r + (s[2 * j + 1] - r) * t) * gain;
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
