using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The one way the game plays a haptic pattern: only while the registry's global switch and the player's vibration
/// setting are both on, through the device the host bound.
/// </summary>
public class HapticManager : Singleton<HapticManager>
{
    /// <summary>The pattern kinds of a second haptics package some callers still speak.</summary>
    public enum eFeedbackType
    {
        Selection = 0,
        Success = 1,
        Warning = 2,
        Failure = 3,
        LightImpact = 4,
        MediumImpact = 5,
        HeavyImpact = 6,
        Rigid = 7,
        Soft = 8,
    }

    /// <summary>The platform's haptics; bound by the host for the life of the process.</summary>
    public static IHapticsDevice? Device { get; set; }

    static HapticManager() => StaticState.Register(static () => Device = null);

    public virtual void Haptic(eHapticType i_Type, bool defaultToRegularVibrate, bool allowVibrationOnLegacyDevices)
    {
        if (!IsAllowed) return;
        try
        {
            Device?.Play((int)i_Type, defaultToRegularVibrate, allowVibrationOnLegacyDevices);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or NotSupportedException)
        {
            // a failing device never reaches the player
            Log.Error($"{Name} : Haptic() {ex.Message}");
        }
    }

    public virtual void Haptic(eFeedbackType i_Type) => Haptic(ToHapticType(i_Type), false, true);

    /// <summary>The platform's plain vibration; nothing in the game calls it.</summary>
    public virtual void DummyFunction() => Device?.Vibrate();

    public static eHapticType ToHapticType(eFeedbackType i_Type) => i_Type switch
    {
        eFeedbackType.Selection => eHapticType.Selection,
        eFeedbackType.Warning => eHapticType.Warning,
        eFeedbackType.Failure => eHapticType.Failure,
        eFeedbackType.LightImpact => eHapticType.LightImpact,
        eFeedbackType.MediumImpact => eHapticType.MediumImpact,
        eFeedbackType.HeavyImpact => eHapticType.HeavyImpact,
        _ => eHapticType.Success,
    };

    /// <summary>The registry exists, its global switch is on and the player's vibration setting is on.</summary>
    private static bool IsAllowed =>
        !Managers.IsInstanceNull && Managers.Instance.IsHapticEnabled && StorageManager.Instance.IsVibrationOn;
}
