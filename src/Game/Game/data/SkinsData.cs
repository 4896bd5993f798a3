using System.Globalization;
using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Data;

/// <summary>
/// The catalogue of the player's cosmetic items: character skins and gun skins, with the rules of owning, wearing,
/// trying and winning them. Ownership and the worn items live in the preference store.
/// </summary>
public sealed class SkinsData
{
    public enum eRewardType
    {
        Skin = 0,
        Weapon = 1,
    }

    [JsonInclude, JsonPropertyName("player")] public SkinsPlayerData SkinsPlayer = new();
    [JsonInclude, JsonPropertyName("gun")] public SkinsGunData SkinsGun = new();

    /// <summary>Where the catalogue keeps ownership and the worn names; the running scene's store by default.</summary>
    public static Func<IPreferenceStore?> StoreProvider { get; set; } = DefaultStore;

    /// <summary>The player's coin balance; read from the storage manager of the running scene by default.</summary>
    public static Func<int> CoinCountProvider { get; set; } = DefaultCoinCount;

    /// <summary>The skins of the player's weapon template (names and icons); set by whoever builds that template.</summary>
    public static IGunSkinSource? GunSkins { get; set; }

    private static readonly MemoryPreferenceStore s_Fallback = new();

    static SkinsData() => StaticState.Register(static () =>
    {
        StoreProvider = DefaultStore;
        CoinCountProvider = DefaultCoinCount;
        GunSkins = null;
        s_Fallback.DeleteAll();
    });

    private static IPreferenceStore DefaultStore() => Scene.Active?.Preferences ?? s_Fallback;

    private static int DefaultCoinCount() => Scene.Active is null ? 0 : StorageManager.Instance.CoinCount;

    internal static IPreferenceStore Store => StoreProvider() ?? s_Fallback;

    internal static int CoinCount => CoinCountProvider();

    [JsonIgnore] public string PlayerName => SkinsPlayer.SkinName;
    [JsonIgnore] public string GunName => SkinsGun.GunName;

    /// <summary>The store icon of an item: the weapon template's for a gun skin, the character skin template's for a character skin.</summary>
    public Sprite? GetIcon(eRewardType i_RewardType, string i_Name)
    {
        if (i_RewardType == eRewardType.Weapon) return GunSkins?.GetSkinIcon(i_Name);
        return GameConfigDev.Instance?.SkinsCharacterDev.GetSkin(i_Name)?.GetSkinIcon(i_Name);
    }

    /// <summary>A new game starts: the worn tries end (guns first, then the character).</summary>
    public void InitNewGame(bool i_ClearTryOnce)
    {
        SkinsGun.InitNewGame(i_ClearTryOnce);
        SkinsPlayer.InitNewGame(i_ClearTryOnce);
    }

    /// <summary>
    /// The coin price of one try: 10 × the whole number nearest to factor × price × 0.1, in single precision with
    /// halves to the even neighbour, so always a multiple of 10 (0.5 on 250 is 12.5, which gives 120).
    /// </summary>
    public static int GetTryOnceCost(float i_CostFactor, int i_Price)
    {
        float tenths = (float)((float)(i_CostFactor * i_Price) * 0.1f);
        return 10 * MathX.RoundToInt(tenths);
    }

    /// <summary>The text used for an item in analytics events and rewarded-video placements: spaces become underscores.</summary>
    public static string EventName(string i_TitleName) => (i_TitleName ?? "").Replace(' ', '_');

    // content caps, listed in the content README
    public const int k_MaxSkins = 64;
    public const int k_MaxNameLength = 40;
    public const int k_MaxTitleLength = 40;
    public const int k_MaxPrice = 1_000_000;

    /// <summary>Checks the catalogue content: each list holds 1 to <see cref="k_MaxSkins"/> items with unique, non-empty names.</summary>
    public void Check(string i_Path, Action<string, string> i_Fault)
    {
        ArgumentNullException.ThrowIfNull(i_Fault);
        CheckList(SkinsPlayer.m_Skins.ConvertAll(s => (s.Name, s.TitleName, s.Price)), i_Path + ".player.skins", i_Fault);
        CheckList(SkinsGun.m_Skins.ConvertAll(s => (s.Name, s.TitleName, s.Price)), i_Path + ".gun.skins", i_Fault);
    }

