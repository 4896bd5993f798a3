namespace QX.Game.Characters;

/// <summary>Base of every gun-carrying character.</summary>
public class CharacterShooter : CharacterBase;
