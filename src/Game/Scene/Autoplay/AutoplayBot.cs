using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// A bot that plays the game through the pointer alone, as a person with one finger does: it taps to start, presses
/// when the player is in cover, drags until the nearest enemy's head (or the target that must go) lies under the
/// crosshair, releases to fire, and presses the button that leads on from the win and fail screens (or the revive
/// offer's, when one is up). It stays in cover while a locked-on enemy is about to fire or a bullet is on its way,
/// ducks from one that would reach it in the aim pose, and never lets go with a hostage under the crosshair. Its
/// presses and drags go into the scene's input the way the window's mouse would, and the mouse is muted meanwhile.
/// </summary>
[QX.Engine.ExecutionOrder(1000)]
public sealed class AutoplayBot : Component
{
    /// <summary>Seconds a screen button must have been on show before it is pressed (its screen animates in).</summary>
    public const float k_ButtonSettle = 0.7f;
    /// <summary>Seconds after a tap on a screen before the bot does anything else.</summary>
    public const float k_AfterTap = 1f;
    /// <summary>Frames a tap is held.</summary>
    public const int k_TapFrames = 2;
    /// <summary>Frames the aim point must stay within the release distance before the release.</summary>
    public const int k_CentredFrames = 2;
    /// <summary>Release distance from the screen centre, in screen widths (at least 3 pixels).</summary>
    public const float k_ReleaseWidths = 0.008f;
    /// <summary>Seconds in the aim pose after which a centred aim without the hit look fires anyway (cover in the way).</summary>
    public const float k_FireWithoutHitLook = 1.2f;
    /// <summary>Seconds of aiming at one thing after which the bot gives up on it for a while and takes another.</summary>
    public const float k_GiveUp = 4f;
    public const float k_SkipFor = 6f;
    /// <summary>The same for a barrel or a coin box, which the level does not need: given up sooner, and for good.</summary>
    public const float k_GiveUpOptional = 2.5f;
    public const float k_SkipOptionalFor = 100_000f;
    /// <summary>Rises to aim at one barrel or coin box before it is left alone for good.</summary>
    public const int k_OptionalTries = 2;
    /// <summary>In cover, the bot does not rise while an enemy that has locked on will fire within this many seconds.</summary>
    public const float k_ShotDueWithin = 0.4f;
    /// <summary>A hostage-taker's countdown past this part is not waited out: the bot rises whatever aims at it.</summary>
    public const float k_UrgentCountdown = 0.5f;
    /// <summary>In the aim pose, the bot ducks (lets go) when an enemy bullet will reach the player within this many seconds.</summary>
    public const float k_DuckAhead = 0.45f;
    /// <summary>In cover, it does not rise while an enemy bullet will reach the player's place within this many seconds.</summary>
    public const float k_StayDownAhead = 0.7f;
    /// <summary>Where on the screen the finger goes down to aim, in screen fractions: below the centre, with room to drag.</summary>
    public static readonly Vector2 k_PressAt = new(0.5f, 0.4f);
    /// <summary>Seconds between searches of the screens for a button, and of the level for a nearer thing to shoot.</summary>
    public const float k_ScreenLookEvery = 0.1f;
    public const float k_TargetLookEvery = 0.5f;

    private readonly AutoplayTargets m_Targets = new();
    private AutoplayDodge? m_Dodge;
    private bool m_IsHolding;
    private bool m_IsTapping;
    private int m_TapFramesLeft;
    private Vector2 m_Pointer;
    private float m_Clock;
    private float m_WaitUntil;
    private Button? m_Candidate;
    private float m_CandidateSince;
    private Component? m_AimThing;
    private float m_AimSince;
    private float m_InAimFor;
    private int m_Centred;
    private Crosshair? m_Crosshair;
    private float m_NextTargetLook;
    private float m_NextScreenLook;
    private CharacterPlayer? m_Player;
    private readonly AutoplayShopping m_Shopping = new();

