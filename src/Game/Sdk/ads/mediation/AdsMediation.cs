using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Data;

namespace OmbrixSDKSlim;

/// <summary>The ads record of the game configuration: the dummy-ads switch of test builds and the mediation settings.</summary>
public sealed class AdsMediation
{
    public delegate void UseDummyAdsOnDeviceFromTestSuiteChange(bool i_UseDummyAds);

    public static event UseDummyAdsOnDeviceFromTestSuiteChange OnUseDummyAdsOnDeviceFromTestSuiteChangeEvent = delegate { };

    static AdsMediation() => StaticState.RegisterClassEvents(typeof(AdsMediation));

    [JsonInclude, JsonPropertyName("dummyText")] public string dummyText = "";
    [JsonInclude, JsonPropertyName("useDummyAdsOnDevice")] public bool m_UseDummyAdsOnDevice;
    [JsonInclude, JsonPropertyName("mediation")] public AdsMediationEditor AdsMediationEditor = new();

    /// <summary>The record of the loaded configuration, or a default one when none is loaded.</summary>
    public static AdsMediation Current => GameConfig.Instance?.AdsMediation ?? s_Default;

    private static readonly AdsMediation s_Default = new();

    /// <summary>In development runs the switch as set; elsewhere only in a development build.</summary>
    public bool UseDummyAdsOnDevice => SplashScreenManager.IsEditor ? m_UseDummyAdsOnDevice : m_UseDummyAdsOnDevice && DeveloperSettings.DebugMode;

    public void SetForceUseDummyAdsOnDevice(bool i_UseDummyAds)
    {
        m_UseDummyAdsOnDevice = i_UseDummyAds;
        OnUseDummyAdsOnDeviceFromTestSuiteChangeEvent(m_UseDummyAdsOnDevice);
    }

    public void ToggleForceUseDummyAdsOnDevice()
    {
        m_UseDummyAdsOnDevice = !m_UseDummyAdsOnDevice;
        OnUseDummyAdsOnDeviceFromTestSuiteChangeEvent(m_UseDummyAdsOnDevice);
    }

    public void SelectRemoteConfig() { }
}
