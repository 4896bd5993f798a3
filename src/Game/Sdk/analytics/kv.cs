namespace OmbrixSDKSlim;

/// <summary>Which gated analytics services are used (bit flags).</summary>
[Flags]
public enum eAnalyticsServices
{
    GoogleAnalytics = 4,
    Firebase = 8,
    GameAnalytics = 16,
    Facebook = 32,
    ALL = 60,
}

/// <summary>One event parameter: a key and at most one of a text, an integer or a floating value.</summary>
#pragma warning disable CS8981 // the event parameter keeps its wire name
public struct kv
#pragma warning restore CS8981
{
    public string key;
    public bool IsString;
    public string valueString;
    public bool IsLong;
    public long valueLong;
    public bool IsDouble;
    public double valueDouble;

    public void ClearValues()
    {
        IsString = IsLong = IsDouble = false;
        valueString = "";
        valueLong = 0;
        valueDouble = 0;
    }

    public void SetValueString(string i_Value)
    {
        ClearValues();
        valueString = i_Value;
        IsString = true;
    }

    public void SetValueLong(long i_Value)
    {
        ClearValues();
        valueLong = i_Value;
        IsLong = true;
    }

    public void SetValueDouble(double i_Value)
    {
        ClearValues();
        valueDouble = i_Value;
        IsDouble = true;
    }
}
