using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.Objects;

namespace QX.Game.Characters;

/// <summary>
/// The ordinary shooter enemy: sweeps its laser back and forth across its victim until the laser finds an opponent,
/// then closes in on it and fires at a steady rhythm; with a wall it ducks behind it now and then.
/// </summary>
public class CharacterShooterEnemy : CharacterShooterEnemyBase
{
    private const float k_CoverScaleTime = 0.25f;
    private const float k_LockFollowSpeed = 5f;
    private static readonly Vector3 s_CoverScale = new(1f, 0.7f, 1f);
    private static readonly WaitSeconds s_CoverPoll = new(0.4f);
    private static readonly CharacterShooterEnemyData s_DefaultData = new();

    public enum eState
    {
        Idle = 0,
        AimFind = 1,
        Aim = 2,
        Cover = 3,
    }

    /// <summary>The two ends and the centre of the sweep, and the time left before the next shot.</summary>
    public sealed class AimData
    {
        public Vector3 Point01;
        public Vector3 Point02;
        public Vector3 Target;
        public float DelayToShoot;

        /// <summary>A sweep of <paramref name="i_AimAngle"/> degrees about the vertical axis through <paramref name="i_Position"/>, centred on <paramref name="i_Target"/>.</summary>
        public void Init(Vector3 i_Target, Vector3 i_Position, float i_AimAngle)
        {
            Target = i_Target;
            Point01 = ExtensionMethodsV2.RotatePointAroundPivot(i_Target, i_Position, new Vector3(0f, i_AimAngle * 0.5f, 0f));
            Point02 = ExtensionMethodsV2.RotatePointAroundPivot(i_Target, i_Position, new Vector3(0f, -i_AimAngle * 0.5f, 0f));
        }

        /// <summary>One end of the sweep, either with even chance.</summary>
        public Vector3 GetRandomPoint() => RandomSource.Shared.Value > 0.5f ? Point01 : Point02;

        /// <summary>The end farther from <paramref name="i_Point"/>.</summary>
        public Vector3 GetOtherPoint(Vector3 i_Point) =>
            Vector3.DistanceSquared(i_Point, Point01) >= Vector3.DistanceSquared(i_Point, Point02) ? Point01 : Point02;
    }

    /// <summary>The hit capsule, which shrinks while the enemy crouches in cover.</summary>
    public sealed class CapsuleColliderData
    {
        public CapsuleCollider? m_CapsuleCollider;
        public float m_CoverHeight = 1.1f;
        /// <summary>The standing height; −1 until first read from the capsule.</summary>
        public float m_DefaultHeight = -1f;

        public void SetCover() => setHeight(m_CoverHeight, true);

        public void SetAim() => setHeight(m_DefaultHeight, false);

        private void setHeight(float i_Height, bool i_IsCover)
        {
            if (!m_CapsuleCollider.IsAlive()) return;
            if (m_DefaultHeight < 0f) m_DefaultHeight = m_CapsuleCollider.Height;
            float height = i_IsCover ? i_Height : m_DefaultHeight;
            m_CapsuleCollider.Height = height;
            m_CapsuleCollider.Center = new Vector3(0f, height * 0.5f, 0f);
        }
    }

    /// <summary>The configured rhythm of shooter enemies (the record "shooterEnemy" of the characters section).</summary>
    public sealed class CharacterShooterEnemyData
    {
        /// <summary>Seconds of one sweep from one end to the other.</summary>
        [JsonInclude, JsonPropertyName("aimAngleTime")] public RangeValue AimAngleTime = new(1.2f, 1.8f);
        /// <summary>Width of the sweep about the vertical axis, degrees.</summary>
        [JsonInclude, JsonPropertyName("aimAngle")] public float AimAngle = 30f;
        /// <summary>Seconds between shots while locked on.</summary>
        [JsonInclude, JsonPropertyName("delayToShoot")] public RangeValue DelayToShoot = new(0.8f, 1.3f);
        /// <summary>Speed of every opponent's bullets, units per second.</summary>
        [JsonInclude, JsonPropertyName("bulletVelocity")] public float BulletVelocity = 10f;
        /// <summary>Seconds out of cover before ducking again.</summary>
        [JsonInclude, JsonPropertyName("delayToCover")] public RangeValue DelayToCover = new(2.5f, 4f);
        /// <summary>Seconds in cover.</summary>
        [JsonInclude, JsonPropertyName("coverTime")] public RangeValue CoverTime = new(1.5f, 2.5f);

