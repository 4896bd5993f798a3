namespace QX.Engine;

/// <summary>
/// The application's pause and focus, as the host reports them (a window losing focus or being minimised, a phone
/// app sent to the background). A change is delivered at the start of the next frame, before time advances, to every
/// active component that overrides <see cref="Component.OnApplicationFocus"/> or <see cref="Component.OnApplicationPause"/>.
/// Going away, focus is lost before the pause; coming back, the pause ends before focus returns.
/// </summary>
public sealed partial class Scene
{
    private bool _focusReported = true, _pauseReported;
    private readonly List<Component> _signalTargets = [];

    /// <summary>True unless the host reported the application as having lost focus.</summary>
    public bool IsApplicationFocused { get; private set; } = true;

    /// <summary>True while the host reports the application as paused (in the background, minimised, unfocused).</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Raised with the new value when the pause changes, after the components' hooks.</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>Raised with the new value when the focus changes, after the components' hooks.</summary>
    public event Action<bool>? ApplicationFocusChanged;

    /// <summary>Reports the focus (the host, on the main thread); delivered at the start of the next frame.</summary>
    public void ReportApplicationFocus(bool focused) => _focusReported = focused;

    /// <summary>Reports the pause; delivered at the start of the next frame.</summary>
    public void ReportApplicationPause(bool paused) => _pauseReported = paused;

    private void DeliverApplicationSignals()
    {
        if (_focusReported == IsApplicationFocused && _pauseReported == IsApplicationPaused) return;
        if (!_focusReported) { DeliverFocus(); DeliverPause(); }
        else { DeliverPause(); DeliverFocus(); }
    }

    private void DeliverFocus()
    {
        if (_focusReported == IsApplicationFocused) return;
        bool value = IsApplicationFocused = _focusReported;
        // the input of this frame is applied after the signals: a press under way ends in this very frame
        if (!value) Input.CancelPointer();
        CollectSignalTargets(static h => h.ApplicationFocus);
        foreach (var c in _signalTargets)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnApplicationFocus(value); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { ReportFailure(c, nameof(Component.OnApplicationFocus), ex); }
        }
        _signalTargets.Clear();
        ApplicationFocusChanged?.Invoke(value);
    }

    private void DeliverPause()
    {
        if (_pauseReported == IsApplicationPaused) return;
        bool value = IsApplicationPaused = _pauseReported;
        CollectSignalTargets(static h => h.ApplicationPause);
        foreach (var c in _signalTargets)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnApplicationPause(value); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { ReportFailure(c, nameof(Component.OnApplicationPause), ex); }
        }
        _signalTargets.Clear();
        ApplicationPauseChanged?.Invoke(value);
    }

    // rare (a focus change), so a walk of the tree is cheaper to keep than a standing list
    private void CollectSignalTargets(Func<HookSet, bool> overrides)
    {
        _signalTargets.Clear();
        foreach (var r in _roots) CollectSignalTargets(r, overrides);
        _signalTargets.Sort(OrderComparer.Comparison);
    }

    private void CollectSignalTargets(SceneObject o, Func<HookSet, bool> overrides)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyQueued) return;
        foreach (var c in o.Components)
            if (overrides(c.Hooks) && c.IsActiveAndEnabled && c.Awoken) _signalTargets.Add(c);
        foreach (var child in o.Transform.Children) CollectSignalTargets(child.SceneObject, overrides);
    }
}
