using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.UI;
using static OmbrixSDKSlim.GameConstants;
using Path = QX.Game.Objects.Path;

namespace QX.Game.Characters;

/// <summary>
/// The character the player controls. It runs along the level's path from zone to zone, hides behind the zone's
/// wall, rises to aim while the finger is down, fires one shot at the crosshair when it is lifted, and runs on when
/// the zone is cleared. It can be hit only once the aim pose is reached.
/// </summary>
public partial class CharacterPlayer : CharacterShooter
{
    public enum eState
    {
        Idle = 0,
        Run = 1,
        Cover = 2,
        ToAim = 3,
        Aim = 4,
        Victory = 5,
    }

    public delegate void StateUpdatedListener(CharacterPlayer i_CharacterPlayer, eState i_StateNew, eState i_StateOld);
    public delegate void MoveToControllPointCompletedListener(CharacterPlayer i_CharacterPlayer, PathPoint i_PathPoint);
    public delegate void MoveToControllPointStartedListener(CharacterPlayer i_CharacterPlayer);
    public delegate void ClearCurrentZoneListener(CharacterPlayer i_CharacterPlayer);

    /// <summary>The three points on the player the camera rig follows: plain, first-person aim and third-person aim.</summary>
    public sealed class FollowCameraData
    {
        public Transform? Simple;
        public Transform? AimFirst;
        public Transform? AimThird;
    }

    /// <summary>Raised on every write of <see cref="State"/>, also when the value does not change.</summary>
    public static event StateUpdatedListener StateUpdatedListeners = delegate { };

    /// <summary>Raised when a run has arrived and the player is in cover at the point.</summary>
    public static event MoveToControllPointCompletedListener MoveToControllPointCompletedListeners = delegate { };

    /// <summary>Raised when a run starts moving (after its start delay).</summary>
    public static event MoveToControllPointStartedListener MoveToControllPointStartedListeners = delegate { };

    /// <summary>Raised when the current zone has just been cleared.</summary>
    public static event ClearCurrentZoneListener ClearCurrentZoneListeners = delegate { };

    static CharacterPlayer()
    {
        StaticState.RegisterClassEvents(typeof(CharacterPlayer));
        StaticState.Register(static () =>
        {
            s_Position = default;
            s_PathPointIndex = -1;
        });
    }

    /// <summary>The player's last known position; kept after its death, so a continue starts where it fell.</summary>
    public static Vector3 s_Position;

    /// <summary>The path point of the latest run; kept after the player's death, so a continue runs back into that zone.</summary>
    public static int s_PathPointIndex = -1;

    private static readonly CharacterPlayerData s_DefaultData = new();

    public static Vector3 Position => s_Position;

    /// <summary>Keeps the gun's look in step with the chosen gun skin.</summary>
    public WeaponPlayer? WeaponPlayer;
    public FollowCameraData m_FollowCameraData = new();
    /// <summary>The run tricks; the configured table when none is set.</summary>
    public RunTrickSettings? m_RunTrickSettings;
    public CharacterScaleWall? m_CharacterScaleWall;
    public CharacterPositionUp? m_CharacterPositionUp;
    /// <summary>The hold-to-fire components the player carries; the settings decide which one is on.</summary>
    public HoldFireBase[] m_HoldFires = [];
    /// <summary>The path point the player stands at or is running to; -1 before the first run.</summary>
    public int m_PathPointIndex = -1;
    public Path? m_Path;
    protected eState m_State = eState.Idle;
    public Crosshair? m_Crosshair;
    public Sequence? m_MoveTweens;
    private readonly Action m_MoveKilled;
    private readonly Action m_RunStarted;
    private readonly Action m_NextTurn;
    private readonly Action m_NextTrick;
    private readonly Action m_Arrived;
    // room for a run's turns and tricks, made with the player rather than on its first long run
    private readonly Queue<(Vector3 Direction, float Time)> m_RunTurns = new(16);
    private readonly Queue<RunTrickSettings.RunTrickData> m_RunTricks = new(8);
    public Tween? m_RotationTween;
    private readonly Action m_RotationKilled;

    // kept for the player's life and armed again at each start, so starting them makes nothing
    private Routine m_MoveWeaponRoutine = new();
    private Routine m_AimToCoverRoutine = new();
    private Routine m_RunOnRoutine = new();
    private Routine m_TapUpRoutine = new();
    private Routine m_TrickPoseRoutine = new();
    // the waiting gun move's slide time and new holder
    private float m_MoveWeaponTime;
    private Transform? m_MoveWeaponParent;
    private Tween? m_StepTween;
    private readonly Action m_StepKilled;
    private string? m_SkinNameApplied;

