namespace OmbrixSDKSlim;

/// <summary>The wait before reloading after a failed load: 2 to the attempt's power, capped at 16 s.</summary>
public static class RetryBackOff
{
    public const int k_MaxExponent = 4;

    /// <summary>Counts one more failed attempt and returns the seconds to wait before the next load.</summary>
    public static double Next(ref int i_RetryAttempt)
    {
        int attempt = Interlocked.Increment(ref i_RetryAttempt);
        return Math.Pow(2, Math.Min(k_MaxExponent, attempt));
    }
}
