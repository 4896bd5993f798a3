/*
 * Checks the skin catalogue's rules for owning, wearing, trying, buying and winning skins, first
 * on small hand-made lists and then on the shipped configuration. The constructor points the
 * static providers of SkinsData at an in-memory store and at a coin field, so a test sets up a
 * case by writing to either and then reading the catalogue. Players and Guns build the lists. The
 * last two tests load real content instead, one as shipped and one from an edited copy.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Data;

public sealed class SkinsDataTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs and released in Dispose; xUnit builds a new
    /// instance of the class for each test case, so host, store and coins start fresh.
    /// </summary>
    private readonly GameHost m_Host = new();
    private readonly MemoryPreferenceStore m_Store = new();
    /// <summary>
    /// Read through the provider lambda at the moment of asking, so changing it in mid-test takes
    /// effect without registering anything again.
    /// </summary>
    private int m_Coins;

    public SkinsDataTests()
    {
        SkinsData.StoreProvider = () => m_Store;
        SkinsData.CoinCountProvider = () => m_Coins;
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Builds a catalogue in the order given, which matters because the fallback to a first skin
    /// goes by position. A price of -1 makes a skin owned from the outset, while 0 still has to be
    /// bought.
    /// </summary>
    private static SkinsPlayerData Players(params (string Name, int Price, bool Hero)[] i_Skins)
    {
        var data = new SkinsPlayerData();
        foreach (var (name, price, hero) in i_Skins)
            data.m_Skins.Add(new SkinsPlayerData.SkinPlayerData { Name = name, TitleName = name + " Title", Price = price, IsSuperHero = hero });
        return data;
    }

    private static SkinsGunData Guns(params (string Name, int Price)[] i_Skins)
    {
        var data = new SkinsGunData();
        foreach (var (name, price) in i_Skins) data.m_Skins.Add(new SkinsGunData.SkinGunData { Name = name, TitleName = name, Price = price });
        return data;
    }

    /// <summary>
    /// With no coins, B at price 0 already counts as something to buy, since 0 coins cover a price
    /// of 0. The last check shows that reading the worn name stores nothing.
    /// </summary>
    [Fact]
    public void With_nothing_stored_the_free_skin_is_worn_and_a_zero_priced_one_waits_to_be_bought()
    {
        var skins = Players(("A", -1, false), ("B", 0, false));
        Assert.Equal("A", skins.SkinName);
        Assert.True(skins.GetSkinData("A")!.IsOpen);
        Assert.False(skins.GetSkinData("B")!.IsOpen);
        Assert.True(skins.IsHaveToBuy);
        Assert.False(m_Store.HasKey(StorageKeys.k_PlayerSkinName));
    }

    /// <summary>
    /// The limit is inclusive: 299 coins do not reach the price of 300, 300 do.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_owns_the_skin_and_leaves_no_coin()
    {
        var skins = Players(("A", -1, false), ("B", 300, false));
        m_Coins = 299;
        Assert.False(skins.IsHaveToBuy);
        m_Coins = 300;
        Assert.True(skins.IsHaveToBuy);
        var opened = new List<string>();
        SkinsPlayerData.SkinPlayerData.OpenedListeners += s => opened.Add(s.Name);
        int updates = 0;
        SkinsPlayerData.UpdatedListeners += () => updates++;

        // The purchase is spelled out by hand: SetOpen records ownership and tells the listeners
        // but takes no coins, so the caller has to deduct the price itself.
        var b = skins.GetSkinData("B")!;
        m_Coins -= b.Price;
        b.SetOpen();
        skins.SkinName = b.Name;

        Assert.Equal(0, m_Coins);
        Assert.Equal(1, m_Store.GetInt(StorageKeys.k_PlayerSkinOpenPrefix + "B"));
        Assert.Equal(["B"], opened);
        // Opening and then wearing the skin together raise a single update.
        Assert.Equal(1, updates);
        Assert.Equal("B", skins.SkinName);
        Assert.False(skins.IsHaveToBuy);
    }

    [Fact]
    public void A_try_ends_at_a_new_game_and_the_first_skin_is_worn_again()
    {
        var skins = Players(("A", -1, false), ("B", 500, false), ("C", 700, false));
        var b = skins.GetSkinData("B")!;
        // The try flag alone makes IsOpen true, so the skin can be worn, while
        // IsOpenWithoutTryOnce still reports that it is not owned.
        b.IsTryOnce = true;
        skins.SkinName = "B";
        Assert.True(b.IsOpen);
        Assert.False(b.IsOpenWithoutTryOnce);
        var c = skins.GetSkinData("C")!;
        c.IsTryOnce = true; // tried earlier, not worn now: keeps its flag

        var data = new SkinsData { SkinsPlayer = skins };
        data.InitNewGame(true);

        Assert.False(b.IsTryOnce);
        Assert.Equal("A", skins.SkinName);
        Assert.True(c.IsTryOnce);
    }

    [Fact]
    public void A_stored_name_no_longer_sold_falls_back_to_the_first_owned_skin_without_rewriting()
    {
        // Neither skin is owned at first, so the unknown name falls back to the head of the list,
        // A. Once B is owned it wins over the earlier but unowned A.
        var skins = Players(("A", 100, false), ("B", 200, false));
        m_Store.SetString(StorageKeys.k_PlayerSkinName, "Gone");
        Assert.Equal("A", skins.SkinName);
        m_Store.SetInt(StorageKeys.k_PlayerSkinOpenPrefix + "B", 1);
        Assert.Equal("B", skins.SkinName);
        Assert.Equal("Gone", m_Store.GetString(StorageKeys.k_PlayerSkinName));
        // Indexes are clamped to the list: 99 gives the last entry and -5 the first. An empty
        // catalogue gives an empty name instead of throwing.
        Assert.Same(skins.GetSkinData(1), skins.GetSkinData(99));
        Assert.Same(skins.GetSkinData(0), skins.GetSkinData(-5));
        Assert.Equal("", new SkinsPlayerData().SkinName);
    }

    [Fact]
    public void The_cheapest_gun_not_owned_is_the_prize_the_earliest_among_equals()
    {
        var guns = Guns(("G1", 300), ("G2", 100), ("G3", 100));
        // Repeated twenty times because the method's name promises a random pick: a real draw
        // between G2 and G3, both at 100, would almost surely show G3 at least once.
        for (int i = 0; i < 20; i++) Assert.Equal("G2", guns.GetRandomClose());
        // A try is not ownership, so G2 stays the prize until SetOpen; only then does the equally
        // priced G3 move up.
        guns.GetSkinData("G2")!.SetTryOnce();
        Assert.Equal("G2", guns.GetRandomClose());
        guns.GetSkinData("G2")!.SetOpen();
        Assert.Equal("G3", guns.GetRandomClose());
        guns.GetSkinData("G1")!.SetOpen();
        guns.GetSkinData("G3")!.SetOpen();
        Assert.Equal("", guns.GetRandomClose());
        Assert.False(guns.IsHaveCloseSkins);
        // GetRandom ignores ownership and still finds a gun when GetRandomClose has nothing left
        // to give.
        Assert.Contains(guns.GetRandom(), new[] { "G1", "G2", "G3" });
    }

    [Fact]
    public void The_simple_picks_leave_out_heroes_and_run_dry_when_all_are_owned()
    {
        var skins = Players(("A", -1, false), ("B", 100, false), ("H", 900, true));
        // A is owned and H is a hero, which leaves B as the sole candidate for the simple pick and
        // for the level prize; index 1 is therefore past the end and gives null.
        for (int i = 0; i < 20; i++) Assert.Equal("B", skins.GetRandomSimpleClose());
        Assert.Equal("H", skins.GetRandomSuperHeroClose());
        Assert.Same(skins.GetSkinData("B"), skins.GetLevelWinSkin(0));
        Assert.Null(skins.GetLevelWinSkin(1));

        // Opens B and wears it in one call, which empties the pool of simple prizes.
        // GetRandomSimple draws from owned skins too, so it may return A or B afterwards.
        skins.OpenAndUseLevelWinSkin(0);
        Assert.Equal("B", m_Store.GetString(StorageKeys.k_PlayerSkinName));
        Assert.Equal("", skins.GetRandomSimpleClose());
        Assert.False(skins.IsHaveLevelWinPrizeSkins);
        Assert.Null(skins.GetLevelWinSkin(0));
        for (int i = 0; i < 20; i++) Assert.Contains(skins.GetRandomSimple(), new[] { "A", "B" });
        Assert.Equal("H", skins.GetRandomSuperHero());
    }

    /// <summary>
    /// Halves decide these cases: 0.3 of 150 is 45, or 4.5 tens, which goes to the even 4 and costs
    /// 40; 0.5 of 250 is 125, or 12.5 tens, which goes to 12 and costs 120. Rounding halves up
    /// would give 50 and 130.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 150, 40)]
    [InlineData(0.5f, 250, 120)]
    [InlineData(0.5f, 1000, 500)]
    [InlineData(0.25f, 100, 20)]
    [InlineData(0f, 800, 0)]
    public void A_try_costs_a_multiple_of_ten_rounded_to_even(float i_Factor, int i_Price, int i_Cost) =>
        Assert.Equal(i_Cost, SkinsData.GetTryOnceCost(i_Factor, i_Price));

    [Fact]
    public void The_shipped_catalogue_is_worn_by_the_templates_and_names_the_five_guns()
    {
        var (config, problems) = GameConfigFile.Load(System.IO.Path.Combine(TestContent.Root, GameConfigFile.FileName));
        Assert.Empty(problems);
        // Registers the character looks that the IsHaveSkin check below consults, so it has to
        // come before that check.
        CharacterSkins.Install();
        var players = config!.SkinsData.SkinsPlayer.m_Skins;
        Assert.True(players.Count >= 8);
        Assert.Equal(-1, players[0].Price);
        Assert.InRange(players.Count(s => s.IsSuperHero), 2, 3);
        Assert.All(players, s => Assert.True(GameConfigDev.Instance!.SkinsCharacterDev.IsHaveSkin(s.Name), s.Name));
        Assert.All(players, s => Assert.NotNull(config.SkinsData.GetIcon(SkinsData.eRewardType.Skin, s.Name)));
        Assert.Equal(["Pistol", "Revolver", "Uzi", "Rifle", "Blaster"], config.SkinsData.SkinsGun.m_Skins.Select(s => s.Name));
        Assert.Equal(-1, config.SkinsData.SkinsGun.m_Skins[0].Price);
        // Weapon icons are absent when only the configuration is loaded, whereas character icons
        // are already there; the running scene supplies the weapon ones.
        Assert.Null(config.SkinsData.GetIcon(SkinsData.eRewardType.Weapon, "Pistol"));
        // The store is empty, so both names come from the fallback to the first owned entry, the
        // one priced -1.
        Assert.Equal("Rookie", config.SkinsData.PlayerName);
        Assert.Equal("Pistol", config.SkinsData.GunName);
    }

    /// <summary>
    /// The three edits give a name already used by the first skin, reported at the second entry; a
    /// title of blanks only; and a price above the accepted range.
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"Scout\"", "\"name\": \"Rookie\"", "$.skins.player.skins[1].name")]
    [InlineData("\"title\": \"Uzi\"", "\"title\": \"  \"", "$.skins.gun.skins[2].title")]
    [InlineData("\"price\": 800", "\"price\": 2000000", "$.skins.gun.skins[3].price")]
    public void Bad_catalogue_content_is_named_by_its_path(string i_Old, string i_New, string i_Path)
    {
        // Edits go to a disposable copy, so the shipped configuration that other tests read stays
        // untouched.
        using var copy = new ContentCopy();
        string file = System.IO.Path.Combine(copy.Root, GameConfigFile.FileName);
        copy.Edit(file, i_Old, i_New);
        var (_, problems) = GameConfigFile.Load(file);
        Assert.Contains(problems, p => p.ToString().Contains(i_Path, StringComparison.Ordinal));
    }
}
