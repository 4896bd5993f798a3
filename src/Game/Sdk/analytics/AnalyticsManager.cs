/*
 * Adds store, unlock and slot-machine events and replaces the base class's level-completed step.
 * The one-line methods pass their names to storeOpen, skinUnlock or slotMachine, which send the
 * same moment three ways: through LogEvent, to GameAnalytics and to AppMetrica. In these helpers
 * the GameAnalytics call passes only the event name, with nulls and a zero for the rest, so the
 * details are found in the other two.
 */
using QX.Game.Data;

namespace OmbrixSDKSlim;

/// <summary>The game's analytics: the SDK's events plus the store and slot-machine events.</summary>
public class AnalyticsManager : AnalyticsManagerBase
{
    /// <summary>
    /// The game's level-completed row (plain level label, the equipped skin), then either the rate-us prompt or, when
    /// it does not open, the completed-level interstitial: never both at once.
    /// </summary>
    public override void LevelCompleted()
    {
        // The base method is not called: it would send a second completed row and progression
        // event and ask for the prompt itself.
        LifecycleLog.Add(nameof(LevelCompleted));
        var storage = StorageData;
        string level = LevelPlain;
        string skin = GameConfig.Instance?.SkinsData.PlayerName ?? "";
        // Six parameters result: Skin, the four shared by level rows, then CurrentLevelAttempts.
        LogEvent("LevelCompleted", k_LevelId, level, 0,
            LevelRowParams([StringParam("Skin", skin)], [LongParam("CurrentLevelAttempts", storage.CurrentLevelAttempts)]));
        if (IsGameAnalyticsOn) AnalyticsSdks.GameAnalytics?.NewProgressionEvent(eProgressionStatus.Complete, level);
        LogAppMetricaEvent(k_AM_LevelFinish, ("result", "win"), ("skin_name", skin));

        // A missing popup counts as not shown, so the interstitial gets its turn.
        bool isRateUsShown = RateUsPopup?.TryShowRateUsOnSpecificLevel(CurrentLevel, ePopupMode.LevelComplete) ?? false;
        if (!isRateUsShown) Managers.Instance.Ads?.TryShowInterstitial(true);
    }

    public void GunStoreOpen() => storeOpen("GunStoreOpen", "gun");
    public void SkinStoreOpen() => storeOpen("SkinStoreOpen", "skin");

    public void GunTryOnce(string i_Name) => skinUnlock("GunTryOnce", "GunName", i_Name, "gun_", "try_once");
    public void GunBuy(string i_Name) => skinUnlock("GunBuy", "GunName", i_Name, "gun_", "buy");
    public void SkinTryOnce(string i_Name) => skinUnlock("SkinTryOnce", "SkinName", i_Name, "skin_", "try_once");
    public void SkinBuy(string i_Name) => skinUnlock("SkinBuy", "SkinName", i_Name, "skin_", "buy");

    public void SlotMachineOpen() => slotMachine("SlotMachineOpen", "open");
    public void SlotMachineSpin() => slotMachine("SlotMachineSpin", "spin");
    public void SlotMachineOneMore() => slotMachine("SlotMachineOneMore", "more_spin");

    private void storeOpen(string i_Category, string i_Type)
    {
        LogEvent(i_Category, k_LevelId, LevelPlain, 0, null);
        LogGameAnalyticsEvent(k_AM_Store, null, null, 0, null);
        // Both stores share this event; the type, gun or skin, separates them.
        LogAppMetricaEvent(k_AM_Store, ("action", "open"), ("type", i_Type));
    }

    private void skinUnlock(string i_Category, string i_NameKey, string i_Name, string i_Prefix, string i_UnlockType)
    {
        // GunBuy("Ak") sends GunName Ak in the row and gun_Ak to AppMetrica, where guns and skins
        // share one event and the prefix tells them apart. A null name becomes empty text.
        string name = i_Name ?? "";
        LogEvent(i_Category, k_LevelId, LevelPlain, 0, [StringParam(i_NameKey, name)]);
        LogGameAnalyticsEvent(k_AM_SkinUnlock, null, null, 0, null);
        LogAppMetricaEvent(k_AM_SkinUnlock, ("skin_name", i_Prefix + name), ("unlock_type", i_UnlockType));
    }

    private void slotMachine(string i_Category, string i_Action)
    {
        LogEvent(i_Category, k_LevelId, LevelPlain, 0, null);
        LogGameAnalyticsEvent(k_AM_SlotMachine, null, null, 0, null);
        LogAppMetricaEvent(k_AM_SlotMachine, ("action", i_Action));
    }
}
