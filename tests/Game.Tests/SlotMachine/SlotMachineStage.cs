/*
 * Sets up the world the slot machine tests play in and offers short steps over it: Open, Spin,
 * WaitResult and FreeSpinReturns run frames until a state is reached and fail with the current
 * state when time runs out. The constructor prepares the scene before launch, swaps in the test's
 * settings, then lets the scene run before it looks up the components. The settings belong to the
 * static GameConfig instance, so the stage must be disposed to put them back. Disposal also fails
 * the test if a scene hook threw on the way.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;
using QX.Game.Tests.UI;
using QX.Game.UI;

namespace QX.Game.Tests.SlotMachine;

/// <summary>
/// The real scene on the main menu with the slot machine opened from its button, a fake ads manager, a clock the
/// test moves and the machine's settings of the test (the shipped ones come back at disposal).
/// </summary>
internal sealed class SlotMachineStage : IDisposable
{
    /// <summary>
    /// The settings object found at construction, handed back in Dispose because the config is
    /// reached through a static instance.
    /// </summary>
    private readonly SlotMachineV2.SlotMachineData m_Saved;

    public SlotMachineStage(Action<SlotMachineV2.SlotMachineData>? i_Configure = null, int i_Coins = 0)
    {
        AdsManagerButtonsSeam.Pending = null;
        // These changes have to be in place before the scene launches: no splash, the scene's ads
        // object switched off, and the fake registered as the ads manager with an ad loaded.
        Frame = new FrameHost(beforeLaunch: scene =>
        {
            scene.FindObjectOfType<SplashScreenManager>(true)!.ShowSplash = false;
            var registry = scene.FindObjectOfType<OmbrixSDKSlim.Managers>(true)!;
            registry.GetComponentInChildren<AdsManager>(true)!.SceneObject.SetActive(false);
            Ads = FakeAdsManager.Install(scene);
            Ads.Loaded = true;
            registry.Ads = Ads;
        });
        Clock.Current = ManualClock;
        // Exceptions in scene hooks arrive as events and would not stop a test, so they are
        // gathered here and checked in Dispose.
        Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        var settings = GameConfig.Instance!.SettingsData;
        m_Saved = settings.SlotMachine;
        // A new object, so a test's changes never touch the saved one. The test configures it
        // before the frames below can read it.
        settings.SlotMachine = new SlotMachineV2.SlotMachineData { DelayNoThanks = 0.5f };
        i_Configure?.Invoke(settings.SlotMachine);
        Host.RunFor(0.5f);
        CoinManager.Instance.CoinCount = i_Coins;
        Button = Scene.FindObjectOfType<SlotButtonMainMenu>(true)!;
        Machine = Scene.FindObjectOfType<SlotMachineV2>(true)!;
        Host_ = Scene.FindObjectOfType<SlotMachineExtraControllerMainMenu>(true)!;
    }

    public FrameHost Frame { get; }
    public GameHost Host => Frame.Host;
    public Scene Scene => Frame.Scene;
    public ManualClock ManualClock { get; } = new();
    public FakeAdsManager Ads { get; private set; } = null!;
    public SlotButtonMainMenu Button { get; }
    public SlotMachineV2 Machine { get; }
    public SlotMachineExtraControllerMainMenu Host_ { get; }
    public List<string> HookFailures { get; } = [];

    public SlotMachineV2.SlotMachineData Data => GameConfig.Instance!.SettingsData.SlotMachine;
    public SlotMachineV2.eState State => Machine.m_State;
    public OneMoreController OneMore => Machine.m_OneMoreController!;
    public SlotMachineManager Timer => SlotMachineManager.Instance;
    public SceneObject Screen => Scene.FindObjectOfType<SlotMachineExtraControllerMainMenu>(true)!.SceneObject;
    public int Coins => CoinManager.Instance.CoinCount;

    /// <summary>
    /// Invokes the handler directly, without looking at whether the button is shown. This lets a
    /// test press twice in one frame or press a button whose window has closed.
    /// </summary>
    public static void Click(SceneObject i_Object) => i_Object.GetComponentInChildren<Button>(true)!.OnClick.Invoke();

    public void Open()
    {
        Button.Down();
        // Either state is a proper opening: ShowStop with a free spin at hand, ShowOneMore once it
        // is used.
        Assert.True(Host.RunUntil(() => State is SlotMachineV2.eState.ShowStop or SlotMachineV2.eState.ShowOneMore, 2f), $"the machine did not open ({State})");
    }

    /// <summary>Pulls the lever and waits for the result: the one-more offer or a prize window.</summary>
    public void Spin()
    {
        Assert.Equal(SlotMachineV2.eState.ShowStop, State);
        Click(Machine.m_StopButton!);
        Assert.Equal(SlotMachineV2.eState.Spin, State);
        WaitResult();
    }

    public void WaitResult() =>
        Assert.True(Host.RunUntil(() => State is SlotMachineV2.eState.ShowOneMore or SlotMachineV2.eState.ShowPrize, 15f), $"no result ({State})");

    /// <summary>The clock moves past the cooldown and the host offers the free spin.</summary>
    public void FreeSpinReturns()
    {
        // One second past the cooldown, since the remaining count must fall below zero: 300 - 301
        // = -1.
        ManualClock.Advance(TimeSpan.FromSeconds(Data.Cooldown + 1));
        Assert.True(Host.RunUntil(() => State == SlotMachineV2.eState.ShowStop, 2f), $"the free spin did not return ({State})");
    }

    /// <summary>
    /// Searches inactive windows as well and then keeps the first active one; null means that no
    /// prize window is open.
    /// </summary>
    public SlotPrizeWindowBase? OpenWindow => Scene.FindObjectsOfType<SlotPrizeWindowBase>(true).FirstOrDefault(w => w.SceneObject.ActiveSelf);

    public void Dispose()
    {
        if (GameConfig.Instance is { } config) config.SettingsData.SlotMachine = m_Saved;
        AdsManagerButtonsSeam.Pending = null;
        try
        {
            // This check can throw, so the frame host is disposed in the finally block and does
            // not leak into the next test.
            Assert.Empty(HookFailures);
        }
        finally
        {
            Frame.Dispose();
        }
    }
}
