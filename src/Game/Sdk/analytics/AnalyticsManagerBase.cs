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

    /// <summary>Reports each pause (true) and resume (false) of the application.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        base.OnApplicationPause(pauseStatus);
        LifecycleLog.Add(pauseStatus ? "OnApplicationPause True" : "OnApplicationPause False");
    }
}

public class AnalyticsManager : AnalyticsManagerBase;