    private static void CheckList(List<(string Name, string Title, int Price)> i_Items, string i_Path, Action<string, string> i_Fault)
    {
        if (i_Items.Count == 0) i_Fault(i_Path, "needs at least one skin (the first is worn when nothing else is)");
        if (i_Items.Count > k_MaxSkins)
            i_Fault(i_Path, string.Create(CultureInfo.InvariantCulture, $"at most {k_MaxSkins} skins, not {i_Items.Count}"));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < i_Items.Count && i < k_MaxSkins; i++)
        {
            var (name, title, price) = i_Items[i];
            string at = string.Create(CultureInfo.InvariantCulture, $"{i_Path}[{i}]");
            if (string.IsNullOrWhiteSpace(name)) i_Fault(at + ".name", "a skin needs a name");
            else if (name.Length > k_MaxNameLength) i_Fault(at + ".name", $"at most {k_MaxNameLength} characters");
            else if (!seen.Add(name)) i_Fault(at + ".name", $"{ContentProblem.Quote(name)} is listed twice");
            if (string.IsNullOrWhiteSpace(title)) i_Fault(at + ".title", "a skin needs a title to show");
            else if (title.Length > k_MaxTitleLength) i_Fault(at + ".title", $"at most {k_MaxTitleLength} characters");
            if (price > k_MaxPrice) i_Fault(at + ".price", string.Create(CultureInfo.InvariantCulture, $"at most {k_MaxPrice} coins"));
        }
    }
}

/// <summary>The skins of the player's weapon template, as the catalogue needs them.</summary>
public interface IGunSkinSource
{
    IReadOnlyList<string> SkinNames { get; }
    Sprite? GetSkinIcon(string i_Name);
}

/// <summary>The character skins in catalogue (display) order, the worn one and the prize picks.</summary>
public sealed class SkinsPlayerData
{
    public delegate void UpdatedListener();

    /// <summary>Raised whenever the worn character skin is set.</summary>
    public static event UpdatedListener UpdatedListeners = delegate { };

    static SkinsPlayerData() => StaticState.RegisterClassEvents(typeof(SkinsPlayerData));

    /// <summary>One character skin.</summary>
    public sealed class SkinPlayerData : ISkinItem
    {
        public delegate void OpenedListener(SkinPlayerData i_SkinData);

        /// <summary>Raised when a character skin becomes owned.</summary>
        public static event OpenedListener OpenedListeners = delegate { };

        static SkinPlayerData() => StaticState.RegisterClassEvents(typeof(SkinPlayerData));

        [JsonInclude, JsonPropertyName("name")] public string Name = "";
        [JsonInclude, JsonPropertyName("title")] public string TitleName = "";
        /// <summary>Coins; a negative price makes the skin always owned.</summary>
        [JsonInclude, JsonPropertyName("price")] public int Price;
        [JsonInclude, JsonPropertyName("superHero")] public bool IsSuperHero;
        [JsonIgnore] public bool m_IsTryOnce;

        string ISkinItem.Name => Name;
        int ISkinItem.Price => Price;

        private string OpenKey => StorageKeys.k_PlayerSkinOpenPrefix + Name;

        [JsonIgnore] public bool IsOpen => IsOpenWithoutTryOnce || m_IsTryOnce;
        [JsonIgnore] public bool IsOpenWithoutTryOnce => Price < 0 || SkinsData.Store.GetInt(OpenKey) == 1;
        [JsonIgnore] public bool IsTryOnce { get => m_IsTryOnce; set => m_IsTryOnce = value; }
        [JsonIgnore] public string NameInEditor => string.Create(CultureInfo.InvariantCulture, $"{TitleName} {Name} {Price}");

