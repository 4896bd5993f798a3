namespace QX.Game.Characters;

/// <summary>Base of the armed opponents.</summary>
public class CharacterShooterEnemyBase : CharacterShooter;
