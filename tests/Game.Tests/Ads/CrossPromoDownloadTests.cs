/*
 * Checks the promotion video's way from a base64 address to a file and then to the screen. The
 * first class runs VideoAdDownload against an in-memory HTTP service and compares the result, the
 * requested addresses and the folder's content. The second puts VideoAdPlayer in a scene, waits
 * for the download it starts itself and looks at the surface and badge. Both use a temporary
 * folder of their own and delete it in Dispose.
 */
using System.Text;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

/// <summary>The advertised video's download on a local HTTP service: what becomes the file and what never does.</summary>
public sealed class CrossPromoDownloadTests : IDisposable
{
    private const string k_Address = "https://cdn.example.test/promo/video.txt";
    private static readonly byte[] k_GoodVideo = [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 1, 2, 3];
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder. It is only
    /// named here, not created: a test that needs it beforehand creates it, and Dispose checks that
    /// it exists.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "qx-promo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// Notes the address before answering, so a request that fails is still counted. An answer that
    /// throws leaves GetAsync directly instead of as a failed task, and RunAsync has to turn that
    /// into a result too.
    /// </summary>
    private sealed class LocalHttp(Func<Uri, long, HttpGetResult> i_Answer) : IHttpService
    {
        public List<Uri> Requests { get; } = [];

        public Task<HttpGetResult> GetAsync(Uri i_Url, long i_MaxBytes, TimeSpan i_Timeout, CancellationToken i_Cancel)
        {
            Requests.Add(i_Url);
            return Task.FromResult(i_Answer(i_Url, i_MaxBytes));
        }
    }

    private static string Base64(string i_Text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(i_Text));

    /// <summary>
    /// The service delivers the video as base64 text, not as raw bytes.
    /// </summary>
    private static HttpGetResult Body(byte[] i_Video) => new(eHttpGetStatus.Success, Encoding.ASCII.GetBytes(Convert.ToBase64String(i_Video)), "");

    private string Target => Path.Combine(m_Folder, VideoAdPlayer.k_AdName);

    /// <summary>
    /// Only a null address falls back to the good one; an empty string is passed on as it is, which
    /// the bad address cases need.
    /// </summary>
    private Task<VideoAdDownload.eResult> Run(IHttpService i_Http, string? i_Address = null, long i_Cap = 1024) =>
        VideoAdDownload.RunAsync(i_Http, i_Address ?? Base64(k_Address), m_Folder, VideoAdPlayer.k_AdName, i_Cap, TimeSpan.FromSeconds(1));

