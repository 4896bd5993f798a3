using System.Numerics;
using QX.Engine;

namespace QX.Desktop.Tests.SoundCapture;

/// <summary>Finding a known clip in a recording: normalised cross-correlation over a range of lags.</summary>
internal static class Waveforms
{
    /// <summary>The clip's samples at another rate, by linear interpolation (the mixer resamples the same way).</summary>
    public static float[] Resample(AudioClip i_Clip, int i_Rate)
    {
        var src = i_Clip.Samples;
        if (i_Clip.SampleRate == i_Rate) return (float[])src.Clone();
        int n = (int)((long)src.Length * i_Rate / i_Clip.SampleRate);
        var s = new float[n];
        double step = i_Clip.SampleRate / (double)i_Rate;
        for (int i = 0; i < n; i++)
        {
            double x = i * step;
            int a = (int)x;
            float f = (float)(x - a);
            s[i] = a + 1 < src.Length ? src[a] * (1 - f) + src[a + 1] * f : src[Math.Min(a, src.Length - 1)];
        }
        return s;
    }

    /// <summary>Every <paramref name="i_Factor"/> samples averaged into one.</summary>
    public static float[] Decimate(float[] i_Samples, int i_Factor)
    {
        var s = new float[i_Samples.Length / i_Factor];
        for (int i = 0; i < s.Length; i++)
        {
            float sum = 0;
            for (int k = 0; k < i_Factor; k++) sum += i_Samples[i * i_Factor + k];
            s[i] = sum / i_Factor;
        }
        return s;
    }

    /// <summary>
    /// The lag in [<paramref name="i_From"/>, <paramref name="i_To"/>] where the recording looks most like the
    /// template, and how much (1: the same shape at some gain; near 0: nothing alike). Lags whose window would leave
    /// the recording are not tried.
    /// </summary>
    public static (int Lag, float Score) Best(float[] i_Recording, float[] i_Template, int i_From, int i_To)
    {
        int best = -1;
        float bestScore = float.NegativeInfinity;
        i_From = Math.Max(0, i_From);
        i_To = Math.Min(i_To, i_Recording.Length - i_Template.Length);
        float templateEnergy = Dot(i_Template, i_Template, 0);
        for (int lag = i_From; lag <= i_To; lag++)
        {
            float score = Score(i_Recording, i_Template, lag, templateEnergy);
            if (score > bestScore) { bestScore = score; best = lag; }
        }
        return (best, best < 0 ? 0f : bestScore);
    }

    /// <summary>
    /// The recording with a known sound taken out where it lies, at the gain that fits it best (least squares over
    /// its span), and that gain.
    /// </summary>
    public static (float[] Remainder, float Gain) Without(float[] i_Recording, float[] i_Sound, int i_At)
    {
        var rest = (float[])i_Recording.Clone();
        int n = Math.Min(i_Sound.Length, i_Recording.Length - i_At);
        if (i_At < 0 || n <= 0) return (rest, 0f);
        var span = new ReadOnlySpan<float>(i_Recording, i_At, n);
        var sound = new ReadOnlySpan<float>(i_Sound, 0, n);
        float energy = Dot(sound, sound);
        float gain = energy <= 1e-12f ? 0f : Dot(span, sound) / energy;
        for (int i = 0; i < n; i++) rest[i_At + i] -= gain * i_Sound[i];
        return (rest, gain);
    }

    /// <summary>The normalised correlation of the template with the recording at one lag.</summary>
    public static float Score(float[] i_Recording, float[] i_Template, int i_Lag) =>
        Score(i_Recording, i_Template, i_Lag, Dot(i_Template, i_Template, 0));

    private static float Score(float[] i_Recording, float[] i_Template, int i_Lag, float i_TemplateEnergy)
    {
        if (i_Lag < 0 || i_Lag + i_Template.Length > i_Recording.Length) return 0f;
        var window = new ReadOnlySpan<float>(i_Recording, i_Lag, i_Template.Length);
        float cross = Dot(i_Template, window);
        float energy = Dot(window, window);
        return energy <= 1e-12f || i_TemplateEnergy <= 1e-12f ? 0f : cross / MathF.Sqrt(energy * i_TemplateEnergy);
    }

    private static float Dot(float[] a, float[] b, int i_Offset) => Dot(a, new ReadOnlySpan<float>(b, i_Offset, a.Length));

    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int n = a.Length, w = Vector<float>.Count, i = 0;
        var acc = Vector<float>.Zero;
        for (; i + w <= n; i += w) acc += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        float sum = Vector.Sum(acc);
        for (; i < n; i++) sum += a[i] * b[i];
        return sum;
    }
}
