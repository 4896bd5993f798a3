/*
 * Ties a menu screen to the level's events. Each game callback is turned into one or two
 * eTypeEvent values, and CheckNewEvent looks them up in the show and hide lists to open or close
 * the screen. OpenAnim and CloseAnim then run a routine that switches m_Root and plays the child
 * elements' animations, or switch the root at once when the object is inactive in the hierarchy.
 * Starting either one stops both routines, so an opening and a closing do not run against each
 * other.
 */
using System.Collections;
using OmbrixSDKSlim;
using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// A screen that opens and closes itself on the level's events, as its two lists say: content appears after an
/// optional delay with the elements' show animations, and leaves after their hide animations, except when a game
/// reset closes it, which it does at once.
/// </summary>
public class MenuScreenBaseV2 : MenuScreenBase
{
    public enum eTypeEvent
    {
        Start = 0,
        GameOver = 1,
        GameWin = 2,
        GameFail = 3,
        Restart = 4,
        GamePreOver = 5,
        Continue = 6,
    }

    public List<eTypeEvent> m_ShowEvents = [];
    public List<eTypeEvent> m_HideEvents = [];
    public SceneObject? m_Root;
    public float m_DelayToOpen;
    public bool m_IsUseAnimationOpen;
    public bool m_IsUseAnimationClose;
    /// <summary>
    /// Decides whether the next close may animate: only Restart forbids it. The value stays until
    /// another hide event or CloseTryAnim replaces it.
    /// </summary>
    public eTypeEvent m_LastCloseEvent = eTypeEvent.Start;
    private Routine? m_OpenRoutine;
    private Routine? m_CloseRoutine;
    private bool m_IsSubscribed;

    public MenuScreenBaseV2() => HideOnReset = true;

    protected override void Start()
    {
        base.Start();
        // Applies the lists once as if a reset had just happened, so a screen with Restart among
        // its show events opens without waiting for one.
        CheckNewEvent(eTypeEvent.Restart);
        GameManager.PreLevelCompletedListeners += preLevelCompleted;
        GameManager.PreLevelFailedNoContinueListeners += preLevelFailedNoContinue;
        GameManagerBase.OnLevelFailed += levelFailed;
        GameManagerBase.OnLevelStarted += levelStarted;
        GameManagerBase.OnGameReset += gameReset;
        GameManagerBase.OnLevelContinue += levelContinue;
        m_IsSubscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Without a completed Start there is nothing to remove. Otherwise the handlers must go,
        // since the static events would keep calling a destroyed screen.
        if (!m_IsSubscribed) return;
        GameManager.PreLevelCompletedListeners -= preLevelCompleted;
        GameManager.PreLevelFailedNoContinueListeners -= preLevelFailedNoContinue;
        GameManagerBase.OnLevelFailed -= levelFailed;
        GameManagerBase.OnLevelStarted -= levelStarted;
        GameManagerBase.OnGameReset -= gameReset;
        GameManagerBase.OnLevelContinue -= levelContinue;
        m_IsSubscribed = false;
    }

    protected virtual void preLevelCompleted()
    {
        // One ending raises two events: GameOver comes with a win and a final failure alike,
        // GameWin with a win only.
        CheckNewEvent(eTypeEvent.GameOver);
        CheckNewEvent(eTypeEvent.GameWin);
    }

    protected virtual void preLevelFailedNoContinue()
    {
        CheckNewEvent(eTypeEvent.GameOver);
        CheckNewEvent(eTypeEvent.GameFail);
    }

    protected virtual void levelFailed() => CheckNewEvent(eTypeEvent.GamePreOver);
    protected virtual void levelStarted() => CheckNewEvent(eTypeEvent.Start);
    protected virtual void gameReset() => CheckNewEvent(eTypeEvent.Restart);
    protected virtual void levelContinue() => CheckNewEvent(eTypeEvent.Continue);

    public void CheckNewEvent(eTypeEvent i_Event)
    {
        // Showing is checked before hiding, so an event in both lists opens the screen and then
        // closes it.
        if (m_ShowEvents.Contains(i_Event)) Open();
        if (!m_HideEvents.Contains(i_Event)) return;
        // Set before Close, because CloseAnim reads it to choose between an animated and an
        // immediate close.
        m_LastCloseEvent = i_Event;
        Close();
    }

    public override void OpenAnim()
    {
        stopRoutines();
        if (SceneObject.ActiveInHierarchy)
        {
            m_OpenRoutine = StartRoutine(openRoutine(m_DelayToOpen));
            return;
        }
        m_Root?.SetActive(true);
        OnScreenOpenEnd();
    }

    public override void CloseAnim()
    {
        stopRoutines();
        if (SceneObject.ActiveInHierarchy)
        {
            m_CloseRoutine = StartRoutine(closeRoutine(m_LastCloseEvent != eTypeEvent.Restart));
            return;
        }
        m_Root?.SetActive(false);
        OnScreenCloseEnd();
    }

    /// <summary>A close that plays the hide animations whatever closed the screen last.</summary>
    public void CloseTryAnim()
    {
        m_LastCloseEvent = eTypeEvent.Start;
        Close();
    }

    public override void OpenDebug() => m_Root?.SetActive(true);
    public override void CloseDebug() => m_Root?.SetActive(false);

    private IEnumerator openRoutine(float i_Delay)
    {
        if (i_Delay > 0f) yield return Wait.Seconds(i_Delay);
        m_Root?.SetActive(true);
        if (m_IsUseAnimationOpen)
            foreach (var element in activeElements()) element.StartShowAnimation();
        // Dropped before the end callback, so a close started from there does not try to stop the
        // routine that is calling it.
        m_OpenRoutine = null;
        OnScreenOpenEnd();
    }

    private IEnumerator closeRoutine(bool i_IsAnimationAllowed)
    {
        if (i_IsAnimationAllowed && m_IsUseAnimationClose)
        {
            var elements = activeElements();
            float longest = 0f;
            foreach (var element in elements)
            {
                element.StartHideAnimation();
                // The root must outlast the slowest element, delay included: full times of 0.25
                // and 0.4 seconds give a wait of 0.4.
                longest = MathF.Max(longest, element.FullTimeHide);
            }
            if (elements.Count > 0 && longest > 0f) yield return Wait.Seconds(longest);
        }
        m_Root?.SetActive(false);
        m_CloseRoutine = null;
        OnScreenCloseEnd();
    }

    private List<MenuObject> activeElements() => SceneObject.GetComponentsInChildren<MenuObject>();

    private void stopRoutines()
    {
        StopRoutine(m_OpenRoutine);
        StopRoutine(m_CloseRoutine);
        m_OpenRoutine = null;
        m_CloseRoutine = null;
    }
}
