namespace QX.Game.Characters;

/// <summary>The character the player controls.</summary>
public class CharacterPlayer : CharacterShooter
{
    public CharacterPlayer() => m_TypeCharacter = eTypeCharacter.Player;

    public override bool IsMainPlayer => true;
}
