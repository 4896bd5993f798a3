using System.Globalization;

namespace OmbrixSDKSlim;

/// <summary>An ad network's refusal: its error code and a description (the ad unit, as the adapters fill it).</summary>
public sealed class IAdNetworkError
{
    public int code;
    public string description;

    public IAdNetworkError(int i_Code, string i_Description)
    {
        code = i_Code;
        description = i_Description ?? "";
    }

    /// <summary>A code given as text: a decimal integer, or 0 when it does not read as one.</summary>
    public IAdNetworkError(string i_Code, string i_Description)
        : this(int.TryParse(i_Code, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0, i_Description)
    {
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} : {1}", code, description);
}
