using System.Numerics;
using QX.Engine;

namespace QX.Game.Characters;

/// <summary>
/// A ring around the character. Its material value counts the health used up (0 at full health), and its colour runs
/// from the empty colour to the full one with the health left. The ring keeps its own orientation whatever the
/// character does.
/// </summary>
public class CharacterHealthBarCircle : CharacterHealthBarBase
{
    private const float k_TweenTime = 0.1f;

    public RadialProgress? m_MeshRenderer;
    /// <summary>Colour at full health.</summary>
    public Color m_Color1 = new(0.3f, 0.9f, 0.35f);
    /// <summary>Colour with no health left.</summary>
    public Color m_Color0 = new(0.95f, 0.2f, 0.15f);

    public override eType Type => eType.CircleRadial;

    protected override void Start()
    {
        base.Start();
        if (!m_MeshRenderer.IsAlive()) return;
        m_MeshRenderer.Material.SetFloat(RadialProgress.ProgressProperty, 0f);
        m_MeshRenderer.Material.Color = m_Color1;
    }

    protected override void LateUpdate() => Transform.WorldRotation = Quaternion.Identity;

    protected override void updateProgress(float i_Progress)
    {
        if (!m_MeshRenderer.IsAlive()) return;
        var material = m_MeshRenderer.Material;
        Scene.Tweens.KillTarget(material);
        material.TweenFloat(RadialProgress.ProgressProperty, 1f - i_Progress, k_TweenTime).SetEase(Ease.OutSine).SetRecyclable();
        material.TweenColor(Color.Lerp(m_Color0, m_Color1, i_Progress), k_TweenTime).SetEase(Ease.Linear).SetRecyclable();
    }
}
