using QX.Engine;

namespace QX.Game.Objects;

/// <summary>Base of shootable level objects (barrels, boxes): whether it must be destroyed to clear its zone.</summary>
public class TargetBase : Component
{
    public enum eType
    {
        Tutorial = 0,
        Barrel = 1,
    }

    /// <summary>The blow that destroyed a target.</summary>
    public sealed class DamageData
    {
        public Bullet? Bullet;

        public DamageData() { }

        public DamageData(Bullet? i_Bullet) => Bullet = i_Bullet;
    }

    public delegate void DieListener(TargetBase i_TargetBase, DamageData i_DamageData);

    public static event DieListener DieListeners = delegate { };

    static TargetBase() => StaticState.RegisterClassEvents(typeof(TargetBase));

    public int m_Health = 1;
    public bool m_IsNeedToKill;
    protected bool m_IsDie;

    public bool IsDie => m_IsDie;
    public bool IsNeedToKill => m_IsNeedToKill;
    public virtual eType Type => eType.Tutorial;

    public virtual void Die(DamageData i_DamageData)
    {
        if (m_IsDie) return;
        m_IsDie = true;
        DieListeners(this, i_DamageData);
    }
}
