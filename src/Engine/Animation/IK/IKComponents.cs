namespace QX.Engine;

/// <summary>Holds an <see cref="AimSolver"/>; while enabled it steps the solver after every frame. Disabled, it is stepped by its owner.</summary>
public sealed class AimIK : Component
{
    public AimSolver Solver { get; } = new();
    protected internal override void LateUpdate() => Solver.Update();
}

/// <summary>Holds a <see cref="LimbSolver"/>; while enabled it steps the solver after every frame. Disabled, it is stepped by its owner.</summary>
public sealed class LimbIK : Component
{
    public LimbSolver Solver { get; } = new();
    protected internal override void LateUpdate() => Solver.Update();
}
