using QX.Engine;

namespace QX.Game.Characters;

/// <summary>A ring shown above a character that fills up as its shot comes closer.</summary>
public class CharacterAimProgress : Component
{
    public const string k_ProgressProperty = RadialProgress.ProgressProperty;
    private const float k_ShowTime = 0.25f;

    public Transform? m_Root;
    private Transform? m_HidingRoot;
    private readonly Action m_Hidden;

    // made with the object, so its first use in play makes nothing
    public CharacterAimProgress() => m_Hidden = hidden;
    public RadialProgress? m_Renderer;

    public bool IsShown => m_Root.IsAlive() && m_Root.SceneObject.ActiveSelf;

    public void Show()
    {
        if (!m_Root.IsAlive()) return;
        Scene.Tweens.KillTarget(m_Root);
        m_Root.SceneObject.SetActive(true);
        m_Root.TweenScale(1f, k_ShowTime).SetEase(Ease.OutSine).SetRecyclable();
    }

    public void Hide()
    {
        if (!m_Root.IsAlive()) return;
        var root = m_Root;
        Scene.Tweens.KillTarget(root);
        m_HidingRoot = root;
        root.TweenScale(0f, k_ShowTime).SetEase(Ease.OutSine).SetRecyclable().OnComplete(m_Hidden);
    }

    // the hide's completion, made once: a new show or hide kills the last hide first, so the field is always its own
    private void hidden()
    {
        var root = m_HidingRoot;
        m_HidingRoot = null;
        if (root.IsAlive()) root.SceneObject.SetActive(false);
    }

    public void SetProgress(float i_Progress)
    {
        if (m_Renderer.IsAlive()) m_Renderer.Material.SetFloat(k_ProgressProperty, i_Progress);
    }
}