    /// <summary>Shots the bot has fired (releases in the aim pose).</summary>
    public int Shots { get; private set; }
    /// <summary>What the bot is aiming at now, if anything.</summary>
    public Component? AimThing => m_AimThing;
    /// <summary>Screen buttons the bot has pressed.</summary>
    public int ButtonPresses { get; private set; }
    /// <summary>Store items the bot has bought between levels.</summary>
    public int Purchases => m_Shopping.Purchases;
    /// <summary>Stopwatch ticks spent in the bot's own frame work, so a measurement can tell the finger from the game.</summary>
    public long BusyTicks { get; private set; }

    /// <summary>Adds the bot to a scene and mutes the device's pointer for it.</summary>
    public static AutoplayBot Build(Scene i_Scene)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        return new SceneObject(i_Scene, nameof(AutoplayBot)).AddComponent<AutoplayBot>();
    }

    private InputState Input => Scene.Input;

    protected override void OnEnable()
    {
        base.OnEnable();
        Input.DevicePointerMuted = true;
        m_Dodge ??= new AutoplayDodge();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_IsHolding || m_IsTapping) Input.FeedPointerUp(m_Pointer);
        m_IsHolding = m_IsTapping = false;
        Input.DevicePointerMuted = false;
        m_Dodge?.Dispose();
        m_Dodge = null;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        act();
        BusyTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void act()
    {
        m_Clock += Time.FrameUnscaledDeltaTime;
        if (m_IsTapping)
        {
            if (--m_TapFramesLeft <= 0) up();
            return;
        }
        if (m_Clock < m_WaitUntil) return;
        if (!SplashScreenManager.IsInstanceNull && !SplashScreenManager.Instance.IsFinished) return;
        if (!GameManager.IsInstanceNull && GameManager.Instance.IsPauseHeld) return;
        if (pressScreenButton()) return;
        play();
    }

    /// <summary>Taps the button a shown screen offers, once it has stood still for a moment.</summary>
    private bool pressScreenButton()
    {
        // the search walks the scene: not every frame while no screen is up
        if (m_Candidate is null && m_Clock < m_NextScreenLook) return false;
        m_NextScreenLook = m_Clock + k_ScreenLookEvery;
        if (!AutoplayButtons.TryFind(Scene, out var button, out var at, m_Shopping))
        {
            m_Candidate = null;
            return false;
        }
        if (m_IsHolding) release();
        if (button != m_Candidate)
        {
            m_Candidate = button;
            m_CandidateSince = m_Clock;
            return true;
        }
        if (m_Clock - m_CandidateSince < k_ButtonSettle) return true;
        m_Candidate = null;
        m_Pointer = at;
        Input.FeedPointerDown(at);
        m_IsTapping = true;
        m_TapFramesLeft = k_TapFrames;
        m_WaitUntil = m_Clock + k_AfterTap;
        ButtonPresses++;
        return true;
    }

    private void play()
    {
        var player = CurrentPlayer();
        bool playing = !GameManager.IsInstanceNull && GameManager.Instance.ExtraGameState == GameManager.eExtraGameState.Playing;
        if (player is null || !playing)
        {
            if (m_IsHolding) release();
            return;
        }
        switch (player.State)
        {
            case CharacterPlayer.eState.Cover:
                if (!m_IsHolding) { pressToAim(player); return; }
                // a press the player did not rise on (a zone just cleared, say): let go after a while
                if (m_Clock - m_AimSince > 1f) release();
                return;
            case CharacterPlayer.eState.ToAim:
            case CharacterPlayer.eState.Aim:
                if (!m_IsHolding) return;
                steer(player, player.State == CharacterPlayer.eState.Aim);
                return;
            default:
                if (m_IsHolding) release();
                return;
        }
    }

    private void pressToAim(CharacterPlayer i_Player)
    {
        // a quarter of a second or so to react, like a person, and no search of the level every frame
        if (m_Clock < m_NextTargetLook) return;
        m_NextTargetLook = m_Clock + k_ScreenLookEvery;
        if (!m_Targets.TryFind(Scene, i_Player, m_Clock, out var aim)) return;
        if (!IsUrgent(aim.Thing) && (IsEnemyShotDue(i_Player) || SecondsToNextHit(i_Player) < k_StayDownAhead)) return;
        if (AutoplayTargets.IsOptional(aim.Thing) && m_Targets.Try(aim.Thing) >= k_OptionalTries) m_Targets.Skip(aim.Thing, m_Clock + k_SkipOptionalFor);
        m_NextTargetLook = m_Clock + k_TargetLookEvery;
        m_AimThing = aim.Thing;
        m_AimSince = m_Clock;
        m_InAimFor = 0f;
        m_Centred = 0;
        m_Pointer = k_PressAt * Input.ScreenSize;
        Input.FeedPointerDown(m_Pointer);
        m_IsHolding = true;
    }

    private void steer(CharacterPlayer i_Player, bool i_InAim)
    {
        var camera = Camera.Main;
        if (camera is null || !TryKeepAim(i_Player, out var aim))
        {
            // letting go fires: never with a hostage under the crosshair; lift the aim off it first
            if (i_InAim && IsHostageUnderCrosshair()) LiftAim();
            else release();
            return;
        }
        if (i_InAim) m_InAimFor += Time.FrameUnscaledDeltaTime;
        // a bullet is coming: back into cover (letting go fires, so not with a hostage under the crosshair)
        if (SecondsToNextHit(i_Player) < k_DuckAhead && !IsUrgent(aim.Thing) && !IsHostageUnderCrosshair())
        {
            release();
            if (i_InAim) Shots++;
            return;
        }
        bool optional = AutoplayTargets.IsOptional(aim.Thing);
        if (m_Clock - m_AimSince > (optional ? k_GiveUpOptional : k_GiveUp))
        {
            m_Targets.Skip(aim.Thing, m_Clock + (optional ? k_SkipOptionalFor : k_SkipFor));
            m_AimThing = null;
            return;
        }

        float off = AutoplaySteering.PixelsOffCentre(camera, aim.Point);
        float tolerance = MathF.Max(3f, k_ReleaseWidths * Input.ScreenSize.X);
        m_Centred = off <= tolerance ? m_Centred + 1 : 0;
        // a barrel or a coin box is shot only when the crosshair lies on it: behind cover it is not worth a bullet
        bool ready = optional ? IsOnThing(aim.Thing) : IsHitLook() || m_InAimFor >= k_FireWithoutHitLook;
        // an axe man close by is shot the moment the crosshair lies on him, head or not: he may stand where the
        // head cannot be brought to the centre
        bool now = aim.Thing is CharacterAxe && IsUrgent(aim.Thing) && IsHitLook() && IsOnCharacter(aim.Thing);
        if (i_InAim && (m_Centred >= k_CentredFrames && ready || now) && !IsHostageUnderCrosshair())
        {
            // one bullet each: the gun sits lower than the eye, and a wall the view clears may still stop the shot
            if (optional) m_Targets.Skip(aim.Thing, m_Clock + k_SkipOptionalFor);
            release();
            Shots++;
            return;
        }
        if (AutoplaySteering.TryAngleOff(camera, aim.Point, out var degrees))
        {
            float sensitive = GameConfig.Instance?.InputData.Sensitive ?? 90f;
            m_Pointer = AutoplaySteering.NextPointer(m_Pointer, degrees, sensitive, Input.ScreenSize);
        }
        Input.FeedPointerMove(m_Pointer);
    }

    /// <summary>
    /// The thing aimed at, looked for again only when it has fallen or now and then (a nearer enemy may have come up);
    /// a new thing starts its aim afresh.
    /// </summary>
    private bool TryKeepAim(CharacterPlayer i_Player, out AutoplayTargets.Aim o_Aim)
    {
        if (AutoplayTargets.IsStanding(m_AimThing) && m_Clock < m_NextTargetLook)
        {
            o_Aim = new AutoplayTargets.Aim(m_AimThing!, AutoplayTargets.PointOn(m_AimThing!));
            return true;
        }
        m_NextTargetLook = m_Clock + k_TargetLookEvery;
        if (!m_Targets.TryFind(Scene, i_Player, m_Clock, out o_Aim)) return false;
        if (o_Aim.Thing != m_AimThing)
        {
            m_AimThing = o_Aim.Thing;
            m_AimSince = m_Clock;
            m_Centred = 0;
        }
        return true;
    }

    /// <summary>Whether a shot now could kill a hostage: the crosshair lies on one, or on a barrel with one in its blast.</summary>
    private bool IsHostageUnderCrosshair()
    {
        if (!m_Crosshair.IsAlive()) m_Crosshair = Scene.FindObjectOfType<Crosshair>();
        return m_Crosshair.IsAlive() && m_Crosshair.TryHit(out var hit) && AutoplayTargets.IsUnsafeHit(hit);
    }

    /// <summary>Whether the crosshair's hit lies on <paramref name="i_Thing"/> itself.</summary>
    private bool IsOnThing(Component i_Thing)
    {
        if (!m_Crosshair.IsAlive()) m_Crosshair = Scene.FindObjectOfType<Crosshair>();
        return m_Crosshair.IsAlive() && m_Crosshair.TryHit(out var hit) && hit.Collider.GetComponentInParent<QX.Game.Objects.TargetBase>() == i_Thing;
    }

    /// <summary>Whether the crosshair's hit lies on the character <paramref name="i_Thing"/>.</summary>
    private bool IsOnCharacter(Component i_Thing)
    {
        if (!m_Crosshair.IsAlive()) m_Crosshair = Scene.FindObjectOfType<Crosshair>();
        return m_Crosshair.IsAlive() && m_Crosshair.TryHit(out var hit)
            && (hit.Body?.GetComponent<CharacterBase>() == i_Thing || hit.Collider.GetComponentInParent<CharacterBase>() == i_Thing);
    }

    /// <summary>Drags the finger up, the aim going up over whatever it lay on, until a release is safe.</summary>
    private void LiftAim()
    {
        m_Pointer = AutoplaySteering.NextPointer(m_Pointer, new Vector2(0f, 90f), GameConfig.Instance?.InputData.Sensitive ?? 90f, Input.ScreenSize);
        Input.FeedPointerMove(m_Pointer);
    }

    /// <summary>A hostage-taker whose countdown has run far, or an axe man close by: no time to wait in cover.</summary>
    private bool IsUrgent(Component i_Thing) => i_Thing switch
    {
        CharacterShooterHostage taker => AutoplayTargets.CountdownProgress(taker) > k_UrgentCountdown,
        CharacterAxe axe => m_Player.IsAlive() && AutoplayTargets.IsAxeNear(axe, m_Player),
        _ => false,
    };

    /// <summary>Whether an awake enemy of the player's zone has locked on and will fire within <see cref="k_ShotDueWithin"/>.</summary>
    private static bool IsEnemyShotDue(CharacterPlayer i_Player)
    {
        var level = LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;
        var zone = level.IsAlive() && level!.Path.IsAlive() ? level.Path.GetPathPoint(i_Player.m_PathPointIndex) : null;
        if (!zone.IsAlive()) return false;
        foreach (var c in zone.m_Enemies)
            if (c is CharacterShooterEnemy { IsAI: true, State: CharacterShooterEnemy.eState.Aim } shooter && AutoplayTargets.IsStanding(shooter)
                && shooter.m_AimData.DelayToShoot < k_ShotDueWithin) return true;
        return false;
    }

    private float SecondsToNextHit(CharacterPlayer i_Player) => m_Dodge?.SecondsToNextHit(i_Player) ?? float.PositiveInfinity;

    private bool IsHitLook()
    {
        if (!m_Crosshair.IsAlive()) m_Crosshair = Scene.FindObjectOfType<Crosshair>();
        // without a crosshair there is no look to wait for: a centred head is enough
        return !m_Crosshair.IsAlive() || m_Crosshair.IsHitLook;
    }

    private CharacterPlayer? CurrentPlayer()
    {
        if (m_Player.IsAlive() && m_Player.IsActiveAndEnabled && !m_Player.IsDie) return m_Player;
        m_Player = null;
        foreach (var p in Scene.FindObjectsOfType<CharacterPlayer>())
            if (p.IsActiveAndEnabled && !p.IsDie) m_Player = p;
        return m_Player;
    }

    private void release()
    {
        Input.FeedPointerUp(m_Pointer);
        m_IsHolding = false;
        m_AimThing = null;
    }

    private void up()
    {
        Input.FeedPointerUp(m_Pointer);
        m_IsTapping = false;
    }
}
