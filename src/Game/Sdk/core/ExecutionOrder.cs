namespace OmbrixSDKSlim;

/// <summary>Start-up order values: lower runs earlier in every creation, start and per-frame pass.</summary>
public class eExecutionOrderBase
{
    public const int StorageManager = -300;
    public const int AnalyticsManager = -200;
    public const int AdsManager = -80;
    public const int InputManager = -75;
    public const int GameManager = -70;
    public const int LevelManager = -65;
    public const int MenuManager = -60;
    public const int MenuScreenRef = -55;
    public const int SoundManager = -50;
    public const int Animator = -10;
    public const int CameraBehaviour = 100;
}

public class eExecutionOrder : eExecutionOrderBase;

/// <summary>Places a class in the engine's call order (classes without it have 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int i_ExecutionOrder) : QX.Engine.ExecutionOrderAttribute(i_ExecutionOrder)
{
    public readonly int ExecutionOrder = i_ExecutionOrder;
}
