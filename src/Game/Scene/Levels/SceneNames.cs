using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The tag and layer names the level's objects carry. Layers are found by name; the game's layers live on numbers
/// <see cref="FirstLayerNumber"/> + the <see cref="eLayers"/> value (Character 8, Ground 9, Target 10, UI 11), so the
/// engine's default layer 0, on which every new object starts (coins, debris, ragdoll bones, blast volumes), is in
/// none of the game's masks.
/// </summary>
internal static class SceneNames
{
    public const string TagCharacter = nameof(eTags.Character);
    public const string TagGround = nameof(eTags.Ground);
    public const string TagTarget = nameof(eTags.Target);
    public const string TagBullet = nameof(eTags.Bullet);

    public const int FirstLayerNumber = 8;

    private static readonly string[] s_LayerNames = [nameof(eLayers.Character), nameof(eLayers.Ground), nameof(eLayers.Target), nameof(eLayers.UI)];

    public static int LayerCharacter => Layer(eLayers.Character);
    public static int LayerGround => Layer(eLayers.Ground);
    public static int LayerTarget => Layer(eLayers.Target);
    public static int LayerUI => Layer(eLayers.UI);

    public static string LayerName(eLayers i_Layer) => s_LayerNames[(int)i_Layer];

    /// <summary>The number of a game layer, looked up by its name; names the game's layers first when this run has not.</summary>
    public static int Layer(eLayers i_Layer)
    {
        int number = Layers.NameToLayer(LayerName(i_Layer));
        if (number >= 0) return number;
        GameScene.DefineLayers();
        return Layers.NameToLayer(LayerName(i_Layer));
    }

    /// <summary>The mask of the given game layers.</summary>
    public static int GetMask(params ReadOnlySpan<eLayers> i_Layers)
    {
        int mask = 0;
        foreach (var layer in i_Layers) mask |= 1 << Layer(layer);
        return mask;
    }
}
