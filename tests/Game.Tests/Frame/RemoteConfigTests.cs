/*
 * Covers how remote settings get their values: defaults registered at launch, stored preferences
 * that override them, and a fetch that either answers or times out. The config tests run the full
 * scene through FrameHost and read the config from RemoteSettingsManager. The update event must be
 * raised once per launch, by whichever of answer and time-out comes first. The record tests need
 * no scene and check that JSON is taken as a whole or not at all.
 */
using OmbrixSDKSlim;

namespace QX.Game.Tests.Frame;

public sealed class RemoteConfigTests
{
    private static FirebaseRemoteConfig Config => RemoteSettingsManager.Instance.FirebaseRemoteConfig;

    [Fact]
    public void AFirstLaunchReadsEveryDefaultAndStoresTheFlushText()
    {
        using var f = new FrameHost();
        Assert.Equal("1", f.Prefs.GetString("FlushDeviceConfig"));
        Assert.Equal(15, Config.ConfigDefaults.Count);
        // The first key is checked because the defaults keep their registration order when listed.
        Assert.Equal("ConfigVersion", Config.ConfigDefaults.Keys.First());
        Assert.Equal(1, Config.MaxContinueAmount.Value);
        Assert.True(Config.IsAdsEnabled.Value);
        Assert.False(Config.IsInterstitialEnabled.Value);
        Assert.Equal("0.1", Config.ConfigVersion.Value);
        Assert.Contains("InterstitalSessionStartEnabled", Config.ConfigDefaults.Keys);
        Assert.StartsWith("Firebase-RemoteConfig-DefaultValues (Vars: 15):\n", Config.DefaultsDescription);
        Assert.Contains("MaxContinueAmount = 1\n", Config.DefaultsDescription);
    }

