using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The game's music, synthesised at first use: each song is a handful of four-bar loops (drums, bass, chords and
/// two lead phrases) rendered once and laid out in sections that bring the parts in and out. Rendering only the
/// loops keeps a minute and more of music to a few tens of milliseconds.
/// </summary>
public static class Songs
{
    public const int Rate = 22050;
    const int StepsPerBar = 16, BarsPerLoop = 4;

    /// <summary>
    /// One song's material. Drum strings have one character per sixteenth of a bar ('x' hit, 'o' accent); the bass
    /// string says which note of the bar's chord plays ('r' root, 'o' root an octave up, 'f' fifth, '-' holds, '.' rests).
    /// </summary>
    sealed record Plan(
        string Name, float Bpm, int KeyRoot, (int Offset, bool Minor)[] Chords,
        string Kick, string Snare, string Hat, string Fill, string Bass,
        Waveform Lead, uint Seed, float LeadCutoff);

    static readonly Plan[] Plans =
    {
        // A minor, i VI III VII: the night-run anthem.
        new("Night Shift", 124f, 57, new[] { (0, true), (8, false), (3, false), (10, false) },
            Kick: "x.....x...x.....", Snare: "....x.......x...", Hat: "x.x.x.x.x.x.x.xo", Fill: "....x.......xxox",
            Bass: "r-.r..r.r-.o.r.f", Lead: Waveform.Saw, Seed: 11, LeadCutoff: 3200f),
        // E minor, i VI VII V, fast and straight.
        new("Redline", 138f, 52, new[] { (0, true), (8, false), (10, false), (7, false) },
            Kick: "x...x...x...x...", Snare: "....x.......x..x", Hat: "..x...x...x...x.", Fill: "....x...x.x.xxxx",
            Bass: "rorororororororo", Lead: Waveform.Square, Seed: 23, LeadCutoff: 2600f),
        // D minor, i VI iv V, slow and heavy.
        new("Sideways", 100f, 50, new[] { (0, true), (8, false), (5, true), (7, false) },
            Kick: "x..x......x.....", Snare: "....x.......x...", Hat: "xxx.xxx.xxx.xxxo", Fill: "....x..x..x.x.xx",
            Bass: "r--.r.f.r--.o.f.", Lead: Waveform.Triangle, Seed: 37, LeadCutoff: 5000f),
    };

    [Flags]
    enum Part { Kick = 1, Hats = 2, Bass = 4, Chords = 8, LeadA = 16, LeadB = 32, Fill = 64, Drums = Kick | Hats }

    /// <summary>Sections of four bars, in order: intro, build, verse, chorus, break, verse, chorus, outro.</summary>
    static readonly Part[] Arrangement =
    {
        Part.Chords | Part.Hats,
        Part.Chords | Part.Drums | Part.Bass | Part.Fill,
        Part.Drums | Part.Bass | Part.Chords | Part.LeadA,
        Part.Drums | Part.Bass | Part.Chords | Part.LeadB | Part.Fill,
        Part.Chords | Part.LeadB | Part.Hats,
        Part.Drums | Part.Bass | Part.Chords | Part.LeadA,
        Part.Drums | Part.Bass | Part.Chords | Part.LeadB | Part.Fill,
        Part.Drums | Part.Bass | Part.Chords | Part.LeadA,
        Part.Chords | Part.Bass | Part.Hats,
    };

    // The songs share nothing, so they render side by side; each comes out the same on every run.
    static readonly Lazy<IReadOnlyList<AudioClip>> _all = new(() => Plans.AsParallel().AsOrdered().Select(Render).ToArray());

    /// <summary>Every song, rendered on first use.</summary>
    public static IReadOnlyList<AudioClip> All => _all.Value;

