using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The single entry point for ads. The state machine reports the level lifecycle here for the interstitial policy;
/// the mediation network behind it is attached by the services layer.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.AdsManager)]
public class AdsManagerBase : Singleton<AdsManager>
{
    /// <summary>The lifecycle calls in the order they arrived (for diagnostics and tests).</summary>
    public RecentCalls LifecycleLog { get; } = new();

    /// <summary>True when a rewarded video is ready to show.</summary>
    public virtual bool IsRewardVideoLoaded => false;

    public virtual void LevelLoaded() => LifecycleLog.Add(nameof(LevelLoaded));
    public virtual void LevelFailed() => LifecycleLog.Add(nameof(LevelFailed));
    public virtual void LevelCompleted() => LifecycleLog.Add(nameof(LevelCompleted));

    /// <summary>Told when a developer shortcut changed the level, so the interstitial policy can skip it.</summary>
    public virtual void DeveloperShortcutUsed() => LifecycleLog.Add(nameof(DeveloperShortcutUsed));

    /// <summary>Each pause or resume of the application, passed on to the mediation network.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        base.OnApplicationPause(pauseStatus);
        LifecycleLog.Add(pauseStatus ? "OnApplicationPause True" : "OnApplicationPause False");
    }
}

[ExecutionOrder(eExecutionOrderBase.AdsManager)]
public class AdsManager : AdsManagerBase;
