using System.Globalization;
using System.Text;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The remotely adjustable values: each has a key, a compiled default and a current value kept in the preference
/// store under the key, read at every use.
/// </summary>
public class FirebaseRemoteConfigBase
{
    public delegate void FirebaseRemoteConfigUpdatedEvent(bool i_IsUpdated);

    private static readonly MemoryPreferenceStore Fallback = new();

    /// <summary>The store the values read and write; the running scene's by default.</summary>
    public static Func<IPreferenceStore> StoreProvider { get; set; } = static () => Scene.Active?.Preferences ?? Fallback;

    public abstract class FirebaseGenericValueType<T>
    {
        public string Key;
        public T m_DefaultValue;

        protected FirebaseGenericValueType(string i_Key, T i_DefaultValue)
        {
            Key = i_Key;
            m_DefaultValue = i_DefaultValue;
        }

        public abstract T Value { get; set; }

        public void SetToDefaultValue(T i_DefaultValue, bool i_UpdateValue)
        {
            m_DefaultValue = i_DefaultValue;
            if (i_UpdateValue) Value = i_DefaultValue;
        }

        protected static IPreferenceStore Store => StoreProvider();

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}", Value);
    }

    public sealed class FirebaseStringValue(string i_Key, string i_DefaultValue) : FirebaseGenericValueType<string>(i_Key, i_DefaultValue)
    {
        public override string Value
        {
            get => Store.HasKey(Key) ? Store.GetString(Key, m_DefaultValue) : m_DefaultValue;
            set => Store.SetString(Key, value ?? "");
        }
    }

    public sealed class FirebaseIntValue(string i_Key, int i_DefaultValue) : FirebaseGenericValueType<int>(i_Key, i_DefaultValue)
    {
        public override int Value
        {
            get => Store.GetInt(Key, m_DefaultValue);
            set => Store.SetInt(Key, value);
        }
    }

    public sealed class FirebaseFloatValue(string i_Key, float i_DefaultValue) : FirebaseGenericValueType<float>(i_Key, i_DefaultValue)
    {
        public override float Value
        {
            get => Store.GetFloat(Key, m_DefaultValue);
            set => Store.SetFloat(Key, value);
        }
    }

    public sealed class FirebaseBoolValue(string i_Key, bool i_DefaultValue) : FirebaseGenericValueType<bool>(i_Key, i_DefaultValue)
    {
        public override bool Value
        {
            get => Store.GetInt(Key, m_DefaultValue ? 1 : 0) == 1;
            set => Store.SetInt(Key, value ? 1 : 0);
        }
    }

    public int FetchTimeSpanHours = 6;
    public string FlushDeviceConfig = "1";
    public FirebaseStringValue ConfigVersion = new("ConfigVersion", "0.1");
    public FirebaseIntValue MaxContinueAmount = new("MaxContinueAmount", 1);
    public FirebaseStringValue ABTestVersion = new("ABTestVersion", "");
    public FirebaseBoolValue IsAdsEnabled = new("IsAdsEnabled", true);
    public FirebaseBoolValue IsBannerEnabled = new("IsBannerEnabled", false);
    public FirebaseBoolValue IsInterstitialEnabled = new("IsInterstitialEnabled", false);
    public FirebaseBoolValue IsRewardVideosEnabled = new("IsRewardVideosEnabled", true);
    public FirebaseBoolValue InterstitalSessionStartEnabled = new("InterstitalSessionStartEnabled", false);
    public FirebaseIntValue InterstitialLevelCompleteCounter = new("InterstitialLevelCompleteCounter", 0);
    public FirebaseIntValue InterstitialLevelFailedCounter = new("InterstitialLevelFailedCounter", 0);
    public FirebaseIntValue InterstitialMinLevel = new("InterstitialMinLevel", 0);
    public FirebaseIntValue RewardVideoCoolDown = new("RewardVideoCoolDown", 0);
    public FirebaseIntValue InterstitialCoolDown = new("InterstitialCoolDown", 0);
    public FirebaseBoolValue IsTestSuiteEnabled = new("IsTestSuiteEnabled", false);
    public FirebaseBoolValue IsRateUsEnabled = new("IsRateUsEnabled", true);
    public Dictionary<string, object> ConfigDefaults = [];

    /// <summary>The development log text of the defaults, built at creation.</summary>
    public string DefaultsDescription { get; private set; } = "";

    public bool IsInterstitialTimeBased => RewardVideoCoolDown.Value > 0 || InterstitialCoolDown.Value > 0;
    public bool IsInterstitialOrRewardVideoDisabled => RewardVideoCoolDown.Value <= 0 || InterstitialCoolDown.Value <= 0;

    /// <summary>Gathers the defaults, runs the flush check and describes the result; called by the manager.</summary>
    public virtual void Awake()
    {
        SetDefaults();
        var store = StoreProvider();
        if (store.GetString(StorageKeys.k_FlushDeviceConfig, "-1") != FlushDeviceConfig)
        {
            store.SetString(StorageKeys.k_FlushDeviceConfig, FlushDeviceConfig);
            foreach (var key in ConfigDefaults.Keys) store.DeleteKey(key);
            ConfigDefaults.Clear();
            SetDefaults();
        }
        var text = new StringBuilder();
        text.AppendFormat(CultureInfo.InvariantCulture, "Firebase-RemoteConfig-DefaultValues (Vars: {0}):\n", ConfigDefaults.Count);
        foreach (var (key, value) in ConfigDefaults) text.AppendFormat(CultureInfo.InvariantCulture, "{0} = {1}\n", key, value);
        DefaultsDescription = text.ToString();
        Log.Debug(DefaultsDescription);
    }

    public virtual void SetDefaults()
    {
        Add(ConfigVersion.Key, ConfigVersion.Value);
        Add(MaxContinueAmount.Key, MaxContinueAmount.Value);
        Add(ABTestVersion.Key, ABTestVersion.Value);
        Add(IsAdsEnabled.Key, IsAdsEnabled.Value);
        Add(IsBannerEnabled.Key, IsBannerEnabled.Value);
        Add(IsInterstitialEnabled.Key, IsInterstitialEnabled.Value);
        Add(InterstitalSessionStartEnabled.Key, InterstitalSessionStartEnabled.Value);
        Add(InterstitialLevelCompleteCounter.Key, InterstitialLevelCompleteCounter.Value);
        Add(InterstitialLevelFailedCounter.Key, InterstitialLevelFailedCounter.Value);
        Add(InterstitialMinLevel.Key, InterstitialMinLevel.Value);
        Add(IsRewardVideosEnabled.Key, IsRewardVideosEnabled.Value);
        Add(RewardVideoCoolDown.Key, RewardVideoCoolDown.Value);
        Add(InterstitialCoolDown.Key, InterstitialCoolDown.Value);
        Add(IsTestSuiteEnabled.Key, IsTestSuiteEnabled.Value);
        Add(IsRateUsEnabled.Key, IsRateUsEnabled.Value);
    }

    protected void Add(string i_Key, object i_Value) => ConfigDefaults[i_Key] = i_Value;

    public virtual void OnFirebaseInitialized() { }

    public virtual void RefrectPropertiesSafe() { }

    /// <summary>The fetch hook: no cloud service is bound, so nothing is fetched and the time-out answers.</summary>
    public virtual void Fetch(FirebaseRemoteConfigUpdatedEvent i_CompletionHandler) { }

    public void SetProductionMode() => FetchTimeSpanHours = 6;
    public void SetTestMode() => FetchTimeSpanHours = 0;
}

public class FirebaseRemoteConfig : FirebaseRemoteConfigBase
{
    public override void SetDefaults() => base.SetDefaults();
    public override void RefrectPropertiesSafe() { }
}
