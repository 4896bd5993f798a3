using System.Text.Json.Serialization;
using QX.Game.Data;

namespace OmbrixSDKSlim;

/// <summary>
/// The SDK's settings for the services: the attribution key, the store ids, the social-app ids, the analytics
/// section's custom-dimension lists and the rate-us section. Loaded with the game configuration ("sdkSettings").
/// </summary>
public sealed class GameSettings
{
    [JsonInclude, JsonPropertyName("appsFlyerId")] public string AppsFlyerId = "";
    [JsonInclude, JsonPropertyName("adjustId")] public string AdjustId = "";
    [JsonInclude, JsonPropertyName("appMetricaId")] public string AppMetricaId = "";
    [JsonInclude, JsonPropertyName("androidStoreId")] public string AndroidStoreId = "";
    [JsonInclude, JsonPropertyName("iosStoreId")] public string IOSStoreId = "";
    [JsonInclude, JsonPropertyName("facebookAppIds")] public List<string> FacebookAppIds = [];
    [JsonInclude, JsonPropertyName("analytics")] public AnalyticsEditor AnalyticsEditor = new();
    [JsonInclude, JsonPropertyName("rateUs")] public RateUsEditor RateUsEditor = new();

    private static readonly GameSettings s_Default = new();

    /// <summary>The settings of the loaded configuration, or defaults when none is loaded.</summary>
    public static GameSettings Current => GameConfig.Instance?.GameSettings ?? s_Default;
}

/// <summary>The analytics section: the allowed values of the game-analytics custom dimensions.</summary>
public sealed class AnalyticsEditor
{
    [JsonInclude, JsonPropertyName("customDimensions01")]
    public List<string> CustomDimensions01 =
        ["ConfigVersion_0.1", "ConfigVersion_0.1.0", "ConfigVersion_0.2", "ConfigVersion_0.2.0", "ConfigVersion_0.3", "ConfigVersion_0.3.0"];

    [JsonInclude, JsonPropertyName("customDimensions02")]
    public List<string> CustomDimensions02 =
        ["LevelComplete_1", "LevelComplete_2", "LevelComplete_3", "LevelComplete_4", "LevelComplete_5", "LevelComplete_10"];

    [JsonInclude, JsonPropertyName("customDimensions03")] public List<string> CustomDimensions03 = [];
}

/// <summary>The rate-us section: the levels the prompt may open on, when, and whether it may open at all.</summary>
public sealed class RateUsEditor
{
    [JsonInclude, JsonPropertyName("rateUsLevels")] public List<int> RateUsLevels = [6, 15, 25];
    [JsonInclude, JsonPropertyName("rateUsPopupMode"), JsonConverter(typeof(NamedEnumConverter<ePopupMode>))] public ePopupMode RateUsPopupMode = ePopupMode.LevelComplete;

    /// <summary>The prompt's master switch, a remote value: set changes both its default and its stored value.</summary>
    [JsonIgnore]
    public bool IsRateUsEnabled
    {
        get => RemoteSettingsManager.Instance.FirebaseRemoteConfig.IsRateUsEnabled.Value;
        set => RemoteSettingsManager.Instance.FirebaseRemoteConfig.IsRateUsEnabled.SetToDefaultValue(value, true);
    }
}