    static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    static AudioClip Render(Plan plan)
    {
        float step = 60f / plan.Bpm / 4f;
        int loopFrames = (int)MathF.Round(step * StepsPerBar * BarsPerLoop * Rate);
        var loop = new Loops(plan, step, loopFrames);

        var song = new float[loopFrames * Arrangement.Length];
        for (int s = 0; s < Arrangement.Length; s++)
        {
            var parts = Arrangement[s];
            var at = song.AsSpan(s * loopFrames, loopFrames);
            if (parts.HasFlag(Part.Kick)) Synth.AddInto(at, parts.HasFlag(Part.Fill) ? loop.DrumsFill : loop.Drums, 0, 1f);
            if (parts.HasFlag(Part.Hats)) Synth.AddInto(at, loop.Hats, 0, 1f);
            if (parts.HasFlag(Part.Bass)) Synth.AddInto(at, loop.Bass, 0, 0.55f);
            if (parts.HasFlag(Part.Chords)) Synth.AddInto(at, loop.Chords, 0, parts.HasFlag(Part.Kick) ? 0.3f : 0.42f);
            if (parts.HasFlag(Part.LeadA)) Synth.AddInto(at, loop.LeadA, 0, 0.34f);
            if (parts.HasFlag(Part.LeadB)) Synth.AddInto(at, loop.LeadB, 0, 0.34f);
        }
        // A gentle curve instead of hard peaks, then fades so the song neither starts nor ends on a jump.
        for (int i = 0; i < song.Length; i++) song[i] = SoftClip(song[i] * 1.2f);
        Synth.Normalize(song, 0.8f);
        Synth.Fade(song, 0.01f, 1.5f, Rate);
        return Synth.ToClip(plan.Name, song, Rate);
    }

    /// <summary>A rational stand-in for tanh: the same gentle knee at a fraction of the cost over millions of samples.</summary>
    static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>The four-bar loops of one song. Notes that ring past the loop's end wrap to its start, so it tiles without a seam.</summary>
    sealed class Loops
    {
        readonly Plan _plan;
        readonly float _step;
        readonly int _frames;

        public readonly float[] Drums, DrumsFill, Hats, Bass, Chords, LeadA, LeadB;

        public Loops(Plan plan, float step, int frames)
        {
            _plan = plan;
            _step = step;
            _frames = frames;
            var kick = Kick();
            var snare = Snare();
            Drums = Beat(kick, snare, fill: false);
            DrumsFill = Beat(kick, snare, fill: true);
            Hats = HatLoop();
            Bass = BassLoop();
            Chords = ChordLoop();
            var melody = new RandomSource(unchecked((int)plan.Seed));
            var phrase = Melody(melody);
            LeadA = LeadLoop(phrase);
            // The second phrase keeps the rhythm and answers a step higher in the last two bars.
            LeadB = LeadLoop(phrase.Select(n => n.Step >= StepsPerBar * 2 ? n with { Midi = n.Midi + Lift(n.Midi) } : n).ToList());
        }

        int FrameOf(int sixteenth) => (int)MathF.Round(sixteenth * _step * Rate);

        void Place(float[] loop, float[] sound, int sixteenth, float gain)
        {
            int start = FrameOf(sixteenth);
            for (int i = 0; i < sound.Length; i++) loop[(start + i) % _frames] += sound[i] * gain;
        }

        static float[] Kick()
        {
            var body = Synth.Shape(Synth.Glide(Waveform.Sine, 150f, 42f, 0.32f, Rate), new Adsr(0.001f, 0.3f, 0f, 0.01f), 0.3f, Rate);
            var click = Synth.Shape(Synth.LowPass(Synth.Noise(0.01f, Rate, seed: 5), 3000f, Rate), Adsr.Pluck(0.008f), 0.008f, Rate);
            return Synth.Mix(body, Synth.Gain(click, 0.3f));
        }

        static float[] Snare()
        {
            var tone = Synth.Shape(Synth.Glide(Waveform.Triangle, 230f, 160f, 0.12f, Rate), Adsr.Pluck(0.1f), 0.1f, Rate);
            var rattle = Synth.Shape(Synth.HighPass(Synth.Noise(0.2f, Rate, seed: 9), 1400f, Rate), Adsr.Pluck(0.17f), 0.17f, Rate);
            return Synth.Mix(Synth.Gain(tone, 0.5f), Synth.Gain(rattle, 0.7f));
        }

