using QX.Engine;

namespace QX.Game.UI;

/// <summary>The machine's host: whether a spin is on offer, and what happens around the machine's moments.</summary>
public class SlotMachineExtraControllerBase : Component
{
    public virtual bool ShowStop => true;

    public virtual void CloseAnimCompleted() { }

    public virtual void RewardCompleted() { }

    public virtual void AllStopCompletedFail() { }

    public virtual void PrizeCompleted() { }
}
