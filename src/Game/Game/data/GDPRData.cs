using System.Text.Json.Serialization;

namespace QX.Game.Data;

/// <summary>
/// The consent settings: whether the player must accept the terms before playing, the two policy addresses and the
/// consent screen's texts.
/// </summary>
public sealed class GDPRData
{
    [JsonInclude, JsonPropertyName("isGDPRRequired")] public bool IsGDPRRequired;
    [JsonInclude, JsonPropertyName("privacyPolicyURL")] public string PrivacyPolicyURL = "";
    [JsonInclude, JsonPropertyName("termsOfServiceURL")] public string TermsOfServiceURL = "";
    [JsonInclude, JsonPropertyName("text")] public TextData Text = new();

    private static readonly GDPRData s_Default = new();

    /// <summary>The settings of the loaded configuration, or defaults when none is loaded.</summary>
    public static GDPRData Current => GameConfig.Instance?.Menus.GDPRData ?? s_Default;

    /// <summary>The consent screen's texts.</summary>
    public sealed class TextData
    {
        [JsonInclude, JsonPropertyName("titleText")] public string TitleText = "We've updated our Terms";
        [JsonInclude, JsonPropertyName("termsOfServiceLinkText")] public string TermsOfServiceLinkText = "Terms of Service";
        [JsonInclude, JsonPropertyName("privacyPolicyLinkText")] public string PrivacyPolicyLinkText = "Privacy Policy";
        [JsonInclude, JsonPropertyName("agreeConditionText")] public string AgreeConditionText = "By tapping \"Accept\" you aggree to them";
        [JsonInclude, JsonPropertyName("acceptButtonText")] public string AcceptButtonText = "Accept";
    }
}
