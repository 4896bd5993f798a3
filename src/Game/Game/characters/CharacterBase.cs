using QX.Engine;

namespace QX.Game.Characters;

/// <summary>
/// Base of every character: its side, whether it is dead, and the class-wide death event the level rules watch.
/// Combat (health, damage, hit reactions) builds on this.
/// </summary>
public class CharacterBase : Component
{
    public enum eTypeCharacter
    {
        Player = 0,
        Enemy = 1,
        Neutral = 2,
    }

    /// <summary>What dealt a blow: the dealer (or none) and whether it was a headshot.</summary>
    public sealed class DamageData
    {
        public CharacterBase? Character;
        public bool IsHeadshot;
    }

    public delegate void DieListener(CharacterBase i_CharacterVictim, DamageData i_DamageData);

    public static event DieListener DieListeners = delegate { };

    static CharacterBase() => StaticState.RegisterClassEvents(typeof(CharacterBase));

    public eTypeCharacter m_TypeCharacter = eTypeCharacter.Enemy;
    protected bool m_IsDie;

    public eTypeCharacter TypeCharacter => m_TypeCharacter;
    public bool IsDie => m_IsDie;
    public virtual bool IsMainPlayer => false;

    /// <summary>Marks the character dead and tells the listeners once.</summary>
    public virtual void Die(DamageData i_DamageData)
    {
        if (m_IsDie) return;
        m_IsDie = true;
        DieListeners(this, i_DamageData);
    }
}
