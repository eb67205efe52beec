namespace Desktop.Audio;

/// <summary>
/// Makes the game's sound effects in code at start-up: tones, sweeps and filtered noise under short
/// envelopes, 16-bit mono. No sound files, so nothing of unknown origin ships with the game.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    private enum Wave { Sine, Square, Triangle, Noise }

    /// <summary>One voice: a wave swept from one frequency to another, starting after a delay.</summary>
    private readonly record struct Voice(Wave Wave, float From, float To, float Start, float Length, float Volume, float Attack = 0.005f);

    /// <summary>The samples of a named sound, or null for a name the game does not use.</summary>
    public static short[]? Render(string name) => name switch
    {
        Corekit.GameSound.Fuse => Mix(0.14f, 1, new Voice(Wave.Triangle, 320f, 760f, 0f, 0.14f, 0.7f)),
        Corekit.GameSound.Split => Mix(0.14f, 2, new Voice(Wave.Triangle, 760f, 300f, 0f, 0.14f, 0.7f)),
        Corekit.GameSound.Gate => Mix(0.3f, 3,
            new Voice(Wave.Sine, 880f, 880f, 0f, 0.18f, 0.6f),
            new Voice(Wave.Sine, 1320f, 1320f, 0.08f, 0.22f, 0.5f)),
        Corekit.GameSound.Held => Mix(0.22f, 4, new Voice(Wave.Square, 150f, 120f, 0f, 0.22f, 0.35f)),
        Corekit.GameSound.Fever => Mix(0.6f, 5,
            new Voice(Wave.Square, 220f, 1200f, 0f, 0.5f, 0.3f),
            new Voice(Wave.Noise, 0f, 0f, 0f, 0.6f, 0.25f)),
        Corekit.GameSound.FeverLoop => Crackle(1f, 6),
        Corekit.GameSound.Shatter => Mix(0.3f, 7,
            new Voice(Wave.Noise, 0f, 0f, 0f, 0.3f, 0.8f, 0.001f),
            new Voice(Wave.Square, 90f, 50f, 0f, 0.12f, 0.3f, 0.001f)),
        Corekit.GameSound.Finish => Arpeggio(0.09f, 0.25f, 0.5f, 523.25f, 659.25f, 783.99f, 1046.5f),
        Corekit.GameSound.Win => Arpeggio(0.12f, 0.4f, 0.5f, 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f),
        Corekit.GameSound.Lose => Arpeggio(0.16f, 0.35f, 0.45f, 440f, 392f, 349.23f, 293.66f),
        Corekit.GameSound.Button => Mix(0.05f, 8, new Voice(Wave.Sine, 1400f, 900f, 0f, 0.05f, 0.5f, 0.001f)),
        _ => null,
    };

    private static short[] Arpeggio(float gap, float noteLength, float volume, params float[] notes)
    {
        var voices = new Voice[notes.Length];
        for (int i = 0; i < notes.Length; i++)
            voices[i] = new Voice(Wave.Triangle, notes[i], notes[i], i * gap, noteLength, volume);
        return Mix(gap * (notes.Length - 1) + noteLength, 9, voices);
    }

    private static short[] Mix(float seconds, int seed, params Voice[] voices)
    {
        int n = (int)(seconds * SampleRate);
        var mix = new float[n];
        var noise = new Random(seed);
        foreach (var v in voices)
        {
            int start = (int)(v.Start * SampleRate), length = (int)(v.Length * SampleRate);
            double phase = 0;
            float low = 0f;
            for (int i = 0; i < length && start + i < n; i++)
            {
                float t = i / (float)length;
                float freq = v.From + (v.To - v.From) * t;
                phase += freq / SampleRate;
                float s = v.Wave switch
                {
                    Wave.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                    Wave.Square => phase % 1 < 0.5 ? 0.6f : -0.6f,
                    Wave.Triangle => 4f * MathF.Abs((float)(phase % 1) - 0.5f) - 1f,
                    _ => low += ((float)noise.NextDouble() * 2f - 1f - low) * 0.35f,
                };
                mix[start + i] += s * v.Volume * Envelope(i / (float)SampleRate, v.Attack, v.Length);
            }
        }
        return ToPcm(mix);
    }

    /// <summary>Attack, then an exponential fall that reaches silence at the end of the voice.</summary>
    private static float Envelope(float t, float attack, float length)
    {
        if (t < attack) return t / attack;
        float k = (t - attack) / MathF.Max(1e-4f, length - attack);
        return MathF.Exp(-4f * k) * (1f - k);
    }

    /// <summary>A steady fire: low rumble and random pops, the same level throughout so it loops without a seam.</summary>
    private static short[] Crackle(float seconds, int seed)
    {
        int n = (int)(seconds * SampleRate);
        var mix = new float[n];
        var rng = new Random(seed);
        float low = 0f;
        // Whole cycles of the rumble over the loop, so its end meets its start.
        float rumble = MathF.Round(70f * seconds) / seconds;
        for (int i = 0; i < n; i++)
        {
            low += ((float)rng.NextDouble() * 2f - 1f - low) * 0.08f;
            mix[i] = low * 0.5f + 0.15f * MathF.Sin(2f * MathF.PI * rumble * i / SampleRate);
        }
        for (int pop = 0; pop < 40; pop++)
        {
            int at = rng.Next(0, n - 200);
            for (int j = 0; j < 200; j++)
                mix[at + j] += ((float)rng.NextDouble() * 2f - 1f) * 0.4f * MathF.Exp(-j / 30f);
        }
        // Fade the very ends a little so a repeated start never clicks.
        for (int i = 0; i < 64; i++)
        {
            float g = i / 64f;
            mix[i] *= g;
            mix[n - 1 - i] *= g;
        }
        return ToPcm(mix);
    }

    private static short[] ToPcm(float[] mix)
    {
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
            pcm[i] = (short)(Math.Clamp(mix[i], -1f, 1f) * 30000f);
        return pcm;
    }
}
