namespace QX.Engine;

/// <summary>Calls an action once its delay has passed; completing or killing it with completion calls it at once.</summary>
public sealed class DelayedCall : Tween
{
    private readonly Action _action;
    private bool _called;

    internal DelayedCall(TweenManager manager, float seconds, Action action) : base(manager)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be a finite number of seconds ≥ 0");
        _action = action;
        DelaySeconds = seconds;
        EaseKind = Ease.Linear;
    }

    public override float Duration => 0f;

    private protected override void OnStartup() { }

    private protected override void Render(float passTime, bool backward)
    {
        if (_called) return;
        _called = true;
        Invoke(_action);
    }
}
