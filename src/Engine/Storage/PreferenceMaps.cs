namespace QX.Engine;

/// <summary>The three maps of a preference store; a key holds one kind at a time.</summary>
internal sealed class PreferenceMaps
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public int Count => Ints.Count + Floats.Count + Strings.Count;

    public bool ContainsKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    /// <summary>Stores a value under its kind's map, dropping the key from the other maps; false when nothing changed.</summary>
    public bool Put<T>(Dictionary<string, T> map, string key, T value)
    {
        if (map.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return false;
        if (!ReferenceEquals(map, Ints)) Ints.Remove(key);
        if (!ReferenceEquals(map, Floats)) Floats.Remove(key);
        if (!ReferenceEquals(map, Strings)) Strings.Remove(key);
        map[key] = value;
        return true;
    }

    public bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    public void Clear()
    {
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
    }

    /// <summary>Copies every entry of <paramref name="other"/> in; its values win.</summary>
    public void PutAll(PreferenceMaps other)
    {
        foreach (var (k, v) in other.Ints) Put(Ints, k, v);
        foreach (var (k, v) in other.Floats) Put(Floats, k, v);
        foreach (var (k, v) in other.Strings) Put(Strings, k, v);
    }

    public IEnumerable<string> Keys => Ints.Keys.Concat(Floats.Keys).Concat(Strings.Keys);

    /// <summary>True when <paramref name="s"/> has no lone surrogate, so it can be written as UTF-8 and read back.</summary>
    public static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }
}
