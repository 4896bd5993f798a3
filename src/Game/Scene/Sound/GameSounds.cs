using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The game's effect clips and music loop, synthesised once at start-up: soft sine and triangle voices with short
/// attacks and smooth decays, each normalised to a fixed peak so that nothing clips, even with several effects and
/// the music sounding together.
/// </summary>
public static class GameSounds
{
    public const int k_SampleRate = 44100;
    public const int k_MusicSampleRate = 22050;

    /// <summary>The loudest sample of every effect; the music sits lower still.</summary>
    public const float k_EffectPeak = 0.5f;
    public const float k_MusicPeak = 0.35f;

    private static readonly Dictionary<string, AudioClip> s_Clips = [];

    public static AudioClip Click => Get("click", () => Click_());
    public static AudioClip Coin => Get("coin", () => Coin_());
    public static AudioClip Explosion => Get("explosion", () => Explosion_());
    public static AudioClip Shot => Get("shot", () => Shot_());
    public static AudioClip Music => Get("music", () => Music_(), k_MusicSampleRate, k_MusicPeak);

    /// <summary>Three takes of the bullet hit, so repeated hits do not sound machine-made.</summary>
    public static IReadOnlyList<AudioClip> Hits =>
    [
        Get("hit1", () => Hit_(1f, 1)),
        Get("hit2", () => Hit_(0.88f, 2)),
        Get("hit3", () => Hit_(1.12f, 3)),
    ];

    private static readonly Lock s_Lock = new();

    /// <summary>Synthesises every clip now (a launch does it on a worker while the window opens).</summary>
    public static void WarmUp()
    {
        _ = Click;
        _ = Coin;
        _ = Explosion;
        _ = Shot;
        _ = Hits;
        _ = Music;
    }

    private static AudioClip Get(string i_Name, Func<float[]> i_Make, int i_Rate = k_SampleRate, float i_Peak = k_EffectPeak)
    {
        // the warm-up may be synthesising on its worker while the scene asks: one of them makes each clip
        lock (s_Lock)
        {
            if (s_Clips.TryGetValue(i_Name, out var clip)) return clip;
            var samples = i_Make();
            Normalise(samples, i_Peak);
            clip = new AudioClip(i_Name, samples, i_Rate);
            s_Clips[i_Name] = clip;
            return clip;
        }
    }

