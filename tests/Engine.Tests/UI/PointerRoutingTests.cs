/*
 * Drives a headless host with simulated taps, drags and separate pointer steps, and checks which
 * elements receive which events and in what order. MakeButton wires a button's listeners to one
 * shared string log, so a test compares the whole sequence, including events that must be missing.
 * The usual path is to build elements, launch the host, send input, then read the log. Tests that
 * send input twice either clear the log in between or expect nothing from the first round.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// The reference equals the default 540 × 960 screen, so one canvas unit is one pixel and
    /// element sizes compare directly with pointer offsets.
    /// </summary>
    private readonly UITestScene _ui = new(reference: new(540, 960));
    private readonly List<string> _log = [];

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The image gives the button an area to hit, and each listener appends "name.event" to the
    /// shared log. Drag moves are not logged, so a test that needs them adds its own listener.
    /// </summary>
    private Button MakeButton(string name, Vector2 pos, Transform? parent = null, Vector2? size = null)
    {
        var img = _ui.AddImage<Image>(name, parent, pos: pos, size: size ?? new(100, 100));
        var b = img.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(() => _log.Add($"{name}.click"));
        b.OnPointerDownEvent.AddListener(_ => _log.Add($"{name}.down"));
        b.OnPointerUpEvent.AddListener(_ => _log.Add($"{name}.up"));
        b.OnBeginDragEvent.AddListener(_ => _log.Add($"{name}.begin"));
        b.OnEndDragEvent.AddListener(_ => _log.Add($"{name}.end"));
        return b;
    }

    /// <summary>
    /// Half of 540 × 960: where an element with the default centre anchor and zero offset lies.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void TapGoesToTheTopMostElementOnly()
    {
        MakeButton("below", Vector2.Zero);
        MakeButton("above", Vector2.Zero); // later sibling draws on top
        _ui.Host.Launch();
        _ui.Host.Tap(Centre);
        Assert.Equal(["above.down", "above.up", "above.click"], _log);
    }

    [Fact]
    public void HigherSortOrderCanvasWinsAndNonBlockingElementsLetThePointerThrough()
    {
        MakeButton("base", Vector2.Zero);
        var overlay = new SceneObject(_ui.Scene, "Overlay", rectTransform: true);
        overlay.AddComponent<Canvas>().SortOrder = 5;
        // Neither the shield nor its overlay parent has a button, so a press that stops here
        // leaves no trace in the log.
        var shield = _ui.AddImage<Image>("shield", overlay.Transform, size: new(400, 400));
        _ui.Host.Launch();

        _ui.Host.Tap(Centre);
        Assert.Empty(_log); // the shield blocks without handling

        shield.RaycastTarget = false;
        _ui.Host.Tap(Centre);
        Assert.Equal(["base.down", "base.up", "base.click"], _log);
    }

    [Fact]
    public void CanvasesOfEqualSortOrderStackInHierarchyOrderAfterBeingSwitchedOffAndOn()
    {
        MakeButton("first", Vector2.Zero);
        var second = new SceneObject(_ui.Scene, "Second", rectTransform: true);
        second.AddComponent<Canvas>();
        MakeButton("second", Vector2.Zero, second.Transform);
        _ui.Host.Launch();

        // A full frame runs while the canvas is off; without the step, off and on would fall into
        // the same frame.
        _ui.Canvas.SceneObject.SetActive(false);
        _ui.Host.Step();
        _ui.Canvas.SceneObject.SetActive(true); // the first canvas in the hierarchy stays below the second
        _ui.Host.Tap(Centre);
        Assert.Equal(["second.down", "second.up", "second.click"], _log);
        // Checks the stored order as well as the routing: the canvas switched back on must return
        // to its hierarchy place, not to the end of the list.
        Assert.Equal(["Canvas", "Second"], _ui.Scene.UI.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockPassesThePointerAndNonInteractableIgnoresIt()
    {
        MakeButton("base", Vector2.Zero);
        // The group draws nothing itself; its flags act through the button parented to it.
        var group = _ui.Add("group", size: new(400, 400));
        var g = group.SceneObject.AddComponent<CanvasGroup>();
        var top = MakeButton("top", Vector2.Zero, group);
        _ui.Host.Launch();

        g.Interactable = false;
        _ui.Host.Tap(Centre);
        Assert.Empty(_log); // still blocks, but its button does nothing
        // The button's own Interactable was never touched, so the false comes from the group above
        // it.
        Assert.False(top.IsInteractable());

        // Interactable stays false here, so the tap reaches "base" purely because the group no
        // longer blocks.
        g.BlocksRaycasts = false;
        _ui.Host.Tap(Centre);
        Assert.Equal(["base.down", "base.up", "base.click"], _log);
    }

    [Fact]
    public void ReleasingOutsideGivesUpButNoClickAndDragsPassTheThreshold()
    {
        MakeButton("b", Vector2.Zero, size: new(300, 300));
        _ui.Host.Launch();
        // The button reaches 150 px from its centre and the release is 400 px away, hence no
        // click. The up event comes before the end of the drag.
        _ui.Host.Drag(Centre, Centre + new Vector2(400, 0), moveFrames: 4);
        Assert.Equal(["b.down", "b.begin", "b.up", "b.end"], _log);

        _log.Clear();
        _ui.Host.Drag(Centre, Centre + new Vector2(3, 0), moveFrames: 2); // under the threshold: a tap
        Assert.Equal(["b.down", "b.up", "b.click"], _log);
    }

    [Fact]
    public void DragsDeliverEveryMoveFromTheFrameThatBeginsThemEvenOutsideTheElement()
    {
        var b = MakeButton("b", Vector2.Zero, size: new(100, 100));
        var moved = Vector2.Zero;
        // Sums the deltas: if the move that crosses the threshold were swallowed, the total would
        // be 40 instead of 80. The element ends 50 px from its centre, so the second move arrives
        // from outside it.
        b.OnDragEvent.AddListener(e => moved += e.Delta);
        _ui.Host.Launch();
        // two frames of 40 px: the first crosses the threshold, the second leaves the element
        _ui.Host.Drag(Centre, Centre + new Vector2(80, 0), moveFrames: 2);
        Assert.Equal(new Vector2(80, 0), moved);
        Assert.Equal(["b.down", "b.begin", "b.up", "b.end"], _log);
    }

    [Fact]
    public void AButtonMadeNonInteractableMidPressStillEndsThePressAndTheDragItBegan()
    {
        var b = MakeButton("b", Vector2.Zero, size: new(300, 300));
        _ui.Host.Launch();
        _ui.Host.PointerDown(Centre);
        // Press and move get a frame each, so the 20 px drag has begun before the button is
        // switched off.
        _ui.Host.Step();
        _ui.Host.PointerMove(Centre + new Vector2(20, 0));
        _ui.Host.Step();
        // Switched off while held: the up and end events must still arrive to balance the down and
        // begin, while the click is withheld.
        b.Interactable = false;
        _ui.Host.PointerUp(Centre + new Vector2(20, 0));
        _ui.Host.Step();
        Assert.Equal(["b.down", "b.begin", "b.up", "b.end"], _log); // no click
        Assert.False(b.IsPressed);

        _log.Clear();
        _ui.Host.Tap(Centre); // a press that starts non-interactable is ignored whole
        Assert.Empty(_log);
    }

    [Fact]
    public void LabelOnAButtonBubblesToTheButtonAndDisabledButtonsTakeNoClick()
    {
        var b = MakeButton("b", Vector2.Zero);
        // The label covers the centre of the button and has no listeners, so the press must climb
        // to its parent to be logged.
        var label = _ui.AddImage<Text>("label", b.Transform, size: new(80, 40));
        label.Content = "OK";
        _ui.Host.Launch();
        _ui.Host.Tap(Centre);
        Assert.Equal(["b.down", "b.up", "b.click"], _log);

        _log.Clear();
        b.Interactable = false;
        _ui.Host.Tap(Centre);
        Assert.Empty(_log);
        // The tint is read after thirty more frames and to two decimals, which leaves time for a
        // gradual colour change to arrive.
        _ui.Host.Step(30);
        Assert.Equal(b.Colors.Disabled.A, ((Image)b.TargetGraphic!).StateTint.A, 2);
    }

    [Fact]
    public void PressAndReleaseInOneFrameStillClicks()
    {
        MakeButton("b", Vector2.Zero);
        _ui.Host.Launch();
        // Both calls come before the single Step, so one frame has to handle the press and the
        // release; keeping just the final pointer state would lose the tap.
        _ui.Host.PointerDown(Centre);
        _ui.Host.PointerUp(Centre);
        _ui.Host.Step();
        Assert.Equal(["b.down", "b.up", "b.click"], _log);
    }

    [Fact]
    public void AThrowingHandlerIsReportedAndTheOthersStillRun()
    {
        var b = MakeButton("b", Vector2.Zero);
        b.OnPointerDownEvent.AddListener(_ => throw new InvalidOperationException("boom"));
        var failures = new List<string>();
        // Collects the hook name of each reported failure. The exact list shows that the exception
        // was reported once and did not escape from Tap, and the click shows that the press went
        // on afterwards.
        _ui.Scene.HookFailed += (_, hook, _) => failures.Add(hook);
        _ui.Host.Launch();
        _ui.Host.Tap(Centre);
        Assert.Equal(["PointerDown"], failures);
        Assert.Contains("b.click", _log);
    }
}
