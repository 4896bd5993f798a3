using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.Characters;

/// <summary>The character the player controls.</summary>
public class CharacterPlayer : CharacterShooter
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
        StaticState.Register(static () => s_Position = default);
    }

    /// <summary>The player's last known position; kept after its death, so a continue starts where it fell.</summary>
    public static Vector3 s_Position;

    public static Vector3 Position => s_Position;

    /// <summary>The hold-to-fire components the player carries; the settings decide which one is on.</summary>
    public HoldFireBase[] m_HoldFires = [];

    public FollowCameraData m_FollowCameraData = new();

    /// <summary>The point the camera rig follows: the aim point of the stored view while rising or aiming, else the plain one.</summary>
    public Vector3 FollowPosition
    {
        get
        {
            Transform? t = m_FollowCameraData.Simple;
            if (m_State is eState.ToAim or eState.Aim)
            {
                bool first = (GameConfig.Instance?.InputData.AimType ?? InputData.eAimType.ThirdPerson) == InputData.eAimType.FirstPerson;
                t = first ? m_FollowCameraData.AimFirst : m_FollowCameraData.AimThird;
            }
            return t.IsAlive() ? t.Position : Transform.Position;
        }
    }

    /// <summary>The player aims to the right of its wall (the rig mirrors its aim offset for it).</summary>
    public virtual bool IsAimRight => false;

    /// <summary>Called by the camera rig when its move into the aim pose has finished.</summary>
    public virtual void ActivateAim() => State = eState.Aim;

    protected eState m_State = eState.Idle;

    public eState State
    {
        get => m_State;
        set
        {
            var old = m_State;
            m_State = value;
            StateUpdatedListeners(this, value, old);
        }
    }

    public override eTypeCharacter TypeCharacter => eTypeCharacter.Player;

    public override bool IsMainPlayer => true;

    protected override void Start()
    {
        base.Start();
        s_Position = Transform.Position;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        s_Position = Transform.Position;
    }

    /// <summary>Puts a player freshly created at <see cref="Position"/> back into play after a continue.</summary>
    public virtual void Revive() { }

    /// <summary>The stop it stands at has a wall that is switched on.</summary>
    public virtual bool IsHaveWall => false;

    /// <summary>Fires one bullet; the hold-to-fire components call it while the finger stays down in aim.</summary>
    public virtual void Shoot()
    {
        if (m_Weapon.IsAlive()) m_Weapon.ShootByDirection(this, Transform.Forward, 0f);
    }

    /// <summary>Switches on the hold-to-fire component of the configured type when hold-to-fire is on, every other one off.</summary>
    public void UpdateHoldFire()
    {
        var hold = GameConfig.Instance?.InputData.HoldFire;
        foreach (var h in m_HoldFires)
            if (h.IsAlive()) h.Enabled = hold is { IsWork: true } && h.HoldFireType == hold.TypeFire;
    }

    /// <summary>Tells the opponents that the player is in cover at <paramref name="i_PathPoint"/>.</summary>
    protected void raiseMoveToControllPointCompleted(PathPoint i_PathPoint) => MoveToControllPointCompletedListeners(this, i_PathPoint);
}