    /// <summary>Scales the samples so the loudest one reaches <paramref name="i_Peak"/>.</summary>
    private static void Normalise(float[] io_Samples, float i_Peak)
    {
        float peak = 0f;
        foreach (float s in io_Samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return;
        float k = i_Peak / peak;
        for (int i = 0; i < io_Samples.Length; i++) io_Samples[i] *= k;
    }

    private static int Count(float i_Seconds, int i_Rate = k_SampleRate) => (int)(i_Seconds * i_Rate);

    /// <summary>A soft attack ramp and an exponential decay, ending in a short fade so the clip ends in silence.</summary>
    private static float Envelope(int i, int n, float i_Attack, float i_Decay, int i_Rate = k_SampleRate)
    {
        float t = i / (float)i_Rate;
        float attack = i_Attack > 0f ? MathF.Min(1f, t / i_Attack) : 1f;
        float tail = MathF.Min(1f, (n - i) / (0.004f * i_Rate));
        return attack * MathF.Exp(-i_Decay * t) * tail;
    }

    /// <summary>A rounded "tock": a falling sine with a little second partial.</summary>
    private static float[] Click_()
    {
        int n = Count(0.06f);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)k_SampleRate;
            float f = 700f + 600f * MathF.Exp(-60f * t);
            phase += f / k_SampleRate;
            float env = Envelope(i, n, 0.0015f, 70f);
            s[i] = (float)(Math.Sin(phase * Math.Tau) + 0.25 * Math.Sin(2 * phase * Math.Tau)) * env;
        }
        return s;
    }

    /// <summary>Two bell notes a fourth apart, the second ringing longer.</summary>
    private static float[] Coin_()
    {
        int n = Count(0.42f);
        var s = new float[n];
        AddBell(s, 0, 987.77f, 0.18f, 22f, 0.8f);
        AddBell(s, Count(0.075f), 1318.5f, 0.34f, 9f, 1f);
        return s;
    }

    private static void AddBell(float[] io_Samples, int i_Start, float i_Frequency, float i_Seconds, float i_Decay, float i_Gain)
    {
        int n = Math.Min(Count(i_Seconds), io_Samples.Length - i_Start);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)k_SampleRate;
            double w = t * i_Frequency * Math.Tau;
            double partials = Math.Sin(w) + 0.3 * Math.Sin(2 * w) * Math.Exp(-30 * t) + 0.12 * Math.Sin(3 * w) * Math.Exp(-50 * t);
            io_Samples[i_Start + i] += (float)partials * Envelope(i, n, 0.002f, i_Decay) * i_Gain;
        }
    }

    /// <summary>A punchy thud with a soft noise tick on top; the pitch and the noise vary per take.</summary>
    private static float[] Hit_(float i_Pitch, uint i_Seed)
    {
        int n = Count(0.16f);
        var s = new float[n];
        var noise = new SoftNoise(i_Seed, 0.35f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)k_SampleRate;
            float f = (95f + 260f * MathF.Exp(-38f * t)) * i_Pitch;
            phase += f / k_SampleRate;
            float body = (float)Math.Sin(phase * Math.Tau) * Envelope(i, n, 0.001f, 28f);
            float tick = noise.Next() * 0.55f * Envelope(i, n, 0.0005f, 110f);
            s[i] = body + tick;
        }
        return s;
    }

    /// <summary>A gunshot: a sharp noise crack over a quick low thump, shorter than a hit's ring.</summary>
    private static float[] Shot_()
    {
        int n = Count(0.14f);
        var s = new float[n];
        var crack = new SoftNoise(13, 0.7f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)k_SampleRate;
            float f = 70f + 180f * MathF.Exp(-50f * t);
            phase += f / k_SampleRate;
            float thump = (float)Math.Sin(phase * Math.Tau) * 0.8f * Envelope(i, n, 0.001f, 35f);
            float snap = crack.Next() * 1.4f * Envelope(i, n, 0.0003f, 60f);
            s[i] = thump + snap;
        }
        return s;
    }

    /// <summary>A deep boom: a falling sine under rumbling, darkening noise.</summary>
    private static float[] Explosion_()
    {
        int n = Count(1.1f);
        var s = new float[n];
        var rumble = new SoftNoise(7, 0.08f);
        var crack = new SoftNoise(11, 0.5f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)k_SampleRate;
            float f = 38f + 70f * MathF.Exp(-9f * t);
            phase += f / k_SampleRate;
            float boom = (float)Math.Sin(phase * Math.Tau) * Envelope(i, n, 0.003f, 4.5f);
            float body = rumble.Next() * 2.2f * Envelope(i, n, 0.004f, 3.2f);
            float snap = crack.Next() * 0.5f * Envelope(i, n, 0.001f, 40f);
            s[i] = boom + body + snap;
        }
        return s;
    }

    /// <summary>
    /// Eight bars at 112 beats a minute over C, G, Am, F: a round triangle bass, a plucked sine arpeggio and a soft
    /// shaker on the off-beats. Every note is released before its slot ends, so the loop repeats without a seam.
    /// </summary>
    private static float[] Music_()
    {
        const int rate = k_MusicSampleRate;
        const float beat = 60f / 112f;
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        int[] arpOrder = [0, 1, 2, 1, 0, 2, 1, 2];
        const int bars = 8;
        int n = (int)(bars * 4 * beat * rate);
        var s = new float[n];
        var shaker = new SoftNoise(5, 0.6f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            int beatIndex = (int)(t / beat);
            int[] chord = chords[beatIndex / 4 % chords.Length];
            float inBeat = t - beatIndex * beat;
            float bassF = Midi(chord[0] - 24 + (beatIndex % 2 == 1 ? 12 : 0));
            float bass = Triangle(t * bassF) * 0.5f * MathF.Exp(-2.5f * inBeat) * MathF.Min(1f, inBeat / 0.01f) * Release(beat - inBeat);

            float eighthLength = beat / 2f;
            int eighth = (int)(t / eighthLength);
            float inEighth = t - eighth * eighthLength;
            float arpF = Midi(chord[arpOrder[eighth % arpOrder.Length]] + 12);
            double w = t * arpF * Math.Tau;
            float pluck = (float)(Math.Sin(w) + 0.2 * Math.Sin(2 * w)) * 0.32f * MathF.Exp(-7f * inEighth) * MathF.Min(1f, inEighth / 0.004f) * Release(eighthLength - inEighth);

            float noise = shaker.Next();
            float shake = eighth % 2 == 1 ? noise * 0.12f * MathF.Exp(-45f * inEighth) : 0f;
            s[i] = bass + pluck + shake;
        }
        return s;
    }

    /// <summary>Each note ends in silence before the next begins: no click between notes nor at the loop point.</summary>
    private static float Release(float i_SecondsLeft) => MathF.Min(1f, MathF.Max(0f, i_SecondsLeft) / 0.02f);

    private static float Triangle(float i_Phase)
    {
        float p = i_Phase - MathF.Floor(i_Phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    private static float Midi(int i_Note) => 440f * MathF.Pow(2f, (i_Note - 69) / 12f);

    /// <summary>Repeatable white noise through a one-pole low-pass (a smaller factor is darker).</summary>
    private struct SoftNoise(uint i_Seed, float i_LowPass)
    {
        private uint m_State = i_Seed * 2654435761u + 1u;
        private float m_Last;

        public float Next()
        {
            m_State ^= m_State << 13;
            m_State ^= m_State >> 17;
            m_State ^= m_State << 5;
            float white = m_State / (float)uint.MaxValue * 2f - 1f;
            m_Last += (white - m_Last) * i_LowPass;
            return m_Last;
        }
    }
}
