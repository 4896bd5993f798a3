using OmbrixSDKSlim;
using QX.Game.Characters;

namespace QX.Game.Data;

/// <summary>The character skin templates, found by the look names they carry.</summary>
public sealed class SkinsCharacterDevData
{
    public SkinTemplate[] m_Skins = [];

    /// <summary>The first template carrying the name; else the first template; null when there is none.</summary>
    public SkinTemplate? GetSkin(string i_Name)
    {
        foreach (var t in m_Skins)
            if (t.IsHaveSkin(i_Name)) return t;
        return m_Skins.Length > 0 ? m_Skins[0] : null;
    }

    public bool IsHaveSkin(string i_Name) => Array.Exists(m_Skins, t => t.IsHaveSkin(i_Name));

    public IEnumerable<string> SkinNames => m_Skins.SelectMany(t => t.SkinNames);
}

/// <summary>The development configuration: what the scene's code provides rather than the content files (the skin templates).</summary>
public sealed class GameConfigDev : SingletonScriptableObject<GameConfigDev>
{
    public SkinsCharacterDevData SkinsCharacterDev = new();
    public QX.Game.UI.CoinEarn.CoinEarnData CoinEarn = new();
}
