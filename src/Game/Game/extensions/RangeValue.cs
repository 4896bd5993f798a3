using System.Globalization;
using System.Text.Json.Serialization;
using QX.Engine;

namespace QX.Game.Extensions;

/// <summary>A float range; <see cref="Value"/> is a uniform random float between the bounds, both included.</summary>
public sealed class RangeValue
{
    [JsonInclude] public float Min;
    [JsonInclude] public float Max;

    public RangeValue() { }
    public RangeValue(float i_Value) { Min = i_Value; Max = i_Value; }
    public RangeValue(float i_Min, float i_Max) { Min = i_Min; Max = i_Max; }

    [JsonIgnore] public float Value => RandomSource.Shared.Range(Min, Max);

    public RangeValue Clone() => new(Min, Max);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RangeValue min = {0} max = {1}", Min, Max);
}

/// <summary>An integer range; <see cref="Value"/> is a uniform random integer from Min to Max, both included.</summary>
public sealed class RangeIntValue
{
    [JsonInclude] public int Min;
    [JsonInclude] public int Max;

    public RangeIntValue() { }
    public RangeIntValue(int i_Value) { Min = i_Value; Max = i_Value; }
    public RangeIntValue(int i_Min, int i_Max) { Min = i_Min; Max = i_Max; }

    [JsonIgnore] public int Value => RandomSource.Shared.RangeInclusive(Min, Max);

    public RangeIntValue Clone() => new(Min, Max);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RangeIntValue min = {0} max = {1}", Min, Max);
}

/// <summary>A chance 0..1; <see cref="Value"/> is true when a uniform draw in [0, 1] is at most the chance.</summary>
public sealed class ChanceValue
{
    [JsonInclude] public float Chance;

    public ChanceValue() { }
    public ChanceValue(float i_Chance) => Chance = i_Chance;

    [JsonIgnore] public bool Value => RandomSource.Shared.Value <= Chance;

    public ChanceValue Clone() => new(Chance);
}
