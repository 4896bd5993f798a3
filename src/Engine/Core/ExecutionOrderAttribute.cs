namespace QX.Engine;

/// <summary>
/// Places a component class in the engine's call order: lower values run earlier in every pass
/// (creation, start, per-frame, physics step, after-frame); classes without it have 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
