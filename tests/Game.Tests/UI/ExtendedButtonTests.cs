/*
 * Checks the plain button and its fading variant through simulated pointer input on an
 * ExtendedButtonStage, whose frames last 0.1 s. Setup registers the actions, a tap or drag runs
 * them, and ResetState or switching the object off takes them away again. Call order is read from
 * m_Log; the other checks read colours, alpha and the scene's running tweens. The timed tests
 * count whole frames, and a tap uses up two of them, so adding a tap shifts the later checks.
 */
using System.Numerics;
using OmbrixSDKSlim;
using OmbrixSDKSlim.Animation;
using QX.Engine;

namespace QX.Game.Tests.UI;

public sealed class ExtendedButtonTests : IDisposable
{
    private readonly ExtendedButtonStage m_Stage = new();
    private readonly List<string> m_Log = [];

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// Fills all six actions. The down entry also names the pressed object, which shows that the
    /// event data is passed on; the stage names its first button Button0.
    /// </summary>
    private void SetupLogging(ExtendedButton i_Button) =>
        i_Button.Setup(() => m_Log.Add("click"), e => m_Log.Add($"down {e.PointerPress?.Name}"), _ => m_Log.Add("up"),
            _ => m_Log.Add("begin"), _ => m_Log.Add("drag"), _ => m_Log.Add("end"));

    [Fact]
    public void PointerInputReachesTheActionsAfterTheBaseHandlingInOrder()
    {
        var button = m_Stage.Make<ExtendedButton>();
        SetupLogging(button);
        bool pressedAtDown = false;
        button.onDown = () =>
        {
            // IsPressed is read inside the callback because by the time Tap returns the button has
            // been released.
            pressedAtDown = button.IsPressed;
            m_Log.Add("onDown");
        };
        button.onUp = () => m_Log.Add($"onUp pressed={button.IsPressed}");

        m_Stage.Tap(button);
        Assert.True(pressedAtDown, "the base press was not taken before the actions ran");
        // Each Setup action runs before its matching field, down before onDown and up before onUp.
        // The press is already released in onUp, and the click comes last.
        Assert.Equal(["down Button0", "onDown", "up", "onUp pressed=False", "click"], m_Log);

        m_Log.Clear();
        var from = ExtendedButtonStage.PointOf(button);
        m_Stage.Host.Drag(from, from + new Vector2(40, 0), moveFrames: 3);
        // First throws when no begin was logged. Entries before it, such as the down, are skipped.
        Assert.Equal("begin", m_Log.SkipWhile(static l => l != "begin").First());
        Assert.Contains("drag", m_Log);
        Assert.Equal(["end"], m_Log.Where(static l => l is "end"));
        Assert.True(m_Log.IndexOf("begin") < m_Log.IndexOf("drag") && m_Log.IndexOf("drag") < m_Log.IndexOf("end"));
        Assert.Empty(m_Stage.Failures);
    }

    [Fact]
    public void NullActionsAreNotCalledAndTheClickStillWorks()
    {
        var button = m_Stage.Make<ExtendedButton>();
        button.Setup(() => m_Log.Add("click"));
        m_Stage.Tap(button);
        // a drag that leaves the button: every pointer step, and no click
        var from = ExtendedButtonStage.PointOf(button);
        // The button is 300 units wide, so 250 from its centre is well past the edge at 150. The
        // log must still hold just the click of the earlier tap.
        m_Stage.Host.Drag(from, from + new Vector2(250, 0), moveFrames: 3);
        Assert.Equal(["click"], m_Log);
        Assert.Empty(m_Stage.Failures);
    }

    [Fact]
    public void DisabledTintsEveryListedGraphicButItsOwnImageAndEnablingRestoresTheNormalColours()
    {
        var button = m_Stage.Make<ExtendedButton>();
        var own = button.GetComponent<Image>()!;
        Assert.Contains(own, button.m_Images);
        // Single throws unless exactly one other image is listed, so this also pins the list to
        // two images.
        var icon = button.m_Images.Single(i => i != own)!;
        var caption = Assert.Single(button.m_Texts)!;
        var label = Assert.Single(button.m_TextsTMP)!;
        // The normal colours are copied before the first tint, as the graphics themselves are
        // about to change.
        Color ownBefore = own.Color, iconNormal = icon.Color, captionNormal = caption.Color;
        Color labelNormal = label.Color, outlineNormal = label.OutlineColor;
        var tint = ExtendedButtonStage.k_DisabledTint;

        // twice: the tint starts from the normal colours, it does not build up
        button.SetInteractable(false);
        button.SetInteractable(false);
        Assert.False(button.Interactable);
        Assert.Equal(ownBefore, own.Color);
        // The icon's alpha goes from 0.8 to 0.8 * 0.5 = 0.4; tinting the tinted colour a second
        // time would leave 0.2.
        Assert.Equal(iconNormal * tint, icon.Color);
        Assert.Equal(captionNormal.A * 0.5f, caption.Color.A, 5);
        Assert.Equal(captionNormal * tint, caption.Color);
        Assert.Equal(labelNormal * tint, label.Color);
        Assert.Equal(outlineNormal * tint, label.OutlineColor);

        button.SetInteractable(true);
        Assert.Equal([ownBefore, iconNormal, captionNormal, labelNormal, outlineNormal],
            [own.Color, icon.Color, caption.Color, label.Color, label.OutlineColor]);
    }

