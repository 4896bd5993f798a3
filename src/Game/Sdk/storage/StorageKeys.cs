namespace OmbrixSDKSlim;

/// <summary>
/// Every key the game keeps in the preference store, in one place. Each is read with its default when absent;
/// there is no version key and no migration.
/// </summary>
public static class StorageKeys
{
    // the player's record (StorageManagerBase)
    public const string k_GameLaunchCount = "GameLaunchCount";
    public const string k_IsGDPRConsentGiven = "IsGDPRConsentGiven";
    public const string k_CurrentLevelAttempts = "CurrentLevelAttempts";
    public const string k_TotalAttempts = "TotalAttempts";
    public const string k_TotalGameWins = "TotalGameWins";
    public const string k_HighScore = "HighScore";
    public const string k_HighScoreLevel = "HighScoreLevel";
    public const string k_CoinsAmount = "CoinsAmount";
    public const string k_IsSFXMuted = "IsSFXMuted";
    public const string k_IsMusicMuted = "IsMusicMuted";
    public const string k_IsVibrationOn = "IsVibrationOn";
    public const string k_TotalVideosWatched = "TotalVideosWatched";
    public const string k_TotalInterstitialsWatched = "TotalInterstitialsWatched";

    // the game's record (StorageManager)
    public const string k_CoinCount = "CoinCount";

    // settings, catalogue, slot machine, prompts, remote configuration
    public const string k_AimType = "AimType";
    public const string k_PlayerSkinName = "QX.Game.Data.SkinsPlayerData.SkinName";
    public const string k_GunSkinName = "QX.Game.Data.SkinsGunData.SkinName";
    /// <summary>Followed by the skin name; 1 = owned.</summary>
    public const string k_PlayerSkinOpenPrefix = "SkinsData.PlayerSkin.IsOpen";
    /// <summary>Followed by the skin name; 1 = owned.</summary>
    public const string k_GunSkinOpenPrefix = "SkinsData.GunSkin.IsOpen";
    public const string k_SlotMachineLast = "QX.Game.Managers.SlotMachineManager.Last";
    public const string k_RateUsLevelsBlackList = "RateUsLevelsBlackList";
    public const string k_IsAllowedToShow = "IsAllowedToShow";
    public const string k_FeedbackLastLevelShown = "FeedbackPopupOpenBasicLogic_LastLevelShown";
    public const string k_FlushDeviceConfig = "FlushDeviceConfig";
}
