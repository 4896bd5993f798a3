using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>A two-image on/off indicator: the on image's object is shown while on, the off image's while off.</summary>
public class ImageToggle : Component
{
    public bool m_State;
    public Image? OnImage;
    public Image? OffImage;

    public virtual void Set(bool i_State)
    {
        m_State = i_State;
        // an image whose object is gone is skipped, the other still follows the state
        if (OffImage.IsAlive()) OffImage.SceneObject.SetActive(!i_State);
        if (OnImage.IsAlive()) OnImage.SceneObject.SetActive(i_State);
    }

    public void Toggle() => Set(!m_State);
}