    [Theory]
    [InlineData("1", true)]   // the same flush text keeps stored values
    [InlineData("0", false)]  // a different one wipes them once
    public void TheFlushCheckWipesStoredValuesOnlyWhenItsTextChanges(string storedFlush, bool survives)
    {
        string dir = Path.Combine(Path.GetTempPath(), "qx-flush-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The store is closed before the host opens the same folder, so the launch reads these
            // values from disk.
            using (var store = new QX.Engine.PreferenceStore(dir))
            {
                store.SetString("FlushDeviceConfig", storedFlush);
                // The built-in default is false, so a stored 1 shows whether the value survived.
                // With flush text "1" it reads true; with "0" the launch wipes it and false comes
                // back.
                store.SetInt("IsInterstitialEnabled", 1);
                store.SetInt("CoinCount", 9);
            }
            // Disposed on leaving the try block, before the finally block deletes the folder,
            // which FrameHost does not own when it is passed in.
            using var f = new FrameHost(dir);
            Assert.Equal(survives, Config.IsInterstitialEnabled.Value);
            Assert.Equal(survives, f.Prefs.HasKey("IsInterstitialEnabled"));
            Assert.Equal(survives, (bool)Config.ConfigDefaults["IsInterstitialEnabled"]);
            Assert.Equal(9, f.Storage.CoinCount); // player data is not a remote value
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void BoolValuesAreTrueOnlyForOneAndCoolDownsMakeTheInterstitialTimeBased()
    {
        using var f = new FrameHost();
        // Any stored number other than 1 reads as false, so 2 does not count as true.
        f.Prefs.SetInt("IsRateUsEnabled", 2);
        Assert.False(Config.IsRateUsEnabled.Value);
        Assert.False(Config.IsInterstitialTimeBased);
        Config.InterstitialCoolDown.Value = 20;
        Assert.True(Config.IsInterstitialTimeBased);
        Config.IsBannerEnabled.Value = false;
        // Changes only the default; the false stored just above must still be the answer.
        Config.IsBannerEnabled.SetToDefaultValue(true, i_UpdateValue: false);
        Assert.False(Config.IsBannerEnabled.Value); // the stored value wins
        f.Prefs.DeleteKey("IsBannerEnabled");
        Assert.True(Config.IsBannerEnabled.Value); // the new default answers when nothing is stored
        Config.IsBannerEnabled.SetToDefaultValue(true, i_UpdateValue: true);
        Assert.True(Config.IsBannerEnabled.Value);
    }

    [Fact]
    public void TheUpdateEventIsRaisedOnceAfterTheTimeOut()
    {
        using var f = new FrameHost();
        var heard = new List<bool>();
        RemoteSettingsManager.OnFirebaseRemotConfigUpdated += heard.Add;
        f.Host.RunFor(5);
        Assert.Empty(heard); // no ready signal, no time-out
        AnalyticsManagerBase.RaiseFirebaseInitialized();
        // The time-out falls between 2.9 and 3.1 seconds after the ready signal: still silent at
        // the first check, heard at the second with false.
        f.Host.RunFor(2.9f);
        Assert.Empty(heard);
        f.Host.RunFor(0.2f);
        Assert.Equal([false], heard);
        AnalyticsManagerBase.RaiseFirebaseInitialized(); // a second ready signal changes nothing
        f.Host.RunFor(4);
        Assert.Equal([false], heard);
    }

    private sealed class AnsweringConfig : FirebaseRemoteConfig
    {
        public FirebaseRemoteConfigUpdatedEvent? Pending;
        /// <summary>
        /// Keeps the handler instead of answering, so the test decides when the fetch completes.
        /// </summary>
        public override void Fetch(FirebaseRemoteConfigUpdatedEvent i_CompletionHandler) => Pending = i_CompletionHandler;
    }

    [Fact]
    public void AFetchAnswerBeforeTheTimeOutIsHeardOnceAndTheLateTimeOutIgnored()
    {
        var config = new AnsweringConfig();
        // The config is replaced before launch, so the manager starts with this one and its fetch
        // reaches Pending.
        using var f = new FrameHost(beforeLaunch: _ => QX.Engine.Scene.Active!.FindObjectOfType<RemoteSettingsManager>()!.FirebaseRemoteConfig = config);
        var heard = new List<bool>();
        RemoteSettingsManager.OnFirebaseRemotConfigUpdated += heard.Add;
        AnalyticsManagerBase.RaiseFirebaseInitialized();
        f.Host.RunFor(1);
        config.Pending!(true);
        // A repeated answer is dropped, and the five seconds that follow run past the time-out,
        // which must add no false to the list.
        config.Pending(true);
        f.Host.RunFor(5);
        Assert.Equal([true], heard);
    }

    [Fact]
    public void TheStateMachineReadsMaxContinueAmountFromTheRemoteValue()
    {
        using var f = new FrameHost();
        // Written straight to the preferences after launch, so the game must read the value when
        // asked and not keep a copy from start-up.
        f.Prefs.SetInt("MaxContinueAmount", 3);
        Assert.Equal(3, f.Game.MaxContinueAmount);
    }
}

public sealed class RemoteSettingsRecordTests
{
    /// <summary>
    /// Loaded counts the calls to LoadFromGameConfiguration, and Speed is left out of the JSON to
    /// show that unnamed fields keep their initial value.
    /// </summary>
    private sealed class Tuning : OmbrixSDKSlim.GameDataRemoteSettingsBase
    {
        public int Reward = 10;
        public float Speed = 1.5f;
        public int Loaded;
        public override void LoadFromGameConfiguration() => Loaded++;
    }

    [Fact]
    public void ARecordTakesItsValuesFromJsonAndIgnoresTextThatDoesNotParse()
    {
        var t = new Tuning();
        t.Init("""{"Reward": 25}""", null);
        Assert.Equal((1, 25, 1.5f), (t.Loaded, t.Reward, t.Speed));
        // A failed parse must leave the 25 from the first text in place, not go back to the
        // initial 10.
        t.SetJson("{ broken");
        Assert.Equal(25, t.Reward);
        Assert.Contains("\"Reward\": 25", t.SettingsJsonParsedPretty);
        Assert.DoesNotContain("\n", t.SettingsJsonParsedNonPretty);
    }

    private sealed class Hooked : OmbrixSDKSlim.GameDataRemoteSettingsBase
    {
        public int Reward = 10;
        /// <summary>
        /// A delegate field cannot be filled from a JSON number, which makes the second text fail
        /// after a valid Reward.
        /// </summary>
        public Action? OnReward = null;
        public override void LoadFromGameConfiguration() { }
    }

    [Theory]
    [InlineData("""{"Reward": 25, "Reward": 30}""")]
    [InlineData("""{"Reward": 25, "OnReward": 1}""")]
    [InlineData("""{"Reward": null}""")]
    public void ATextTheRecordCannotTakeIsIgnoredAsAWhole(string i_Json)
    {
        // Each text offers something the record rejects: a repeated name, a value for a delegate,
        // or null for an int. Reward must stay 10, not a half-applied 25, through both SetJson and
        // the pretty-text setter.
        var t = new Hooked();
        t.SetJson(i_Json);
        Assert.Equal(10, t.Reward);
        t.SettingsJsonParsedPretty = i_Json;
        Assert.Equal(10, t.Reward);
    }
}
