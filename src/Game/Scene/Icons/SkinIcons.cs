using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The store icons of every character look and gun skin, made from their own models the first time each is asked for
/// (or ahead of time by <see cref="SkinIconWarmer"/>) and kept for the process: the same sprite for the same skin and
/// look. Where no picture can be rendered (headless runs, tests) the painted placeholder stands in, kept the same way.
/// </summary>
internal static class SkinIcons
{
    private static readonly Dictionary<(string Template, string Look), Sprite> s_Characters = [];
    private static readonly Dictionary<string, Sprite> s_Guns = new(StringComparer.Ordinal);

    static SkinIcons() => StaticState.Register(static () =>
    {
        s_Characters.Clear();
        s_Guns.Clear();
        Renderer = ModelIconRenderer.Instance;
    });

    /// <summary>Who renders the pictures; the models through the back end's icon renderer by default.</summary>
    public static ISkinIconRenderer Renderer { get; set; } = ModelIconRenderer.Instance;

    /// <summary>Icons made so far (characters and guns).</summary>
    public static int Count => s_Characters.Count + s_Guns.Count;

    public static bool HasCharacter(CharacterSkinTemplate i_Template, CharacterLook i_Look) =>
        s_Characters.ContainsKey((i_Template.Name, i_Look.Name));

    public static bool HasGun(string i_Name) => s_Guns.ContainsKey(i_Name);

    public static Sprite Character(CharacterSkinTemplate i_Template, CharacterLook i_Look)
    {
        ArgumentNullException.ThrowIfNull(i_Template);
        ArgumentNullException.ThrowIfNull(i_Look);
        var key = (i_Template.Name, i_Look.Name);
        if (s_Characters.TryGetValue(key, out var icon)) return icon;
        icon = TryRender(() => Renderer.RenderCharacter(i_Template, i_Look), $"{i_Template.Name}/{i_Look.Name}")
            ?? SkinIconPainter.Paint(i_Look, i_Template.Proportions);
        s_Characters[key] = icon;
        return icon;
    }

    /// <summary>The icon of a gun skin, or null for a name no gun model has.</summary>
    public static Sprite? Gun(string i_Name)
    {
        if (s_Guns.TryGetValue(i_Name, out var icon)) return icon;
        if (GunModels.Find(i_Name) is not { } model) return null;
        icon = TryRender(() => Renderer.RenderGun(model), i_Name) ?? GunModels.Icon(i_Name);
        if (icon is not null) s_Guns[i_Name] = icon;
        return icon;
    }

    // a failing picture never reaches the player: the painted one is shown and the failure logged once
    private static Sprite? TryRender(Func<Sprite?> i_Render, string i_What)
    {
        try { return i_Render(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.WarningOnce("skin-icon:" + i_What, $"skin icon '{i_What}' could not be rendered ({ex.Message}); painted instead");
            return null;
        }
    }
}
