using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.Objects;

/// <summary>
/// A physical projectile: flies straight at its speed, and the first suitable thing it touches decides the outcome.
/// Characters of its own side are not hit.
/// </summary>
public class Bullet : Component
{
    public SceneObject? Projectile;
    public SceneObject? Impact;
    public SceneObject? Muzzle;
    public float m_Velocity = 40f;
    public CharacterBase.eTypeCharacter m_CharacterType;
    public int m_Damage = 1;
    public bool m_IsWork = true;
    public bool m_AutoDestroy = true;
    public PhysicsBody? m_Body;
    public int m_FrameCount;

    public int Damage => m_Damage;

    public virtual bool SoundHitWork => false;

    /// <summary>Arms the bullet: side and damage; a speed of 0 or less keeps the template's.</summary>
    public void Init(CharacterBase.eTypeCharacter i_CharacterType, int i_Damage, float i_Velocity)
    {
        m_CharacterType = i_CharacterType;
        m_Damage = i_Damage;
        if (i_Velocity > 0f) m_Velocity = i_Velocity;
    }

    protected virtual CharacterBase.DamageData getDamageData() => new();

    /// <summary>Ends the bullet: the impact stays in the level, the bullet switches off.</summary>
    public virtual void Explosion()
    {
        if (Impact.IsAlive())
        {
            if (Managers.LevelSpawner.Root is { } root) Impact.Transform.SetParent(root, true);
            Impact.SetActive(true);
        }
        SceneObject.SetActive(false);
    }
}

/// <summary>A bullet that names its shooter in the damage it deals.</summary>
public class BulletCharacter : Bullet
{
    public CharacterBase? m_CharacterKiller;

    public override bool SoundHitWork => m_CharacterKiller.IsAlive() && m_CharacterKiller.IsMainPlayer;

    public virtual void Init(CharacterBase? i_CharacterKiller, int i_Damage, float i_Velocity)
    {
        m_CharacterKiller = i_CharacterKiller;
        Init(i_CharacterKiller?.TypeCharacter ?? CharacterBase.eTypeCharacter.Enemy, i_Damage, i_Velocity);
    }

    protected override CharacterBase.DamageData getDamageData() => new(m_CharacterKiller);
}
