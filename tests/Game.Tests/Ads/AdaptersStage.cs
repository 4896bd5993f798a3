using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Ads;

/// <summary>
/// The ads manager with the working adapter of the game's scene under it, on a fake outside SDK, and the ads
/// settings of a small configuration (key and ad units). <see cref="Started"/> brings the SDK up.
/// </summary>
internal sealed class AdaptersStage : IDisposable
{
    public const string k_Key = "test-sdk-key";
    public const string k_Banner = "unit-banner";
    public const string k_Interstitial = "unit-interstitial";
    public const string k_Rewarded = "unit-rewarded";

    private readonly AdsStage m_Stage;

    public AdaptersStage(string i_Key = k_Key, Action<IPreferenceStore>? i_Remote = null)
    {
        var editor = new AdsMediationEditor
        {
            MAXSDKKey = i_Key,
            MAXBannerAdUnitIdAndroid = k_Banner, MAXBannerAdUnitIdIOS = k_Banner,
            MAXInterstitialAdUnitIdAndroid = k_Interstitial, MAXInterstitialAdUnitIdIOS = k_Interstitial,
            MAXRewardVideoAdUnitIdAndroid = k_Rewarded, MAXRewardVideoAdUnitIdIOS = k_Rewarded,
        };
        m_Stage = new AdsStage(i_WithNetwork: false, i_Remote: prefs =>
        {
            prefs.SetInt("IsBannerEnabled", 1);
            i_Remote?.Invoke(prefs);
        }, i_Configure: ads =>
        {
            ads.AutoShowBanner = false; // the tests ask for the banner themselves
            GameConfig.SetInstance(new GameConfig { AdsMediation = new AdsMediation { AdsMediationEditor = editor } });
            MAXMediation.Sdk = Sdk;
            Adapter = AdsSetup.Build(ads);
            Sdk.Now = () => ads.Scene.Time.UnscaledTimeSinceStart;
        });
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public AdaptersFakeSdk Sdk { get; } = new();
    public MAXMediation Adapter { get; private set; } = null!;
    public AdsStage Stage => m_Stage;
    public GameHost Host => m_Stage.Host;
    public AdsManager Ads => m_Stage.Ads;
    public int MainThreadId { get; }
    public double Now => Host.Scene.Time.UnscaledTimeSinceStart;

    /// <summary>Runs until the adapter has asked the SDK to start, has the SDK report it from a worker, and runs the manager's delayed start.</summary>
    public AdaptersStage Started(eMaxConsentDialogState i_State = eMaxConsentDialogState.DoesNotApply)
    {
        Assert.True(Host.RunUntil(() => Sdk.Calls.Contains("InitializeSdk"), 5f), "the adapter never started the SDK");
        AdaptersFakeSdk.OnWorker(() => Sdk.RaiseInitialised(i_State));
        Stage.Started();
        return this;
    }

    public void Dispose() => m_Stage.Dispose();
}
