using OmbrixSDKSlim;

namespace QX.Game.Data;

/// <summary>What the two skin catalogues ask of one of their items.</summary>
public interface ISkinItem
{
    string Name { get; }
    int Price { get; }
    bool IsOpen { get; }
    bool IsTryOnce { get; set; }
}

/// <summary>
/// The rules the character and gun catalogues share over their item lists: the worn item, look-ups, whether something
/// can be bought, and the end of a try at a new game.
/// </summary>
internal static class SkinListRules
{
    /// <summary>The stored name when the list has it; else the first owned item (tries included); else the first; empty without items.</summary>
    public static string Worn<T>(List<T> i_Items, string i_WornKey) where T : class, ISkinItem
    {
        string stored = SkinsData.Store.GetString(i_WornKey);
        if (Find(i_Items, stored) is not null) return stored;
        foreach (var s in i_Items)
            if (s.IsOpen) return s.Name;
        return i_Items.Count > 0 ? i_Items[0].Name : "";
    }

    /// <summary>Stores the worn name as given (it is not checked against the list).</summary>
    public static void SetWorn(string i_WornKey, string? i_Name) => SkinsData.Store.SetString(i_WornKey, i_Name ?? "");

    /// <summary>The item at the index clamped into the list (which must not be empty).</summary>
    public static T At<T>(List<T> i_Items, int i_Index) => i_Items[Math.Clamp(i_Index, 0, i_Items.Count - 1)];

    public static T? Find<T>(List<T> i_Items, string? i_Name) where T : class, ISkinItem
    {
        foreach (var s in i_Items)
            if (string.Equals(s.Name, i_Name, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Some item is not owned and costs no more than the player's coins.</summary>
    public static bool IsHaveToBuy<T>(List<T> i_Items) where T : ISkinItem
    {
        int coins = SkinsData.CoinCount;
        foreach (var s in i_Items)
            if (!s.IsOpen && s.Price <= coins) return true;
        return false;
    }

    /// <summary>The worn item's try ends; when it is not otherwise owned, the first item is worn (through <paramref name="i_Wear"/>).</summary>
    public static void EndTry<T>(List<T> i_Items, T? i_Current, Action<string> i_Wear) where T : class, ISkinItem
    {
        if (i_Current is null) return;
        i_Current.IsTryOnce = false;
        if (!i_Current.IsOpen && i_Items.Count > 0) i_Wear(i_Items[0].Name);
    }
}
