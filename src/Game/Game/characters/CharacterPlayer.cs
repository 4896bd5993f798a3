namespace QX.Game.Characters;

/// <summary>The character the player controls.</summary>
public class CharacterPlayer : CharacterShooter
{
    public override eTypeCharacter TypeCharacter => eTypeCharacter.Player;

    public override bool IsMainPlayer => true;
}
