/*
 * Waits for the cloud service to be reported ready, then runs a remote fetch and a time-out side
 * by side. Both end in one completion method, where the first to arrive sets a flag and raises the
 * static event with the fetch's own answer, or false on time-out. Enabling and disabling the
 * component adds and removes the subscription that starts it all.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Owns the remote values, starts a fetch when the cloud service reports ready, and announces updated values
/// exactly once per run: with the fetch's answer or after the time-out, whichever comes first.
/// </summary>
public class RemoteSettingsManager : Singleton<RemoteSettingsManager>
{
    private const string k_TimeoutInvokeName = nameof(onFirebaseRemotConfigUpdatedCompletionDelayed);

    public static event FirebaseRemoteConfigBase.FirebaseRemoteConfigUpdatedEvent OnFirebaseRemotConfigUpdated = delegate { };

    static RemoteSettingsManager() => StaticState.RegisterClassEvents(typeof(RemoteSettingsManager));

    public float FirebaseRemoteConfigTimeout = 3f;
    public bool IgnoreRemoteConfigInEditor;
    public FirebaseRemoteConfig FirebaseRemoteConfig = new();
    private bool m_IsFirebaseRemoteCalled;

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        FirebaseRemoteConfig.Awake();
    }

    protected override void OnEnable() => AnalyticsManagerBase.OnFirebaseInitializedEvent += OnFirebaseInitialized;

    protected override void OnDisable()
    {
        base.OnDisable();
        AnalyticsManagerBase.OnFirebaseInitializedEvent -= OnFirebaseInitialized;
    }

    public void OnFirebaseInitialized()
    {
        FirebaseRemoteConfig.OnFirebaseInitialized();
        if (!(SplashScreenManager.IsEditor && IgnoreRemoteConfigInEditor))
            FirebaseRemoteConfig.Fetch(onFirebaseRemotConfigUpdatedCompletion);
        // Armed even when the editor setting skipped the fetch, so listeners still hear false
        // after the delay, 3 seconds by default. An inactive object arms no time-out.
        if (SceneObject.ActiveInHierarchy)
            Invoke(k_TimeoutInvokeName, FirebaseRemoteConfigTimeout, onFirebaseRemotConfigUpdatedCompletionDelayed);
    }

    private void onFirebaseRemotConfigUpdatedCompletion(bool i_IsUpdated)
    {
        // The later arrival stops here. That covers a fetch that answers before Fetch returns: its
        // cancel runs before the time-out is armed, so the time-out still fires and must find the
        // flag set.
        if (m_IsFirebaseRemoteCalled) return;
        m_IsFirebaseRemoteCalled = true;
        FirebaseRemoteConfig.IgnoreLaterFetchAnswers();
        if (Exists) CancelInvoke(k_TimeoutInvokeName);
        OnFirebaseRemotConfigUpdated(i_IsUpdated);
    }

    private void onFirebaseRemotConfigUpdatedCompletionDelayed() => onFirebaseRemotConfigUpdatedCompletion(false);

    public void SetProductionMode() => FirebaseRemoteConfig.SetProductionMode();
    public void SetTestMode() => FirebaseRemoteConfig.SetTestMode();
    public void ClearPlayerPrefs() => Scene.Preferences.DeleteAll();
}
