using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>Opens the feedback prompt once on each listed level, counted as the storage keeps the current level.</summary>
public sealed class FeedbackPopupOpenBasicLogic : FeedbackPopupOpenLogicBase
{
    public List<int> OpenOnLevels = [];

    /// <summary>The store the rule reads and writes; the running scene's by default.</summary>
    public Func<IPreferenceStore?> StoreProvider = static () => Scene.Active?.Preferences;

    /// <summary>The current level as stored (not shifted to 1-based).</summary>
    public Func<int> CurrentLevelProvider = static () => StorageManager.IsInstanceNull ? 0 : StorageManager.Instance.CurrentLevel;

    public override bool ShouldOpen()
    {
        int level = CurrentLevelProvider();
        if (!OpenOnLevels.Contains(level)) return false;
        if (StoreProvider() is not { } store) return false;
        if (store.GetInt(StorageKeys.k_FeedbackLastLevelShown, 0) == level) return false;
        store.SetInt(StorageKeys.k_FeedbackLastLevelShown, level);
        return true;
    }
}
