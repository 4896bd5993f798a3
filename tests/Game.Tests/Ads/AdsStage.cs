using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

/// <summary>
/// A small scene of the managers the ads manager works with (storage, remote values, the ads manager with an
/// optional fake network under it), with remote values set before launch, as a fetched configuration would.
/// </summary>
internal sealed class AdsStage : IDisposable
{
    public const float k_FrameTime = 0.02f;

    public AdsStage(bool i_WithNetwork = true, Action<IPreferenceStore>? i_Remote = null, Func<SceneObject, AdsManager>? i_AddAds = null,
        Action<AdsManager>? i_Configure = null)
    {
        Host = new GameHost(new GameHostOptions { FrameTime = k_FrameTime });
        var scene = Host.Scene;
        var prefs = scene.Preferences;
        prefs.SetString(StorageKeys.k_FlushDeviceConfig, "1"); // the stored remote values are kept at launch
        prefs.SetInt("IsInterstitialEnabled", 1);
        i_Remote?.Invoke(prefs);
        using (scene.BeginBuild())
        {
            var registry = new SceneObject(scene, "Managers");
            registry.AddComponent<OmbrixSDKSlim.Managers>();
            new SceneObject(scene, nameof(StorageManager), registry.Transform).AddComponent<StorageManager>();
            new SceneObject(scene, nameof(RemoteSettingsManager), registry.Transform).AddComponent<RemoteSettingsManager>();
            var adsObject = new SceneObject(scene, nameof(AdsManager), registry.Transform);
            Ads = i_AddAds?.Invoke(adsObject) ?? adsObject.AddComponent<AdsManager>();
            Ads.RemoteConfigTimeoutSeconds = 1;
            if (i_WithNetwork) Network = new SceneObject(scene, "MAXMediation", adsObject.Transform).AddComponent<FakeMediationNetwork>();
            i_Configure?.Invoke(Ads);
        }
        Host.Launch();
        Storage.CurrentLevel = 1;
    }

    public GameHost Host { get; }
    public AdsManager Ads { get; }
    public FakeMediationNetwork? Network { get; }
    public FakeMediationNetwork Net => Network!;
    public StorageManager Storage => StorageManager.Instance;
    public FirebaseRemoteConfig Remote => RemoteSettingsManager.Instance.FirebaseRemoteConfig;

    /// <summary>Runs until the ad system is up and its delayed start (banner, first load) is done.</summary>
    public AdsStage Started()
    {
        Assert.True(Host.RunUntil(() => Ads.IsInit, 5f), "the ad system did not start");
        Host.RunFor(Ads.BannerDelayStart + 0.1f);
        return this;
    }

    /// <summary>A level won and claimed: the ask at completion, then the next level's load.</summary>
    public void CompleteLevel()
    {
        Storage.GameWonSessionAttempts += 1;
        Ads.LevelCompleted();
        Ads.TryShowInterstitial(true);
        Storage.CurrentLevel += 1;
        Ads.LevelLoaded();
    }

    /// <summary>A level lost without a continue, then the same level's load.</summary>
    public void FailLevel()
    {
        Storage.GameOverSessionAttempts += 1;
        Ads.LevelFailed();
        Ads.LevelLoaded();
    }

    public void Dispose() => Host.Dispose();
}
