namespace QX.Engine;

/// <summary>
/// Names of the 32 layers, given by the game. A layer mask is a bit set: layer n is bit <c>1 &lt;&lt; n</c>.
/// </summary>
public static class Layers
{
    private static readonly string?[] s_names = new string?[32];

    public const int Everything = ~0;

    static Layers() => Reset();

    /// <summary>Gives layer <paramref name="layer"/> a name; names are unique.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
        s_names[layer] = name;
    }

    /// <summary>The layer with this name, or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name);

    public static string LayerToName(int layer) => (uint)layer < 32 ? s_names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static void Reset()
    {
        Array.Clear(s_names);
        s_names[0] = "Default";
    }
}
