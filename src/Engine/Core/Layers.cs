namespace QX.Engine;

/// <summary>
/// Names of the 32 layers. A layer mask is a bit set: layer n is bit <c>1 &lt;&lt; n</c>. Layer 0 is the engine's
/// <see cref="DefaultName"/> layer, on which every new object starts; a game names its own layers on other numbers
/// and builds its masks from those names, so objects it never placed on a layer stay out of its queries.
/// The names live for the process and are cleared when a host shuts down.
/// </summary>
public static class Layers
{
    private static readonly string?[] s_names = new string?[32];

    public const int Everything = ~0;

    /// <summary>The layer every new object starts on.</summary>
    public const int Default = 0;
    public const string DefaultName = "Default";

    static Layers()
    {
        Reset();
        StaticState.Register(Reset);
    }

    /// <summary>
    /// Gives layer <paramref name="layer"/> a name. Names are unique; a named layer keeps its name (naming it again
    /// the same is allowed); the default layer 0 is the engine's.
    /// </summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layer == Default && name != DefaultName)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"layer 0 is the engine's '{DefaultName}' layer; name '{name}' on another number");
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
        if (s_names[layer] is { } old && old != name)
            throw new ArgumentException($"layer {layer} is already named '{old}'", nameof(layer));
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

    /// <summary>Forgets every name but the default layer's.</summary>
    public static void Reset()
    {
        Array.Clear(s_names);
        s_names[Default] = DefaultName;
    }
}