        static float[] Hat(float decay, uint seed)
            => Synth.Shape(Synth.HighPass(Synth.Noise(decay + 0.01f, Rate, seed), 7000f, Rate), Adsr.Pluck(decay), decay, Rate);

        float[] Beat(float[] kick, float[] snare, bool fill)
        {
            var loop = new float[_frames];
            for (int bar = 0; bar < BarsPerLoop; bar++)
            {
                // The fill takes the snare of the loop's last bar.
                string snares = fill && bar == BarsPerLoop - 1 ? _plan.Fill : _plan.Snare;
                for (int s = 0; s < StepsPerBar; s++)
                {
                    int at = bar * StepsPerBar + s;
                    if (_plan.Kick[s] != '.') Place(loop, kick, at, 0.95f);
                    if (snares[s] != '.') Place(loop, snare, at, snares[s] == 'o' ? 0.75f : 0.55f);
                }
            }
            return loop;
        }

        float[] HatLoop()
        {
            var closed = Hat(0.035f, 13);
            var open = Hat(0.16f, 17);
            var loop = new float[_frames];
            for (int at = 0; at < StepsPerBar * BarsPerLoop; at++)
            {
                char c = _plan.Hat[at % StepsPerBar];
                if (c == 'x') Place(loop, closed, at, at % 4 == 0 ? 0.3f : 0.2f);
                else if (c == 'o') Place(loop, open, at, 0.22f);
            }
            return loop;
        }

        float ChordRoot(int bar) => _plan.KeyRoot + _plan.Chords[bar % _plan.Chords.Length].Offset;

        float[] BassLoop()
        {
            var loop = new float[_frames];
            var shape = new Adsr(0.004f, 0.12f, 0.65f, 0.04f);
            for (int bar = 0; bar < BarsPerLoop; bar++)
            {
                float root = ChordRoot(bar) - 12f;
                if (root > _plan.KeyRoot - 7f) root -= 12f; // keep the line low under every chord
                var pattern = _plan.Bass;
                for (int s = 0; s < StepsPerBar; s++)
                {
                    char c = pattern[s];
                    if (c is '.' or '-') continue;
                    int held = 1;
                    while (s + held < StepsPerBar && pattern[s + held] == '-') held++;
                    float midi = c switch { 'o' => root + 12f, 'f' => root + 7f, _ => root };
                    float gate = held * _step * 0.9f;
                    var note = Synth.Mix(
                        Synth.Tone(Waveform.Saw, Hz(midi), shape.Length(gate), Rate),
                        Synth.Gain(Synth.Tone(Waveform.Square, Hz(midi - 12f), shape.Length(gate), Rate), 0.5f));
                    Place(loop, Synth.Shape(note, shape, gate, Rate), bar * StepsPerBar + s, 1f);
                }
            }
            return Synth.LowPass(loop, 650f, Rate);
        }

        float[] ChordLoop()
        {
            var loop = new float[_frames];
            var shape = new Adsr(0.06f, 0.5f, 0.6f, 0.35f);
            float gate = _step * StepsPerBar;
            for (int bar = 0; bar < BarsPerLoop; bar++)
            {
                var (offset, minor) = _plan.Chords[bar % _plan.Chords.Length];
                float root = _plan.KeyRoot + offset;
                if (root > _plan.KeyRoot + 6f) root -= 12f; // close voicing near the key's root
                foreach (float interval in new[] { 0f, minor ? 3f : 4f, 7f, 12f })
                {
                    float hz = Hz(root + 12f + interval);
                    // Two slightly detuned saws per note make a wide, moving pad.
                    var voice = Synth.Mix(
                        Synth.Tone(Waveform.Saw, hz * 0.996f, shape.Length(gate), Rate),
                        Synth.Tone(Waveform.Saw, hz * 1.004f, shape.Length(gate), Rate, seed: 3));
                    Place(loop, Synth.Shape(voice, shape, gate, Rate), bar * StepsPerBar, 0.25f);
                }
            }
            return Synth.LowPass(loop, 1600f, Rate);
        }