        /// <summary>Reports every value the enemies cannot work with, under <paramref name="i_Path"/>.</summary>
        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            CheckRange(AimAngleTime, i_Path + ".aimAngleTime", 0.05f, i_Fault);
            CheckRange(DelayToShoot, i_Path + ".delayToShoot", 0.05f, i_Fault);
            CheckRange(DelayToCover, i_Path + ".delayToCover", 0.05f, i_Fault);
            CheckRange(CoverTime, i_Path + ".coverTime", 0.05f, i_Fault);
            if (!(AimAngle is >= 0f and <= 180f)) i_Fault(i_Path + ".aimAngle", "must be between 0 and 180 degrees");
            if (!(BulletVelocity is > 0f and <= 1000f)) i_Fault(i_Path + ".bulletVelocity", "must be above 0 and at most 1000");
        }

        /// <summary>A range of seconds from <paramref name="i_Min"/> up to a minute, its bounds in order.</summary>
        public static void CheckRange(RangeValue? i_Range, string i_Path, float i_Min, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            if (i_Range is null) { i_Fault(i_Path, "missing"); return; }
            if (!(i_Range.Min >= i_Min && i_Range.Max <= 60f))
                i_Fault(i_Path, FormattableString.Invariant($"must lie between {i_Min} and 60 seconds"));
            else if (i_Range.Min > i_Range.Max) i_Fault(i_Path, "Min must not be above Max");
        }
    }

    public AimData m_AimData = new();
    public eState m_State = eState.Idle;
    public CapsuleColliderData m_CapsuleColliderData = new();
    /// <summary>The wall it ducks behind; without one it never takes cover.</summary>
    public Wall? m_WallCover;
    public Tween? m_AimMoveTween;
    public Tween? m_CoverScale;
    private readonly Action m_AimMoveKilled;
    private readonly Action m_CoverScaleKilled;
    /// <summary>The ring that fills up towards the next shot while locked on (optional).</summary>
    public CharacterAimProgress? m_CharacterAimProgress;

    private Routine? m_CoverRoutine;
    private Transform? m_GlideTarget;
    private Vector3 m_GlideEnd;
    private float m_GlideSweepTime;
    private readonly Action m_GlideDone;

    // made with the object, so their first use in play makes nothing
    public CharacterShooterEnemy()
    {
        m_AimMoveKilled = aimMoveKilled;
        m_CoverScaleKilled = coverScaleKilled;
        m_GlideDone = sweepFromGlideEnd;
    }
    private float m_DelayToShootFull;

    public eState State => m_State;

    /// <summary>The configured rhythm (the defaults when no configuration is loaded).</summary>
    public static CharacterShooterEnemyData Data => GameConfig.Instance?.CharactersData.ShooterEnemy ?? s_DefaultData;

    private bool HasWall => m_WallCover.IsAlive();

    protected override void Start()
    {
        base.Start();
        m_Animator?.SetInteger(k_AnimatorAimType, 0);
    }

    public override void startAI(CharacterBase? i_CharacterPlayer)
    {
        base.startAI(i_CharacterPlayer);
        m_State = eState.AimFind;
        if (HasWall && RandomSource.Shared.Value > 0.5f) m_State = eState.Cover;
        Vector3 centre = i_CharacterPlayer.IsAlive() ? AimPointOf(i_CharacterPlayer) : Transform.Position + Transform.Forward * 10f;
        m_AimData.Init(centre, Transform.Position, Data.AimAngle);
        if (m_State == eState.Cover) startCover();
        else startAim();
        if (HasWall)
        {
            StopRoutine(m_CoverRoutine);
            m_CoverRoutine = StartRoutine(coverRoutine());
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        switch (m_State)
        {
            case eState.AimFind:
                if (AimRay?.AimCharacterTarget is null) break;
                m_State = eState.Aim;
                drawDelayToShoot();
                killAimMove();
                m_CharacterAimProgress?.Show();
                break;
            case eState.Aim:
                stepAim();
                break;
        }
    }

    private void stepAim()
    {
        var opponent = AimRay?.AimCharacterTarget;
        if (opponent is null)
        {
            m_State = eState.AimFind;
            continueAim();
            return;
        }
        float dt = Time.DeltaTime;
        var target = m_AimIKData.Target;
        if (target.IsAlive()) target.Position = Vector3.Lerp(target.Position, AimPointOf(opponent), MathX.Clamp01(dt * k_LockFollowSpeed));
        m_AimData.DelayToShoot -= dt;
        if (m_AimData.DelayToShoot < 0f)
        {
            drawDelayToShoot();
            // along the laser: how close the aim has come to the opponent is the only spread
            if (m_Weapon.IsAlive()) m_Weapon.ShootByAim(this, Data.BulletVelocity);
        }
        m_CharacterAimProgress?.SetProgress(m_DelayToShootFull > 0f ? 1f - m_AimData.DelayToShoot / m_DelayToShootFull : 1f);
    }

    /// <summary>Stands up and starts sweeping between the two ends, from a random moment of the sweep.</summary>
    protected void startAim()
    {
        standUp();
        killAimMove();
        var target = m_AimIKData.Target;
        if (!target.IsAlive()) return;
        bool forward = RandomSource.Shared.Value > 0.5f;
        Vector3 from = forward ? m_AimData.Point01 : m_AimData.Point02;
        Vector3 to = forward ? m_AimData.Point02 : m_AimData.Point01;
        float d = MathF.Max(Data.AimAngleTime.Value, 0f);
        target.Position = from;
        var sweep = target.TweenMove(to, d).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
            .SetRecyclable().OnKill(m_AimMoveKilled);
        m_AimMoveTween = sweep;
        // enemies of one zone do not sweep in step
        if (d > 0f) sweep.Goto(d * RandomSource.Shared.Value, andPlay: true);
    }

    /// <summary>The lock is lost: the aim glides to one end of the sweep and sweeps on from there.</summary>
    protected void continueAim()
    {
        standUp();
        killAimMove();
        m_CharacterAimProgress?.Hide();
        var target = m_AimIKData.Target;
        if (!target.IsAlive()) return;
        Vector3 end = m_AimData.GetRandomPoint();
        float d = MathF.Max(Data.AimAngleTime.Value, 0f);
        float span = Vector3.Distance(m_AimData.Point01, m_AimData.Point02);
        float glide = span > 1e-4f ? MathX.Lerp(0f, d, Vector3.Distance(target.Position, end) / span) : 0f;
        m_GlideTarget = target;
        m_GlideEnd = end;
        m_GlideSweepTime = d;
        m_AimMoveTween = target.TweenMove(end, glide).SetEase(Ease.InOutSine).OnComplete(m_GlideDone)
            .SetRecyclable().OnKill(m_AimMoveKilled);
    }

    // the glide's hand-off, made once: a new glide or sweep kills the last glide, so these fields are always its own
    private void sweepFromGlideEnd()
    {
        var target = m_GlideTarget;
        m_GlideTarget = null;
        if (!target.IsAlive()) return;
        m_AimMoveTween = target.TweenMove(m_AimData.GetOtherPoint(m_GlideEnd), m_GlideSweepTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
            .SetRecyclable().OnKill(m_AimMoveKilled);
    }

    // the aim and cover tweens are reused once killed: each handle is dropped by its own tween's kill, made once
    // (a glide that hands over to a sweep leaves the live sweep's handle alone)
    private void aimMoveKilled()
    {
        if (m_AimMoveTween is { IsActive: false }) m_AimMoveTween = null;
    }

    private void coverScaleKilled()
    {
        if (m_CoverScale is { IsActive: false }) m_CoverScale = null;
    }

    /// <summary>Crouches behind the wall with the gun lowered and the laser off.</summary>
    protected void startCover()
    {
        m_State = eState.Cover;
        m_CoverScale?.Kill();
        m_CoverScale = Transform.TweenScale(s_CoverScale, k_CoverScaleTime).SetEase(Ease.OutSine).SetRecyclable().OnKill(m_CoverScaleKilled);
        m_CapsuleColliderData.SetCover();
        m_Animator?.SetBool(k_AnimatorAim, false);
        m_Animator?.SetBool(k_AnimatorCover, true);
        setAimRayActive(false);
        m_CharacterAimProgress?.Hide();
        if (m_WallCover.IsAlive()) lookTo(Rotation.AngleAxis(180f, Vector3.UnitY) * m_WallCover.Transform.WorldRotation);
        m_AimIKData.Disable(0.55f);
    }

    private void standUp()
    {
        m_State = eState.AimFind;
        m_CoverScale?.Kill();
        m_CoverScale = Transform.TweenScale(Vector3.One, k_CoverScaleTime).SetEase(Ease.OutSine).SetRecyclable().OnKill(m_CoverScaleKilled);
        m_CapsuleColliderData.SetAim();
    }

    private void killAimMove()
    {
        m_AimMoveTween?.Kill();
        m_AimMoveTween = null;
    }

    private void drawDelayToShoot()
    {
        m_AimData.DelayToShoot = Data.DelayToShoot.Value;
        m_DelayToShootFull = m_AimData.DelayToShoot;
    }

    private void wakeAgain() => base.startAI(m_Victim);

    /// <summary>Out of cover and back in, for as long as the enemy is switched on.</summary>
    private IEnumerator coverRoutine()
    {
        bool inCover = m_State == eState.Cover;
        float wait = inCover ? Data.CoverTime.Value : Data.DelayToCover.Value;
        while (true)
        {
            yield return Wait.Seconds(wait);
            if (inCover)
            {
                wakeAgain();
                startAim();
                inCover = false;
                wait = Data.DelayToCover.Value;
                continue;
            }
            // a locked-on enemy finishes its fight before it ducks
            while (m_State != eState.AimFind) yield return s_CoverPoll;
            startCover();
            inCover = true;
            wait = Data.CoverTime.Value;
        }
    }
}