    [Fact]
    public async Task TheBase64AddressIsDecodedAndTheBodyBecomesTheFixedFile()
    {
        var http = new LocalHttp((_, _) => Body(k_GoodVideo));
        Assert.Equal(VideoAdDownload.eResult.Saved, await Run(http));
        Assert.Equal([new Uri(k_Address)], http.Requests);
        Assert.Equal(k_GoodVideo, File.ReadAllBytes(Target));
        // The fixed file must be the only one left, so a temporary file still lying there would
        // fail the test.
        Assert.Equal([VideoAdPlayer.k_AdName], Directory.GetFiles(m_Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The first value either names a case of the switch in the test below or, when no case
    /// matches, is itself sent as the body, as with "not base64 %%%" and the empty string.
    /// </summary>
    public static TheoryData<string, VideoAdDownload.eResult> Broken => new()
    {
        { "not base64 %%%", VideoAdDownload.eResult.BadBody },
        { "", VideoAdDownload.eResult.BadBody },
        { "protocol", VideoAdDownload.eResult.RequestFailed },
        { "network", VideoAdDownload.eResult.RequestFailed },
        { "throws", VideoAdDownload.eResult.RequestFailed },
        { "timeout", VideoAdDownload.eResult.TimedOut },
        { "toolarge", VideoAdDownload.eResult.TooLarge },
        { "over the cap anyway", VideoAdDownload.eResult.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task ABrokenTooBigOrTimedOutDownloadIsDroppedAndNeverReplacesTheGoodFile(string i_Case, VideoAdDownload.eResult i_Expected)
    {
        Directory.CreateDirectory(m_Folder);
        // A good file is already in place, so the test can tell that a failed download neither
        // changes nor removes it.
        File.WriteAllBytes(Target, k_GoodVideo);
        // The cap reaches the answer so that one case can go past it: 1024 bytes make 1368
        // characters of base64, more than the cap of 1024, although the service reports success.
        var http = new LocalHttp((_, cap) => i_Case switch
        {
            "protocol" => HttpGetResult.Failed(eHttpGetStatus.ProtocolError, "HTTP 404"),
            "network" => HttpGetResult.Failed(eHttpGetStatus.NetworkError, "refused"),
            "throws" => throw new HttpRequestException("reset"),
            "timeout" => HttpGetResult.Failed(eHttpGetStatus.TimedOut, "slow"),
            "toolarge" => HttpGetResult.Failed(eHttpGetStatus.TooLarge, "big"),
            // a service that ignores the cap is still held to it
            "over the cap anyway" => Body(new byte[cap]),
            _ => new HttpGetResult(eHttpGetStatus.Success, Encoding.ASCII.GetBytes(i_Case), ""),
        });
        Assert.Equal(i_Expected, await Run(http));
        Assert.Equal(k_GoodVideo, File.ReadAllBytes(Target));
        Assert.Equal([VideoAdPlayer.k_AdName], Directory.GetFiles(m_Folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task ABrokenDownloadWithNoEarlierFileLeavesNoFile()
    {
        var http = new LocalHttp((_, _) => new HttpGetResult(eHttpGetStatus.Success, "@@not-base64@@"u8.ToArray(), ""));
        Assert.Equal(VideoAdDownload.eResult.BadBody, await Run(http));
        // Both a missing folder and an empty one pass; only something left inside fails.
        Assert.False(Directory.Exists(m_Folder) && Directory.EnumerateFileSystemEntries(m_Folder).Any());
    }

    /// <summary>
    /// Valid base64 is not enough: two of these decode without error but to schemes other than http
    /// or https, and must be turned down before any request is made.
    /// </summary>
    [Theory]
    [InlineData("plainly not base64!")]
    [InlineData("https://cdn.example.test/video.txt")]   // the address must come encoded
    [InlineData("ZmhlSEilWf2hdLBrlYGuu6jb")]             // file:///etc/passwd
    [InlineData("amF2YXNjcmlwdDphbGVydCgxKQ==")]         // javascript:alert(1)
    [InlineData("")]
    public async Task AnAddressThatIsNotBase64OfAWebAddressIsNeverRequested(string i_Address)
    {
        var http = new LocalHttp((_, _) => Body(k_GoodVideo));
        Assert.Equal(VideoAdDownload.eResult.BadAddress, await Run(http, i_Address));
        Assert.Empty(http.Requests);
        Assert.False(File.Exists(Target));
    }
}

/// <summary>The player component: the downloaded file is played once ready; a failed download leaves it untouched.</summary>
public sealed class CrossPromoVideoPlayerTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "qx-promo-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// HttpService.Current is shared by the whole process, so the earlier service is kept here and
    /// put back in Dispose.
    /// </summary>
    private readonly IHttpService? m_Http = HttpService.Current;
    private GameHost? m_Host;

    public void Dispose()
    {
        // The host goes first, so the player is gone before its service is exchanged and its
        // folder deleted.
        m_Host?.Dispose();
        HttpService.Current = m_Http;
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private sealed class OneAnswer(HttpGetResult i_Answer) : IHttpService
    {
        public Task<HttpGetResult> GetAsync(Uri i_Url, long i_MaxBytes, TimeSpan i_Timeout, CancellationToken i_Cancel) => Task.FromResult(i_Answer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheVideoPlaysOnlyAfterAGoodDownload(bool i_Good)
    {
        // Set before launch, because the player starts its download by itself during the first
        // frames. Three arbitrary bytes do as a good video, since nothing on this path looks at
        // the format.
        HttpService.Current = new OneAnswer(i_Good
            ? new HttpGetResult(eHttpGetStatus.Success, Encoding.ASCII.GetBytes(Convert.ToBase64String([1, 2, 3])), "")
            : HttpGetResult.Failed(eHttpGetStatus.NetworkError, "offline"));
        m_Host = new GameHost(new GameHostOptions { FrameTime = 0.02f });
        var scene = m_Host.Scene;
        scene.DataFolderPath = m_Folder;
        new SceneObject(scene, nameof(MainThreadDispatcher)).AddComponent<MainThreadDispatcher>();
        var holder = new SceneObject(scene, "Video");
        var badge = new SceneObject(scene, "Badge", holder.Transform);
        // The badge starts switched off, so finding it active at the end shows that the player
        // turned it on.
        badge.SetActive(false);
        var surface = holder.AddComponent<PosterVideoPlayer>();
        var ad = holder.AddComponent<VideoAdPlayer>();
        ad.VideoAdUrlBase64 = Convert.ToBase64String(Encoding.UTF8.GetBytes("https://cdn.example.test/v.txt"));
        m_Host.Launch();
        m_Host.Step();
        Assert.NotNull(ad.Download);
        // The wait is in real time and limited to 5 s, so a download that hangs fails the test
        // instead of blocking it. The steps that follow give the scene frames in which to act on
        // the finished download.
        await ad.Download!.WaitAsync(TimeSpan.FromSeconds(5));
        m_Host.Step(3);
        Assert.Equal(i_Good, surface.IsPlaying);
        Assert.Equal(i_Good, badge.ActiveSelf);
        Assert.Equal(i_Good ? "file://" + m_Folder + "/" + VideoAdPlayer.k_AdName : "", surface.Url);
    }
}