        public void SetOpen()
        {
            SkinsData.Store.SetInt(OpenKey, 1);
            OpenedListeners(this);
        }
    }

    [JsonInclude, JsonPropertyName("skins")] public List<SkinPlayerData> m_Skins = [];

    /// <summary>
    /// The worn skin: the stored name when the list has it; else the first owned skin (tries included); else the first;
    /// empty without skins. Setting stores the name as given and raises <see cref="UpdatedListeners"/>.
    /// </summary>
    [JsonIgnore]
    public string SkinName
    {
        get => SkinListRules.Worn(m_Skins, StorageKeys.k_PlayerSkinName);
        set
        {
            SkinListRules.SetWorn(StorageKeys.k_PlayerSkinName, value);
            UpdatedListeners();
        }
    }

    [JsonIgnore] public int Count => m_Skins.Count;

    /// <summary>The skin at the index clamped into the list (which must not be empty).</summary>
    public SkinPlayerData GetSkinData(int i_Index) => SkinListRules.At(m_Skins, i_Index);

    public SkinPlayerData? GetSkinData(string i_Name) => SkinListRules.Find(m_Skins, i_Name);

    [JsonIgnore] public SkinPlayerData? CurrentSkinShop => GetSkinData(SkinName);

    /// <summary>Some skin is not owned and costs no more than the player's coins.</summary>
    [JsonIgnore] public bool IsHaveToBuy => SkinListRules.IsHaveToBuy(m_Skins);

    /// <summary>At a new game the worn skin's try ends; if it is not otherwise owned, the first skin is worn.</summary>
    public void InitNewGame(bool i_ClearTryOnce)
    {
        if (i_ClearTryOnce) SkinListRules.EndTry(m_Skins, CurrentSkinShop, name => SkinName = name);
    }

    /// <summary>Every name the character skin templates carry, template by template.</summary>
    [JsonIgnore] public IEnumerable<string> SkinNames => GameConfigDev.Instance?.SkinsCharacterDev.SkinNames ?? [];

    public string GetRandomSimpleClose() => Pick(s => !s.IsOpenWithoutTryOnce && !s.IsSuperHero);
    public string GetRandomSimple() => Pick(s => !s.IsSuperHero);
    public string GetRandomSuperHeroClose() => Pick(s => !s.IsOpenWithoutTryOnce && s.IsSuperHero);
    public string GetRandomSuperHero() => Pick(s => s.IsSuperHero);

    [JsonIgnore] public bool IsHaveLevelWinPrizeSkins => m_Skins.Exists(IsLevelWinPrize);

    /// <summary>The <paramref name="i_Index"/>-th not-owned, not-super-hero skin in list order, or null.</summary>
    public SkinPlayerData? GetLevelWinSkin(int i_Index)
    {
        if (!IsHaveLevelWinPrizeSkins || i_Index < 0) return null;
        int seen = 0;
        foreach (var s in m_Skins)
        {
            if (!IsLevelWinPrize(s)) continue;
            if (seen++ == i_Index) return s;
        }
        return null;
    }

    /// <summary>Gives the level-win skin and wears it (the name is written straight to the store, without the update event).</summary>
    public void OpenAndUseLevelWinSkin(int i_Index)
    {
        if (GetLevelWinSkin(i_Index) is not { } skin) return;
        skin.SetOpen();
        SkinsData.Store.SetString(StorageKeys.k_PlayerSkinName, skin.Name);
    }

    private static bool IsLevelWinPrize(SkinPlayerData i_Skin) => !i_Skin.IsOpenWithoutTryOnce && !i_Skin.IsSuperHero;

    private string Pick(Predicate<SkinPlayerData> i_Match)
    {
        var names = new List<string>();
        foreach (var s in m_Skins)
            if (i_Match(s)) names.Add(s.Name);
        return names.Count == 0 ? "" : names[RandomSource.Shared.Range(0, names.Count)];
    }
}

