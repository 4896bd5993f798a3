using System.Collections;
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.Characters;

/// <summary>
/// Base of every character: side, health, the rules for taking damage and dying, the visual skin, and the
/// class-wide damage, death and health events the rest of the game learns combat from.
/// </summary>
public class CharacterBase : Component
{
    public enum eTypeCharacter
    {
        Player = 0,
        Enemy = 1,
        Neutral = 2,
    }

    public enum eTypeWarrior
    {
        Shooter = 1,
    }

    public enum eReasonDie
    {
        Killer = 0,
        Fall = 1,
        PlatformBomb = 2,
    }

    /// <summary>What dealt a blow: the dealer (or none for an anonymous source) and whether it was a headshot.</summary>
    public sealed class DamageData
    {
        public CharacterBase? Character;
        public bool IsHeadshot;

        public DamageData() { }

        public DamageData(CharacterBase? i_Character) => Character = i_Character;
    }

    /// <summary>The records this character's bullets hand to their victims (a body shot, a headshot), made with it.</summary>
    internal readonly DamageData[] BulletDamageRecords;

    public CharacterBase() => BulletDamageRecords = [new DamageData(this), new DamageData(this) { IsHeadshot = true }];

    public sealed class HealthData
    {
        public int Health = 1;
        public int StartHealth;
    }

    /// <summary>The animation handles of a character, set by its template.</summary>
    public sealed class AnimatorData
    {
        public Animator? Animator;
        public Animators.AnimatorWeightSetter? AnimatorWeightSetter;
        public Animators.AnimatorIK? AnimatorIK;
    }

    /// <summary>The configured values every character shares.</summary>
    public sealed class CharacterBasicData
    {
        [System.Text.Json.Serialization.JsonInclude, System.Text.Json.Serialization.JsonPropertyName("dieExplosion")]
        public ExplosionData DieExplosionData = new();
    }

    public delegate void DamageListener(DamageData i_DamageData, CharacterBase i_CharacterVictim, int i_Damage);
    public delegate void DieListener(CharacterBase i_CharacterVictim, DamageData i_DamageData);
    public delegate void HealthUpdatedListener(CharacterBase i_Character, int i_Health, float i_Progress);

    public static event DamageListener DamageListeners = delegate { };
    public static event DieListener DieListeners = delegate { };
    public static event HealthUpdatedListener HealthUpdatedListeners = delegate { };

    static CharacterBase() => StaticState.RegisterClassEvents(typeof(CharacterBase));

    public Transform? m_SkinParent;
    public SkinBase? m_Skin;
    public PhysicsBody? m_Body;
    public AnimatorData m_AnimatorData = new();
    public SceneObject? m_DieParticle;
    public Template? m_DamageParticle;
    public HealthData m_HealthData = new();

    private Routine? m_SkinReadyRoutine;
    // a skin made while the character is switched off gets ready when it is switched on again
    private bool m_IsSkinReadyPending;
    private bool m_IsListening;

    public Animator? m_Animator => m_AnimatorData.Animator;

    public virtual eTypeCharacter TypeCharacter => eTypeCharacter.Enemy;
    public virtual eTypeWarrior TypeWarrior => eTypeWarrior.Shooter;
    public virtual bool IsMainPlayer => false;
    public virtual bool IsCanGetHit => true;

    public bool IsDie => Health <= 0;

    public int Health
    {
        get => m_HealthData.Health;
        set
        {
            m_HealthData.Health = value;
            HealthUpdatedListeners(this, value, HealthProgress);
        }
    }

    /// <summary>Writing it refills the health too, without an event.</summary>
    public int StartHealth
    {
        get => m_HealthData.StartHealth;
        set
        {
            m_HealthData.StartHealth = value;
            m_HealthData.Health = value;
        }
    }

    /// <summary>Health left as a share of the start health, 0..1 (a character that never set one is full while it lives).</summary>
    public float HealthProgress => StartHealth != 0 ? Math.Clamp((float)Health / StartHealth, 0f, 1f) : Health > 0 ? 1f : 0f;

    public SkinBase? Skin => m_Skin;

