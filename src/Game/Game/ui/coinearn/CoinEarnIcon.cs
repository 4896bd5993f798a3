using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.UI.CoinEarn;

/// <summary>
/// A coin icon flying to its parent's origin; it pays <see cref="m_CoinCost"/> coins when it arrives and then goes.
/// A game reset removes it unpaid. Its flights outlive the tween purge of a level reset, so a flight under way
/// still lands and pays once. A pooled icon goes back to its pool where another would go, and comes out unpaid and as
/// its template sized it.
/// </summary>
public class CoinEarnIcon : Component, IPoolReuse
{
    public RectTransform? RootRectTransform;
    public int m_CoinCost;
    public Tween? m_TweenMove;
    public Tween? m_ScaleAndMove;
    public Tween? m_ClaimV3Tweens;

    private bool m_Paid;
    private Vector3 m_FreshScale = Vector3.One;
    private bool m_IsSubscribed;
    private readonly Action m_Arrive;
    private readonly Action m_FlightKilled;

    // made with the object, so their first use in play makes nothing
    public CoinEarnIcon()
    {
        m_Arrive = arrive;
        m_FlightKilled = flightKilled;
    }

    private RectTransform Root => RootRectTransform ??= SceneObject.RectTransform
        ?? throw new InvalidOperationException($"coin icon '{Name}' needs an object made with rectTransform: true");

    /// <summary>True once the icon has paid its coins.</summary>
    public bool IsPaid => m_Paid;

    // subscribed once for the icon's life, so a pooled icon coming and going adds no handlers
    protected override void Awake()
    {
        base.Awake();
        if ((RootRectTransform ?? SceneObject.RectTransform) is { } root) m_FreshScale = root.LocalScale;
        GameManagerBase.OnGameReset += gameResetCallback;
        m_IsSubscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_IsSubscribed) GameManagerBase.OnGameReset -= gameResetCallback;
        m_IsSubscribed = false;
        killTweens();
    }

    bool IPoolReuse.ReadyForReuse => true;

    void IPoolReuse.OnReuse()
    {
        killTweens();
        m_Paid = false;
        m_CoinCost = 0;
        if ((RootRectTransform ?? SceneObject.RectTransform) is { } root) root.LocalScale = m_FreshScale;
    }

    /// <summary>The gem flight: straight to the parent's origin in <paramref name="i_Time"/> seconds of real time.</summary>
    public void Init(int i_CoinCost, float i_Time)
    {
        m_CoinCost = i_CoinCost;
        var root = prepare();
        m_TweenMove = root.TweenLocalMove(Vector3.Zero, Math.Max(i_Time, 0f))
            .SetEase(Ease.OutQuad).SetRealTime().SetId(TweenIDsBase.NoKillOnReset).OnComplete(m_Arrive)
            .SetRecyclable().OnKill(m_FlightKilled);
    }

    /// <summary>The claim flight: grow, rise, shrink, then fly home at a steady speed. Returns the seconds until arrival.</summary>
    public float ClaimV4Animation(int i_CoinCost)
    {
        m_CoinCost = i_CoinCost;
        var data = ClaimPanel.GameConfigOrFallback;
        var root = prepare();
        root.LocalScale = Vector3.Zero;

        Vector2 risen = root.AnchoredPosition + new Vector2(0f, data.MoveUp);
        float distance = risen.Length();
        float flight = data.VelocityToEarn > 0f ? distance / data.VelocityToEarn : 0f;
        var sequence = Scene.Tweens.Sequence().SetRealTime().SetId(TweenIDsBase.NoKillOnReset).SetTarget(root);
        sequence.Append(root.TweenScale(data.ScaleStart, data.TimeScaleStart).SetEase(data.EaseScaleStart).SetRecyclable());
        sequence.Append(root.TweenAnchorPos(risen, data.MoveUpTime).SetEase(data.EaseMoveUp).SetRecyclable());
        sequence.Append(root.TweenScale(data.ScaleMin, data.TimeScaleMin).SetEase(data.EaseScaleMin).SetRecyclable());
        sequence.Append(root.TweenAnchorPos(Vector2.Zero, flight).SetEase(Ease.OutSine).SetRecyclable());
        sequence.OnComplete(m_Arrive).SetRecyclable().OnKill(m_FlightKilled);
        m_ClaimV3Tweens = sequence;
        return data.TimeScaleStart + data.MoveUpTime + data.TimeScaleMin + flight;
    }

    /// <summary>Upright, flat, and laid out where it was placed, so a flight starts from the placed point.</summary>
    private RectTransform prepare()
    {
        var root = Root;
        root.LocalRotation = Quaternion.Identity;
        // a point set by screen position is taken up by the next layout; the flight must start from it
        Scene.UI.Layout();
        var local = root.LocalPosition;
        if (local.Z != 0f) root.LocalPosition = local with { Z = 0f };
        return root;
    }

    private void arrive()
    {
        if (m_Paid || !SceneObject.IsAlive()) return;
        m_Paid = true;
        // the flight is over; a pooled icon must not keep a hold on tweens the engine may hand out again
        m_TweenMove = m_ScaleAndMove = m_ClaimV3Tweens = null;
        CoinManager.Instance.AddCoin(m_CoinCost);
        TemplatePool.Release(SceneObject);
    }

    // a reset ends the flight unpaid. A pooled icon is listening whenever it is out of its pool, even when a reset
    // handler before this one has just hidden its screen; any other icon listens while it is switched on.
    private void gameResetCallback()
    {
        if (GetComponent<PooledObject>() is { } pooled ? pooled.InPool : !IsActiveAndEnabled) return;
        killTweens();
        if (SceneObject.IsAlive()) TemplatePool.Release(SceneObject);
    }

    // the flights are reused once killed: a handle is dropped by its own flight's kill, made once
    private void flightKilled()
    {
        if (m_TweenMove is { IsActive: false }) m_TweenMove = null;
        if (m_ClaimV3Tweens is { IsActive: false }) m_ClaimV3Tweens = null;
    }

    private void killTweens()
    {
        m_TweenMove?.Kill();
        m_ScaleAndMove?.Kill();
        m_ClaimV3Tweens?.Kill();
        m_TweenMove = m_ScaleAndMove = m_ClaimV3Tweens = null;
    }
}