    // the run's and the turns' callbacks are made with the player, so its first use of each in play makes nothing
    public CharacterPlayer()
    {
        m_MoveKilled = moveKilled;
        m_RunStarted = runStartedCallback;
        m_NextTurn = nextTurn;
        m_NextTrick = nextTrick;
        m_Arrived = arrivedCallback;
        m_RotationKilled = rotationKilled;
        m_StepKilled = stepKilled;
    }

    public static CharacterPlayerData Data => GameConfig.Instance?.CharactersData.CharacterPlayer ?? s_DefaultData;

    protected static InputData.eAimType AimType => GameConfig.Instance?.InputData.AimType ?? InputData.eAimType.ThirdPerson;

    protected static bool IsHoldFireDown => GameConfig.Instance?.InputData.HoldFire is { IsWork: true, TypeFire: InputData.HoldFireData.eType.Down };

    public eState State
    {
        get => m_State;
        set
        {
            var old = m_State;
            m_State = value;
            var point = CurrentPathPoint;
            bool third = AimType == InputData.eAimType.ThirdPerson;
            if (m_CharacterScaleWall.IsAlive())
            {
                if (value == eState.Cover && third && point?.Wall is { } wall && wall.IsAlive() && !wall.IsHigh) m_CharacterScaleWall.SetScaleHide();
                else m_CharacterScaleWall.SetScaleNormal();
            }
            if (m_CharacterPositionUp.IsAlive())
            {
                if (value is eState.ToAim or eState.Aim && third) m_CharacterPositionUp.SetUp();
                else m_CharacterPositionUp.SetDown();
            }
            StateUpdatedListeners(this, value, old);
        }
    }

    /// <summary>The point the camera rig follows: the aim point of the stored view while rising or aiming, else the plain one.</summary>
    public Vector3 FollowPosition
    {
        get
        {
            Transform? t = m_FollowCameraData.Simple;
            if (m_State is eState.ToAim or eState.Aim)
                t = AimType == InputData.eAimType.FirstPerson ? m_FollowCameraData.AimFirst : m_FollowCameraData.AimThird;
            return t.IsAlive() ? t.Position : Transform.Position;
        }
    }

    public override eTypeCharacter TypeCharacter => eTypeCharacter.Player;

    public override bool IsMainPlayer => true;

    /// <summary>Bullets pass through the player while it runs, hides or rises.</summary>
    public override bool IsCanGetHit => m_State == eState.Aim;

    /// <summary>The gun hangs in the hand on the open side of the wall: the right hand on the wall's right, else the left.</summary>
    public override Transform? PistolParent
    {
        get
        {
            if (!m_Skin.IsAlive()) return null;
            return RightValue > 0.5f ? m_Skin.Pistol : m_Skin.PistolLeft;
        }
    }

    /// <summary>The player aims past the wall's left (the rig mirrors its aim offset for it).</summary>
    public virtual bool IsAimRight => RightValue < 0.5f;

    /// <summary>The stop it stands at has a wall that is switched on.</summary>
    public virtual bool IsHaveWall => CurrentPathPoint?.Wall is { } wall && wall.IsAlive() && wall.SceneObject.ActiveSelf;

    private float RightValue => m_Animator?.GetFloat(nameof(eAnimatorShooterParameters.Right)) ?? 1f;

    /// <summary>The level's path, looked up the first time it is needed.</summary>
    protected Path? CurrentPath
    {
        get
        {
            if (m_Path is null)
            {
                var level = LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;
                m_Path = (level.IsAlive() ? level.Path : null) ?? GetComponentInParent<LevelObject>()?.Path;
            }
            return m_Path;
        }
    }

    protected PathPoint? CurrentPathPoint => CurrentPath?.GetPathPoint(m_PathPointIndex);

    protected override void OnEnable()
    {
        base.OnEnable();
        SkinsPlayerData.UpdatedListeners += skinsPlayerUpdatedCallback;
        CameraAim.RotationUpdatedListeners += cameraAimRotationUpdatedCallback;
        TargetBase.DieListeners += targetDieCallback;
        CharacterBase.DieListeners += characterDieCallback;
        ButtonInputBase.TapDownListeners += tapDownCallback;
        ButtonInputBase.TapUpListeners += tapUpCallback;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SkinsPlayerData.UpdatedListeners -= skinsPlayerUpdatedCallback;
        CameraAim.RotationUpdatedListeners -= cameraAimRotationUpdatedCallback;
        TargetBase.DieListeners -= targetDieCallback;
        CharacterBase.DieListeners -= characterDieCallback;
        ButtonInputBase.TapDownListeners -= tapDownCallback;
        ButtonInputBase.TapUpListeners -= tapUpCallback;
        m_MoveTweens?.Kill();
        m_RotationTween?.Kill();
    }

