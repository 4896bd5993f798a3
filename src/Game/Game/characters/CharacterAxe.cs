namespace QX.Game.Characters;

/// <summary>The melee opponent with an axe.</summary>
public class CharacterAxe : CharacterBase
{
    /// <summary>Added to a swing's reach to get the stand-off distance.</summary>
    public float m_AttackOffset = -0.3f;
}
