using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>Switches the haptics on and off; the haptic manager plays nothing while they are off.</summary>
public class ButtonVibration : ButtonBase
{
    public Image? m_Image;
    public Sprite? m_EnableImage;
    public Sprite? m_DisableImage;

    /// <summary>The player's vibration switch, through the game configuration's haptic settings when there are any.</summary>
    private static bool IsOn
    {
        get => GameConfig.Instance?.SettingsData.Haptic is { } haptic ? haptic.IsWork : StorageManager.Instance.IsVibrationOn;
        set
        {
            if (GameConfig.Instance?.SettingsData.Haptic is { } haptic) haptic.IsWork = value;
            else StorageManager.Instance.IsVibrationOn = value;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        updateState();
    }

    public override void Down()
    {
        base.Down();
        IsOn = !IsOn;
        updateState();
    }

    private void updateState()
    {
        if (!m_Image.IsAlive()) return;
        m_Image.Sprite = IsOn ? m_EnableImage : m_DisableImage;
        m_Image.SetNativeSize();
    }
}
