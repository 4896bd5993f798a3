using System.Numerics;
using QX.Engine;

namespace OmbrixSDKSlim.Animation;

/// <summary>One tween's timing: delay, duration, easing and loop count.</summary>
public readonly record struct TweenData(float Delay, float Duration, Ease Ease, int LoopCount);

/// <summary>The steps of a coin's flight: a first size, a move by an offset, a last size, then the flight itself.</summary>
public readonly record struct CoinLerpAnimData(
    float InitialSizeDeltaAmount, float InitialSizeDeltaDuration, Ease InitialSizeDeltaEase,
    Vector3 MoveOffset, float MoveDuration, Ease MoveEase,
    float FinalSizeDeltaAmount, float FinalSizeDeltaDuration, Ease FinalSizeDeltaEase,
    TweenData FinalAnimData);

/// <summary>A run of coin flights: how many coins, the pause between two, and each one's flight.</summary>
public sealed class CoinUIAnimData
{
    public int AmountCoins;
    public float DelayBetweenCoins;
    public CoinLerpAnimData AnimData;
}
