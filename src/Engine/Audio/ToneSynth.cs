/*
 * Turns a tone description into a buffer of samples in one pass, keeping no state between calls.
 * For each sample, Render picks the note and frequency, advances a running phase, and reads the
 * waveform there. It then scales the result by the tone's volume and Envelope.
 */
namespace Mindpaw.Engine.Audio;

/// <summary>Renders a <see cref="ToneShape"/> to mono samples in [-1, 1].</summary>
public static class ToneSynth
{
    const float MinEdge = 0.001f;

    public static float[] Render(ToneShape tone, int sampleRate)
    {
        int n = Math.Max(1, (int)MathF.Round(tone.duration * sampleRate));
        var samples = new float[n];
        int notes = tone.notes.Length;
        // Integer division leaves a remainder, which the last note absorbs: 10 samples over 3
        // notes give lengths 3, 3 and 4.
        int noteLen = notes > 0 ? Math.Max(1, n / notes) : n;
        double phase = 0;
        uint noise = 0x9E3779B9u;
        float held = 0f;
        for (int i = 0; i < n; i++)
        {
            int note = notes > 0 ? Math.Min(i / noteLen, notes - 1) : 0;
            int start = notes > 0 ? note * noteLen : 0;
            int len = notes > 0 ? (note == notes - 1 ? n - start : noteLen) : n;
            int local = i - start;
            float f = notes > 0 ? tone.notes[note]
                : tone.freqEnd > 0 ? tone.freq + (tone.freqEnd - tone.freq) * i / Math.Max(1, n - 1)
                : tone.freq;
            double prev = phase;
            // Accumulating phase, rather than computing it from i, keeps the wave continuous when
            // the frequency changes.
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = tone.wave switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Noise => phase < prev || i == 0 ? held = NextNoise(ref noise) : held,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            samples[i] = v * tone.volume * Envelope(local, len, tone, sampleRate);
        }
        return samples;
    }

    static float Envelope(int i, int len, ToneShape tone, int sampleRate)
    {
        float a = MathF.Max(tone.attack, MinEdge) * sampleRate;
        float r = MathF.Max(tone.release, MinEdge) * sampleRate;
        float up = MathF.Min(1f, i / a);
        // Reaches 0 on the last sample; if the ramps overlap in a short note, the lower one wins
        // and the peak stays below 1.
        float down = MathF.Min(1f, (len - 1 - i) / r);
        return MathF.Max(0f, MathF.Min(up, down));
    }

    // xorshift, fixed seed: the same tone always renders the same noise
    static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s / (float)uint.MaxValue * 2f - 1f;
    }
}
