using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.UI;
using QX.Game.UI;

namespace QX.Game.Tests.Store;

/// <summary>
/// The real scene on the menu, with no splash and a fake ads manager, reached through the pointer as a player
/// does: the menu's store button, the tab buttons, the icons' cards and price strips, the try-once buttons.
/// </summary>
internal sealed class StoreStage : IDisposable
{
    private readonly bool m_OwnsFolder;
    private readonly TryOnceController.TryOnceData m_SavedTryOnce;

    public StoreStage(int i_Coins = 0, string? i_DataFolder = null, Vector2? i_ScreenSize = null, bool i_VideoReady = true)
    {
        AdsManagerButtonsSeam.Pending = null;
        m_OwnsFolder = i_DataFolder is null;
        DataFolder = i_DataFolder ?? Path.Combine(Path.GetTempPath(), "qx-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new GameHost(new GameHostOptions { DataFolder = DataFolder, Seed = 5, ScreenSize = i_ScreenSize ?? new Vector2(540, 960) });
        GameScene.Build(Host.Scene, new GameScene.Options { ShowSplash = false });
        PinPrices();
        var registry = Scene.FindObjectOfType<OmbrixSDKSlim.Managers>(true)!;
        registry.GetComponentInChildren<AdsManager>(true)!.SceneObject.SetActive(false);
        Ads = FakeAdsManager.Install(Scene);
        Ads.Loaded = i_VideoReady;
        registry.Ads = Ads;
        Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        Host.Launch();
        var tryOnce = GameConfig.Instance!.SettingsData.Shop.TryOnce;
        m_SavedTryOnce = new TryOnceController.TryOnceData { Type = tryOnce.Type, Cost = tryOnce.Cost };
        Fade = Scene.FindObjectOfType<CanvasFade>(includeInactive: true)!;
        Assert.True(Host.RunUntil(() => !Fade.IsCovering, 10f), "the fade never cleared after the launch");
        if (i_Coins != 0) CoinManager.Instance.AddCoin(i_Coins);
        Host.Step();
    }

    /// <summary>The prices these tests are written against, whatever the shipped tuning asks this week.</summary>
    public static readonly Dictionary<string, int> k_Prices = new()
    {
        ["Scout"] = 150, ["Cowboy"] = 250, ["Punk"] = 400, ["Agent"] = 600, ["Lumberjack"] = 750, ["Biker"] = 1000,
        ["Ninja"] = 1500, ["JadeFist"] = 1000, ["CaptainBolt"] = 1200, ["NightOwl"] = 1500,
        ["Revolver"] = 200, ["Uzi"] = 450, ["Rifle"] = 800, ["Blaster"] = 1500,
    };

    private static void PinPrices()
    {
        var skins = GameConfig.Instance!.SkinsData;
        foreach (var skin in skins.SkinsPlayer.m_Skins)
            if (k_Prices.TryGetValue(skin.Name, out int price)) skin.Price = price;
        foreach (var gun in skins.SkinsGun.m_Skins)
            if (k_Prices.TryGetValue(gun.Name, out int price)) gun.Price = price;
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public string DataFolder { get; }
    public FakeAdsManager Ads { get; }
    public CanvasFade Fade { get; }
    public List<string> HookFailures { get; } = [];

    public static SkinsData Skins => GameConfig.Instance!.SkinsData;
    public static int Coins => CoinManager.Instance.CoinCount;

    public ScreenStore Store => Scene.FindObjectOfType<ScreenStore>(includeInactive: true)!;
    public bool IsStoreOpen => Store.m_Root!.ActiveInHierarchy;
    public PlayerSkinContent Characters => Scene.FindObjectOfType<PlayerSkinContent>(includeInactive: true)!;
    public GunSkinContent Guns => Scene.FindObjectOfType<GunSkinContent>(includeInactive: true)!;

    public SceneObject Find(string i_Name) =>
        Scene.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == i_Name).SceneObject;

    public static Vector2 PointOf(SceneObject i_Element) => i_Element.RectTransform!.ScreenRect.Center;

    public void Tap(SceneObject i_Element)
    {
        // a look that just came on is laid out with the next frame, as the player sees it
        Host.Step();
        Assert.True(i_Element.ActiveInHierarchy, $"'{i_Element.Name}' is not on screen");
        Host.Tap(PointOf(i_Element));
    }

    /// <summary>
    /// Two clicks reaching the element's button inside one frame, before any look has changed. The pointer gives
    /// one press a frame, so the second is the one a second source (a second finger, a repeated event) delivers.
    /// </summary>
    public void PressTwiceInOneFrame(SceneObject i_Element)
    {
        Host.Step();
        var button = i_Element.GetComponent<Button>() ?? throw new InvalidOperationException($"'{i_Element.Name}' is no button");
        Assert.True(button.IsInteractable());
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Host.Step();
    }

    /// <summary>The menu's store button, then a frame for the grid to be laid out.</summary>
    public void OpenStore()
    {
        Tap(Find("ButtonStore"));
        Host.Step(2);
        Assert.True(IsStoreOpen, "the store button did not open the store");
    }

    public void OpenGuns()
    {
        Tap(Find("TabGuns"));
        Host.Step(2);
        Assert.True(Guns.SceneObject.ActiveInHierarchy, "the guns tab did not open");
    }

    public SkinIcon Skin(string i_Name) => Characters.m_Icons.Single(i => i.PlayerSkinShopData!.Name == i_Name);
    public GunSkinIcon Gun(string i_Name) => Guns.m_Icons.Single(i => i.GunSkinShopData!.Name == i_Name);

    /// <summary>The icon's card: pressing it selects the item.</summary>
    public static SceneObject Card(SkinIconBase i_Icon) => i_Icon.Transform.Find("Card")!.SceneObject;

    /// <summary>The price strip of whichever buy look the icon shows.</summary>
    public static SceneObject BuyStrip(SkinIconBase i_Icon) => i_Icon.m_Buy!.ActiveSelf ? i_Icon.m_Buy : i_Icon.m_NoCoins!;

    /// <summary>The one look the icon shows: Buy, NoCoins, Current or Owned.</summary>
    public static string Look(SkinIconBase i_Icon)
    {
        var shown = new[] { i_Icon.m_Buy, i_Icon.m_NoCoins, i_Icon.m_Current, i_Icon.m_Owned }.Where(l => l!.ActiveSelf).Select(l => l!.Name).ToArray();
        Assert.Single(shown);
        return shown[0] == "Current" ? "Current" : shown[0];
    }

    public SceneObject TryOnceButton(SkinContentBase<SkinIcon, SkinsPlayerData.SkinPlayerData> i_Tab, string i_Variant) =>
        i_Tab.m_TryOnce!.Transform.Find(i_Variant)!.SceneObject;

    public static void SetTryOnce(TryOnceController.eTryOnceType i_Type, float i_Cost)
    {
        var t = GameConfig.Instance!.SettingsData.Shop.TryOnce;
        (t.Type, t.Cost) = (i_Type, i_Cost);
    }

    /// <summary>A faded reset, run until the next level is built and the fade has cleared again.</summary>
    public void ResetAndWait()
    {
        GameManager.Instance.ResetGame();
        Assert.True(Host.RunUntil(() => Fade.IsCovering, 2f));
        Assert.True(Host.RunUntil(() => !Fade.IsCovering, 10f), "the fade never cleared after the reset");
    }

    public void Dispose()
    {
        var t = GameConfig.Instance?.SettingsData.Shop.TryOnce;
        if (t is not null) (t.Type, t.Cost) = (m_SavedTryOnce.Type, m_SavedTryOnce.Cost);
        AdsManagerButtonsSeam.Pending = null;
        Host.Dispose();
        if (m_OwnsFolder) Directory.Delete(DataFolder, recursive: true);
    }
}
