/*
 * Tests a sliding on/off switch in two settings. The panel tests tap the aim switch of the
 * settings panel through ButtonSceneFixture and compare two results: the knob's X against the off
 * and on marks, and the aim type stored in the GameConfig singleton. The other two tests drive a
 * bare switch that BareToggle assembles from named parts, with no panel behind it. A press changes
 * the state at once while the knob needs time to arrive, so tests check the state first and then
 * run frames before checking the final position.
 */
using System.Numerics;
using OmbrixSDKSlim;
using OmbrixSDKSlim.UI;
using QX.Engine;
using QX.Game.Data;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class ToggleButtonTests
{
    /// <summary>
    /// Read afresh from the shared GameConfig on each use, so an assertion after a tap sees the
    /// stored value and not a copy taken earlier.
    /// </summary>
    private static InputData.eAimType AimType => GameConfig.Instance!.InputData.AimType;

    /// <summary>
    /// Off and On are numbers copied at the call, while Knob is the live transform and moves as the
    /// test runs. Callers open the settings panel first.
    /// </summary>
    private static (ToggleButton Toggle, RectTransform Knob, float Off, float On) AimSwitch(ButtonSceneFixture i_F)
    {
        var toggle = i_F.Part("AimSwitch").GetComponent<ToggleButton>()!;
        var knob = (RectTransform)toggle.m_ToggleImage!.Transform;
        return (toggle, knob, ((RectTransform)toggle.m_OffPosition!).AnchoredPosition.X, ((RectTransform)toggle.m_OnPosition!).AnchoredPosition.X);
    }

    [Fact]
    public void APressSlidesTheKnobToTheOnMarkAndSwitchesTheAimView()
    {
        using var f = new ButtonSceneFixture();
        f.OpenSettings();
        var (toggle, knob, off, on) = AimSwitch(f);
        Assert.Equal(InputData.eAimType.ThirdPerson, AimType);
        // The slide checks further down rest on this start: the knob stands exactly on the off
        // mark before the tap.
        Assert.Equal(off, knob.AnchoredPosition.X);
        Assert.False(toggle.m_ToggleImage!.OnImage!.SceneObject.ActiveSelf);
        // Taken after the panel is open, so whatever opening it added to the count is left out of
        // the comparison at the end.
        int clicks = f.Clicks;

        f.Tap(toggle);

        Assert.True(toggle.m_isOn);
        Assert.Equal(InputData.eAimType.FirstPerson, AimType);
        Assert.True(toggle.m_ToggleImage.OnImage.SceneObject.ActiveSelf);
        Assert.False(toggle.m_ToggleImage.OffImage!.SceneObject.ActiveSelf);
        // The target mark is already the on mark while the knob is still travelling towards it.
        Assert.Same(toggle.m_OnPosition, toggle.m_DummyTransform);
        // two frames into a quarter-second out-circ slide: well on its way, not there yet
        Assert.InRange(knob.AnchoredPosition.X, off + 0.2f * (on - off), on - 0.5f);
        // A whole slide time on top of the frames the tap has used, so the slide must be over.
        f.Host.RunFor(ToggleButton.k_SlideTime);
        Assert.Equal(on, knob.AnchoredPosition.X, 3);
        Assert.False(toggle.IsSliding);
        // the switch is the panel's own, with no click sound of a menu button
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void ATogglePressedTwiceQuicklyEndsInItsFirstStateAndTheFirstSlideIsStopped()
    {
        using var f = new ButtonSceneFixture();
        f.OpenSettings();
        var (toggle, knob, off, on) = AimSwitch(f);
        var states = new List<bool>();
        var callback = toggle.OnToggle;
        // The recorder passes each state on to the callback it replaces, so the panel still reacts
        // while the test notes the order.
        toggle.OnToggle = s =>
        {
            states.Add(s);
            callback(s);
        };

        f.Tap(toggle);
        // How far the first slide got before the second press. It is the ceiling for everything
        // that follows.
        float turned = knob.AnchoredPosition.X;
        f.Tap(toggle);

        Assert.Equal([true, false], states);
        Assert.False(toggle.m_isOn);
        Assert.Equal(InputData.eAimType.ThirdPerson, AimType);
        float furthest = knob.AnchoredPosition.X;
        // The furthest point is tracked frame by frame, because a knob that first ran on to the
        // right and then came back would look right at the end.
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            furthest = MathF.Max(furthest, knob.AnchoredPosition.X);
        }
        Assert.True(furthest <= turned + 0.01f, $"the first slide went on to {furthest} after the second press (was at {turned})");
        // Shows that the first slide was cut short under way. Had the knob already arrived, the
        // ceiling above would prove nothing.
        Assert.True(turned < on);
        Assert.Equal(off, knob.AnchoredPosition.X, 3);
    }

    [Fact]
    public void ClosingAndOpeningThePanelKeepsOneClickListenerAndTheStoredView()
    {
        using var f = new ButtonSceneFixture();
        // Several rounds, so that a listener added on each opening would pile up and show in the
        // count below.
        for (int i = 0; i < 3; i++)
        {
            f.OpenSettings();
            f.Tap(f.Part("ButtonClose"));
        }
        // the corner button changes the view while the panel is closed
        f.Tap(f.Get<ButtonViewChange>());
        Assert.Equal(InputData.eAimType.FirstPerson, AimType);

        f.OpenSettings();
        var (toggle, knob, _, on) = AimSwitch(f);
        Assert.True(toggle.m_isOn);
        // Compared without a tolerance or a run of the slide time: the panel opens with the knob
        // already on the stored side.
        Assert.Equal(on, knob.AnchoredPosition.X);
        Assert.Equal(InputData.eAimType.FirstPerson, AimType);
        Assert.Equal(1, toggle.m_Button!.OnClick.ListenerCount);

        // One press must flip the view once. With two listeners it would flip twice and end in
        // first person again.
        f.Tap(toggle);
        Assert.Equal(InputData.eAimType.ThirdPerson, AimType);
    }

    [Fact]
    public void SetNamesTheSwitchTellsThePreviousCallbackAndThenTakesTheNewOne()
    {
        using var host = new GameHost();
        var toggle = BareToggle(host.Scene);
        host.Launch();
        var heard = new List<string>();
        toggle.OnToggle = s => heard.Add($"old {s}");

        // Set reports the new state to the callback already in place and then swaps it, so the old
        // one hears True and the new one hears nothing until the next press.
        toggle.Set("Hold to fire", true, s => heard.Add($"new {s}"));
        Assert.Equal(["old True"], heard);
        Assert.Equal("Hold to fire", toggle.m_Title!.Content);
        Assert.True(toggle.m_isOn);
        Assert.Same(toggle.m_OnPosition, toggle.m_DummyTransform);
        // Unlike a press, Set puts the knob on its mark at once and starts no slide.
        Assert.Equal(((RectTransform)toggle.m_OnPosition!).AnchoredPosition, ((RectTransform)toggle.m_ToggleImage!.Transform).AnchoredPosition);
        Assert.False(toggle.IsSliding);

        // Called directly, with no tap and no frame after it, so the slide is still running when
        // checked and the indicator has already changed to its off image.
        toggle.OnButtonDown();
        Assert.Equal(["old True", "new False"], heard);
        Assert.True(toggle.IsSliding);
        Assert.True(toggle.m_ToggleImage.OffImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SetRefsFindsThePartsByPlaceAndNameAndADisabledSwitchIgnoresClicks()
    {
        using var host = new GameHost();
        var toggle = BareToggle(host.Scene);
        Assert.NotNull(toggle.m_Button);
        Assert.Equal("Title", toggle.m_Title!.SceneObject.Name);
        Assert.Equal("offPosition", toggle.m_OffPosition!.SceneObject.Name);
        Assert.Equal("onPosition", toggle.m_OnPosition!.SceneObject.Name);
        Assert.NotNull(toggle.m_ToggleImage);
        host.Launch();

        // Invoke goes past the input system, so the refusal has to come from the switch itself and
        // not from a tap that failed to land.
        toggle.Enabled = false;
        toggle.m_Button!.OnClick.Invoke();
        Assert.False(toggle.m_isOn);
        toggle.Enabled = true;
        toggle.m_Button.OnClick.Invoke();
        Assert.True(toggle.m_isOn);
    }

    /// <summary>A switch built from named parts the way a scene lays one out, wired by <see cref="ToggleButton.SetRefs"/>.</summary>
    private static ToggleButton BareToggle(Scene i_Scene)
    {
        var canvas = new SceneObject(i_Scene, "Canvas", null, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var root = new SceneObject(i_Scene, "Switch", canvas.Transform, rectTransform: true);
        root.AddComponent<Image>();
        root.AddComponent<Button>();
        // The title sits directly under the root, the marks and knob under the track. SetRefs
        // searches by place and name, so moving or renaming a part here breaks the wiring.
        new SceneObject(i_Scene, "Title", root.Transform, rectTransform: true).AddComponent<Text>();
        var track = new SceneObject(i_Scene, "Track", root.Transform, rectTransform: true);
        new SceneObject(i_Scene, "offPosition", track.Transform, rectTransform: true).RectTransform!.AnchoredPosition = new Vector2(-40f, 0f);
        new SceneObject(i_Scene, "onPosition", track.Transform, rectTransform: true).RectTransform!.AnchoredPosition = new Vector2(40f, 0f);
        var knob = new SceneObject(i_Scene, "Knob", track.Transform, rectTransform: true);
        var indicator = knob.AddComponent<ImageToggle>();
        indicator.OnImage = new SceneObject(i_Scene, "On", knob.Transform, rectTransform: true).AddComponent<Image>();
        indicator.OffImage = new SceneObject(i_Scene, "Off", knob.Transform, rectTransform: true).AddComponent<Image>();
        // The switch is added last, so that the button and the children exist when SetRefs looks
        // for them.
        var toggle = root.AddComponent<ToggleButton>();
        toggle.SetRefs();
        return toggle;
    }
}
