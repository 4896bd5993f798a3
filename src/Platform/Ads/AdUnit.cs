namespace QX.Platform.Ads;

/// <summary>One ad unit's bookkeeping, guarded by the network's lock.</summary>
internal sealed class AdUnit(AdFormat format, string id)
{
    public AdFormat Format { get; } = format;
    public string Id { get; } = id;
    public AdUnitState State { get; set; } = AdUnitState.Idle;
    public int Loads { get; set; }
    public int Failures { get; set; }
    public int Shows { get; set; }

    public AdUnitReport Report() => new(Format, Id, State, Loads, Failures, Shows);
}

/// <summary>The reward a rewarded ad grants.</summary>
public readonly record struct AdReward(string Label, int Amount);
