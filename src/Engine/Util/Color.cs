/*
 * Holds a colour as four floats and converts it to and from hex text and bytes. TryParseHex packs
 * the digits into one number laid out as 0xRRGGBBAA and passes its bytes to FromBytes; ToHex goes
 * the other way through ToByte. The arithmetic does not clamp, so channels can leave 0..1 until
 * ToByte limits them.
 */
using System.Globalization;
using System.Numerics;

namespace QX.Engine;

/// <summary>A linear RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.6 at 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled as well, so White * 0.5f is half transparent; WithAlpha can restore it.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>The forms <see cref="TryParseHex"/> reads, for error messages.</summary>
    public const string HexForms = "\"#RGB\", \"#RGBA\", \"#RRGGBB\" or \"#RRGGBBAA\"";

    /// <summary>Reads "#RGB", "#RGBA" (each digit doubled), "#RRGGBB" or "#RRGGBBAA"; nothing else, not even surrounding spaces.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Callers that ignore the result get White for unreadable text.
        color = White;
        if (text is null || text.Length is not (4 or 5 or 7 or 9) || text[0] != '#') return false;
        uint v = 0;
        for (int i = 1; i < text.Length; i++)
        {
            int digit = HexDigit(text[i]);
            if (digit < 0) return false;
            // At most eight digits of four bits each arrive here, which just fills the 32 bits.
            v = (v << 4) | (uint)digit;
        }
        // Forms without alpha become opaque: "#F80" is read as 0xF80, gains an F to make 0xF80F
        // and widens to 0xFF8800FF, the same as "#FF8800".
        v = text.Length switch
        {
            4 => Widen((v << 4) | 0xF),
            5 => Widen(v),
            7 => (v << 8) | 0xFF,
            _ => v,
        };
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Reads a colour as <see cref="TryParseHex"/> does, or throws a <see cref="FormatException"/> naming the text.</summary>
    public static Color ParseHex(string? text) => TryParseHex(text, out var c)
        ? c
        : throw new FormatException(text is null ? $"no colour given; a colour is written {HexForms}" : $"\"{text}\" is not a colour; a colour is written {HexForms}");

    // 0xRGBA -> 0xRRGGBBAA
    private static uint Widen(uint nibbles)
    {
        uint v = 0;
        for (int shift = 12; shift >= 0; shift -= 4)
        {
            uint n = (nibbles >> shift) & 0xF;
            v = (v << 8) | (n << 4) | n;
        }
        return v;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Alpha is written even when opaque, so Gray gives "#808080FF", a form TryParseHex reads back.
    /// </summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture,
        $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>
    /// Clamped after rounding, so 1.5 gives 255 and -0.2 gives 0 instead of wrapping round in the
    /// byte cast.
    /// </summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
