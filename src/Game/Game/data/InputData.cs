using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.UI;

namespace QX.Game.Data;

/// <summary>
/// The input settings: which aim view is used and the player's stored choice, drag sensitivity and smoothing of the
/// aim camera, the crosshair's look and hold-to-fire.
/// </summary>
public sealed class InputData
{
    public const string k_AimTypeKey = "AimType";

    public enum eAimType
    {
        FirstPerson = 0,
        ThirdPerson = 1,
    }

    /// <summary>Hold-to-fire: while the finger stays down in aim the player keeps firing at a fixed rate.</summary>
    public sealed class HoldFireData
    {
        public enum eType
        {
            Down = 0,
        }

        [JsonInclude, JsonPropertyName("isWork")] public bool IsWork;
        [JsonInclude, JsonPropertyName("typeFire"), JsonConverter(typeof(JsonStringEnumConverter<eType>))]
        public eType TypeFire = eType.Down;
        /// <summary>Shots per second while holding; automatic shots are more than 1 / rate seconds apart.</summary>
        [JsonInclude, JsonPropertyName("fireRate")] public float FireRate = 10f;
        /// <summary>Seconds from the release to the return to cover while hold-to-fire of type Down is on.</summary>
        [JsonInclude, JsonPropertyName("delayToCoverAfterShoot")] public float DelayToCoverAfterShoot = 0.1f;
        /// <summary>Seconds from reaching the aim pose to the first automatic shot.</summary>
        [JsonInclude, JsonPropertyName("delayAfterDown")] public float DelayAfterDown;

        /// <summary>Whether the delay after down means anything with the current switches (a settings editor shows it only then).</summary>
        [JsonIgnore] public bool IsDelayAfterDownShown => IsWork && TypeFire == eType.Down;

        /// <summary>Applies changed settings to the player of the running scene at once.</summary>
        public void updatePlayer()
        {
            var player = Scene.Active?.FindObjectOfType<CharacterPlayer>();
            if (player.IsAlive()) player.UpdateHoldFire();
        }
    }

    [JsonInclude, JsonPropertyName("holdFire")] public HoldFireData HoldFire = new();
    /// <summary>The aim view until the player picks one; also picks the sensitivity and easing pair.</summary>
    [JsonInclude, JsonPropertyName("aimTypeDefault"), JsonConverter(typeof(JsonStringEnumConverter<eAimType>))]
    public eAimType m_AimTypeDefault;
    [JsonInclude, JsonPropertyName("crosshair")] public Crosshair.CrosshairData CrosshairData = new();
    /// <summary>The aim camera eases toward the aimed rotation instead of snapping to it.</summary>
    [JsonInclude, JsonPropertyName("aimLerpIsWork")] public bool AimLerpIsWork;
    /// <summary>Degrees of aim rotation per full screen width of drag, first-person pair.</summary>
    [JsonInclude, JsonPropertyName("sensitiveFirstPerson")] public float m_SensitiveFirstPerson = 80f;
    [JsonInclude, JsonPropertyName("sensitiveThirdPerson")] public float m_SensitiveThirdPerson = 120f;
    /// <summary>Easing rate per second of the aim camera, first-person pair.</summary>
    [JsonInclude, JsonPropertyName("aimLerpFirstPerson")] public float m_AimLerpFirstPerson = 10f;
    [JsonInclude, JsonPropertyName("aimLerpThirdPerson")] public float m_AimLerpThirdPerson = 15f;

    // the pair follows the configured view, not the stored choice: switching views keeps the feel of the default one
    [JsonIgnore] public float Sensitive => m_AimTypeDefault == eAimType.FirstPerson ? m_SensitiveFirstPerson : m_SensitiveThirdPerson;
    [JsonIgnore] public float AimLerp => m_AimTypeDefault == eAimType.FirstPerson ? m_AimLerpFirstPerson : m_AimLerpThirdPerson;

    /// <summary>The player's aim view, kept in the preference store under "AimType"; the configured default until chosen.</summary>
    [JsonIgnore]
    public eAimType AimType
    {
        get
        {
            // a stored number that names no view (a damaged or foreign store) is the default, not a view nobody serves
            var stored = (eAimType)(Prefs?.GetInt(k_AimTypeKey, (int)m_AimTypeDefault) ?? (int)m_AimTypeDefault);
            return EnumValues<eAimType>.IsDefined(stored) ? stored : m_AimTypeDefault;
        }
        set => Prefs?.SetInt(k_AimTypeKey, (int)value);
    }

    private static IPreferenceStore? Prefs => Scene.Active?.Preferences;

    public const float k_MaxSensitive = 1000f;
    public const float k_MaxAimLerp = 100f;
    public const float k_MaxFireRate = 60f;
    public const float k_MaxDelay = 10f;
    public const float k_MaxCrosshairSize = 1000f;

    /// <summary>Reports every value the game cannot run with, by its JSON path under <paramref name="i_Path"/>.</summary>
    public void Check(string i_Path, Action<string, string> i_Fault)
    {
        ArgumentNullException.ThrowIfNull(i_Fault);
        if (!Enum.IsDefined(m_AimTypeDefault)) i_Fault(i_Path + ".aimTypeDefault", "must be FirstPerson or ThirdPerson");
        CheckAbove0(m_SensitiveFirstPerson, k_MaxSensitive, i_Path + ".sensitiveFirstPerson", "degrees per screen width", i_Fault);
        CheckAbove0(m_SensitiveThirdPerson, k_MaxSensitive, i_Path + ".sensitiveThirdPerson", "degrees per screen width", i_Fault);
        CheckAbove0(m_AimLerpFirstPerson, k_MaxAimLerp, i_Path + ".aimLerpFirstPerson", "per second", i_Fault);
        CheckAbove0(m_AimLerpThirdPerson, k_MaxAimLerp, i_Path + ".aimLerpThirdPerson", "per second", i_Fault);

        var hold = HoldFire;
        if (!Enum.IsDefined(hold.TypeFire)) i_Fault(i_Path + ".holdFire.typeFire", "must be Down");
        CheckAbove0(hold.FireRate, k_MaxFireRate, i_Path + ".holdFire.fireRate", "shots per second", i_Fault);
        CheckDelay(hold.DelayToCoverAfterShoot, i_Path + ".holdFire.delayToCoverAfterShoot", i_Fault);
        CheckDelay(hold.DelayAfterDown, i_Path + ".holdFire.delayAfterDown", i_Fault);

        var crosshair = CrosshairData;
        CheckAbove0(crosshair.Size, k_MaxCrosshairSize, i_Path + ".crosshair.size", "canvas units", i_Fault);
        if (crosshair.NormalSprite is null) i_Fault(i_Path + ".crosshair.normalSprite", "missing: name a sprite");
        if (crosshair.HitSprite is null) i_Fault(i_Path + ".crosshair.hitSprite", "missing: name a sprite");
    }

    private static void CheckAbove0(float i_Value, float i_Max, string i_Path, string i_Unit, Action<string, string> i_Fault)
    {
        if (!(i_Value > 0f && i_Value <= i_Max)) i_Fault(i_Path, FormattableString.Invariant($"must be above 0 and at most {i_Max} {i_Unit}"));
    }

    private static void CheckDelay(float i_Value, string i_Path, Action<string, string> i_Fault)
    {
        if (!(i_Value is >= 0f and <= k_MaxDelay)) i_Fault(i_Path, FormattableString.Invariant($"must be between 0 and {k_MaxDelay} seconds"));
    }
}
