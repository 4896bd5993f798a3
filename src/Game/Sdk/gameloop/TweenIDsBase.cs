namespace OmbrixSDKSlim;

/// <summary>Tween ids of the SDK; tweens whose id is on the exclusion list survive a game reset.</summary>
public class TweenIDsBase
{
    public const int RateUsRays = -100;
    public const int NoKillOnReset = -90;
    public const int Default = -80;

    private static int[]? s_ExclusionList;

    /// <summary>The SDK's surviving ids followed by the game's, built once on first use.</summary>
    public static IReadOnlyList<int> ExclusionList => s_ExclusionList ??= [RateUsRays, NoKillOnReset, .. TweenIDs.GameExclusions];
}

/// <summary>The game's tween ids.</summary>
public class TweenIDs : TweenIDsBase
{
    public const int Example = 1;

    internal static readonly int[] GameExclusions = [Example];
}
