/*
 * Checks that a class derived from Button can add its own work to the pointer, drag, interactable
 * and disable hooks while the base behaviour stays intact. Make builds the button with a derived
 * image and label, the host sends pointer input at the centre of the screen, and ReportingButton
 * and the listeners write to one log. The order of entries in that log is what the tests compare:
 * listeners run inside the base call, so their entries come before those of the override.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.UI;

public sealed class DerivedButtonTests : IDisposable
{
    private readonly UITestScene _ui = new(reference: new(540, 960));
    /// <summary>
    /// Static because AddComponent creates the button and hands it no reference to the test. xUnit
    /// builds a new instance for each test and runs the tests of one class in turn, so clearing in
    /// the constructor is enough.
    /// </summary>
    private static readonly List<string> s_log = [];
    private static readonly Vector2 Centre = new(270, 480);

    public DerivedButtonTests() => s_log.Clear();
    public void Dispose() => _ui.Dispose();

    /// <summary>A button that adds its own reports after the base handling, as a game's extended button does.</summary>
    private sealed class ReportingButton : Button
    {
        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            s_log.Add($"down pressed={IsPressed}");
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            s_log.Add($"up pressed={IsPressed}");
        }

        public override void OnPointerClick(PointerEventData eventData)
        {
            base.OnPointerClick(eventData);
            s_log.Add("click");
        }

        public override void OnBeginDrag(PointerEventData eventData) { base.OnBeginDrag(eventData); s_log.Add("begin"); }
        public override void OnDrag(PointerEventData eventData) { base.OnDrag(eventData); s_log.Add("drag"); }
        public override void OnEndDrag(PointerEventData eventData) { base.OnEndDrag(eventData); s_log.Add("end"); }

        /// <summary>
        /// Runs only when the value really changes, not at each assignment.
        /// </summary>
        protected override void OnInteractableChanged() => s_log.Add($"interactable={Interactable}");

        protected internal override void OnDisable()
        {
            base.OnDisable();
            s_log.Add("reset");
        }
    }

    /// <summary>Derived graphics take the pointer and tint like their bases.</summary>
    private sealed class Badge : Image;
    private sealed class Label : Text;

    private ReportingButton Make()
    {
        var badge = _ui.AddImage<Badge>("button", size: new(200, 200));
        var button = badge.SceneObject.AddComponent<ReportingButton>();
        button.OnClick.AddListener(() => s_log.Add("base click"));
        button.OnPointerDownEvent.AddListener(_ => s_log.Add("base down"));
        // The label lies over the middle of the button, where the tests press, so input there must
        // reach the button through a child graphic as well.
        _ui.Add("label", badge.Transform).SceneObject.AddComponent<Label>().Content = "Play";
        _ui.Host.Launch();
        return button;
    }

    [Fact]
    public void ADerivedButtonGetsEveryPointerEventAfterTheBaseHandling()
    {
        var button = Make();
        _ui.Host.Tap(Centre);
        Assert.Equal(["base down", "down pressed=True", "up pressed=False", "base click", "click"], s_log);

        s_log.Clear();
        // The button covers y 380 to 580, so a drag from 480 to 540 ends on it and still counts as
        // a click. The click comes before the end of the drag, and two move frames give two drag
        // entries.
        _ui.Host.Drag(Centre, Centre + new Vector2(0, 60), moveFrames: 2);
        Assert.Equal(["base down", "down pressed=True", "begin", "drag", "drag", "up pressed=False", "base click", "click", "end"], s_log);
        Assert.Same(button.TargetGraphic, button.GetComponent<Badge>());
    }

    [Fact]
    public void TheInteractableHookSeesEachChangeAndTheBaseStillRefusesClicksWhileOff()
    {
        var button = Make();
        button.Interactable = false;
        button.Interactable = false;
        _ui.Host.Tap(Centre);
        button.Interactable = true;
        // The repeated false adds no entry. While off, the base raises neither listener, but the
        // overrides are still called, so a derived button must check Interactable itself before
        // acting on a click.
        Assert.Equal(["interactable=False", "down pressed=False", "up pressed=False", "click", "interactable=True"], s_log);
    }

    [Fact]
    public void SwitchingTheButtonOffRunsTheDerivedResetAfterTheBaseOne()
    {
        var button = Make();
        _ui.Host.PointerDown(Centre);
        _ui.Host.Step();
        Assert.True(button.IsPressed);
        // The press is never released, and no step follows: disabling has to clear the pressed
        // state at once.
        button.SceneObject.SetActive(false);
        Assert.False(button.IsPressed);
        Assert.Equal("reset", s_log[^1]);
    }
}
