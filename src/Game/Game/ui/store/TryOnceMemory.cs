using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// Gives the player back the item worn before a try once the try is over. At a new game the catalogue ends the worn
/// try and falls back to its first item; when the item worn before the try is owned, that one is worn again instead,
/// so a try never costs the player the skin they had chosen.
/// </summary>
public sealed class TryOnceMemory : Component
{
    private static readonly Dictionary<Type, (string Previous, string Tried)> s_Tries = [];

    static TryOnceMemory() => StaticState.Register(static () => s_Tries.Clear());

    /// <summary>A try of <paramref name="i_Tried"/> began while <paramref name="i_Previous"/> was worn.</summary>
    public static void Remember(Type i_Kind, string i_Previous, string i_Tried)
    {
        // a try on top of a try keeps the item worn before the first one
        if (s_Tries.TryGetValue(i_Kind, out var earlier) && earlier.Tried == i_Previous) i_Previous = earlier.Previous;
        s_Tries[i_Kind] = (i_Previous, i_Tried);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManagerBase.OnGameReset += gameResetCallback;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManagerBase.OnGameReset -= gameResetCallback;
    }

    // the game manager starts the new game (ending the worn tries) just before it raises the reset
    private void gameResetCallback() => Restore();

    public static void Restore()
    {
        if (GameConfig.Instance?.SkinsData is not { } skins) return;
        if (s_Tries.Remove(typeof(SkinsPlayerData.SkinPlayerData), out var skin))
        {
            var players = skins.SkinsPlayer;
            if (isTryEnded(players.GetSkinData(skin.Tried), players.SkinName, skin.Tried)
                && players.GetSkinData(skin.Previous) is { IsOpenWithoutTryOnce: true })
                players.SkinName = skin.Previous;
        }
        if (s_Tries.Remove(typeof(SkinsGunData.SkinGunData), out var gun))
        {
            var guns = skins.SkinsGun;
            if (isTryEnded(guns.GetSkinData(gun.Tried), guns.GunName, gun.Tried)
                && guns.GetSkinData(gun.Previous) is { IsOpenWithoutTryOnce: true })
                guns.GunName = gun.Previous;
        }
    }

    // the tried item was worn to the end (its flag is gone) and the catalogue fell back to another item
    private static bool isTryEnded(ISkinItem? i_Tried, string i_Worn, string i_TriedName) =>
        i_Tried is { IsTryOnce: false } && !string.Equals(i_Worn, i_TriedName, StringComparison.Ordinal);
}
