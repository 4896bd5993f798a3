namespace OmbrixSDKSlim;

/// <summary>The analytics section of the SDK settings as a data record; nothing at run time reads it.</summary>
public sealed class AnalyticsData;
