/*
 * Fetches a URL into memory and reports most failures as a result value instead of an exception.
 * GetAsync refuses other schemes, then checks the status, the declared length and the bytes
 * actually read, all under one time limit per call. A single client serves every call until
 * Dispose.
 */
using System.Net;
using OmbrixSDKSlim;

namespace QX.Desktop;

/// <summary>The game's HTTP GET on the desktop: one shared client, redirects limited, the body read up to a cap.</summary>
public sealed class HttpBinding : IHttpService, IDisposable
{
    private readonly HttpClient m_Client;

    public HttpBinding()
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 };
        // The client's own timeout is off because each call sets its own limit through a linked
        // token.
        m_Client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<HttpGetResult> GetAsync(Uri i_Url, long i_MaxBytes, TimeSpan i_Timeout, CancellationToken i_Cancel)
    {
        ArgumentNullException.ThrowIfNull(i_Url);
        if (i_Url.Scheme != Uri.UriSchemeHttp && i_Url.Scheme != Uri.UriSchemeHttps)
            return HttpGetResult.Failed(eHttpGetStatus.ProtocolError, "only http and https are fetched");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(i_Cancel);
        timeout.CancelAfter(i_Timeout);
        try
        {
            // Returning once the headers arrive lets a bad status or an oversized body be refused
            // before it is downloaded.
            using var response = await m_Client.GetAsync(i_Url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
                return HttpGetResult.Failed(eHttpGetStatus.ProtocolError, "HTTP " + (int)response.StatusCode);
            // A response without a declared length compares as false and is left to the check in
            // the loop.
            if (response.Content.Headers.ContentLength > i_MaxBytes)
                return HttpGetResult.Failed(eHttpGetStatus.TooLarge, "declared " + response.Content.Headers.ContentLength + " bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0)
            {
                // Tested before storing, so the buffer never exceeds the cap. With a cap of 100000
                // and 81920 stored, a read of 20000 is refused; reaching the cap exactly is
                // allowed.
                if (body.Length + read > i_MaxBytes) return HttpGetResult.Failed(eHttpGetStatus.TooLarge, "over " + i_MaxBytes + " bytes");
                body.Write(buffer, 0, read);
            }
            return new HttpGetResult(eHttpGetStatus.Success, body.ToArray(), "");
        }
        catch (OperationCanceledException) when (!i_Cancel.IsCancellationRequested)
        {
            // Only the time limit ends up here; a cancellation by the caller passes through as an
            // exception.
            return HttpGetResult.Failed(eHttpGetStatus.TimedOut, "no answer within " + i_Timeout.TotalSeconds + " s");
        }
        catch (HttpRequestException e)
        {
            return HttpGetResult.Failed(eHttpGetStatus.NetworkError, e.Message);
        }
        catch (IOException e)
        {
            return HttpGetResult.Failed(eHttpGetStatus.NetworkError, e.Message);
        }
    }

    public void Dispose() => m_Client.Dispose();
}
