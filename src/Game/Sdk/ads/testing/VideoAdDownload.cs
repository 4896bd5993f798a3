/*
 * Turns a Base64 address into a file on disk in stages: DecodeAddress checks the address, the
 * given IHttpService fetches the body, RunAsync decodes it and write stores it. A stage that fails
 * ends the run with a logged warning, and the eResult tells the caller which one it was. Bad
 * arguments are different: they fault the returned task. Runs with the same target share one
 * temporary file name, so they must not overlap.
 */
using System.Text;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Fetches the advertised video: the address is kept as Base64 text, the body is Base64 text of the file. Only a
/// complete, well-formed body within the size cap becomes the file, and it replaces an earlier one in a single
/// rename, so a broken, too big or timed-out download never spoils a good file.
/// </summary>
public static class VideoAdDownload
{
    public enum eResult
    {
        Saved = 0,
        BadAddress = 1,
        RequestFailed = 2,
        TooLarge = 3,
        TimedOut = 4,
        BadBody = 5,
        WriteFailed = 6,
    }

    /// <summary>Largest body accepted (Base64 text of the file).</summary>
    public const long k_DefaultMaxBodyBytes = 32L * 1024 * 1024;
    public static readonly TimeSpan k_DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The address the Base64 text stands for: only an absolute http or https address is taken.</summary>
    public static Uri? DecodeAddress(string? i_Base64Address)
    {
        if (string.IsNullOrWhiteSpace(i_Base64Address)) return null;
        try
        {
            // Text that is not Base64, such as one of three characters, throws FormatException and
            // ends as null below.
            string text = Encoding.UTF8.GetString(Convert.FromBase64String(i_Base64Address.Trim()));
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
            return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public static async Task<eResult> RunAsync(IHttpService i_Http, string? i_Base64Address, string i_Folder, string i_FileName,
        long i_MaxBodyBytes, TimeSpan i_Timeout, CancellationToken i_Cancel = default)
    {
        ArgumentNullException.ThrowIfNull(i_Http);
        ArgumentException.ThrowIfNullOrEmpty(i_Folder);
        ArgumentException.ThrowIfNullOrEmpty(i_FileName);
        var address = DecodeAddress(i_Base64Address);
        if (address is null)
        {
            Log.Warning("video ad: the address is not Base64 of an http or https address; nothing downloaded");
            return eResult.BadAddress;
        }
        HttpGetResult got;
        try
        {
            // The token covers the request alone; once the body is in, decoding and writing run to
            // the end.
            got = await i_Http.GetAsync(address, i_MaxBodyBytes, i_Timeout, i_Cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            // Cancellation ends here too, so the caller gets RequestFailed for it and not an
            // exception.
            got = HttpGetResult.Failed(eHttpGetStatus.NetworkError, e.Message);
        }
        switch (got.Status)
        {
            case eHttpGetStatus.Success: break;
            case eHttpGetStatus.TooLarge: return dropped(eResult.TooLarge, address, got.Error);
            case eHttpGetStatus.TimedOut: return dropped(eResult.TimedOut, address, got.Error);
            default: return dropped(eResult.RequestFailed, address, got.Error);
        }
        // Checked here too, whatever the service enforced. The cap counts Base64 text, four
        // characters for three bytes, so 32 MiB of text gives at most 24 MiB of video.
        if (got.Body.LongLength > i_MaxBodyBytes) return dropped(eResult.TooLarge, address, "body over the cap");
        byte[] video;
        try
        {
            // ASCII decoding turns a byte above 127 into a question mark, which Base64 does not
            // allow, so such a body ends as BadBody. White space between characters is ignored.
            video = Convert.FromBase64String(Encoding.ASCII.GetString(got.Body));
        }
        catch (FormatException)
        {
            return dropped(eResult.BadBody, address, "the body is not Base64");
        }
        if (video.Length == 0) return dropped(eResult.BadBody, address, "the body is empty");
        return write(video, i_Folder, i_FileName) ? eResult.Saved : eResult.WriteFailed;
    }

    private static bool write(byte[] i_Video, string i_Folder, string i_FileName)
    {
        string target = Path.Combine(i_Folder, i_FileName);
        // Kept beside the target so the move stays in one folder and can be a plain rename.
        string temporary = target + ".part";
        try
        {
            Directory.CreateDirectory(i_Folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(i_Video);
                // Forces the bytes to disk before the rename; the using block then closes the
                // file, which is opened without sharing, before it is moved.
                stream.Flush(true);
            }
            File.Move(temporary, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("video ad: could not write " + target + ": " + e.Message);
            // Clean-up is best effort: a failure to delete must not hide the WriteFailed result.
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private static eResult dropped(eResult i_Result, Uri i_Address, string i_Why)
    {
        Log.Warning("video ad: download from " + i_Address.Host + " dropped (" + i_Result + "): " + i_Why);
        return i_Result;
    }
}
