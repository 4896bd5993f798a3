using QX.Engine;
using QX.Game.Extensions;

namespace QX.Game.UI.CoinEarn;

/// <summary>The flying icon of picked-up coins and its flight time, drawn anew for every pickup.</summary>
public sealed class CoinEarnData
{
    public Template? Template;
    public RangeValue TimePickup = new(0.5f, 0.7f);
}