/// <summary>The gun skins in catalogue order, the worn one and the prize picks.</summary>
public sealed class SkinsGunData
{
    public delegate void UpdatedListener();

    /// <summary>Raised whenever the worn gun skin is set.</summary>
    public static event UpdatedListener UpdatedListeners = delegate { };

    static SkinsGunData() => StaticState.RegisterClassEvents(typeof(SkinsGunData));

    /// <summary>One gun skin.</summary>
    public sealed class SkinGunData : ISkinItem
    {
        public delegate void OpenedListener(SkinGunData i_SkinData);

        /// <summary>Raised when a gun skin becomes owned or is tried once.</summary>
        public static event OpenedListener OpenedListeners = delegate { };

        static SkinGunData() => StaticState.RegisterClassEvents(typeof(SkinGunData));

        [JsonInclude, JsonPropertyName("name")] public string Name = "";
        [JsonInclude, JsonPropertyName("title")] public string TitleName = "";
        /// <summary>Coins; a negative price makes the skin always owned.</summary>
        [JsonInclude, JsonPropertyName("price")] public int Price;
        [JsonIgnore] public bool m_IsTryOnce;

        string ISkinItem.Name => Name;
        int ISkinItem.Price => Price;

        private string OpenKey => StorageKeys.k_GunSkinOpenPrefix + Name;

        [JsonIgnore] public bool IsOpen => IsOpenWithoutTryOnce || m_IsTryOnce;
        [JsonIgnore] public bool IsOpenWithoutTryOnce => Price < 0 || SkinsData.Store.GetInt(OpenKey) == 1;
        [JsonIgnore] public bool IsTryOnce { get => m_IsTryOnce; set => m_IsTryOnce = value; }

        public void SetOpen()
        {
            SkinsData.Store.SetInt(OpenKey, 1);
            OpenedListeners(this);
        }

        public void SetTryOnce()
        {
            m_IsTryOnce = true;
            OpenedListeners(this);
        }
    }

    [JsonInclude, JsonPropertyName("skins")] public List<SkinGunData> m_Skins = [];

    /// <summary>The worn gun skin, resolved as the character skin is; setting stores it and raises <see cref="UpdatedListeners"/>.</summary>
    [JsonIgnore]
    public string GunName
    {
        get => SkinListRules.Worn(m_Skins, StorageKeys.k_GunSkinName);
        set
        {
            SkinListRules.SetWorn(StorageKeys.k_GunSkinName, value);
            UpdatedListeners();
        }
    }

    [JsonIgnore] public int Count => m_Skins.Count;

    public SkinGunData GetSkinData(int i_Index) => SkinListRules.At(m_Skins, i_Index);

    public SkinGunData? GetSkinData(string i_Name) => SkinListRules.Find(m_Skins, i_Name);

    [JsonIgnore] public SkinGunData? CurrentSkinShop => GetSkinData(GunName);

    [JsonIgnore] public bool IsHaveToBuy => SkinListRules.IsHaveToBuy(m_Skins);

    public void InitNewGame(bool i_ClearTryOnce)
    {
        if (i_ClearTryOnce) SkinListRules.EndTry(m_Skins, CurrentSkinShop, name => GunName = name);
    }

    /// <summary>The skin names of the player's weapon template.</summary>
    [JsonIgnore] public IEnumerable<string> GunNames => SkinsData.GunSkins?.SkinNames ?? [];

    /// <summary>Despite the name: the cheapest gun not owned (the earliest among equal prices); empty when all are owned.</summary>
    public string GetRandomClose()
    {
        SkinGunData? best = null;
        foreach (var s in m_Skins)
            if (!s.IsOpenWithoutTryOnce && (best is null || s.Price < best.Price)) best = s;
        return best?.Name ?? "";
    }

    public string GetRandom() => m_Skins.Count == 0 ? "" : m_Skins[RandomSource.Shared.Range(0, m_Skins.Count)].Name;

    [JsonIgnore] public bool IsHaveCloseSkins => m_Skins.Exists(s => !s.IsOpenWithoutTryOnce);
}
