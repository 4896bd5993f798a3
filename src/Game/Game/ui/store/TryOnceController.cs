using System.Globalization;
using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// The try-once offer's button: the video variant or the coins variant, as the settings choose. The video variant
/// can be pressed only while a rewarded video is ready.
/// </summary>
public sealed class TryOnceController : Component
{
    public enum eTryOnceType
    {
        RV = 0,
        Coins = 1,
    }

    /// <summary>The try-once offer of the store (settings of the configuration).</summary>
    public sealed class TryOnceData
    {
        public const float k_MaxCost = 100f;

        [JsonInclude, JsonPropertyName("type"), JsonConverter(typeof(JsonStringEnumConverter<eTryOnceType>))] public eTryOnceType Type;
        /// <summary>The share of the item's price one try costs in coins.</summary>
        [JsonInclude, JsonPropertyName("cost")] public float Cost = 0.3f;

        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            if (!Enum.IsDefined(Type)) i_Fault(i_Path + ".type", "must be RV or Coins");
            // a negative share would pay the player for trying
            if (!(Cost >= 0f && Cost <= k_MaxCost))
                i_Fault(i_Path + ".cost", string.Create(CultureInfo.InvariantCulture, $"must be between 0 and {k_MaxCost}"));
        }
    }

    /// <summary>The store's settings.</summary>
    public sealed class ShopData
    {
        [JsonInclude, JsonPropertyName("tryOnce")] public TryOnceData TryOnce = new();

        public void Check(string i_Path, Action<string, string> i_Fault) => TryOnce.Check(i_Path + ".tryOnce", i_Fault);
    }

    public SceneObject? m_RV;
    public SceneObject? m_Coins;
    /// <summary>The video variant's button, pressable while a video is ready.</summary>
    public ExtendedButton_RV? m_RVButton;

    public static eTryOnceType ConfiguredType => GameConfig.Instance?.SettingsData.Shop.TryOnce.Type ?? eTryOnceType.RV;

    protected override void OnEnable()
    {
        base.OnEnable();
        var type = ConfiguredType;
        m_RV?.SetActive(type == eTryOnceType.RV);
        m_Coins?.SetActive(type == eTryOnceType.Coins);
        AdsManagerBase.OnRewardVideoAvailabilityChange += availabilityChanged;
        availabilityChanged(!AdsManager.IsInstanceNull && AdsManager.Instance.IsRewardVideoLoaded);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AdsManagerBase.OnRewardVideoAvailabilityChange -= availabilityChanged;
    }

    private void availabilityChanged(bool i_IsAvailable) => m_RVButton?.onRewardVideoAvailabilityChange(i_IsAvailable);
}
