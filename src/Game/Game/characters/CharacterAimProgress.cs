using QX.Engine;

namespace QX.Game.Characters;

/// <summary>A ring shown above a character that fills as its countdown runs.</summary>
public class CharacterAimProgress : Component
{
    private const float k_ShowTime = 0.25f;

    public Transform? m_Root;
    public RadialProgress? m_Renderer;

    public void Show()
    {
        if (!m_Root.IsAlive()) return;
        Scene.Tweens.KillTarget(m_Root);
        m_Root.SceneObject.SetActive(true);
        m_Root.TweenScale(1f, k_ShowTime);
    }

    public void Hide()
    {
        if (!m_Root.IsAlive()) return;
        var root = m_Root;
        Scene.Tweens.KillTarget(root);
        root.TweenScale(0f, k_ShowTime).OnComplete(() =>
        {
            if (root.IsAlive()) root.SceneObject.SetActive(false);
        });
    }

    public void SetProgress(float i_Progress)
    {
        if (m_Renderer.IsAlive()) m_Renderer.Material.SetFloat(RadialProgress.ProgressProperty, i_Progress);
    }
}
