using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The registry object whose children are the SDK managers; hands out a typed reference to each of them.
/// Its creation step switches the engine's log output off for the whole application.
/// </summary>
public class ManagersBase : Singleton<Managers>
{
    public bool IsHapticEnabled = true;
    public SplashScreenManager? SplashScreen;
    public AdsManager? Ads;
    public AnalyticsManager? Analytics;
    public RemoteSettingsManager? RemoteSettings;
    public StorageManager? Storage;
    public GameManager? GameManager;
    public HapticManager? HapticManager;
    public InteractionManager? InteractionManager;
    public object[] DummyReferences = [];

    // the switch is process-wide; a new run starts with output on
    static ManagersBase() => StaticState.Register(static () => Log.Enabled = true);

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        FillMissingReferences();
        Log.Enabled = false;
    }

    /// <summary>Each empty reference takes the first component of its type among the registry's children.</summary>
    public void FillMissingReferences()
    {
        SplashScreen ??= GetComponentInChildren<SplashScreenManager>(true);
        Ads ??= GetComponentInChildren<AdsManager>(true);
        Analytics ??= GetComponentInChildren<AnalyticsManager>(true);
        RemoteSettings ??= GetComponentInChildren<RemoteSettingsManager>(true);
        Storage ??= GetComponentInChildren<StorageManager>(true);
        GameManager ??= GetComponentInChildren<GameManager>(true);
        HapticManager ??= GetComponentInChildren<HapticManager>(true);
        InteractionManager ??= GetComponentInChildren<InteractionManager>(true);
    }

    public void SimulateLevelCompleted() => OmbrixSDKSlim.GameManager.Instance.SimulateGameLoop(Debugging.eGameLoopDebugType.Complete);
    public void SimulateLevelFailedWithRevive() => OmbrixSDKSlim.GameManager.Instance.SimulateGameLoop(Debugging.eGameLoopDebugType.FailedWithRevive);
    public void SimulateLevelFailed() => OmbrixSDKSlim.GameManager.Instance.SimulateGameLoop(Debugging.eGameLoopDebugType.Failed);
}

public class Managers : ManagersBase;