    protected override void Start()
    {
        if (GameConfig.Instance?.CameraData.StartCamera.IsDefaultBehind == true)
            Transform.WorldRotation *= Rotation.Euler(0f, 180f, 0f);
        base.Start();
        StartHealth = startHealth();
        s_Position = Transform.Position;
        var root = LevelSpawner.Root;
        if (m_AimIKData.Target.IsAlive() && root.IsAlive()) m_AimIKData.Target.SetParent(root, true);
        if (m_AimIKData.AimIK.IsAlive()) m_AimIKData.AimIK.Enabled = false;
        m_Animator?.SetInteger(nameof(eAnimatorShooterParameters.AimType), 1);
        UpdateSkin();
        UpdateHoldFire();
    }

    /// <summary>
    /// The level's start health: the level above the player, or the running level for a player built at the level
    /// root after a continue, else the configured default.
    /// </summary>
    private int startHealth()
    {
        var level = GetComponentInParent<LevelObject>();
        if (!level.IsAlive() && !LevelSpawner.IsInstanceNull) level = LevelSpawner.Instance.LevelObject;
        if (level.IsAlive()) return level.PlayerHealthStart;
        return GameConfig.Instance?.SettingsData.HealthDefault ?? new SettingsData().HealthDefault;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (m_State == eState.Aim && m_Crosshair.IsAlive() && m_AimIKData.AimIK.IsAlive() && m_AimIKData.Target.IsAlive())
        {
            Vector3 position = Transform.Position;
            Vector3 hit = m_Crosshair.GetHitPoint();
            m_AimIKData.Target.Position = position + Vector3.Transform(hit - position, Rotation.Euler(Data.AimRotationOffset));
            m_AimIKData.AimIK.Solver.Update();
        }
        s_Position = Transform.Position;
    }

    /// <summary>Puts a player freshly created at <see cref="Position"/> back into play: it runs back into the zone where the last one fell.</summary>
    public virtual void Revive()
    {
        m_PathPointIndex = Math.Max(s_PathPointIndex - 1, -1);
        runToNextControlPoint(0.1f);
    }

    /// <summary>Switches on the hold-to-fire component of the configured type when hold-to-fire is on, every other one off.</summary>
    public void UpdateHoldFire()
    {
        var hold = GameConfig.Instance?.InputData.HoldFire;
        foreach (var h in m_HoldFires)
            if (h.IsAlive()) h.Enabled = hold is { IsWork: true } && h.HoldFireType == hold.TypeFire;
    }

    /// <summary>Wears the player skin the catalogue names.</summary>
    public void UpdateSkin()
    {
        string name = GameConfig.Instance?.SkinsData.PlayerName ?? "";
        // the template already dressed the player in it: building the same look again would change nothing
        if (m_Skin.IsAlive() && string.Equals(name, m_SkinNameApplied, StringComparison.Ordinal)) return;
        UpdateSkin(name);
    }

    public override void UpdateSkin(string i_SkinName)
    {
        base.UpdateSkin(i_SkinName);
        m_SkinNameApplied = i_SkinName;
    }

    protected override void skinUpdatedFinish()
    {
        base.skinUpdatedFinish();
        if (m_Skin.IsAlive()) m_AimIKData.SetBones(m_Skin.GetAimBones());
        m_Animator?.SetInteger(nameof(eAnimatorShooterParameters.AimType), 1);
    }

    private void skinsPlayerUpdatedCallback()
    {
        // a new look is put on between levels, never in the middle of play
        if (!GameManager.IsInstanceNull && GameManager.Instance.GameState != eGameState.Idle) return;
        UpdateSkin();
    }

    protected override void levelStartedCallback()
    {
        base.levelStartedCallback();
        if (m_State != eState.Idle) return;
        m_PathPointIndex = -1;
        runToNextControlPoint(Data.DelayToFirstStartRun);
    }

    /// <summary>Tells the opponents that the player is in cover at <paramref name="i_PathPoint"/>.</summary>
    protected void raiseMoveToControllPointCompleted(PathPoint i_PathPoint) => MoveToControllPointCompletedListeners(this, i_PathPoint);
}
