using System.Text.Json.Serialization;

namespace OmbrixSDKSlim;

/// <summary>
/// The ads section of the SDK settings: the mediation SDK's key, the ad-unit ids per format and platform, the app
/// ids, and the build-time choices of mediation and publishing partner (read only by the settings tools).
/// </summary>
public sealed class AdsMediationEditor
{
    public enum eMediationNetworks
    {
        None = 0,
        ironSource = 1,
        MAX = 2,
        SUPERERA = 3,
    }

    public enum ePPNetworks
    {
        None = 0,
        BEPIC = 1,
        TALIX = 2,
    }

    [JsonInclude, JsonPropertyName("mediationNetworks"), JsonConverter(typeof(JsonStringEnumConverter<eMediationNetworks>))] public eMediationNetworks MediationNetworks = eMediationNetworks.MAX;
    [JsonInclude, JsonPropertyName("ppNetworks"), JsonConverter(typeof(JsonStringEnumConverter<ePPNetworks>))] public ePPNetworks PPNetworks = ePPNetworks.None;

    /// <summary>Handed to the mediation SDK at start-up; it comes only from the configuration.</summary>
    [JsonInclude, JsonPropertyName("maxSdkKey")] public string MAXSDKKey = "";
    [JsonInclude, JsonPropertyName("maxBannerAdUnitIdAndroid")] public string MAXBannerAdUnitIdAndroid = "";
    [JsonInclude, JsonPropertyName("maxInterstitialAdUnitIdAndroid")] public string MAXInterstitialAdUnitIdAndroid = "";
    [JsonInclude, JsonPropertyName("maxRewardVideoAdUnitIdAndroid")] public string MAXRewardVideoAdUnitIdAndroid = "";
    [JsonInclude, JsonPropertyName("maxBannerAdUnitIdIOS")] public string MAXBannerAdUnitIdIOS = "";
    [JsonInclude, JsonPropertyName("maxInterstitialAdUnitIdIOS")] public string MAXInterstitialAdUnitIdIOS = "";
    [JsonInclude, JsonPropertyName("maxRewardVideoAdUnitIdIOS")] public string MAXRewardVideoAdUnitIdIOS = "";
    [JsonInclude, JsonPropertyName("adMobAppIdAndroid")] public string AdMobAppIdAndroid = "";
    [JsonInclude, JsonPropertyName("adMobAppIdIos")] public string AdMobAppIdIos = "";
    [JsonInclude, JsonPropertyName("ironSourceAppleId")] public string IronSourceAppleID = "";
    [JsonInclude, JsonPropertyName("ironSourceAndroidId")] public string IronSourceAndroidID = "";

    /// <summary>True on Android builds: the Android ad units apply there, the iOS ones everywhere else.</summary>
    public static bool IsAndroid => OperatingSystem.IsAndroid();

    public string BannerAdUnitId => IsAndroid ? MAXBannerAdUnitIdAndroid : MAXBannerAdUnitIdIOS;
    public string InterstitialAdUnitId => IsAndroid ? MAXInterstitialAdUnitIdAndroid : MAXInterstitialAdUnitIdIOS;
    public string RewardVideoAdUnitId => IsAndroid ? MAXRewardVideoAdUnitIdAndroid : MAXRewardVideoAdUnitIdIOS;
}
