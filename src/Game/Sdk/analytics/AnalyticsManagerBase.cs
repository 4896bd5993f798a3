using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The analytics front: the state machine reports the level lifecycle here. The services behind it (event streams,
/// the cloud service's ready signal) are attached by the services layer.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.AnalyticsManager)]
public class AnalyticsManagerBase : Singleton<AnalyticsManager>
{
    public delegate void FirebaseInitializedEvent();

    /// <summary>Raised when the cloud service reports ready; the remote configuration starts its fetch then.</summary>
    public static event FirebaseInitializedEvent OnFirebaseInitializedEvent = delegate { };

    static AnalyticsManagerBase() => StaticState.RegisterClassEvents(typeof(AnalyticsManagerBase));

    public static void RaiseFirebaseInitialized() => OnFirebaseInitializedEvent();

    /// <summary>The lifecycle calls in the order they arrived (for diagnostics and tests).</summary>
    public RecentCalls LifecycleLog { get; } = new();

    public virtual void LevelLoaded() => LifecycleLog.Add(nameof(LevelLoaded));
    public virtual void LevelStarted() => LifecycleLog.Add(nameof(LevelStarted));
    public virtual void LevelFailed() => LifecycleLog.Add(nameof(LevelFailed));
    public virtual void LevelCompleted() => LifecycleLog.Add(nameof(LevelCompleted));
    public virtual void LevelContinued() => LifecycleLog.Add(nameof(LevelContinued));

    public virtual void LogRateUsEvent(string i_RateUsResult, int i_NumberOfStars) { }
    public virtual void LogRateUsEvent(string i_RateUsResult) { }
    public virtual void LogEvent(string i_EventCategory, string i_EventAction, string i_EventLabel, long i_Value, kv[]? i_FirebaseEventTypes) { }

    /// <summary>Reports each pause (true) and resume (false) of the application.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        base.OnApplicationPause(pauseStatus);
        LifecycleLog.Add(pauseStatus ? "OnApplicationPause True" : "OnApplicationPause False");
    }
}

/// <summary>The game's analytics: the SDK's events plus the store and slot-machine events.</summary>
public class AnalyticsManager : AnalyticsManagerBase
{
    public void GunStoreOpen() { }
    public void SkinStoreOpen() { }
    public void GunTryOnce(string i_Name) { }
    public void SkinTryOnce(string i_Name) { }
    public void GunBuy(string i_Name) { }
    public void SkinBuy(string i_Name) { }
    public void SlotMachineOpen() { }
    public void SlotMachineSpin() { }
    public void SlotMachineOneMore() { }
}
