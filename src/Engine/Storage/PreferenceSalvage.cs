using System.Globalization;
using System.Text;

namespace QX.Engine;

/// <summary>
/// Recovers entries from a damaged preference file one by one: comments, trailing or missing commas, bare words
/// like NaN, repeated keys and a cut-off tail are stepped over, and every entry that still reads whole is kept.
/// An entry is kept only when it ends before the file does, or with a closing quote, so a number cut short by a
/// truncated write is never taken for the value the player had.
/// </summary>
internal sealed class PreferenceSalvage
{
    private static readonly Encoding s_utf8 = MakeDecoder();
    private readonly string _s;
    private int _i;

    private PreferenceSalvage(string text) => _s = text;

    /// <summary>Entries that read whole go into <paramref name="into"/> (later ones win); the rest are counted as lost.</summary>
    public static (int Salvaged, int Lost) Scan(byte[] bytes, PreferenceMaps into)
    {
        string text = s_utf8.GetString(bytes);
        if (text.StartsWith('\uFEFF')) text = text[1..];
        var scan = new PreferenceSalvage(text);
        return scan.ScanRoot(into);
    }

    /// <summary>Bytes that are not UTF-8 decode to a raw control character, which no string may hold, so they spoil only their entry.</summary>
    private static Encoding MakeDecoder()
    {
        var e = (Encoding)new UTF8Encoding(false).Clone();
        e.DecoderFallback = new DecoderReplacementFallback("\u0001");
        return e;
    }

    private bool AtEnd => _i >= _s.Length;
    private char Peek => _s[_i];

    private (int, int) ScanRoot(PreferenceMaps into)
    {
        int salvaged = 0, lost = 0;
        _i = _s.IndexOf('{', StringComparison.Ordinal);
        if (_i < 0) return (0, 0);
        _i++;
        while (true)
        {
            SkipSpace();
            if (AtEnd || Peek == '}') return (salvaged, lost);
            if (Peek == ',') { _i++; continue; }
            if (Peek != '"') { SkipToEntryEnd(); continue; }
            string? name = ReadString();
            SkipSpace();
            if (AtEnd || Peek != ':') { SkipToEntryEnd(); continue; }
            _i++;
            SkipSpace();
            if (!AtEnd && Peek == '{' && name is PreferenceFileReader.IntSection or PreferenceFileReader.FloatSection or PreferenceFileReader.StringSection)
            {
                _i++;
                var (s, l) = ScanSection(name, into);
                salvaged += s;
                lost += l;
            }
            else SkipToEntryEnd();
        }
    }

    private (int, int) ScanSection(string section, PreferenceMaps into)
    {
        int salvaged = 0, lost = 0;
        while (true)
        {
            SkipSpace();
            if (AtEnd) return (salvaged, lost);
            if (Peek == '}') { _i++; return (salvaged, lost); }
            if (Peek == ',') { _i++; continue; }
            if (TryReadEntry(section, into)) salvaged++;
            else
            {
                lost++;
                SkipToEntryEnd();
            }
        }
    }

    private bool TryReadEntry(string section, PreferenceMaps into)
    {
        if (Peek != '"') return false;
        string? key = ReadString();
        SkipSpace();
        if (AtEnd || Peek != ':') return false;
        _i++;
        SkipSpace();
        if (AtEnd) return false;

        string? text = null;
        string? number = null;
        if (Peek == '"') text = ReadString();
        else if (Peek == '-' || char.IsAsciiDigit(Peek))
        {
            int start = _i;
            while (!AtEnd && (char.IsAsciiDigit(Peek) || Peek is '-' or '+' or '.' or 'e' or 'E')) _i++;
            if (AtEnd) return false; // cut off by the end of the file: the number may be short
            number = _s[start.._i];
        }
        else return false;

        // the entry must end here: a comma, the section's end, or (a comma forgotten) the next key
        SkipSpace();
        if (!AtEnd && Peek is not (',' or '}' or '"')) return false;
        if (string.IsNullOrEmpty(key)) return false;

        switch (section)
        {
            case PreferenceFileReader.IntSection when number is not null
                && int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                into.Put(into.Ints, key, i);
                return true;
            case PreferenceFileReader.FloatSection when number is not null
                && double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && float.IsFinite((float)d):
                into.Put(into.Floats, key, (float)d);
                return true;
            case PreferenceFileReader.StringSection when text is not null:
                into.Put(into.Strings, key, text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads a string from its opening quote; null when it is unreadable (a bad escape, a control character, a lone
    /// surrogate, an invalid byte) or unterminated. It stops at a raw line break, which no saved string holds, so an
    /// unterminated string spoils only its own line.
    /// </summary>
    private string? ReadString()
    {
        _i++;
        var sb = new StringBuilder();
        bool ok = true;
        while (true)
        {
            if (AtEnd || Peek == '\n') return null;
            char c = _s[_i++];
            if (c == '"') break;
            if (c < ' ') { ok = false; continue; }
            if (c != '\\') { sb.Append(c); continue; }
            if (AtEnd) return null;
            char e = _s[_i++];
            switch (e)
            {
                case '"': case '\\': case '/': sb.Append(e); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when _i + 4 <= _s.Length
                    && ushort.TryParse(_s.AsSpan(_i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u):
                    sb.Append((char)u);
                    _i += 4;
                    break;
                default:
                    if (e == '\n') return null;
                    ok = false;
                    break;
            }
        }
        string s = sb.ToString();
        return ok && PreferenceMaps.IsWellFormed(s) ? s : null;
    }

    /// <summary>Whitespace and comments.</summary>
    private void SkipSpace()
    {
        while (!AtEnd)
        {
            char c = Peek;
            if (char.IsWhiteSpace(c)) _i++;
            else if (c == '/' && _i + 1 < _s.Length && _s[_i + 1] == '/')
            {
                int nl = _s.IndexOf('\n', _i);
                _i = nl < 0 ? _s.Length : nl + 1;
            }
            else if (c == '/' && _i + 1 < _s.Length && _s[_i + 1] == '*')
            {
                int end = _s.IndexOf("*/", _i + 2, StringComparison.Ordinal);
                _i = end < 0 ? _s.Length : end + 2;
            }
            else return;
        }
    }

    /// <summary>Steps over the rest of an unreadable entry: to the next comma or closing brace outside nested values.</summary>
    private void SkipToEntryEnd()
    {
        int depth = 0;
        while (!AtEnd)
        {
            char c = Peek;
            if (c == '"') { _ = ReadString(); if (!AtEnd && Peek == '\n') _i++; continue; }
            if (c == '/') { int before = _i; SkipSpace(); if (_i > before) continue; }
            if (c is '{' or '[') depth++;
            else if (c == ']') depth = Math.Max(0, depth - 1);
            else if (c == '}')
            {
                if (depth == 0) return;
                depth--;
            }
            else if (c == ',' && depth == 0) return;
            _i++;
        }
    }
}
