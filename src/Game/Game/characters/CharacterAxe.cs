using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Objects;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.Characters;

/// <summary>
/// The melee opponent: waits until the player stops at its zone, runs at the player (first to the side of the
/// player's wall when the player is in cover), and strikes once each time a swing lands, whatever the player is doing.
/// </summary>
public class CharacterAxe : CharacterBase
{
    private const float k_WallSideOffset = 1f;
    private const float k_WallReach = 0.1f;

    private const float k_HitBack = 0.4f;
    private const float k_HitHeight = 0.8f;
    private const float k_DelayToNextAttack = 0.8f;

    public enum eState
    {
        WaitAI = 0,
        Idle = 1,
        Run = 2,
        Attack = 3,
    }

    public enum eRunState
    {
        ToPlayer = 0,
        ToWall = 1,
    }

    /// <summary>One swing: when it may be chosen, its animator index, its reach and its speed while swinging.</summary>
    public sealed class AttackAnimationData
    {
        public bool IsWork;
        public string Name = "";
        public int Index;
        /// <summary>Nearer than this when a run would start, the swing starts at once.</summary>
        public float DistanceToActivate;
        /// <summary>A run turns into this swing below this distance.</summary>
        public float DistanceAttack;
        /// <summary>Speed while swinging; ≤ 0: the configured run speed.</summary>
        public float m_Velocity = -1f;

        public float DistanceToActivateSqr => DistanceToActivate * DistanceToActivate;
        public float DistanceAttackSqr => DistanceAttack * DistanceAttack;

        public float GetVelocity(float i_Default) => m_Velocity > 0f ? m_Velocity : i_Default;
    }

    /// <summary>The configured run speed of axe men.</summary>
    public sealed class CharacterAxeData
    {
        [JsonInclude, JsonPropertyName("velocity")] public float Velocity = 3.5f;

