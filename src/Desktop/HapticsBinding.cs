using OmbrixSDKSlim;
using QX.Engine;
using QX.Platform.Haptics;

namespace QX.Desktop;

/// <summary>Hands the game's haptics to the desktop's stand-in device, which development runs also show on screen.</summary>
public sealed class HapticsBinding(HapticsDevice device) : IHapticsDevice
{
    public HapticsDevice Device { get; } = device ?? throw new ArgumentNullException(nameof(device));

    public void Play(int i_Pattern, bool i_DefaultToRegularVibrate, bool i_AllowVibrationOnLegacyDevices) =>
        Device.Play(i_Pattern, i_DefaultToRegularVibrate, i_AllowVibrationOnLegacyDevices);

    public void Vibrate() => Device.Vibrate();

    /// <summary>Binds a new stand-in on <paramref name="scene"/>'s clock; with <paramref name="showPulses"/> it also adds the pulse overlay.</summary>
    public static HapticsBinding Bind(Scene scene, bool showPulses)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var binding = new HapticsBinding(new HapticsDevice(() => scene.Time.UnscaledTimeSinceStart));
        HapticManager.Device = binding;
        if (showPulses) HapticPulseOverlay.Attach(scene, binding.Device);
        return binding;
    }
}
