/*
 * Holds the records behind the "settings", "fade", "characters" and "objects" sections of the
 * configuration. They are plain data with defaults: most fields are records declared by the
 * feature that uses them. Range rules are applied from GameConfigFile.Check, either by calling the
 * record's own Check or by testing the value directly, so a new record with limits needs a call
 * there.
 */
using System.Text.Json.Serialization;
using QX.Engine;

namespace QX.Game.Data;

/// <summary>Game rules and the settings records of the meta-game (each record grows with its feature).</summary>
public sealed class SettingsData
{
    /// <summary>The player's starting health when a level does not set one.</summary>
    [JsonInclude, JsonPropertyName("healthDefault")]
    public int HealthDefault = 4;

    [JsonInclude, JsonPropertyName("levelCompleteSimple")] public QX.Game.UI.LevelCompleteController.LevelCompleteSimpleData LevelCompleteSimple = new();

    /// <summary>
    /// Checked under "$.settings.haptic"; that path is spelled out in GameConfigFile, so a changed
    /// JSON name has to be changed there as well.
    /// </summary>
    [JsonInclude, JsonPropertyName("haptic")] public QX.Game.Managers.HapticSpawnManager.HapticSpawnData Haptic = new();
    [JsonInclude, JsonPropertyName("revive")] public QX.Game.UI.ReviveController.ReviveData Revive = new();
    [JsonInclude, JsonPropertyName("slotMachine")] public QX.Game.UI.SlotMachineV2.SlotMachineData SlotMachine = new();

    [JsonInclude, JsonPropertyName("coinCheat")] public QX.Game.UI.ButtonAddCoinsSecret.CoinCheatData CoinCheat = new();
    [JsonInclude, JsonPropertyName("claimAnimationV4")] public QX.Game.UI.ClaimPanel.ClaimAnimationV4Data ClaimAnimationV4 = new();
    [JsonInclude, JsonPropertyName("shop")] public QX.Game.UI.TryOnceController.ShopData Shop = new();
}

/// <summary>The full-screen fade of a reset.</summary>
public sealed class FadeData
{
    /// <summary>
    /// Seconds, from 0 to 10 inclusive; anything else, NaN included, makes the configuration
    /// unusable.
    /// </summary>
    [JsonInclude, JsonPropertyName("time")] public float Time = 0.35f;
    /// <summary>
    /// Accepted from 0 to 1, both ends included.
    /// </summary>
    [JsonInclude, JsonPropertyName("alpha")] public float Alpha = 1f;
    [JsonInclude, JsonPropertyName("color")] public Color Color = Color.Black;
}

// Sections whose records come with their features; present so the configuration keeps its shape.
public sealed class CharactersData
{
    [JsonInclude, JsonPropertyName("characterBasic")] public QX.Game.Characters.CharacterBase.CharacterBasicData CharacterBasic = new();
    /// <summary>
    /// This record and the four below validate themselves, each under "$.characters" plus its JSON
    /// name.
    /// </summary>
    [JsonInclude, JsonPropertyName("shooterEnemy")] public QX.Game.Characters.CharacterShooterEnemy.CharacterShooterEnemyData ShooterEnemy = new();
    [JsonInclude, JsonPropertyName("simpleBoss")] public QX.Game.Characters.CharacterBossSimpleShoot.CharacterBossSimpleShootData SimpleBoss = new();
    [JsonInclude, JsonPropertyName("shooterHostage")] public QX.Game.Characters.CharacterShooterHostage.CharacterShooterHostageData ShooterHostage = new();
    [JsonInclude, JsonPropertyName("characterAxe")] public QX.Game.Characters.CharacterAxe.CharacterAxeData CharacterAxe = new();
    [JsonInclude, JsonPropertyName("characterPlayer")] public QX.Game.Characters.CharacterPlayer.CharacterPlayerData CharacterPlayer = new();
}
/// <summary>
/// Limits on these two are tested in GameConfigFile itself: a barrel's explosion radius above 0 and
/// up to 50, a coin box's count from 0 to 100 and its single grant from 0 to 1000000.
/// </summary>
public sealed class ObjectsData
{
    [JsonInclude, JsonPropertyName("barrel")] public QX.Game.Objects.Barrel.BarrelData Barrel = new();
    [JsonInclude, JsonPropertyName("coinBox")] public QX.Game.Objects.CoinBox.CoinBoxData CoinBox = new();
}