        readonly record struct Note(int Step, int Length, float Midi);

        /// <summary>Climbs back when a lifted note would leave the singing range.</summary>
        static float Lift(float midi) => midi >= 84f ? -3f : 2f;

        /// <summary>
        /// Four bars of melody: chord tones on the beats, steps of the minor scale between, rests now and then;
        /// rhythms are chosen per bar from a few figures.
        /// </summary>
        List<Note> Melody(RandomSource rng)
        {
            string[] figures = { "x.x.x...x.x.x.x.", "x..x..x.x...x...", "x.xxx...x..x.x..", "x...x.x.x.x.....", "x.x.x.x.x.x.x.x." };
            int[] scale = { 0, 2, 3, 5, 7, 8, 10 };
            var notes = new List<Note>();
            float previous = _plan.KeyRoot + 24f;
            string first = "";
            for (int bar = 0; bar < BarsPerLoop; bar++)
            {
                // Bars one and three share a figure, so the phrase sounds like call and answer.
                string figure = bar == 2 ? first : figures[rng.Range(0, figures.Length)];
                if (bar == 0) first = figure;
                var (offset, minor) = _plan.Chords[bar % _plan.Chords.Length];
                var chordTones = new[] { offset, offset + (minor ? 3 : 4), offset + 7 };
                for (int s = 0; s < StepsPerBar; s++)
                {
                    if (figure[s] != 'x') continue;
                    int length = 1;
                    while (s + length < StepsPerBar && figure[s + length] == '.' && length < 4) length++;
                    float midi;
                    if (s % 4 == 0)
                        midi = Nearest(previous, chordTones.Select(t => (float)(_plan.KeyRoot + t)));
                    else
                    {
                        int degree = NearestDegree(scale, (((int)MathF.Round(previous) - _plan.KeyRoot) % 12 + 12) % 12);
                        int move = rng.Range(-1, 2);
                        int next = Math.Clamp(degree + move, 0, scale.Length - 1);
                        midi = _plan.KeyRoot + scale[next] + 12f * MathF.Floor((previous - _plan.KeyRoot) / 12f);
                    }
                    while (midi < _plan.KeyRoot + 19f) midi += 12f;
                    while (midi > _plan.KeyRoot + 33f) midi -= 12f;
                    notes.Add(new Note(bar * StepsPerBar + s, length, midi));
                    previous = midi;
                }
            }
            return notes;
        }

        static int NearestDegree(int[] scale, int pitchClass)
        {
            int best = 0;
            for (int i = 1; i < scale.Length; i++)
                if (Math.Abs(scale[i] - pitchClass) < Math.Abs(scale[best] - pitchClass)) best = i;
            return best;
        }

        /// <summary>The candidate pitch (in any octave) nearest to <paramref name="from"/>.</summary>
        static float Nearest(float from, IEnumerable<float> candidates)
        {
            float best = from, bestDistance = float.MaxValue;
            foreach (float c in candidates)
                for (int octave = -3; octave <= 3; octave++)
                {
                    float p = c + 12f * octave;
                    float d = MathF.Abs(p - from);
                    if (d < bestDistance) { bestDistance = d; best = p; }
                }
            return best;
        }

        float[] LeadLoop(List<Note> notes)
        {
            var loop = new float[_frames];
            var shape = new Adsr(0.008f, 0.15f, 0.55f, 0.09f);
            foreach (var n in notes)
            {
                float gate = n.Length * _step * 0.85f;
                var tone = Synth.Tone(_plan.Lead, Hz(n.Midi), shape.Length(gate), Rate);
                Place(loop, Synth.Shape(tone, shape, gate, Rate), n.Step, 1f);
            }
            loop = Synth.LowPass(loop, _plan.LeadCutoff, Rate);
            // A dotted-eighth echo gives the lead some room.
            int delay = FrameOf(3);
            var echoed = (float[])loop.Clone();
            for (int i = 0; i < _frames; i++) echoed[(i + delay) % _frames] += loop[i] * 0.3f;
            return echoed;
        }
    }
}
