/*
 * Renders each named sound effect and the music loop as float samples and wraps them in an
 * AudioClip. Get is the way in: it returns the cached clip, or builds the samples by the recipe
 * for that name and caches the result. Effects are made from Tone and Noise, layered by Mix or
 * played in sequence by Concat, while Music computes its loop sample by sample. The cache is a
 * plain Dictionary, so calls to Get must not overlap across threads.
 */
namespace QX.Engine;

/// <summary>
/// The game's sound effects and music loop, synthesised in memory (oscillators, noise, envelopes), the same on
/// every run. Names: "click", "coin", "shot", "hit", "explosion", "win", "fail", "music".
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    private static readonly Dictionary<string, AudioClip> s_cache = [];

    /// <summary>
    /// Kept by hand beside the switch in Get: a new sound needs an entry in both, since this list
    /// also feeds the error message.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["click", "coin", "shot", "hit", "explosion", "win", "fail", "music"];

    public static AudioClip Get(string name)
    {
        if (s_cache.TryGetValue(name, out var c)) return c;
        // An unknown name throws here, before anything is cached.
        float[] samples = name switch
        {
            "click" => Tone(0.05f, 1200f, 900f, Wave.Square, 0.25f, attack: 0.002f),
            "coin" => Concat(Tone(0.07f, 988f, 988f, Wave.Square, 0.2f), Tone(0.18f, 1319f, 1319f, Wave.Square, 0.2f)),
            "shot" => Mix(Noise(0.18f, 0.5f, decay: 18f, seed: 1), Tone(0.12f, 220f, 60f, Wave.Sine, 0.6f)),
            "hit" => Mix(Noise(0.09f, 0.4f, decay: 30f, seed: 2), Tone(0.09f, 400f, 120f, Wave.Triangle, 0.4f)),
            "explosion" => Mix(Noise(0.9f, 0.7f, decay: 4.5f, seed: 3, lowPass: 0.12f), Tone(0.6f, 90f, 30f, Wave.Sine, 0.7f)),
            "win" => Concat(Tone(0.12f, 523f, 523f, Wave.Triangle, 0.35f), Tone(0.12f, 659f, 659f, Wave.Triangle, 0.35f),
                Tone(0.12f, 784f, 784f, Wave.Triangle, 0.35f), Tone(0.35f, 1047f, 1047f, Wave.Triangle, 0.35f)),
            "fail" => Concat(Tone(0.2f, 392f, 370f, Wave.Triangle, 0.35f), Tone(0.2f, 330f, 311f, Wave.Triangle, 0.35f),
                Tone(0.45f, 262f, 220f, Wave.Triangle, 0.35f)),
            "music" => Music(),
            _ => throw new ArgumentException($"no synthesised sound '{name}' (known: {string.Join(", ", Names)})", nameof(name)),
        };
        c = new AudioClip(name, samples, SampleRate);
        s_cache[name] = c;
        return c;
    }

    private enum Wave { Sine, Square, Triangle }

    /// <summary>
    /// Phase counts cycles, not radians, and only its fraction matters. The triangle starts at 1,
    /// crosses 0 at phase 0.25 and reaches -1 at 0.5.
    /// </summary>
    private static float Osc(Wave w, double phase) => w switch
    {
        Wave.Sine => (float)Math.Sin(phase * Math.Tau),
        Wave.Square => phase % 1.0 < 0.5 ? 1f : -1f,
        _ => (float)(4.0 * Math.Abs(phase % 1.0 - 0.5) - 1.0),
    };

    /// <summary>A tone sweeping from one frequency to another with a short attack and an exponential-ish release.</summary>
    private static float[] Tone(float seconds, float f0, float f1, Wave wave, float gain, float attack = 0.005f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = f0 + (f1 - f0) * t;
            // Summing the phase step by step keeps the wave continuous while the frequency sweeps.
            phase += f / SampleRate;
            // The gain starts at 0, rises over the attack (0.005 s is about 110 samples) and falls
            // with the square of the time left, so tones joined by Concat meet near silence.
            float env = MathF.Min(1f, i / (attack * SampleRate)) * (1f - t) * (1f - t);
            s[i] = Osc(wave, phase) * env * gain;
        }
        return s;
    }

    private static float[] Noise(float seconds, float gain, float decay, uint seed, float lowPass = 0.5f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        // Xorshift never leaves 0, so the + 1 gives seed 0 a usable state.
        uint x = seed * 2654435761u + 1u;
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x / (float)uint.MaxValue) * 2f - 1f;
            // One-pole low-pass: a smaller factor follows the white noise more slowly and sounds
            // duller.
            y += (white - y) * lowPass;
            s[i] = y * gain * MathF.Exp(-decay * i / SampleRate);
        }
        return s;
    }

    private static float[] Mix(float[] a, float[] b)
    {
        var s = new float[Math.Max(a.Length, b.Length)];
        // The shorter input counts as silence past its end; the clamp matters because gains can
        // sum above 1, as 0.5 + 0.6 in "shot".
        for (int i = 0; i < s.Length; i++)
            s[i] = Math.Clamp((i < a.Length ? a[i] : 0f) + (i < b.Length ? b[i] : 0f), -1f, 1f);
        return s;
    }

    private static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(s, o); o += p.Length; }
        return s;
    }

    /// <summary>Eight bars of a bright loop: bass, arpeggio and a soft hat, seamless at the loop point.</summary>
    private static float[] Music()
    {
        const float bpm = 120f;
        float beat = 60f / bpm;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]]; // Am F C G
        int bars = 8;
        // 8 bars * 4 beats * 0.5 s * 22050 gives 352800 samples, or 16 s.
        int n = (int)(bars * 4 * beat * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            int beatIndex = (int)(t / beat);
            // One chord per bar, so the four chords play twice: beat 17 is in bar 4, which wraps
            // to chord 0.
            int[] chord = chords[beatIndex / 4 % chords.Length];
            float inBeat = t - beatIndex * beat;
            // bass on every beat
            float bassF = Midi(chord[0] - 12);
            float bass = Osc(Wave.Triangle, t * bassF) * 0.22f * MathF.Exp(-3f * inBeat);
            // arpeggio on eighth notes
            int eighth = (int)(t / (beat / 2));
            float inEighth = t - eighth * beat / 2;
            // The count runs on across bars, so bar 1 starts at eighth 8 on the chord's third
            // note.
            float arpF = Midi(chord[eighth % 3] + 12);
            float arp = Osc(Wave.Square, t * arpF) * 0.06f * MathF.Exp(-9f * inEighth);
            // a soft hat on the off-beats
            float hat = 0f;
            if (eighth % 2 == 1)
            {
                // Hashing the sample index gives repeatable noise without carrying state between
                // samples.
                uint h = (uint)i * 747796405u + 2891336453u;
                h ^= h >> 16; h *= 2246822519u; h ^= h >> 13;
                hat = ((h & 0xFFFF) / 32768f - 1f) * 0.04f * MathF.Exp(-40f * inEighth);
            }
            s[i] = Math.Clamp(bass + arp + hat, -1f, 1f);
        }
        return s;
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double it, so 57 gives 220 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
