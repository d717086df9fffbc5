namespace Engine.Audio;

/// <summary>
/// Makes each <see cref="SoundId"/> as 16-bit mono samples from tones, sweeps and noise, so the game ships no sound
/// files. Every sound is short, starts and ends at silence, and peaks below full scale. Called once per sound at start.
/// </summary>
public static class SoundSynth
{
    /// <summary>The sound's samples at the given rate.</summary>
    public static short[] Samples(SoundId id, int sampleRate = 44100)
    {
        var noise = new System.Random(7 + (int)id);
        return id switch
        {
            SoundId.Tick => Render(sampleRate, 0.07f, (t, _) => Tone(1250f, t) * Decay(t, 45f) * 0.5f),
            SoundId.Strike => Render(sampleRate, 0.32f, (t, _) =>
                (Tone(140f * (1f - 0.5f * t / 0.32f), t) * 0.7f + Noise(noise) * 0.45f * Decay(t, 30f)) * Decay(t, 11f) * 0.8f),
            SoundId.Pickup => Render(sampleRate, 0.11f, (t, _) =>
            {
                float f = t < 0.05f ? 880f : 1320f;
                return Soft(Tone(f, t) * 1.6f) * 0.32f * Decay(t, 14f);
            }),
            SoundId.Fall => Render(sampleRate, 0.6f, (t, _) =>
                Tone(SweepPhase(950f, 180f, t, 0.6f), 1f) * 0.35f * (1f - t / 0.6f)),
            SoundId.Clash => Render(sampleRate, 0.2f, (t, _) =>
                ((Tone(420f, t) + Tone(655f, t) * 0.7f + Tone(980f, t) * 0.5f) * 0.3f + Noise(noise) * 0.4f * Decay(t, 40f)) * Decay(t, 18f) * 0.7f),
            SoundId.Win => Notes(sampleRate, new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, 0.35f),
            SoundId.Lose => Notes(sampleRate, new[] { 392f, 329.63f, 261.63f }, 0.18f, 0.4f),
            _ => Array.Empty<short>(),
        };
    }

    private static float Tone(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    private static float Noise(System.Random r) => (float)(r.NextDouble() * 2.0 - 1.0);

    /// <summary>A gentle clip that rounds a loud tone towards a square's warmth.</summary>
    private static float Soft(float x) => MathF.Tanh(x);

    /// <summary>The phase (in cycles over 2π) of a tone sliding exponentially from one pitch to another.</summary>
    private static float SweepPhase(float from, float to, float t, float length)
    {
        float k = MathF.Log(to / from) / length;
        return from * (MathF.Exp(k * t) - 1f) / k;
    }

    /// <summary>A little tune: each note for step seconds, the last one held for tail more.</summary>
    private static short[] Notes(int rate, float[] pitches, float step, float tail)
    {
        float length = step * pitches.Length + tail;
        return Render(rate, length, (t, _) =>
        {
            int i = Math.Min(pitches.Length - 1, (int)(t / step));
            float local = t - i * step;
            float hz = pitches[i];
            float v = Tone(hz, t) * 0.6f + Tone(hz * 2f, t) * 0.2f + Tone(hz * 3f, t) * 0.08f;
            return v * 0.42f * Decay(local, i == pitches.Length - 1 ? 4f : 9f);
        });
    }

    private static short[] Render(int rate, float seconds, Func<float, int, float> wave)
    {
        int n = (int)(rate * seconds);
        var samples = new short[n];
        int fade = Math.Max(1, rate / 400);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // Short ramps at both ends keep the speaker from clicking.
            float edge = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade);
            float v = Math.Clamp(wave(t, i) * edge, -0.95f, 0.95f);
            samples[i] = (short)(v * short.MaxValue);
        }
        return samples;
    }
}