        /// <summary>Reports a run speed that is not a positive number.</summary>
        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            if (!(Velocity > 0f && float.IsFinite(Velocity))) i_Fault(i_Path + ".velocity", "must be a run speed above 0 (units per second)");
        }
    }

    public Axe? m_Axe;
    /// <summary>Added to a swing's reach to get the stand-off distance.</summary>
    public float m_AttackOffset = -0.3f;
    public AttackAnimationData[] m_AttackAnimationDatas = [];
    /// <summary>Turn rate towards the target, per second.</summary>
    public float m_LerpRotation = 8f;
    public AttackAnimationData? m_CurrentAttackAnimation;
    public eState m_State = eState.WaitAI;
    public eRunState m_RunState = eRunState.ToPlayer;
    public Vector3 m_DefaultPosition;
    public CharacterPlayer? m_Player;

    private static readonly CharacterAxeData s_DefaultConfig = new();
    private Routine? m_NextAttackRoutine;

    public static float Velocity => (GameConfig.Instance?.CharactersData?.CharacterAxe ?? s_DefaultConfig).Velocity;

    /// <summary>One unit beside the player along x, on this axe man's side; its own position without a player.</summary>
    public Vector3 ToWallRunPosition
    {
        get
        {
            if (!m_Player.IsAlive()) return Transform.Position;
            var player = m_Player.Transform.Position;
            float side = Transform.Position.X > player.X ? k_WallSideOffset : -k_WallSideOffset;
            return player + new Vector3(side, 0f, 0f);
        }
    }

    protected override void Start()
    {
        base.Start();
        m_DefaultPosition = Transform.Position;
        attachAxe();
    }

    protected override bool ListensToPlayerArrivals => true;

    protected override void Update()
    {
        base.Update();
        if (!m_Player.IsAlive() || m_State is not (eState.Run or eState.Attack)) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        var player = m_Player.Transform.Position;
        var swing = m_CurrentAttackAnimation;
        if (m_State == eState.Run)
        {
            var target = m_RunState == eRunState.ToWall ? ToWallRunPosition : player;
            position = MathX.MoveTowards(position, target, Velocity * dt);
            Transform.Position = position;
            if (swing is not null)
            {
                if (m_RunState == eRunState.ToWall)
                {
                    if (Vector3.DistanceSquared(position, ToWallRunPosition) < k_WallReach * k_WallReach) m_RunState = eRunState.ToPlayer;
                }
                else if (Vector3.DistanceSquared(position, player) < swing.DistanceAttackSqr) startAttack();
            }
        }
        else if (swing is not null)
        {
            var away = position - player;
            if (away.LengthSquared() > 1e-12f)
            {
                var standOff = player + Vector3.Normalize(away) * (swing.DistanceAttack + m_AttackOffset);
                Transform.Position = MathX.MoveTowards(position, standOff, swing.GetVelocity(Velocity) * dt);
            }
        }
        turnTo(m_State == eState.Run && m_RunState == eRunState.ToWall ? ToWallRunPosition : player, dt);
    }

    public override void AnimationEvent(string i_NameEvent)
    {
        base.AnimationEvent(i_NameEvent);
        if (i_NameEvent != nameof(eAnimatorAxeEvents.HitCreated) || !m_Player.IsAlive()) return;
        var own = Transform.Position;
        var player = m_Player.Transform.Position;
        var back = SafeNormalize(own - player);
        var hitPosition = player + back * k_HitBack + new Vector3(0f, k_HitHeight, 0f);
        var direction = SafeNormalize(player - own);
        // no test of whether the player can be hit: the blade reaches it in cover too
        m_Player.Damage(hitPosition, direction, new DamageData(this), 1);
        // a blow that lost the level has already sent it back to wait for the next arrival
        if (!m_Player.IsAlive() || m_State == eState.WaitAI) return;
        startIdle();
        StopRoutine(m_NextAttackRoutine);
        m_NextAttackRoutine = StartRoutine(nextAttack());
    }

    protected override void killed(Vector3 i_HitPosition, Vector3 i_Direction, DamageData i_DamagerData)
    {
        if (m_Axe.IsAlive()) m_Axe.StartRagdoll(i_HitPosition, i_Direction);
        base.killed(i_HitPosition, i_Direction, i_DamagerData);
    }

    protected override void levelFailedCallback()
    {
        base.levelFailedCallback();
        if (m_State == eState.WaitAI) return;
        // a pending swing is dropped, so the next player's arrival wakes it again
        StopRoutine(m_NextAttackRoutine);
        m_NextAttackRoutine = null;
        startIdle();
        m_State = eState.WaitAI;
        m_Player = null;
    }

    protected override void levelContinueCallback()
    {
        base.levelContinueCallback();
        Transform.Position = m_DefaultPosition;
    }

    protected override void playerArrivedCallback(CharacterPlayer i_CharacterPlayer, PathPoint i_PathPoint)
    {
        if (m_State != eState.WaitAI || !i_PathPoint.IsAlive() || !i_PathPoint.IsHaveEnemy(this)) return;
        m_Player = i_CharacterPlayer;
        startRunToEnemy();
    }

    private void startRunToEnemy()
    {
        if (!m_Player.IsAlive())
        {
            startIdle();
            return;
        }
        initNewAttackAnimationData();
        var swing = m_CurrentAttackAnimation;
        // without a swing a run could never end in a blow: it would only stand on the player
        if (swing is null)
        {
            startIdle();
            return;
        }
        if (Vector3.DistanceSquared(Transform.Position, m_Player.Transform.Position) < swing.DistanceToActivateSqr)
        {
            startAttack();
            return;
        }
        m_State = eState.Run;
        m_Animator?.SetBool(nameof(eAnimatorAxeParameters.Run), true);
        m_RunState = m_Player.IsHaveWall ? eRunState.ToWall : eRunState.ToPlayer;
    }

    private void startAttack()
    {
        if (m_CurrentAttackAnimation is null) initNewAttackAnimationData();
        var swing = m_CurrentAttackAnimation;
        if (swing is null || !m_Player.IsAlive())
        {
            startIdle();
            return;
        }
        m_State = eState.Attack;
        m_Animator?.SetInteger(nameof(eAnimatorAxeParameters.AttackIndex), swing.Index);
        m_Animator?.SetTrigger(nameof(eAnimatorAxeParameters.Attack));
    }

    private void startIdle()
    {
        m_State = eState.Idle;
        m_Animator?.SetBool(nameof(eAnimatorAxeParameters.Run), false);
    }

    /// <summary>A working swing other than the current one, else any working one, else any at all.</summary>
    private void initNewAttackAnimationData()
    {
        var all = m_AttackAnimationDatas;
        if (all is null || all.Length == 0) return;
        var current = m_CurrentAttackAnimation;
        var candidates = new List<AttackAnimationData>(all.Length);
        foreach (var a in all)
            if (a is not null && a.IsWork && (current is null || a.Name != current.Name)) candidates.Add(a);
        if (candidates.Count == 0)
            foreach (var a in all)
                if (a is not null && a.IsWork) candidates.Add(a);
        if (candidates.Count == 0)
            foreach (var a in all)
                if (a is not null) candidates.Add(a);
        if (candidates.Count == 0) return;
        m_CurrentAttackAnimation = candidates[RandomSource.Shared.Range(0, candidates.Count)];
    }

    private IEnumerator nextAttack()
    {
        // the pause between swings keeps its length when the game is slowed
        yield return Wait.RealSeconds(k_DelayToNextAttack);
        m_NextAttackRoutine = null;
        startAttack();
    }

    private void turnTo(Vector3 i_Target, float i_DeltaTime)
    {
        var flat = i_Target - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-8f) return;
        var look = Rotation.LookRotation(Vector3.Normalize(flat));
        Transform.WorldRotation = Rotation.Lerp(Transform.WorldRotation, look, m_LerpRotation * i_DeltaTime);
    }

    private void attachAxe()
    {
        if (!m_Axe.IsAlive() || !m_Skin.IsAlive() || m_Skin.Axe is null) return;
        m_Axe.Transform.SetParent(m_Skin.Axe, false);
        m_Axe.Transform.LocalPosition = Vector3.Zero;
        m_Axe.Transform.LocalRotation = Quaternion.Identity;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
