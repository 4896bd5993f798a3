using QX.Engine;

namespace QX.Game.Characters;

/// <summary>A bar above the character: its progress part is scaled along x to the health left.</summary>
public class CharacterHealthBarTop : CharacterHealthBarBase
{
    public Transform? m_Progress;

    public override eType Type => eType.Top;

    protected override void updateProgress(float i_Progress)
    {
        if (!m_Progress.IsAlive()) return;
        var scale = m_Progress.LocalScale;
        m_Progress.LocalScale = scale with { X = i_Progress };
    }
}
