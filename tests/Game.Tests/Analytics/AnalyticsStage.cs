using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Analytics;

/// <summary>A rate-us prompt that answers as told and remembers what it was asked.</summary>
public sealed class AnsweringRateUsPopUp : RateUsPopUp
{
    public bool Answer;
    public readonly List<(int Level, ePopupMode Mode)> Asked = [];

    public override bool TryShowRateUsOnSpecificLevel(int i_LevelId, ePopupMode i_PopupMode)
    {
        Asked.Add((i_LevelId, i_PopupMode));
        return Answer;
    }
}

/// <summary>An ads manager that only remembers the interstitials it was asked for.</summary>
public sealed class InterstitialAskingAds : AdsManager
{
    public readonly List<bool> Asked = [];
    public override void TryShowInterstitial(bool i_IsLevelCompleted) => Asked.Add(i_IsLevelCompleted);
}

/// <summary>
/// A small scene of the managers the analytics manager reads (storage, remote values, a recording ads manager, the
/// prompt holder) with recording services bound before launch.
/// </summary>
internal sealed class AnalyticsStage : IDisposable
{
    public const float k_FrameTime = 0.02f;

    public AnalyticsStage(RecordingAnalyticsServices? services = null, Action<AnalyticsManager>? configure = null, bool bind = true)
    {
        Services = services ?? new RecordingAnalyticsServices();
        if (bind) Services.Bind();
        Host = new GameHost(new GameHostOptions { FrameTime = k_FrameTime });
        var scene = Host.Scene;
        using (scene.BeginBuild())
        {
            var registry = new SceneObject(scene, "Managers");
            registry.AddComponent<OmbrixSDKSlim.Managers>();
            new SceneObject(scene, nameof(StorageManager), registry.Transform).AddComponent<StorageManager>();
            Analytics = new SceneObject(scene, nameof(AnalyticsManager), registry.Transform).AddComponent<AnalyticsManager>();
            configure?.Invoke(Analytics);
            Ads = new SceneObject(scene, nameof(AdsManager), registry.Transform).AddComponent<InterstitialAskingAds>();
            new SceneObject(scene, nameof(RemoteSettingsManager), registry.Transform).AddComponent<RemoteSettingsManager>();
            var interaction = new SceneObject(scene, nameof(InteractionManager), registry.Transform);
            interaction.AddComponent<InteractionManager>().RateUsPopup =
                RateUs = new SceneObject(scene, "RateUs", interaction.Transform).AddComponent<AnsweringRateUsPopUp>();
        }
        Host.Launch();
    }

    public GameHost Host { get; }
    public RecordingAnalyticsServices Services { get; }
    public AnalyticsManager Analytics { get; }
    public InterstitialAskingAds Ads { get; }
    public AnsweringRateUsPopUp RateUs { get; }
    public StorageManager Storage => StorageManager.Instance;

    /// <summary>Runs a few frames so the worker-thread answers handed to the main thread arrive.</summary>
    public AnalyticsStage Settle()
    {
        Host.Step(3);
        return this;
    }

    public void Dispose() => Host.Dispose();
}
