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

    /// <summary>A value a fetch may write: its key and the rule a fetched text must pass.</summary>
    public interface IFetchedValue
    {
        string FetchedKey { get; }

        /// <summary>Writes the value <paramref name="i_Text"/> stands for when it is of this kind and in range; else the reason.</summary>
        bool TryWriteFetched(string i_Text, out string o_Reason);
    }

    public abstract class FirebaseGenericValueType<T> : IFetchedValue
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

        string IFetchedValue.FetchedKey => Key;

        public bool TryWriteFetched(string i_Text, out string o_Reason)
        {
            ArgumentNullException.ThrowIfNull(i_Text);
            if (!TryParseFetched(i_Text, out T value, out o_Reason)) return false;
            Value = value;
            return true;
        }

        /// <summary>The value a fetched text stands for, when it is of this kind and in range.</summary>
        protected abstract bool TryParseFetched(string i_Text, out T o_Value, out string o_Reason);

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}", Value);
    }

    public sealed class FirebaseStringValue(string i_Key, string i_DefaultValue) : FirebaseGenericValueType<string>(i_Key, i_DefaultValue)
    {
        public override string Value
        {
            get => Store.HasKey(Key) ? Store.GetString(Key, m_DefaultValue) : m_DefaultValue;
            set => Store.SetString(Key, value ?? "");
        }

        /// <summary>The longest text a fetch may write.</summary>
        public int FetchedMaxLength { get; init; } = 64;

        protected override bool TryParseFetched(string i_Text, out string o_Value, out string o_Reason)
        {
            o_Value = i_Text;
            o_Reason = string.Format(CultureInfo.InvariantCulture, "expected a text of at most {0} characters without control characters", FetchedMaxLength);
            return i_Text.Length <= FetchedMaxLength && !i_Text.Any(char.IsControl);
        }
    }

    public sealed class FirebaseIntValue(string i_Key, int i_DefaultValue) : FirebaseGenericValueType<int>(i_Key, i_DefaultValue)
    {
        public override int Value
        {
            get => Store.GetInt(Key, m_DefaultValue);
            set => Store.SetInt(Key, value);
        }

        /// <summary>The whole numbers a fetch may write, both ends included.</summary>
        public (int Min, int Max) FetchedRange { get; init; } = (int.MinValue, int.MaxValue);

        protected override bool TryParseFetched(string i_Text, out int o_Value, out string o_Reason)
        {
            o_Reason = string.Format(CultureInfo.InvariantCulture, "expected a whole number {0}..{1}", FetchedRange.Min, FetchedRange.Max);
            return int.TryParse(i_Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out o_Value)
                && o_Value >= FetchedRange.Min && o_Value <= FetchedRange.Max;
        }
    }

    public sealed class FirebaseFloatValue(string i_Key, float i_DefaultValue) : FirebaseGenericValueType<float>(i_Key, i_DefaultValue)
    {
        public override float Value
        {
            get => Store.GetFloat(Key, m_DefaultValue);
            set => Store.SetFloat(Key, value);
        }

        /// <summary>The numbers a fetch may write, both ends included.</summary>
        public (float Min, float Max) FetchedRange { get; init; } = (float.MinValue, float.MaxValue);

        protected override bool TryParseFetched(string i_Text, out float o_Value, out string o_Reason)
        {
            o_Reason = string.Format(CultureInfo.InvariantCulture, "expected a number {0}..{1}", FetchedRange.Min, FetchedRange.Max);
            return float.TryParse(i_Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out o_Value)
                && float.IsFinite(o_Value) && o_Value >= FetchedRange.Min && o_Value <= FetchedRange.Max;
        }
    }

    public sealed class FirebaseBoolValue(string i_Key, bool i_DefaultValue) : FirebaseGenericValueType<bool>(i_Key, i_DefaultValue)
    {
        public override bool Value
        {
            get => Store.GetInt(Key, m_DefaultValue ? 1 : 0) == 1;
            set => Store.SetInt(Key, value ? 1 : 0);
        }

        protected override bool TryParseFetched(string i_Text, out bool o_Value, out string o_Reason)
        {
            o_Reason = "expected true or false (or 1 or 0)";
            string text = i_Text.Trim();
            o_Value = text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase);
            return o_Value || text == "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase);
        }
    }

    // What a fetch may write is set beside each key: a text of at most 64 characters, the whole-number ranges
    // below (continues per level, interstitials every N levels, a level number, cool-downs in seconds of at most an
    // hour), true/false for the switches. Anything else is refused and the stored value stays.
    public int FetchTimeSpanHours = 6;
    public string FlushDeviceConfig = "1";
    public FirebaseStringValue ConfigVersion = new("ConfigVersion", "0.1");
    public FirebaseIntValue MaxContinueAmount = new("MaxContinueAmount", 1) { FetchedRange = (0, 10) };
    public FirebaseStringValue ABTestVersion = new("ABTestVersion", "");
    public FirebaseBoolValue IsAdsEnabled = new("IsAdsEnabled", true);
    public FirebaseBoolValue IsBannerEnabled = new("IsBannerEnabled", false);
    public FirebaseBoolValue IsInterstitialEnabled = new("IsInterstitialEnabled", false);
    public FirebaseBoolValue IsRewardVideosEnabled = new("IsRewardVideosEnabled", true);
    public FirebaseBoolValue InterstitalSessionStartEnabled = new("InterstitalSessionStartEnabled", false);
    public FirebaseIntValue InterstitialLevelCompleteCounter = new("InterstitialLevelCompleteCounter", 0) { FetchedRange = (0, 100) };
    public FirebaseIntValue InterstitialLevelFailedCounter = new("InterstitialLevelFailedCounter", 0) { FetchedRange = (0, 100) };
    public FirebaseIntValue InterstitialMinLevel = new("InterstitialMinLevel", 0) { FetchedRange = (0, 10000) };
    public FirebaseIntValue RewardVideoCoolDown = new("RewardVideoCoolDown", 0) { FetchedRange = (0, 3600) };
    public FirebaseIntValue InterstitialCoolDown = new("InterstitialCoolDown", 0) { FetchedRange = (0, 3600) };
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

    /// <summary>The values a fetch may write, in the order of the defaults.</summary>
    public virtual IEnumerable<IFetchedValue> FetchedValues() =>
    [
        ConfigVersion, MaxContinueAmount, ABTestVersion, IsAdsEnabled, IsBannerEnabled, IsInterstitialEnabled,
        InterstitalSessionStartEnabled, InterstitialLevelCompleteCounter, InterstitialLevelFailedCounter,
        InterstitialMinLevel, IsRewardVideosEnabled, RewardVideoCoolDown, InterstitialCoolDown, IsTestSuiteEnabled,
        IsRateUsEnabled,
    ];

    /// <summary>True once this run's update has been announced: a fetch answer arriving after it changes nothing.</summary>
    public bool IsFetchAnswerIgnored { get; private set; }

    /// <summary>Called by the manager when it announces the update (answer or time-out).</summary>
    public void IgnoreLaterFetchAnswers() => IsFetchAnswerIgnored = true;

    /// <summary>
    /// Writes each fetched value (raw text by key) through its value object when it is of the object's kind and in
    /// range; a refused value is logged with its key and reason and the stored value stays; keys this game does not
    /// know are named in one line. Returns how many values were written.
    /// </summary>
    public int ApplyFetchedValues(IReadOnlyDictionary<string, string> i_Values)
    {
        ArgumentNullException.ThrowIfNull(i_Values);
        var byKey = new Dictionary<string, IFetchedValue>(StringComparer.Ordinal);
        foreach (var value in FetchedValues()) byKey[value.FetchedKey] = value;
        List<string>? unknown = null;
        int written = 0;
        foreach (var (key, text) in i_Values)
        {
            if (!byKey.TryGetValue(key, out var value))
            {
                (unknown ??= []).Add(LogText(key));
                continue;
            }
            if (value.TryWriteFetched(text ?? "", out string reason)) written++;
            else Log.Error($"{GetType().Name} : Fetch() refused {key} = '{LogText(text ?? "")}': {reason}; it stays {value}");
        }
        if (unknown is not null) Log.Warning($"{GetType().Name} : Fetch() ignored keys this game does not know: {string.Join(", ", unknown)}");
        return written;
    }

    /// <summary>Outside text as one short log line: control characters shown as '?', long texts cut.</summary>
    private static string LogText(string i_Text)
    {
        const int k_MaxShown = 40;
        var shown = new StringBuilder(Math.Min(i_Text.Length, k_MaxShown + 1));
        foreach (char c in i_Text.Length > k_MaxShown ? i_Text.AsSpan(0, k_MaxShown) : i_Text.AsSpan()) shown.Append(char.IsControl(c) ? '?' : c);
        if (i_Text.Length > k_MaxShown) shown.Append('…');
        return shown.ToString();
    }

    public virtual void OnFirebaseInitialized() { }

    public virtual void RefrectPropertiesSafe() { }

    /// <summary>The fetch hook: no cloud service is bound, so nothing is fetched and the time-out answers.</summary>
    public virtual void Fetch(FirebaseRemoteConfigUpdatedEvent i_CompletionHandler) { }

    public void SetProductionMode() => FetchTimeSpanHours = 6;
    public void SetTestMode() => FetchTimeSpanHours = 0;
}
