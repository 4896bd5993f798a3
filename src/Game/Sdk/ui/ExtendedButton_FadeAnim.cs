using System.Globalization;
using OmbrixSDKSlim.Animation;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// An extended button that starts invisible and not interactable, then after a delay becomes interactable and
/// fades in. Its delay and fade are keyed by text ids made from its object's instance id, so that no two buttons
/// share them and a new set-up replaces the running ones.
/// </summary>
public class ExtendedButton_FadeAnim : ExtendedButton
{
    /// <summary>The delayed call's id: the object's instance id in decimal.</summary>
    public string FadeDelayID => SceneObject.InstanceId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The fade's id: the same decimal digits written twice.</summary>
    public string FadeAnimID
    {
        get
        {
            string id = FadeDelayID;
            return id + id;
        }
    }

    /// <summary>Hides the button, then after the data's delay (real time) makes it interactable as it fades in; ignored while set up.</summary>
    public void Setup(TweenData i_TweenData, Action? i_OnClick = null, Action<PointerEventData>? i_OnDownEvent = null,
        Action<PointerEventData>? i_OnUpEvent = null, Action<PointerEventData>? i_OnBeginDragEvent = null,
        Action<PointerEventData>? i_OnDragEvent = null, Action<PointerEventData>? i_OnEndDragEvent = null)
    {
        if (m_IsSetup) return;
        m_IsSetup = true;
        SetEvents(i_OnClick, i_OnDownEvent, i_OnUpEvent, i_OnBeginDragEvent, i_OnDragEvent, i_OnEndDragEvent);
        Interactable = false; // no retint: the button is invisible until it fades in
        SetGraphicsVisibility(false);
        Scene.Tweens.Kill(FadeDelayID);
        Scene.Tweens.Kill(FadeAnimID);
        Scene.Tweens.DelayedCall(seconds(i_TweenData.Delay), OnFadeAnimDelayCallback, realTime: true)
            .SetId(FadeDelayID).SetTarget(this);
        FadeButton(true, i_TweenData, null);
    }

    /// <summary>The delay has passed: the button takes input from now on.</summary>
    public virtual void OnFadeAnimDelayCallback() => SetInteractable(true);

    /// <summary>Fades the canvas group in (or out) after the data's delay of game time, replacing a running fade.</summary>
    public virtual void FadeButton(bool i_Enable, TweenData i_TweenData, Action? i_OnComplete)
    {
        string id = FadeAnimID;
        Scene.Tweens.Kill(id);
        if (m_CanvasGroup is null)
        {
            // nothing to fade: the end comes at once
            i_OnComplete?.Invoke();
            return;
        }
        m_CanvasGroup.TweenFade(i_Enable ? 1f : 0f, seconds(i_TweenData.Duration))
            .SetEase(i_TweenData.Ease).SetDelay(seconds(i_TweenData.Delay)).SetId(id).OnComplete(i_OnComplete);
    }

    /// <summary>A time from scene data; a negative or non-numeric one counts as none.</summary>
    private static float seconds(float i_Value) => float.IsFinite(i_Value) && i_Value > 0f ? i_Value : 0f;

    /// <summary>Runs the delay and the fade to their ends at once, then resets the button.</summary>
    public override void ResetState()
    {
        Scene.Tweens.Kill(FadeDelayID, complete: true);
        Scene.Tweens.Kill(FadeAnimID, complete: true);
        base.ResetState();
    }
}
