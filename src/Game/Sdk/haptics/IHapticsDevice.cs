namespace OmbrixSDKSlim;

/// <summary>
/// The platform's haptics package as the SDK sees it. The host binds one at start-up; without one the game plays
/// no haptics and goes on.
/// </summary>
public interface IHapticsDevice
{
    /// <summary>Plays a numbered pattern (<see cref="eHapticType"/>).</summary>
    void Play(int i_Pattern, bool i_DefaultToRegularVibrate, bool i_AllowVibrationOnLegacyDevices);

    /// <summary>The platform's plain vibration.</summary>
    void Vibrate();
}
