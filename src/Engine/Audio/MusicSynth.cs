namespace Engine.Audio;

/// <summary>
/// Makes each <see cref="MusicId"/> as 16-bit mono samples: a drum pattern of noise and pitch-swept sines, a plucked
/// bass, soft chord pads and an arpeggio, written note by note into one bar-aligned buffer. A note that rings past the
/// end carries on at the start, so the track loops without a seam. Called once per track at start, on the audio worker.
/// </summary>
public static class MusicSynth
{
    /// <summary>Rate the tracks are made at: plenty for soft synth voices, half the work of CD rate.</summary>
    public const int SampleRate = 22050;

    private readonly record struct Track(float Bpm, int Bars, int[][] Chords, int Root, bool Driving);

    // Chords as semitones above the track's root; one chord a bar.
    private static readonly Track _mainTrack = new(112f, 8, new[]
    {
        new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 },
        new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 },
    }, Root: 48, Driving: false);

    private static readonly Track _battleTrack = new(138f, 4, new[]
    {
        new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -2, 2, 5 }, new[] { -5, -1, 2 },
    }, Root: 45, Driving: true);

    /// <summary>The track's length in seconds (a whole number of bars).</summary>
    public static float Seconds(MusicId id)
    {
        Track t = Of(id);
        return t.Bars * 4 * 60f / t.Bpm;
    }

    /// <summary>The track's samples at <see cref="SampleRate"/>, made to be looped end to start.</summary>
    public static short[] Samples(MusicId id)
    {
        Track t = Of(id);
        int rate = SampleRate;
        float beat = 60f / t.Bpm;
        int length = (int)MathF.Round(t.Bars * 4 * beat * rate);
        var mix = new float[length];
        var noise = new System.Random(11 + (int)id);

        for (int bar = 0; bar < t.Bars; bar++)
        {
            int[] chord = t.Chords[bar];
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * beat;
                if (t.Driving || b % 2 == 0) Kick(mix, rate, at);
                if (b % 2 == 1) Snare(mix, rate, at, noise);
                Hat(mix, rate, at + beat / 2f, noise, 0.05f);
                if (t.Driving) Hat(mix, rate, at + beat * 0.75f, noise, 0.03f);
            }
            // Bass: the root in eighths, the fifth on the last one.
            for (int e = 0; e < 8; e++)
            {
                int n = t.Root - 12 + chord[0] + (e == 7 ? 7 : 0);
                Pluck(mix, rate, barStart + e * beat / 2f, beat * 0.45f, Hz(n), 0.20f, 2);
            }
            // A pad of the chord for the whole bar.
            for (int i = 0; i < chord.Length; i++) Pad(mix, rate, barStart, 4 * beat, Hz(t.Root + chord[i]), 0.045f);
            // The arpeggio climbs and falls through the chord an octave up, in sixteenths (eighths when calm).
            int steps = t.Driving ? 16 : 8;
            for (int s = 0; s < steps; s++)
            {
                int k = s % 6 < 3 ? s % 6 : 6 - s % 6;
                int n = t.Root + 12 + chord[Math.Min(k, chord.Length - 1)] + (k >= 3 ? 12 : 0);
                Pluck(mix, rate, barStart + s * 4 * beat / steps, beat * 0.3f, Hz(n), t.Driving ? 0.07f : 0.09f, 1);
            }
        }

        var samples = new short[length];
        for (int i = 0; i < length; i++)
            samples[i] = (short)(SoftClip(mix[i] * 1.2f) * 0.8f * short.MaxValue);
        return samples;
    }

    /// <summary>Close to tanh (a rational fit), within ±1: rounds off the loudest peaks without a sharp edge.</summary>
    private static float SoftClip(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    private static Track Of(MusicId id) => id == MusicId.Battle ? _battleTrack : _mainTrack;

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds v at sample i, wrapping round the loop (no note is longer than the track).</summary>
    private static void Add(float[] mix, int i, float v) => mix[i < mix.Length ? i : i - mix.Length] += v;

    private static void Kick(float[] mix, int rate, float at)
    {
        int start = (int)(at * rate), n = (int)(0.22f * rate);
        float phase = 0f, sweep = 1f, env = 0.45f;
        float sweepDecay = MathF.Exp(-30f / rate), envDecay = MathF.Exp(-14f / rate);
        for (int i = 0; i < n; i++)
        {
            // A pitch falling from 155 Hz to 45 Hz: the thump.
            phase += (45f + 110f * sweep) / rate;
            Add(mix, start + i, MathF.Sin(2f * MathF.PI * phase) * env * Ramp(i));
            sweep *= sweepDecay;
            env *= envDecay;
        }
    }

    private static void Snare(float[] mix, int rate, float at, System.Random noise)
    {
        int start = (int)(at * rate), n = (int)(0.16f * rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float v = ((float)noise.NextDouble() * 2f - 1f) * 0.16f + MathF.Sin(2f * MathF.PI * 190f * t) * 0.08f;
            Add(mix, start + i, v * MathF.Exp(-t * 22f) * Ramp(i));
        }
    }

    private static void Hat(float[] mix, int rate, float at, System.Random noise, float level)
    {
        int start = (int)(at * rate), n = (int)(0.04f * rate);
        float last = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = (float)noise.NextDouble() * 2f - 1f;
            // The difference of two noise samples keeps only the hiss.
            float high = white - last;
            last = white;
            Add(mix, start + i, high * level * MathF.Exp(-i / (float)rate * 90f));
        }
    }

    /// <summary>A short note of a few harmonics that dies away; harmonics 1 keeps it round, 2 gives the bass its edge.</summary>
    private static void Pluck(float[] mix, int rate, float at, float seconds, float hz, float level, int harmonics)
    {
        int start = (int)(at * rate), n = (int)(seconds * rate);
        var osc = new Oscillator(2f * MathF.PI * hz / rate);
        float decay = MathF.Exp(-7f / rate), env = level;
        float release = 0.01f * rate;
        for (int i = 0; i < n; i++)
        {
            float x = osc.Next(i);
            float v = x;
            // The second and third harmonics from the first: sin 2a = 2 sin a cos a, sin 3a = 3 sin a − 4 sin³ a.
            if (harmonics > 1) v += 0.35f * 2f * x * osc.Cos + 0.15f * (3f * x - 4f * x * x * x);
            float fade = Math.Min(1f, (n - i) / release);
            Add(mix, start + i, v * env * Ramp(i) * fade);
            env *= decay;
        }
    }

    /// <summary>A held chord tone that swells in and out over the bar, slightly detuned for width.</summary>
    private static void Pad(float[] mix, int rate, float at, float seconds, float hz, float level)
    {
        int start = (int)(at * rate), n = (int)(seconds * rate);
        var a = new Oscillator(2f * MathF.PI * hz / rate);
        var b = new Oscillator(2f * MathF.PI * hz * 1.004f / rate);
        var swell = new Oscillator(MathF.PI / n);
        for (int i = 0; i < n; i++)
            Add(mix, start + i, (a.Next(i) + b.Next(i)) * level * swell.Next(i));
    }

    /// <summary>
    /// A sine by rotation, two multiplications a sample instead of a sine call (the tracks are made while the game
    /// starts); put back on the unit circle now and then so float error never grows into the loudness.
    /// </summary>
    private struct Oscillator
    {
        private readonly float _cw, _sw;
        private float _c, _s;

        public Oscillator(float radiansPerSample)
        {
            _cw = MathF.Cos(radiansPerSample);
            _sw = MathF.Sin(radiansPerSample);
            _c = 1f;
            _s = 0f;
        }

        /// <summary>Cosine of the phase of the sample <see cref="Next"/> returned last.</summary>
        public float Cos { get; private set; }

        public float Next(int i)
        {
            float s = _s;
            Cos = _c;
            float c = _c * _cw - _s * _sw;
            _s = _s * _cw + _c * _sw;
            _c = c;
            if ((i & 1023) == 1023)
            {
                float r = 1f / MathF.Sqrt(_c * _c + _s * _s);
                _c *= r;
                _s *= r;
            }
            return s;
        }
    }

    /// <summary>A few milliseconds' rise, so no note starts with a click.</summary>
    private static float Ramp(int i) => Math.Min(1f, i / 40f);
}
