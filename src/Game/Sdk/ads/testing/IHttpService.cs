namespace OmbrixSDKSlim;

/// <summary>How an HTTP GET ended.</summary>
public enum eHttpGetStatus
{
    Success = 0,
    NetworkError = 1,
    ProtocolError = 2,
    TooLarge = 3,
    TimedOut = 4,
}

/// <summary>The end of one GET: the status and, on success only, the whole body.</summary>
public readonly record struct HttpGetResult(eHttpGetStatus Status, byte[] Body, string Error)
{
    public static HttpGetResult Failed(eHttpGetStatus i_Status, string i_Error) => new(i_Status, [], i_Error);
}

/// <summary>
/// An HTTP GET that reads at most a given number of body bytes and gives up after a time-out. The host binds the
/// real one; nothing is downloaded while none is bound.
/// </summary>
public interface IHttpService
{
    Task<HttpGetResult> GetAsync(Uri i_Url, long i_MaxBytes, TimeSpan i_Timeout, CancellationToken i_Cancel);
}

/// <summary>The bound HTTP service, or null.</summary>
public static class HttpService
{
    public static IHttpService? Current { get; set; }
}