    protected override void Start()
    {
        base.Start();
        startSkinReady();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!m_IsListening)
        {
            GameManagerBase.OnLevelStarted += onLevelStarted;
            GameManagerBase.OnLevelContinue += onLevelContinue;
            GameManager.PreLevelCompletedListeners += onLevelCompleted;
            GameManager.PreLevelFailedNoContinueListeners += onLevelFailed;
            GameManagerBase.OnLevelFailed += onLevelFailed;
            if (ListensToPlayerArrivals) CharacterPlayer.MoveToControllPointCompletedListeners += onPlayerArrived;
            m_IsListening = true;
        }
        if (m_IsSkinReadyPending) startSkinReady();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // switched off by its death: the listeners stay (taking them off makes new delegates at every kill) and are ignored
        if (Health > 0) stopListening();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        stopListening();
    }

    /// <summary>
    /// Switched off by its death. A dead character keeps the listeners it had while on and ignores them until it is
    /// switched on again, as if it had taken them off; a subclass that listens does the same.
    /// </summary>
    protected bool IsDeadAndOff => Health <= 0 && !IsActiveAndEnabled;

    private void stopListening()
    {
        if (!m_IsListening) return;
        GameManagerBase.OnLevelStarted -= onLevelStarted;
        GameManagerBase.OnLevelContinue -= onLevelContinue;
        GameManager.PreLevelCompletedListeners -= onLevelCompleted;
        GameManager.PreLevelFailedNoContinueListeners -= onLevelFailed;
        GameManagerBase.OnLevelFailed -= onLevelFailed;
        if (ListensToPlayerArrivals) CharacterPlayer.MoveToControllPointCompletedListeners -= onPlayerArrived;
        m_IsListening = false;
    }

    /// <summary>Whether this kind of character hears the player arrive at a point (<see cref="playerArrivedCallback"/>).</summary>
    protected virtual bool ListensToPlayerArrivals => false;

    /// <summary>The player arrived at <paramref name="i_PathPoint"/>; not called while the character is dead and off.</summary>
    protected virtual void playerArrivedCallback(CharacterPlayer i_CharacterPlayer, PathPoint i_PathPoint) { }

    private void onPlayerArrived(CharacterPlayer i_CharacterPlayer, PathPoint i_PathPoint)
    {
        if (!IsDeadAndOff) playerArrivedCallback(i_CharacterPlayer, i_PathPoint);
    }

    private void onLevelStarted() { if (!IsDeadAndOff) levelStartedCallback(); }
    private void onLevelContinue() { if (!IsDeadAndOff) levelContinueCallback(); }
    private void onLevelCompleted() { if (!IsDeadAndOff) levelCompletedCallback(); }
    private void onLevelFailed() { if (!IsDeadAndOff) levelFailedCallback(); }

    /// <summary>Takes a hit of exactly <paramref name="i_Damage"/>; a dead character ignores it.</summary>
    public virtual void Damage(Vector3 i_HitPosition, Vector3 i_Direction, DamageData i_DamagerData, int i_Damage)
    {
        if (Health <= 0) return;
        Health -= i_Damage;
        DamageListeners(i_DamagerData, this, i_Damage);
        if (Health <= 0)
        {
            killed(i_HitPosition, i_Direction, i_DamagerData);
            return;
        }
        // the effect stays with the level, not with the character, so it plays out even if the character moves on
        if (m_DamageParticle is not null)
            TemplatePool.Spawn(m_DamageParticle, Scene, Managers.LevelSpawner.Root, Transform.Parent, i_HitPosition, Quaternion.Identity);
    }

    protected virtual void killed(Vector3 i_HitPosition, Vector3 i_Direction, DamageData i_DamagerData)
    {
        DieListeners(this, i_DamagerData);
        if (m_DieParticle.IsAlive())
        {
            // the effect outlives the character, which is switched off below
            m_DieParticle.Transform.SetParent(Managers.LevelSpawner.Root, true);
            m_DieParticle.SetActive(true);
        }
        if (m_Skin.IsAlive())
        {
            var blast = GameConfig.Instance?.CharactersData.CharacterBasic.DieExplosionData ?? new ExplosionData();
            m_Skin.StartRagdoll(blast, i_HitPosition);
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Kills the character at once with an anonymous lethal blow at its own position (level tools and tests).</summary>
    public void Die(DamageData i_DamageData) => Damage(Transform.Position, Transform.Forward, i_DamageData, Math.Max(Health, 1));

    public virtual void AnimationEvent(string i_NameEvent) { }

    /// <summary>
    /// Replaces the visual skin with the look <paramref name="i_SkinName"/> from the character skin catalogue; the new
    /// skin takes the old one's world pose. Without a catalogue entry the character keeps what it has.
    /// </summary>
    public virtual void UpdateSkin(string i_SkinName)
    {
        var template = GameConfigDev.Instance?.SkinsCharacterDev.GetSkin(i_SkinName);
        if (template is null) return;
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.WorldRotation;
        if (m_Skin.IsAlive())
        {
            position = m_Skin.Transform.Position;
            rotation = m_Skin.Transform.WorldRotation;
            m_Skin.SceneObject.Destroy();
        }
        var skinObject = template.Instantiate(Scene, m_SkinParent ?? Transform, position, rotation);
        m_Skin = skinObject.GetComponent<SkinBase>();
        if (m_Skin is null)
        {
            Log.Warning($"{Name} : UpdateSkin() skin template '{template.Name}' has no skin component");
            skinObject.Destroy();
            return;
        }
        m_Skin.SetSkinName(i_SkinName, m_Animator);
        m_Skin.Transform.LocalScale = Vector3.One;
        startSkinReady();
    }

    /// <summary>Called two frames after a skin was created, once the animator drives its bones.</summary>
    protected virtual void skinUpdatedFinish() { }

    protected virtual void levelStartedCallback() { }

    protected virtual void levelCompletedCallback() { }

    protected virtual void levelFailedCallback() { }

    protected virtual void levelContinueCallback() { }

    private void startSkinReady()
    {
        StopRoutine(m_SkinReadyRoutine);
        m_IsSkinReadyPending = !SceneObject.ActiveInHierarchy;
        m_SkinReadyRoutine = m_IsSkinReadyPending ? null : StartRoutine(skinReady());
    }

    private IEnumerator skinReady()
    {
        yield return null;
        // keep the running states and parameters: only the bones change, and the character may be mid-aim
        m_Animator?.Rebind(keepState: true);
        yield return null;
        skinUpdatedFinish();
    }
}
