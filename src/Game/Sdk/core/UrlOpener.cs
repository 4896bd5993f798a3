using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Opens addresses in the platform's browser or store app; the desktop host installs the real opener. Only http,
/// https and market addresses are opened, and the opener receives one checked absolute address, never a command
/// line. On a desktop a market address becomes the store's web page.
/// </summary>
public static class UrlOpener
{
    public const string k_StoreWebPageFormat = "https://play.google.com/store/apps/details?id={0}";

    public static Action<string> Handler { get; set; } = static _ => { };

    /// <summary>True where the platform has a store app for market addresses; a desktop has none.</summary>
    public static bool HasStoreApp { get; set; }

    static UrlOpener() => StaticState.Register(static () => HasStoreApp = false);

    public static void Open(string i_Url)
    {
        if (!TryResolve(i_Url, out string target))
        {
            Log.Warning("UrlOpener: refused to open '" + describe(i_Url) + "': only http, https and market addresses are opened");
            return;
        }
        Handler(target);
    }

    /// <summary>Opens one of the game's own local folders (a developer command); anything but an existing absolute folder is refused.</summary>
    public static void OpenFolder(string i_Path)
    {
        if (string.IsNullOrEmpty(i_Path) || !Path.IsPathFullyQualified(i_Path) || !Directory.Exists(i_Path))
        {
            Log.Warning("UrlOpener: refused to open folder '" + describe(i_Path) + "'");
            return;
        }
        Handler(new Uri(Path.GetFullPath(i_Path)).AbsoluteUri);
    }

    /// <summary>The address the opener is given for this one, or false when it must not be opened.</summary>
    public static bool TryResolve(string? i_Url, out string o_Target)
    {
        o_Target = "";
        if (string.IsNullOrWhiteSpace(i_Url) || i_Url.Length > 2048) return false;
        // no spaces, quotes or control characters: an address is one token that no opener can read as options
        foreach (char c in i_Url)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '"' or '\'' or '`' or '<' or '>' or '\\') return false;
        if (!Uri.TryCreate(i_Url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (uri.Host.Length == 0) return false;
            o_Target = uri.AbsoluteUri;
            return true;
        }
        if (uri.Scheme != "market") return false;
        if (HasStoreApp)
        {
            o_Target = uri.OriginalString;
            return true;
        }
        string? id = storeId(uri);
        if (id is null) return false;
        o_Target = string.Format(System.Globalization.CultureInfo.InvariantCulture, k_StoreWebPageFormat, Uri.EscapeDataString(id));
        return true;
    }

    /// <summary>The id of "market://details?id=…", with letters, digits, '.' and '_' only, as store ids are.</summary>
    private static string? storeId(Uri i_Uri)
    {
        if (!string.Equals(i_Uri.Host, "details", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (string pair in i_Uri.Query.TrimStart('?').Split('&'))
        {
            if (!pair.StartsWith("id=", StringComparison.Ordinal)) continue;
            string id = Uri.UnescapeDataString(pair[3..]);
            if (id.Length == 0) return null;
            foreach (char c in id)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return null;
            return id;
        }
        return null;
    }

    private static string describe(string? i_Url) => i_Url is null ? "(none)" : i_Url.Length > 80 ? i_Url[..80] + "…" : i_Url;
}