    [Fact]
    public void SetupHoldsUntilResetAndAResetButtonTakesNoClick()
    {
        var button = m_Stage.Make<ExtendedButton>();
        button.Setup(() => m_Log.Add("first"));
        // Ignored, because the button is already set up: the first actions stay until a reset, so
        // a caller must reset before giving new ones.
        button.Setup(() => m_Log.Add("second"));
        m_Stage.Tap(button);
        Assert.Equal(["first"], m_Log);

        button.ResetState();
        Assert.False(button.m_IsSetup);
        Assert.False(button.Interactable);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal(button.m_ImagesOriginalColors[1] * ExtendedButtonStage.k_DisabledTint, button.m_Images[1]!.Color);
        m_Stage.Tap(button);
        Assert.Equal(["first"], m_Log);

        button.Setup(() => m_Log.Add("again"));
        m_Stage.Tap(button);
        Assert.Equal(["first", "again"], m_Log);
    }

    [Fact]
    public void SwitchingTheObjectOffResetsASetUpButton()
    {
        var button = m_Stage.Make<ExtendedButton>();
        SetupLogging(button);
        button.SceneObject.SetActive(false);
        Assert.False(button.m_IsSetup);
        Assert.Equal(0, button.OnClick.ListenerCount);

        // Switching the object back on does not restore the setup; the button stays without
        // actions until Setup is called again.
        button.SceneObject.SetActive(true);
        m_Stage.Tap(button);
        Assert.Empty(m_Log);
    }

    [Fact]
    public void AFadeButtonIsHiddenAndDeadForItsDelayThenTakesInputWhileFadingIn()
    {
        var button = m_Stage.Make<ExtendedButton_FadeAnim>();
        button.Setup(new TweenData(1f, 0.3f, Ease.Linear, 0), () => m_Log.Add("click"));
        var group = button.m_CanvasGroup!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(button.Interactable);

        // Seven frames here and two in the tap make 0.9 s, just short of the one-second delay.
        m_Stage.RunFor(0.7f);
        m_Stage.Tap(button); // two frames: 0.9 s
        Assert.Empty(m_Log);
        Assert.Equal(0f, group.Alpha);
        Assert.False(button.Interactable);

        m_Stage.Host.Step(2); // 1.1 s: the delay is over, the fade is a third in
        Assert.True(button.Interactable);
        // A linear fade 0.1 s into its 0.3 s stands near 0.33. The wide range only asks that it
        // has begun and not finished.
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        m_Stage.Tap(button);
        Assert.Equal(["click"], m_Log);
        m_Stage.RunFor(0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.Empty(m_Stage.Failures);
    }

    [Fact]
    public void AFadeButtonsTweensAreKeyedByItsObjectsNumberAndAResetRunsThemToTheirEnds()
    {
        var a = m_Stage.Make<ExtendedButton_FadeAnim>();
        var b = m_Stage.Make<ExtendedButton_FadeAnim>();
        var data = new TweenData(1f, 0.3f, Ease.OutSine, 0);
        a.Setup(data);
        b.Setup(data);
        // The ids are built from the instance number: an object numbered 42 has the delay id "42"
        // and the fade id "4242". Different objects thus never end each other's delay.
        string digits = a.SceneObject.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(digits, a.FadeDelayID);
        Assert.Equal(digits + digits, a.FadeAnimID);
        Assert.NotEqual(a.FadeDelayID, b.FadeDelayID);
        // Both tweens are registered as soon as Setup returns, although the fade has yet to become
        // visible.
        Assert.True(m_Stage.Scene.Tweens.IsTweening(a.FadeDelayID) && m_Stage.Scene.Tweens.IsTweening(a.FadeAnimID));

        a.ResetState();
        // The reset completes the tweens instead of dropping them, so alpha jumps to 1. Completing
        // the delay must still not leave the button enabled, which the next check covers.
        Assert.Equal(1f, a.m_CanvasGroup!.Alpha);
        Assert.False(a.Interactable);
        Assert.False(m_Stage.Scene.Tweens.IsTweening(a.FadeDelayID) || m_Stage.Scene.Tweens.IsTweening(a.FadeAnimID));
        // the other button goes on fading
        Assert.True(m_Stage.Scene.Tweens.IsTweening(b.FadeAnimID));
        // Passes the end of the other button's delay and fade at 1.3 s.
        m_Stage.RunFor(1.4f);
        Assert.True(b.Interactable);
        Assert.Equal(1f, b.m_CanvasGroup!.Alpha);
        Assert.False(a.Interactable);
    }

    [Fact]
    public void TheFadeDelayRunsOnRealTimeWhileTheFadeWaitsForGameTime()
    {
        var button = m_Stage.Make<ExtendedButton_FadeAnim>();
        // Game time is stopped before Setup, so anything that still advances runs on real time.
        m_Stage.Scene.Time.TimeScale = 0f;
        button.Setup(new TweenData(0.5f, 0.3f, Ease.Linear, 0));
        m_Stage.RunFor(1f);
        Assert.True(button.Interactable);
        // The button already takes input while fully transparent, because only the delay has
        // passed.
        Assert.Equal(0f, button.m_CanvasGroup!.Alpha);
        m_Stage.Scene.Time.TimeScale = 1f;
        m_Stage.RunFor(1f);
        Assert.Equal(1f, button.m_CanvasGroup.Alpha);
    }
}
