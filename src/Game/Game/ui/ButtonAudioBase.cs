using QX.Engine;

namespace QX.Game.UI;

/// <summary>A sound switch button: its image shows whether its sound is muted.</summary>
public abstract class ButtonAudioBase : ButtonBase
{
    /// <summary>The button image.</summary>
    public Image? Image;
    /// <summary>Shown while the sound plays.</summary>
    public Sprite? NormalImage;
    /// <summary>Shown while the sound is muted.</summary>
    public Sprite? MuteImage;

    /// <summary>The stored switch this button follows; false in a scene without a sound manager.</summary>
    protected abstract bool IsMuted { get; }

    protected override void OnEnable()
    {
        base.OnEnable();
        updateState(IsMuted);
    }

    protected override void start()
    {
        base.start();
        updateState(IsMuted);
    }

    protected virtual void updateState(bool i_IsMute)
    {
        if (!Image.IsAlive()) return;
        Image.Sprite = i_IsMute ? MuteImage : NormalImage;
        Image.SetNativeSize();
    }
}
